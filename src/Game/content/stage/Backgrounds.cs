using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Game.Content.Art;
using Vesk.Game.Run;

namespace Vesk.Game.Content.Stage;

/// <summary>
/// The backgrounds: one per rank name plus "Tutorial", each a ground with the place's scenery on both
/// sides of the lane, 45 long. Child 0 holds the meshes, child 1 marks the length (the maker chains
/// copies by it). One lit and one glowing mesh per place, shared by its three copies.
/// </summary>
public static partial class Backgrounds
{
    public const float LENGTH = 45f;
    public const float GROUND_Y = 0.12f;
    public const float GROUND_HALF_WIDTH = 42f;
    public const string LENGTH_MARKER = "Length";

    /// <summary>What a place builds into its lit mesh and its glow mesh.</summary>
    public delegate void Scenery(ShapeKit body, ShapeKit glow, Scatter rnd);

    public sealed record Place(string Key, StageLook Look, Vector4 Ground, Vector4 GroundEdge, Scenery Props, bool Floor = true);

    public static ObjectTemplate Template(Place place)
    {
        ArgumentNullException.ThrowIfNull(place);
        var meshes = new Lazy<(Mesh Body, Mesh Glow)>(() => Build(place), LazyThreadSafetyMode.None);
        var lit = ModelKit.Lit("Scenery-" + place.Key);
        var glow = ModelKit.Glow("SceneryGlow-" + place.Key);
        return new ObjectTemplate<SceneObject>("Background-" + place.Key, (engine, parent) =>
        {
            var root = engine.CreateObject("Background-" + place.Key, parent);
            var scenery = engine.CreateObject("Scenery", root.Transform);
            var (b, g) = meshes.Value;
            var r = scenery.AddComponent<MeshRenderer>();
            r.Mesh = b;
            r.Material = lit;
            if (g.TriangleCount > 0)
            {
                var gr = engine.CreateObject("Glow", scenery.Transform).AddComponent<MeshRenderer>();
                gr.Mesh = g;
                gr.Material = glow;
            }
            engine.CreateObject(LENGTH_MARKER, root.Transform).Transform.LocalPosition = new Vector3(0, 0, LENGTH);
            return root;
        });
    }

    private static (Mesh, Mesh) Build(Place place)
    {
        var body = new ShapeKit();
        var glow = new ShapeKit();
        if (place.Floor) Ground(body, place.Ground, place.GroundEdge, new Scatter(place.Key + "-ground"));
        int props = body.Mark;
        place.Props(body, glow, new Scatter(place.Key));
        // What the props have under the ground (the lower halves of bushes and rocks, the feet of trunks, the
        // bottoms of glowing pools) never shows.
        if (place.Floor)
        {
            body.DropBelow(props, GROUND_Y);
            glow.DropBelow(0, GROUND_Y);
        }
        return (body.Build("Scenery-" + place.Key), glow.Build("SceneryGlow-" + place.Key));
    }

    // A wide ground of gently varied patches, lighter next to the lane and darker toward the sides: one
    // sheet of shared corners on each side of the lane (under the lane itself it never shows). The first
    // and the last row match, so the copies chained along the lane meet without a seam.
    private static void Ground(ShapeKit kit, Vector4 near, Vector4 far, Scatter rnd)
    {
        // Columns narrow toward the lane; the innermost edge lies under the kerb.
        const int cols = 6, rows = 9;
        float cell = LENGTH / rows;
        var xs = new float[cols + 1];
        for (int c = 0; c <= cols; c++) xs[c] = MathF.Pow((cols + 1 - c) / (cols + 1f), 1.6f) * GROUND_HALF_WIDTH;
        var shade = new float[rows + 1, cols + 1];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c <= cols; c++) shade[r, c] = 0.74f + 0.08f * rnd.Next();
        for (int c = 0; c <= cols; c++) shade[rows, c] = shade[0, c];
        for (int side = -1; side <= 1; side += 2)
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    Vector3 At(int rr, int cc) => new(side * xs[cc], GROUND_Y, rr * cell);
                    // Flat ground facing the sun reads brighter than anything standing on it: keep it a step darker.
                    Vector4 Col(int rr, int cc)
                    {
                        var col = Palette.Mix(near, far, MathF.Sqrt(xs[cc] / GROUND_HALF_WIDTH)) * shade[rr, cc];
                        col.W = 1f;
                        return col;
                    }
                    kit.Quad(At(r, c), At(r, c + 1), At(r + 1, c + 1), At(r + 1, c), Col(r, c), Col(r, c + 1), Col(r + 1, c + 1), Col(r + 1, c));
                }
    }

    /// <summary>
    /// Places <paramref name="count"/> props on each side of the lane between <paramref name="near"/> and
    /// <paramref name="far"/> from its middle, spread evenly along the copy with some jitter.
    /// </summary>
    private static void Sides(Scatter rnd, int count, float near, float far, Action<Vector3, float, float> put, float minScale = 0.8f, float maxScale = 1.25f)
    {
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < count; k++)
            {
                float z = (k + rnd.Range(0.1f, 0.9f)) * LENGTH / count;
                float x = side * rnd.Range(near, far);
                put(new Vector3(x, GROUND_Y, z), rnd.Range(minScale, maxScale), rnd.Range(0f, 360f));
            }
    }
}

/// <summary>A small seeded generator for laying out scenery: the same place always looks the same, and the game's own random numbers stay untouched.</summary>
public sealed class Scatter
{
    private uint _state;

    public Scatter(string seed)
    {
        uint h = 2166136261;
        foreach (char ch in seed) h = (h ^ ch) * 16777619;
        _state = h == 0 ? 1u : h;
    }

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
