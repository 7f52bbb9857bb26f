/*
 * Builds a fixed, repeatable scene for frame measurements: a 3D world first, then a HUD canvas
 * over it. Both builders keep a running count of what they create and size their last groups from
 * it, so the totals land on the public constants. Three small behaviours keep transforms and a UI
 * fill changing while frames run. The engine is returned before its first frame, so callers run
 * some frames before they measure.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Bench;

/// <summary>
/// A scene the size of a run: 300 mesh renderers (lane, props, a queue of bobbing monsters), 120 UI
/// elements (HUD panels, texts, bars, a radial timer, upgrade buttons) and 5 particle systems, with one
/// camera following along and one light. Shared by the engine frame and window benchmarks.
/// </summary>
public static class FrameScene
{
    /// <summary>
    /// FrameBench refuses to run unless the engine reports exactly this many renderers, so a mesh
    /// added to the world has to be counted in BuildWorld.
    /// </summary>
    public const int Renderers = 300;
    /// <summary>
    /// FrameBench treats this as a minimum: fewer draw items over all canvases is an error, more is
    /// accepted.
    /// </summary>
    public const int UiElements = 120;
    public const int ParticleSystems = 5;

    /// <summary>
    /// The seed is fixed so that runs are comparable. The picture size is set before the world and
    /// HUD are built.
    /// </summary>
    public static GameEngine Build(int pictureWidth = 720, int pictureHeight = 1280)
    {
        var engine = new GameEngine(seed: 3);
        engine.Screen.Width = pictureWidth;
        engine.Screen.Height = pictureHeight;
        BuildWorld(engine);
        BuildUi(engine);
        return engine;
    }

    private static void BuildWorld(GameEngine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 5.5f, -8f);
        Look.At(cam.Transform, new Vector3(0, 1, 6));
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<Follow>();
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = Look.Rotation(new Vector3(-0.4f, -1f, 0.5f));
        sun.AddComponent<DirectionalLight>();

        // Counts mesh renderers: 60 lane tiles, 120 posts and 60 tree parts make 240, leaving room
        // for (300 - 240) / 3 = 20 monsters. The box loop after them then adds nothing; it fills
        // up the total when changed counts leave a remainder.
        int made = 0;
        var lane = Material.Hex("#7BD389");
        var post = Material.Hex("#F2E8CF");
        // Tiles sit 2 apart, matching their depth scale, and odd ones take a slightly darker lane
        // colour. Solid gets a new Material per tile, so tiles of one colour still do not share an
        // instance.
        for (int i = 0; i < 60; i++, made++) Solid(engine, Mesh.Plane, new Vector3(0, 0, i * 2f), new Vector3(7, 1, 2), new Material(i % 2 == 0 ? lane : new Vector4(lane.X * 0.93f, lane.Y * 0.95f, lane.Z * 0.93f, 1f)));
        for (int i = 0; i < 60; i++, made += 2)
        {
            Solid(engine, Mesh.Box, new Vector3(-3.9f, 0.4f, i * 2f), new Vector3(0.5f, 0.8f, 0.5f), new Material(post));
            Solid(engine, Mesh.Box, new Vector3(3.9f, 0.4f, i * 2f), new Vector3(0.5f, 0.8f, 0.5f), new Material(post));
        }
        for (int i = 0; i < 30; i++, made += 2)
        {
            // Trees alternate sides, 4 apart along the lane: even ones at x -5.5, odd ones at 5.5.
            // Cone and cylinder count as two renderers.
            float x = i % 2 == 0 ? -5.5f : 5.5f;
            Solid(engine, Mesh.Cone, new Vector3(x, 1.6f, i * 4f), new Vector3(1.8f, 3.2f, 1.8f), new Material(Material.Hex("#2F9E5B")));
            Solid(engine, Mesh.Cylinder, new Vector3(x, 0.3f, i * 4f), new Vector3(0.4f, 0.6f, 0.4f), new Material(Material.Hex("#8D5B3A")));
        }
        // Monsters: body and two eyes each, bobbing every frame.
        int monsters = (Renderers - made) / 3;
        for (int i = 0; i < monsters; i++)
        {
            var m = engine.CreateObject("Monster");
            m.Transform.Position = new Vector3((i % 3 - 1) * 1.2f, 0.8f, 4 + i * 2.4f);
            // The phase step of 0.7 keeps neighbouring monsters from bobbing in unison.
            m.AddComponent<Bob>().Phase = i * 0.7f;
            m.AddComponent<BlobShadow>();
            var body = m.AddComponent<MeshRenderer>();
            body.Mesh = Mesh.Sphere;
            body.Material = new Material(Material.Hex(i % 2 == 0 ? "#FF5A5F" : "#9B5DE5"));
            for (int e = 0; e < 2; e++)
            {
                // Eyes are children of the monster, so they follow its bobbing with no behaviour
                // of their own.
                var eye = engine.CreateObject("Eye", m.Transform);
                eye.Transform.LocalPosition = new Vector3(e == 0 ? -0.2f : 0.2f, 0.15f, -0.42f);
                eye.Transform.LocalScale = new Vector3(0.2f);
                var r = eye.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Sphere;
                r.Material = new Material(Vector4.One, new Vector3(0.2f));
            }
            // Body and two eyes; the blob shadow is not counted.
            made += 3;
        }
        while (made < Renderers) Solid(engine, Mesh.Box, new Vector3(0, 0.25f, 130 + made++), new Vector3(0.5f), new Material(post));

        for (int i = 0; i < ParticleSystems; i++)
        {
            var obj = engine.CreateObject("Sparks");
            obj.Transform.Position = new Vector3((i - 2) * 1.5f, 1.2f, 3 + i * 3f);
            var ps = obj.AddComponent<ParticleSystem>();
            // At 40 particles a second living 1 second at most, a system holds about 40 live ones
            // at its fullest.
            ps.RateOverTime = 40f;
            ps.StartLifetime = new MinMax(0.5f, 1f);
            ps.StartSpeed = new MinMax(1.5f, 3.5f);
            ps.StartSize = new MinMax(0.1f, 0.25f);
            ps.StartColor = new ColorRange(Material.Hex("#FFF3B0"), Material.Hex("#FFB347"));
            ps.ColorOverLife = ColorGradient.FadeOut();
            ps.Gravity = new Vector3(0, -5f, 0);
            // The last of the five systems draws cubes, so both render modes are exercised.
            ps.RenderMode = i == 4 ? ParticleRenderMode.Cube : ParticleRenderMode.Billboard;
        }
    }

    private static void BuildUi(GameEngine engine)
    {
        var canvas = UiObjects.CreateCanvas(engine, "HUD");
        var root = canvas.Transform;
        // Counts UI elements: the top bar makes 7, twenty buttons of 5 bring it to 107, and 13
        // floating numbers fill it to 120. Elements added by hand need adding here too.
        int made = 0;
        // Top bar: panel, stage text, gold text, progress bar with its back and label.
        var top = UiObjects.CreateImage(root, "Top", new Vector2(1000, 260), Material.Hex("#1E2447"));
        top.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1000, 260), new Vector2(0, -30), new Vector2(0.5f, 1));
        top.Shape = ImageShape.RoundedRectangle;
        top.CornerRadius = 40;
        made++;
        made += Label(top.Transform, "STAGE 12", 60, new Vector2(-250, 70));
        made += Label(top.Transform, "12.5K", 80, new Vector2(-250, -20));
        var back = UiObjects.CreateImage(top.Transform, "Bar back", new Vector2(560, 50), Material.Hex("#0D1030"));
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 50), new Vector2(-150, -90));
        var bar = UiObjects.CreateImage(back.Transform, "Bar", new Vector2(560, 50), Material.Hex("#FF4F6D"));
        bar.RectTransform.Stretch();
        bar.FillAmount = 0.6f;
        made += 2;
        var timer = UiObjects.CreateImage(top.Transform, "Timer", new Vector2(200, 200), Material.Hex("#FFC531"));
        timer.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(200, 200), new Vector2(-140, 0));
        timer.Shape = ImageShape.Ellipse;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.7f;
        // Countdown looks up the Image on its own object, so it goes on the timer's owner; from
        // then on it overwrites the 0.7 fill set above.
        timer.Owner.AddComponent<Countdown>();
        made++;
        made += Label(timer.Transform, "7", 90, Vector2.Zero);

        // Upgrade buttons along the bottom: background, icon, title, level, cost.
        for (int i = 0; made + 6 <= UiElements - 10; i++)
        {
            var b = UiObjects.CreateButton(root, "Upgrade", new Vector2(320, 300), Material.Hex("#35C759"));
            b.RectTransform.Place(new Vector2(0, 0), new Vector2(320, 300), new Vector2(190 + (i % 3) * 350, 190 + (i / 3) * 330));
            var icon = UiObjects.CreateImage(b.Transform, "Icon", new Vector2(90, 90), Vector4.One);
            icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(90, 90), new Vector2(0, -70));
            icon.Shape = ImageShape.Ellipse;
            made += 2;
            made += Label(b.Transform, "ATTACK", 44, new Vector2(0, 0));
            made += Label(b.Transform, "LV 14", 36, new Vector2(0, -50));
            made += Label(b.Transform, "1.2M", 48, new Vector2(0, -105));
            if (i > 20) break;
        }
        // Floating damage numbers, as a busy fight shows them.
        while (made < UiElements) made += Label(root, "!2.4K", 56, new Vector2(300 + made % 5 * 80 - 540, 200 + made % 7 * 60));
    }

    /// <summary>
    /// Returns 1 so that callers can add the label straight to their count. The box is 1.3 times
    /// the font size high, 78 for size 60.
    /// </summary>
    private static int Label(Transform parent, string value, float size, Vector2 position)
    {
        var t = UiObjects.CreateText(parent, "Label", value, size, new Vector2(400, size * 1.3f), position);
        t.Bold = true;
        t.OutlineWidth = 5;
        // Keeps the text out of pointer hits, so a label over a button does not take them.
        t.RaycastTarget = false;
        return 1;
    }

    /// <summary>
    /// Adds exactly one renderer per call, which the counting in BuildWorld relies on.
    /// </summary>
    private static void Solid(GameEngine engine, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var obj = engine.CreateObject(mesh.Name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private sealed class Bob : Behaviour
    {
        public float Phase;
        private Vector3 _base;
        /// <summary>
        /// The rest position is taken once, after BuildWorld has placed the monster. Offsets are
        /// added to it and not to the current position, so the bobbing cannot drift.
        /// </summary>
        protected override void OnFirstFrame() => _base = Transform.LocalPosition;
        protected override void OnFrame()
        {
            // Abs turns the sine into hops between 0 and 0.3 that never dip below the rest height;
            // one hop lasts pi / 4, about 0.79 seconds of scaled time.
            float t = (float)Engine.Time.ScaledTime * 4f + Phase;
            Transform.LocalPosition = _base + new Vector3(0, MathF.Abs(MathF.Sin(t)) * 0.3f, 0);
        }
    }

    private sealed class Follow : Behaviour
    {
        private float _z;
        protected override void OnFirstFrame() => _z = Transform.Position.Z;
        protected override void OnAfterFrame()
        {
            float t = (float)Engine.Time.ScaledTime;
            // Sways 2 units either side of the starting z, from -10 to -6. X and y repeat the
            // camera position set in BuildWorld, so change both together.
            Transform.Position = new Vector3(0, 5.5f, _z + MathF.Sin(t * 0.5f) * 2f);
        }
    }

    private sealed class Countdown : Behaviour
    {
        private Image _image = null!;
        protected override void OnFirstFrame() => _image = Owner.GetComponent<Image>()!;
        /// <summary>
        /// Empties over ten seconds of real time and starts again: 0.7 at 3 seconds, 1 at 10. The
        /// remainder is taken as a double, before the cast, to keep precision as time grows.
        /// </summary>
        protected override void OnFrame() => _image.FillAmount = 1f - (float)(Engine.Time.RealTime % 10.0) / 10f;
    }
}
