/*
 * Rgb unpacks hex numbers into the 0..1 channels of the fixed colours, while Shade and Lighten
 * derive the darker and paler tones that Kit and KitButton layer for depth.
 */
using System.Numerics;

namespace Vesk.Game.UI.Kit;

/// <summary>The interface's colours, in one place so every screen agrees.</summary>
public static class UIPalette
{
    /// <summary>
    /// 0xFFA21F gives 1, 162/255 and 31/255; alpha comes only from the parameter.
    /// </summary>
    public static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    /// <summary>
    /// Moves each channel the fraction k towards white: 0.2 with k 0.45 becomes 0.56. Alpha is
    /// kept.
    /// </summary>
    public static Vector4 Lighten(Vector4 c, float k) =>
        new(c.X + (1f - c.X) * k, c.Y + (1f - c.Y) * k, c.Z + (1f - c.Z) * k, c.W);

    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Ink = Rgb(0x1E1530);          // outlines of numbers and icons
    public static readonly Vector4 Gold = Rgb(0xFFD23F);
    public static readonly Vector4 Shard = Rgb(0x7FE3FF);
    public static readonly Vector4 Danger = Rgb(0xF0465A);
    /// <summary>
    /// Kit.Dim replaces this alpha with its own parameter.
    /// </summary>
    public static readonly Vector4 Dim = Rgb(0x0B0818, 0.62f);    // behind end screens and pop-ups

    // Button faces.
    public static readonly Vector4 Primary = Rgb(0x53C83A);
    public static readonly Vector4 Spend = Rgb(0xFFA21F);
    public static readonly Vector4 Info = Rgb(0x3A8DF0);
    /// <summary>
    /// KitButton.FaceColor also falls back to this for unlisted styles.
    /// </summary>
    public static readonly Vector4 Disabled = Rgb(0x9A98A6);

    // Cards.
    public static readonly Vector4 CardCream = Rgb(0xFFF3DC);
    public static readonly Vector4 CardNavy = Rgb(0x2B2F5E);
    public static readonly Vector4 CardPlum = Rgb(0x4A2E6E);
    public static readonly Vector4 BarTrack = Rgb(0x1B1840, 0.85f);
}
