using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content.Art;

/// <summary>Shared materials and small helpers of the models.</summary>
public static class ModelKit
{
    /// <summary>Lit, coloured by the mesh's vertex colours.</summary>
    public static Material Lit(string name) => new(Vector4.One) { Name = name };

    /// <summary>Unlit vertex colours: glows, embers, magic (not darkened by the light, not shaded).</summary>
    public static Material Glow(string name) => new(Vector4.One, unlit: true) { Name = name };

    /// <summary>
    /// The near-white a creature shows for a few frames when it is hit: lit, with a strong glow, so the
    /// flash still shows the creature's round shape instead of a flat cut-out.
    /// </summary>
    public static Material Flash() => new(new Vector4(1f, 0.97f, 0.93f, 1f), new Vector3(0.5f, 0.48f, 0.46f)) { Name = "HitFlash", UseVertexColors = false };

    /// <summary>
    /// A kit for a minion's parts. Minions stand a few dozen pixels tall, several at once on the lane: their
    /// pieces take about 0.6 of the written rings, slices and bevel steps, which still outlines them round
    /// at that size and keeps a row of them cheap to draw.
    /// </summary>
    public static ShapeKit CreatureKit() => new() { Detail = 0.6f };

    /// <summary>
    /// A kit for a weapon: held in the knight's fist it is a few dozen pixels long, on the weapon cards a
    /// little larger. Its round parts and bevels take 0.7 of the written detail; the blades are flat slabs.
    /// </summary>
    public static ShapeKit WeaponKit() => new() { Detail = 0.7f };

    /// <summary>The z of the front surface of an ellipsoid (centre, full size) at local x and y: where to put eyes and mouths.</summary>
    public static float SurfaceZ(Vector3 center, Vector3 size, float x, float y, float sink = 0.02f)
    {
        var h = size * 0.5f;
        float dx = (x - center.X) / h.X, dy = (y - center.Y) / h.Y;
        float k = 1f - dx * dx - dy * dy;
        return center.Z + (k > 0f ? h.Z * MathF.Sqrt(k) : 0f) - sink;
    }

    /// <summary>A creature definition with the standard controller and the hit flash.</summary>
    public static ModelDefinition Creature(string name, CreatureMotion motion, float textHeight, float shadowRadius) => new()
    {
        Controller = CreatureAnimation.Build(name, motion),
        FlashMaterial = Flash(),
        TextPoint = new Vector3(0, textHeight, 0),
        ShadowRadius = shadowRadius,
    };
}
