using System.Numerics;
using Vesk.Engine.Input;
using Vesk.Game.Ui.Kit;

namespace Vesk.Game.Desktop;

/// <summary>How a pad button is drawn on a button's cap: face buttons as lettered discs in their usual colours.</summary>
public static class PadGlyphs
{
    public readonly record struct Glyph(string Label, bool Round, Vector4 Fill, Vector4 Ink);

    private static readonly Vector4 Pill = UiPalette.Rgb(0x2A2540);

    public static Glyph For(PadButton button) => button switch
    {
        PadButton.A => new("A", true, UiPalette.Rgb(0x5BD15B), UiPalette.Ink),
        PadButton.B => new("B", true, UiPalette.Rgb(0xF05A5A), UiPalette.Ink),
        PadButton.X => new("X", true, UiPalette.Rgb(0x4C9BFF), UiPalette.Ink),
        PadButton.Y => new("Y", true, UiPalette.Rgb(0xFFD23F), UiPalette.Ink),
        PadButton.LeftShoulder => new("LB", false, Pill, UiPalette.White),
        PadButton.RightShoulder => new("RB", false, Pill, UiPalette.White),
        PadButton.LeftTrigger => new("LT", false, Pill, UiPalette.White),
        PadButton.RightTrigger => new("RT", false, Pill, UiPalette.White),
        PadButton.Start => new("START", false, Pill, UiPalette.White),
        PadButton.Back => new("BACK", false, Pill, UiPalette.White),
        _ => new(button.ToString().ToUpperInvariant(), false, Pill, UiPalette.White),
    };
}
