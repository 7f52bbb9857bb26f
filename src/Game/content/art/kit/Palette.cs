using System.Numerics;
using Vesk.Game.Progression;

namespace Vesk.Game.Content.Art;

/// <summary>Colour helpers for the models: hex colours and the lighter/darker tones of one base.</summary>
public static class Palette
{
    public static Vector4 Hex(string hex) => Vesk.Engine.Rendering.Material.Hex(hex);

    /// <summary>Towards white by <paramref name="amount"/> (0..1).</summary>
    public static Vector4 Lighten(Vector4 c, float amount) =>
        new(c.X + (1f - c.X) * amount, c.Y + (1f - c.Y) * amount, c.Z + (1f - c.Z) * amount, c.W);

    /// <summary>Towards black by <paramref name="amount"/> (0..1).</summary>
    public static Vector4 Darken(Vector4 c, float amount) =>
        new(c.X * (1f - amount), c.Y * (1f - amount), c.Z * (1f - amount), c.W);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Vector4 FromRgba(RgbaColor? c, Vector4 fallback) =>
        c == null || !float.IsFinite(c.r) || !float.IsFinite(c.g) || !float.IsFinite(c.b)
            ? fallback
            : new Vector4(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f);

    // Shared tones of the faces, so every creature's eyes read the same way.
    public static readonly Vector4 EyeWhite = new(0.98f, 0.98f, 0.96f, 1f);
    public static readonly Vector4 Pupil = new(0.08f, 0.07f, 0.12f, 1f);
    public static readonly Vector4 Highlight = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Mouth = new(0.35f, 0.08f, 0.12f, 1f);
    public static readonly Vector4 Tooth = new(0.98f, 0.96f, 0.88f, 1f);
    public static readonly Vector4 Tongue = new(0.93f, 0.36f, 0.45f, 1f);
}
