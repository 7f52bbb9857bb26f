using System.Numerics;
using Vesk.Engine.Rendering;
using Vesk.Game.Progression;

namespace Vesk.Game.Run;

// The lane's shared materials: every block uses them, so tinting them tints the whole lane at once.
public sealed class LaneMaterials
{
    public Material TileA { get; } = new(Vector4.One) { Name = "LaneTileA" };
    public Material TileB { get; } = new(Vector4.One) { Name = "LaneTileB" };
    public Material Edge { get; } = new(Vector4.One) { Name = "LaneEdge" };

    public void Tint(Vector4 a, Vector4 b, Vector4 edge)
    {
        TileA.Color = a;
        TileB.Color = b;
        Edge.Color = edge;
    }

    public static Vector4 ToColor(RgbaColor? c, Vector4 fallback) =>
        c == null || !float.IsFinite(c.r) || !float.IsFinite(c.g) || !float.IsFinite(c.b)
            ? fallback
            : new Vector4(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f);
}
