/*
 * Paints a dimmed picture area with a centred card and two lines of text, back to front, straight
 * in window pixels. Nearly all measures are fractions of the letterbox destination, so the card
 * scales with the picture.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

// The card over a paused game: the game is not stepped, so the host draws it, not the game's UI.
internal static class PausedOverlay
{
    private static readonly Color Dim = new(8, 10, 24, 150);
    private static readonly Color Card = new(34, 40, 78, 240);
    private static readonly Color CardTop = new(72, 84, 150, 255);
    private static readonly Color Border = new(16, 18, 40, 255);
    private static readonly Color Title = new(255, 255, 255, 255);
    private static readonly Color Hint = new(190, 200, 240, 255);

    public static void Draw(FontSet fonts, Letterbox box)
    {
        var d = box.Destination;
        // Destination holds x, y, width and height in that order; the bars outside it are not
        // dimmed.
        Rl.DrawRectangle((int)d.X, (int)d.Y, (int)d.Z, (int)d.W, Dim);
        // A 1000 by 2000 picture gets a 620 by 600 card at offset 190, 700.
        float w = d.Z * 0.62f, h = d.Z * 0.30f;
        var card = new Rectangle(d.X + (d.Z - w) / 2, d.Y + (d.W - h) / 2, w, h);
        var shadow = card with { Y = card.Y + h * 0.05f };
        Rl.DrawRectangleRounded(shadow, 0.3f, 12, new Color(0, 0, 0, 110));
        // The border is a larger card underneath, showing 4 pixels on each side at any scale.
        Rl.DrawRectangleRounded(card with { X = card.X - 4, Y = card.Y - 4, Width = w + 8, Height = h + 8 }, 0.3f, 12, Border);
        Rl.DrawRectangleRounded(card, 0.3f, 12, CardTop);
        // Starts 6% lower, leaving a strip of CardTop visible as a lit upper edge.
        Rl.DrawRectangleRounded(card with { Y = card.Y + h * 0.06f, Height = h * 0.94f }, 0.3f, 12, Card);

        var bold = fonts.Face(true).Font;
        var regular = fonts.Face(false).Font;
        Centered(bold, "Paused", new Vector2(card.X + w / 2, card.Y + h * 0.40f), h * 0.30f, Title);
        Centered(regular, "Click the window to play on", new Vector2(card.X + w / 2, card.Y + h * 0.74f), h * 0.12f, Hint);
    }

    private static void Centered(Font font, string text, Vector2 centre, float size, Color color)
    {
        // Size and spacing must match the draw call below, or the text sits off centre.
        var measured = Rl.MeasureTextEx(font, text, size, 0f);
        Rl.DrawTextEx(font, text, centre - measured / 2, size, 0f, color);
    }
}
