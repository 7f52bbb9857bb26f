/*
 * Holds the palettes that DragonModel.Build paints its shared shapes with, so the dragons differ
 * in colour and name but not in form.
 */
using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>The colours of one dragon: hide, belly, horns and claws, back spikes, wing skin, glowing eyes.</summary>
public sealed record DragonLook(
    string ModelName,
    Vector4 Hide,
    Vector4 HideDark,
    Vector4 Belly,
    Vector4 Horn,
    Vector4 Spikes,
    Vector4 Wing,
    Vector3 EyeGlow)
{
    /// <summary>
    /// The six Vector4 colours go by position, so two swapped ones still compile. EyeGlow may pass
    /// 1; Build caps it for the eyes' base colour.
    /// </summary>
    public static readonly DragonLook Black = new(
        "Boss-DragonBlack",
        Material.Hex("#34304A"), Material.Hex("#201D30"), Material.Hex("#7E6A9E"),
        Material.Hex("#EFE6D2"), Material.Hex("#8C3FD1"), Material.Hex("#4A3A66"),
        new Vector3(1.4f, 0.25f, 1.2f));

    public static readonly DragonLook Red = new(
        "Boss-DragonRed",
        Material.Hex("#D23A2A"), Material.Hex("#8E1F17"), Material.Hex("#F7C14A"),
        Material.Hex("#FFF4DC"), Material.Hex("#6E140E"), Material.Hex("#A8322A"),
        new Vector3(1.5f, 1.2f, 0.2f));

    public static readonly DragonLook Blue = new(
        "Boss-DragonBlue",
        Material.Hex("#2F7FE0"), Material.Hex("#1B4B97"), Material.Hex("#BDEBFF"),
        Material.Hex("#FFFFFF"), Material.Hex("#173E80"), Material.Hex("#2A62B8"),
        new Vector3(0.2f, 1.4f, 1.6f));

    /// <summary>
    /// Must stay below the three looks: static initialisers run in textual order, and placed above
    /// them this list would hold nulls.
    /// </summary>
    public static IReadOnlyList<DragonLook> All { get; } = [Black, Red, Blue];
}
