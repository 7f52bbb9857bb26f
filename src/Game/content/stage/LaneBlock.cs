using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Game.Content.Art;
using Vesk.Game.Run;

namespace Vesk.Game.Content.Stage;

/// <summary>
/// One lane block: a slab 30 long with a checker of rounded tiles in the rank's two colours and a kerb on
/// each side. Its top is at local y 0.52, so a block placed at y −0.295 has its surface where the hero runs.
/// </summary>
public static class LaneBlock
{
    public const float LENGTH = 30f;
    public const float TOP = 0.52f;
    public const float HALF_WIDTH = 1.7f;
    private const float TILE = 2f;
    private const float SLAB_TOP = TOP - 0.1f;

    public static ObjectTemplate<LanePart> Template(LaneMaterials materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        var meshes = new Lazy<(Mesh A, Mesh B, Mesh Edge)>(BuildMeshes, LazyThreadSafetyMode.None);
        return new ObjectTemplate<LanePart>("LaneBlock", (engine, parent) =>
        {
            var root = engine.CreateObject("LaneBlock", parent);
            var part = root.AddComponent<LanePart>();
            part.initPart = engine.CreateObject("InitPart", root.Transform).Transform;
            var end = engine.CreateObject("EndPart", root.Transform);
            end.Transform.LocalPosition = new Vector3(0, 0, LENGTH);
            part.endPart = end.Transform;
            var (a, b, edge) = meshes.Value;
            Renderer(engine, root, "TilesA", a, materials.TileA);
            Renderer(engine, root, "TilesB", b, materials.TileB);
            Renderer(engine, root, "Edge", edge, materials.Edge);
            return part;
        });
    }

    private static void Renderer(GameEngine engine, SceneObject root, string name, Mesh mesh, Material material)
    {
        var r = engine.CreateObject(name, root.Transform).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static (Mesh, Mesh, Mesh) BuildMeshes()
    {
        var a = new ShapeKit();
        var b = new ShapeKit();
        int rows = (int)(LENGTH / TILE);
        float tileW = HALF_WIDTH - 0.12f;
        // Each tile is a low chamfered slab whose foot sits just inside the slab (its top is at TOP − 0.1).
        const float foot = SLAB_TOP - 0.01f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < 2; c++)
            {
                var kit = (r + c) % 2 == 0 ? a : b;
                float x = (c == 0 ? -1 : 1) * tileW / 2;
                // A faint light-to-dark across each tile keeps the checker from looking flat.
                int m = kit.Mark;
                kit.Tile(new Vector3(x, (TOP + foot) / 2, r * TILE + TILE / 2), new Vector3(tileW - 0.06f, TOP - foot, TILE - 0.07f), 0.06f, Vector4.One);
                kit.Tint(m, TOP - 0.2f, TOP, new Vector4(0.62f, 0.62f, 0.62f, 1), new Vector4(0.86f, 0.86f, 0.86f, 1));
            }
        // The camera is always above the lane, so the slab and the kerbs go without undersides.
        var e = new ShapeKit();
        e.Block(new Vector3(0, TOP - 0.5f, LENGTH / 2), new Vector3(HALF_WIDTH * 2 - 0.1f, 0.8f, LENGTH + 0.01f), 0.05f, new Vector4(0.55f, 0.55f, 0.55f, 1f));
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 3; k++)
                e.Block(new Vector3(s * (HALF_WIDTH + 0.08f), TOP - 0.12f, k * 10f + 5f), new Vector3(0.34f, 0.5f, 9.96f), 0.13f, Vector4.One);
        return (a.Build("LaneTilesA"), b.Build("LaneTilesB"), e.Build("LaneEdge"));
    }
}
