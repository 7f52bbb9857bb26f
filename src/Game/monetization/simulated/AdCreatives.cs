/*
 * Holds a fixed, read-only table of invented adverts and hands them out by number, wrapping the
 * number so that callers can pass whatever integer they have.
 */
using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>The made-up products the simulated networks advertise: a name, a line, colours and an icon shape.</summary>
internal static class AdCreatives
{
    public enum Icon { Gem, Planet, Leaf, Bolt }

    public sealed record Creative(string Title, string Tagline, string Action, Vector4 Top, Vector4 Bottom, Vector4 Accent, Icon Shape);

    /// <summary>
    /// Position is the creative's number, so reordering changes what a given index shows; the table
    /// must keep at least one entry, because Get divides by its length.
    /// </summary>
    private static readonly Creative[] All =
    [
        new("Gem Orchard", "Grow shiny fruit. Match three!", "PLAY FREE", Material.Hex("#7B2FF7"), Material.Hex("#F107A3"), Material.Hex("#FFE45C"), Icon.Gem),
        new("Sky Courier", "Deliver parcels across floating isles", "INSTALL", Material.Hex("#1FA2FF"), Material.Hex("#12D8FA"), Material.Hex("#FFFFFF"), Icon.Planet),
        new("Mossy Meadows", "Build the coziest farm in the valley", "PLAY NOW", Material.Hex("#2BB673"), Material.Hex("#A8E063"), Material.Hex("#FFF6C8"), Icon.Leaf),
        new("Volt Racers", "Tap to boost. Beat your friends!", "GET IT", Material.Hex("#FF512F"), Material.Hex("#F09819"), Material.Hex("#FFF200"), Icon.Bolt),
    ];

    public static int Count => All.Length;

    /// <summary>
    /// C#'s % keeps the sign of the left side, so the length is added and the remainder taken
    /// again: with four entries, -1 gives -1, then 3, and 5 gives 1.
    /// </summary>
    public static Creative Get(int index) => All[(index % All.Length + All.Length) % All.Length];
}
