/*
 * Fills a GameEngine with a fixed scene as soon as it is constructed, then exposes the parts a
 * test needs to look at or change. The constructor builds the world, then the icon rig, then the
 * UI, and that order matters because the UI shows the texture the icon camera renders into.
 * IconLayer keeps the two cameras apart: the main camera hides it, and the icon camera sees
 * nothing else. The public colours are the ones given to the UI parts, so pixels of a picture can
 * be compared with them. After construction, the scene's own code runs only in Spin, each frame,
 * and in the button's click listener.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine.Raylib;

/// <summary>
/// A small lane scene for the window test: lit primitives and a composed dragon, blob shadows, sparks, a
/// weapon turning in a 256 × 256 render texture on its own layer, and a UI panel with outlined text, a
/// radial timer, a progress bar, a button and the render texture in a raw image.
/// </summary>
public sealed class SmokeScene
{
    /// <summary>
    /// A layer index, not a mask: ShowLayer takes it as it is, while the culling mask needs it
    /// shifted, giving 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int IconLayer = 8;
    public static readonly Vector4 PanelColor = Material.Hex("#1E2447");
    public static readonly Vector4 TimerColor = Material.Hex("#FFC531");
    public static readonly Vector4 ButtonColor = Material.Hex("#35C759");
    public static readonly Vector4 BarColor = Material.Hex("#FF4F6D");
    public static readonly Vector4 IconBackground = Material.Hex("#6B3FD6");

    public SmokeScene(GameEngine engine)
    {
        BuildWorld(engine);
        BuildIcon(engine);
        BuildUi(engine);
    }

    /// <summary>
    /// These start as null! and are filled by the three build methods, so they are set once the
    /// constructor returns, but not between its steps.
    /// </summary>
    public Camera MainCamera { get; private set; } = null!;
    public RenderTexture Icon { get; private set; } = null!;
    public Image Panel { get; private set; } = null!;
    public Image Timer { get; private set; } = null!;
    public Image Bar { get; private set; } = null!;
    public Button Button { get; private set; } = null!;
    public RawImage IconImage { get; private set; } = null!;
    public Text Gold { get; private set; } = null!;
    /// <summary>
    /// Goes up by one for each click of Button and is never reset, so compare it with an earlier
    /// reading.
    /// </summary>
    public int Clicks { get; private set; }

    private void BuildWorld(GameEngine engine)
    {
        // These are the engine's own render settings, so the changes hold for whatever else it
        // renders.
        var settings = engine.Render.Settings;
        settings.AmbientColor = new Vector3(0.55f, 0.6f, 0.75f);
        settings.AmbientGroundColor = new Vector3(0.35f, 0.3f, 0.28f);
        settings.FogColor = new Vector3(0.62f, 0.8f, 1f);
        // The camera stands at z -7.5 and the last posts at 38.5, so 46 units apart in z: the far
        // end of the lane lies beyond the fog's end at 42.
        settings.FogStart = 18f;
        settings.FogEnd = 42f;

        var cam = engine.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 5.2f, -7.5f);
        Look.At(cam.Transform, new Vector3(0f, 0.9f, 5f));
        MainCamera = cam.AddComponent<Camera>();
        MainCamera.FieldOfView = 55f;
        MainCamera.ClearColor = new Vector4(0.55f, 0.78f, 1f, 1f);
        // Without this the main camera could draw the weapon too, should its rig come into view.
        MainCamera.ShowLayer(IconLayer, false);

        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = Look.Rotation(new Vector3(-0.45f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>().Intensity = 1.05f;

        Solid(engine, "Lane", Mesh.Plane, new Vector3(0, 0, 14), new Vector3(7f, 1, 44f), Material.Hex("#7BD389"));
        for (int i = 0; i < 12; i++)
        {
            Solid(engine, "Post L", Mesh.Box, new Vector3(-3.9f, 0.4f, i * 3.5f), new Vector3(0.5f, 0.8f, 0.5f), Material.Hex("#F2E8CF"));
            Solid(engine, "Post R", Mesh.Box, new Vector3(3.9f, 0.4f, i * 3.5f), new Vector3(0.5f, 0.8f, 0.5f), Material.Hex("#F2E8CF"));
        }
        for (int i = 0; i < 6; i++)
        {
            // Trees stand at z 4, 10 and so on to 34, even ones on the left and odd ones on the
            // right. The trunk repeats the same side test, so change both together.
            float z = 4 + i * 6f;
            Solid(engine, "Tree", Mesh.Cone, new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 1.6f, z), new Vector3(1.8f, 3.2f, 1.8f), Material.Hex("#2F9E5B"));
            Solid(engine, "Trunk", Mesh.Cylinder, new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 0.3f, z), new Vector3(0.4f, 0.6f, 0.4f), Material.Hex("#8D5B3A"));
        }

        // Solid returns the renderer, and Owner leads back to the object for further components.
        var hero = Solid(engine, "Hero", Mesh.Capsule, new Vector3(0, 0.8f, 0.5f), new Vector3(0.8f), Material.Hex("#3A7BFF"));
        hero.Owner.AddComponent<BlobShadow>().Radius = 0.7f;
        Solid(engine, "Head", Mesh.Sphere, new Vector3(0, 1.95f, 0.5f), new Vector3(0.7f), Material.Hex("#FFD2A6"));
        // The colour overload of Solid makes a new Material for each call, so this glow stays on
        // the sword.
        Solid(engine, "Sword", Mesh.Box, new Vector3(0.6f, 1.4f, 1.1f), new Vector3(0.12f, 0.12f, 1.4f), Material.Hex("#DDE6F0"))
            .Material.Emissive = new Vector3(0.12f, 0.16f, 0.2f);

        var slime = Solid(engine, "Slime", Mesh.Sphere, new Vector3(-0.2f, 0.75f, 4.5f), new Vector3(1.6f, 1.4f, 1.6f), Material.Hex("#FF5A5F"));
        slime.Owner.AddComponent<BlobShadow>().Radius = 0.9f;
        // The eyes use the overload that takes a finished material, since the colour one has no
        // room for the second value.
        Solid(engine, "Eye", Mesh.Sphere, new Vector3(-0.5f, 1.05f, 3.8f), new Vector3(0.3f), new Material(Vector4.One, new Vector3(0.3f)));
        Solid(engine, "Eye", Mesh.Sphere, new Vector3(0.1f, 1.05f, 3.8f), new Vector3(0.3f), new Material(Vector4.One, new Vector3(0.3f)));

        var dragon = engine.CreateObject("Dragon");
        dragon.Transform.Position = new Vector3(1.2f, 0f, 11f);
        // The mesh has its head towards +Z. Turning it 200 degrees about Y points the head mostly
        // towards -Z, where the camera is.
        dragon.Transform.LocalEulerAngles = new Vector3(0, 200, 0);
        var r = dragon.AddComponent<MeshRenderer>();
        r.Mesh = DragonMesh();
        // The mesh parts bring their own colours, so the material is plain white.
        r.Material = new Material(Vector4.One);
        dragon.AddComponent<BlobShadow>().Radius = 1.8f;

        var sparks = engine.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0.3f, 1.4f, 3.2f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.RateOverTime = 60f;
        ps.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.StartSpeed = new MinMax(2f, 4f);
        ps.StartSize = new MinMax(0.12f, 0.25f);
        ps.StartColor = new ColorRange(Material.Hex("#FFF3B0"), Material.Hex("#FFB347"));
        ps.ColorOverLife = ColorGradient.FadeOut();
        ps.Gravity = new Vector3(0, -6f, 0);
        ps.Shape = ParticleShape.Sphere;
    }

    /// <summary>
    /// Gathers all the parts into one mesh, so the whole dragon needs a single object and renderer.
    /// Positions are in the dragon's own space, with the feet near y 0 and the head at +Z.
    /// </summary>
    private static Mesh DragonMesh()
    {
        var b = new MeshBuilder();
        var body = Material.Hex("#FF8C2B");
        var belly = Material.Hex("#FFD166");
        var wing = Material.Hex("#C2410C");
        b.AddSphere(MeshBuilder.Place(new Vector3(0, 1.6f, 0), new Vector3(2.2f, 1.7f, 3f)), body);
        b.AddSphere(MeshBuilder.Place(new Vector3(0, 1.4f, 0.4f), new Vector3(1.6f, 1.2f, 2.2f)), belly);
        b.AddCapsule(MeshBuilder.Place(new Vector3(0, 2.8f, 1.4f), new Vector3(0.7f, 0.8f, 0.7f), new Vector3(35, 0, 0)), body);
        b.AddBox(MeshBuilder.Place(new Vector3(0, 3.6f, 2.1f), new Vector3(1f, 0.8f, 1.3f)), body);
        b.AddCone(MeshBuilder.Place(new Vector3(-0.35f, 4.2f, 1.9f), new Vector3(0.25f, 0.6f, 0.25f)), belly);
        b.AddCone(MeshBuilder.Place(new Vector3(0.35f, 4.2f, 1.9f), new Vector3(0.25f, 0.6f, 0.25f)), belly);
        // The wings mirror each other: both the x position and the turn about Z change sign, so an
        // edit to one needs its opposite in the other.
        b.AddBox(MeshBuilder.Place(new Vector3(-1.7f, 2.6f, 0), new Vector3(2.4f, 0.12f, 1.6f), new Vector3(0, 0, 25)), wing);
        b.AddBox(MeshBuilder.Place(new Vector3(1.7f, 2.6f, 0), new Vector3(2.4f, 0.12f, 1.6f), new Vector3(0, 0, -25)), wing);
        // Turning an upright cone by -100 degrees about X lays it back along -Z and dips it 10
        // degrees below level, as a tail.
        b.AddCone(MeshBuilder.Place(new Vector3(0, 1.2f, -2.1f), new Vector3(0.7f, 2.2f, 0.7f), new Vector3(-100, 0, 0)), body);
        // Legs 0 and 1 are on the left, 2 and 3 on the right; even ones are at the back and odd
        // ones at the front.
        for (int i = 0; i < 4; i++)
            b.AddCylinder(MeshBuilder.Place(new Vector3(i < 2 ? -0.7f : 0.7f, 0.4f, i % 2 == 0 ? -0.8f : 0.8f), new Vector3(0.45f, 0.8f, 0.45f)), body);
        return b.Build("Dragon");
    }

    private void BuildIcon(GameEngine engine)
    {
        Icon = new RenderTexture(256, 256, depthBuffer: false, name: "Weapon icon");
        var root = engine.CreateObject("Icon rig");
        // 40 units to the side keeps the rig well clear of the lane, whose trees stand at 5.5.
        root.Transform.Position = new Vector3(40, 0, 0);
        var cam = engine.CreateObject("Icon camera", root.Transform);
        cam.Layer = IconLayer;
        // At 3.6 units, a 40 degree view reaches 3.6 × tan 20° = 1.31 up and down, just enough for
        // the blade, whose tip is 1.3 from the pivot.
        cam.Transform.LocalPosition = new Vector3(0, 0f, -3.6f);
        var icam = cam.AddComponent<Camera>();
        icam.TargetTexture = Icon;
        // Only layer 8 passes this mask, so an object added to the icon must have its Layer set,
        // as the weapon has, or it will not be drawn.
        icam.CullingMask = 1u << IconLayer;
        icam.ClearColor = IconBackground;
        icam.FieldOfView = 40f;
        icam.Depth = -1;

        var weapon = engine.CreateObject("Weapon", root.Transform);
        weapon.Layer = IconLayer;
        weapon.Transform.LocalEulerAngles = new Vector3(0, 35, 40);
        weapon.AddComponent<Spin>();
        var b = new MeshBuilder();
        b.AddBox(MeshBuilder.Place(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1.6f, 0.08f)), Material.Hex("#E8F1FF"));
        b.AddBox(MeshBuilder.Place(new Vector3(0, -0.35f, 0), new Vector3(0.8f, 0.12f, 0.16f)), Material.Hex("#FFC531"));
        b.AddCylinder(MeshBuilder.Place(new Vector3(0, -0.7f, 0), new Vector3(0.12f, 0.55f, 0.12f)), Material.Hex("#7A4B2A"));
        b.AddSphere(MeshBuilder.Place(new Vector3(0, -1.02f, 0), new Vector3(0.2f)), Material.Hex("#FFC531"));
        var r = weapon.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Sword");
        r.Material = new Material(Vector4.One, new Vector3(0.05f, 0.05f, 0.08f));
    }

    private void BuildUi(GameEngine engine)
    {
        var canvas = UiObjects.CreateCanvas(engine, "HUD");
        var root = canvas.Transform;

        Panel = UiObjects.CreateImage(root, "Panel", new Vector2(960, 420), PanelColor);
        Panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(960, 420), new Vector2(0, -40), new Vector2(0.5f, 1f));
        Panel.Shape = ImageShape.RoundedRectangle;
        Panel.CornerRadius = 48;
        // Replaces the opaque colour given at creation. At alpha 0.94 the world shows through a
        // little, moving each channel by at most 0.06 from PanelColor.
        Panel.Color = PanelColor with { W = 0.94f };
        Panel.BorderWidth = 8;
        Panel.BorderColor = Material.Hex("#8EA2FF");

        var title = UiObjects.CreateText(Panel.Transform, "Stage", "STAGE 12", 64, new Vector2(520, 90));
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(520, 90), new Vector2(48, -36), new Vector2(0, 1));
        title.Align = TextAlign.Left;
        title.Bold = true;
        title.OutlineWidth = 5;
        title.Color = Vector4.One;

        Gold = UiObjects.CreateText(Panel.Transform, "Gold", "12.5K gold", 88, new Vector2(560, 110));
        Gold.RectTransform.Place(new Vector2(0, 1), new Vector2(560, 110), new Vector2(48, -130), new Vector2(0, 1));
        Gold.Align = TextAlign.Left;
        Gold.Bold = true;
        Gold.Color = Material.Hex("#FFD75E");
        Gold.OutlineWidth = 7;
        Gold.OutlineColor = Material.Hex("#5A3200");

        var barBack = UiObjects.CreateImage(Panel.Transform, "Bar back", new Vector2(560, 56), Material.Hex("#0D1030"));
        barBack.RectTransform.Place(new Vector2(0, 0), new Vector2(560, 56), new Vector2(48, 56), new Vector2(0, 0));
        barBack.Shape = ImageShape.RoundedRectangle;
        // Half the height of 56, which makes the ends full half circles. The bar inside uses the
        // same radius to follow them.
        barBack.CornerRadius = 28;
        Bar = UiObjects.CreateImage(barBack.Transform, "Bar", new Vector2(560, 56), BarColor);
        Bar.RectTransform.Stretch();
        Bar.Shape = ImageShape.RoundedRectangle;
        Bar.CornerRadius = 28;
        Bar.FillMethod = FillMethod.Horizontal;
        // Covers about 347 of the 560 units; the rest shows the dark back.
        Bar.FillAmount = 0.62f;

        var ring = UiObjects.CreateImage(Panel.Transform, "Timer back", new Vector2(260, 260), Material.Hex("#0D1030"));
        ring.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(260, 260), new Vector2(-190, -10));
        ring.Shape = ImageShape.Ellipse;
        // 232 inside 260 leaves a dark rim of 14 units when centred.
        Timer = UiObjects.CreateImage(ring.Transform, "Timer", new Vector2(232, 232), TimerColor);
        Timer.Shape = ImageShape.Ellipse;
        Timer.FillMethod = FillMethod.Radial360;
        // 0.7 of a turn is 252 degrees, so the dark back shows through the other 108.
        Timer.FillAmount = 0.7f;
        var secs = UiObjects.CreateText(ring.Transform, "Seconds", "7", 110, new Vector2(200, 200));
        secs.Bold = true;
        secs.OutlineWidth = 6;
        secs.OutlineColor = Material.Hex("#0D1030");

        var frame = UiObjects.CreateImage(root, "Icon frame", new Vector2(300, 300), Material.Hex("#FFFFFF"));
        frame.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 300), new Vector2(60, 300), new Vector2(0, 0));
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = 36;
        IconImage = UiObjects.CreateElement(frame.Transform, "Icon", new Vector2(256, 256)).Owner.AddComponent<RawImage>();
        // This is the very texture the icon camera draws into, so the picture follows the weapon
        // without copying. Icon must already exist here, or null would be assigned.
        IconImage.Texture = Icon;

        Button = UiObjects.CreateButton(root, "Play", new Vector2(520, 180), ButtonColor, "PLAY");
        Button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(520, 180), new Vector2(130, 360));
        // CreateButton made this label from the text PLAY; the code relies on its being there and
        // does not check.
        var label = Button.Owner.GetComponentInChildren<Text>()!;
        label.OutlineWidth = 6;
        label.OutlineColor = Material.Hex("#0E5A2A");
        label.FontSize = 96;
        // The listener captures the scene, so the button keeps the scene object alive.
        Button.OnClick.AddListener(() => Clicks++);
    }

    private static MeshRenderer Solid(GameEngine engine, string name, Mesh mesh, Vector3 position, Vector3 scale, Vector4 color)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return r;
    }

    /// <summary>
    /// Goes through the colour overload, whose fresh material is then replaced. The renderer holds
    /// the caller's own instance, so passing one material twice would share later changes.
    /// </summary>
    private static MeshRenderer Solid(GameEngine engine, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var r = Solid(engine, name, mesh, position, scale, material.Color);
        r.Material = material;
        return r;
    }

    /// <summary>Turns its object about Y in real time, so the icon moves while the game is slowed.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// 90 degrees a second is 1.5 degrees in a frame of 1/60 s, and a full turn takes 4
        /// seconds.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, 90f * Engine.Time.UnscaledDelta, 0));
    }
}
