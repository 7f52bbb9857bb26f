using System.Numerics;

namespace Vesk.Game.Run;

/// <summary>
/// The timing wheel's section colours. Hit sections are light and miss sections dark in both palettes, so
/// they part by lightness whatever hues the player sees; the colour-safe one also keeps off the red-green
/// axis (yellow against deep blue).
/// </summary>
public static class WheelPalette
{
    public static readonly Vector4 StandardHit = Hex(0x7CF08A);
    public static readonly Vector4 StandardMiss = Hex(0xA3262A);
    public static readonly Vector4 SafeHit = Hex(0xFFE14D);
    public static readonly Vector4 SafeMiss = Hex(0x243B8F);

    public static (Vector4 Hit, Vector4 Miss) For(bool colourSafe) => colourSafe ? (SafeHit, SafeMiss) : (StandardHit, StandardMiss);

    private static Vector4 Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
