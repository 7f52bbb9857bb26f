/*
 * Looks up the text, shape and colours a key cap takes while the player is on a pad; the cap in
 * KeyShortcut calls it when its pad button changes and copies the result onto its tile and text.
 */
using System.Numerics;
using Vesk.Engine.Input;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Desktop;

/// <summary>How a pad button is drawn on a button's cap: face buttons as lettered discs in their usual colours.</summary>
public static class PadGlyphs
{
    /// <summary>
    /// Round also decides the width: a disc stays as wide as it is high whatever its Label, so keep
    /// that to one letter, while a pill grows with the text (START on a cap 60 high: 5 * 60 * 0.42
    /// + 30 = 156).
    /// </summary>
    public readonly record struct Glyph(string Label, bool Round, Vector4 Fill, Vector4 Ink);

    private static readonly Vector4 Pill = UIPalette.Rgb(0x2A2540);

    /// <summary>
    /// A button without its own arm still gets a pill, lettered with its enum name in capitals, so
    /// DpadUp reads DPADUP.
    /// </summary>
    public static Glyph For(PadButton button) => button switch
    {
        PadButton.A => new("A", true, UIPalette.Rgb(0x5BD15B), UIPalette.Ink),
        PadButton.B => new("B", true, UIPalette.Rgb(0xF05A5A), UIPalette.Ink),
        PadButton.X => new("X", true, UIPalette.Rgb(0x4C9BFF), UIPalette.Ink),
        PadButton.Y => new("Y", true, UIPalette.Rgb(0xFFD23F), UIPalette.Ink),
        PadButton.LeftShoulder => new("LB", false, Pill, UIPalette.White),
        PadButton.RightShoulder => new("RB", false, Pill, UIPalette.White),
        PadButton.LeftTrigger => new("LT", false, Pill, UIPalette.White),
        PadButton.RightTrigger => new("RT", false, Pill, UIPalette.White),
        PadButton.Start => new("START", false, Pill, UIPalette.White),
        PadButton.Back => new("BACK", false, Pill, UIPalette.White),
        _ => new(button.ToString().ToUpperInvariant(), false, Pill, UIPalette.White),
    };
}
