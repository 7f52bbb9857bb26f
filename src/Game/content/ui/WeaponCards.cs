using System.Numerics;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>
/// The rarity cards behind weapon icons, painted once per process: a rounded card with a vertical
/// gradient, a glossy top, a soft inner glow and a dark border. Shared by every load, so they cost nothing
/// per scene.
/// </summary>
public static class WeaponCards
{
    public const int Width = 128, Height = 148;

    private static Sprite? _common, _rare, _mythic;

    public static Sprite Common => _common ??= Paint("card-common", 0xA9B8CC, 0x5E6E86);
    public static Sprite Rare => _rare ??= Paint("card-rare", 0x5FB4FF, 0x5B3FD6);
    public static Sprite Mythic => _mythic ??= Paint("card-mythic", 0xFFD85A, 0xF0572A);

    private static Sprite? _selected;

    /// <summary>The equipped weapon's frame: a gold rim with a soft outer glow, clear inside.</summary>
    public static Sprite Selected => _selected ??= PaintFrame("frame-selected");

    private static Sprite Paint(string name, int top, int bottom)
    {
        var texture = new Texture2D(Width, Height, name);
        var a = Rgb(top);
        var b = Rgb(bottom);
        var border = new Vector4(0.12f, 0.08f, 0.19f, 1f);
        const float radius = 22f, borderWidth = 5f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, radius);
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    texture.SetPixel(x, y, Vector4.Zero);
                    continue;
                }
                float t = y / (float)(Height - 1);
                var c = Vector4.Lerp(a, b, t);
                // Light from the middle, gloss on the upper third.
                float cx = (x - Width * 0.5f) / Width, cy = (y - Height * 0.4f) / Height;
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(cx * cx + cy * cy) * 2.2f);
                c = Vector4.Lerp(c, Vector4.One, glow * 0.28f);
                if (y < Height * 0.36f && d < -borderWidth - 3f) c = Vector4.Lerp(c, Vector4.One, 0.12f);
                if (d > -borderWidth) c = border;
                else if (d > -borderWidth - 3f) c = Vector4.Lerp(c, Vector4.One, 0.35f);
                c.W = coverage;
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return Sprite.FromTexture(texture, name: name);
    }

    private static Sprite PaintFrame(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        var gold = Rgb(0xFFD23F);
        var rim = Rgb(0xFFF4B0);
        const float inset = 8f, radius = 24f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, radius, inset);
                // Rim from -5 to 0, glow fading outwards to the texture's edge.
                Vector4 c;
                if (d <= 0f && d > -6f) c = Vector4.Lerp(gold, rim, Math.Clamp(1f + d / 3f, 0f, 1f)) with { W = Math.Clamp(d + 6f, 0f, 1f) };
                else if (d > 0f) c = gold with { W = 0.85f * MathF.Pow(Math.Clamp(1f - d / inset, 0f, 1f), 1.6f) };
                else c = Vector4.Zero;
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return Sprite.FromTexture(texture, name: name);
    }

    // Negative inside, in pixels, of the card shrunk by inset on every side.
    private static float RoundedBoxDistance(float x, float y, float radius, float inset = 0f)
    {
        float hx = Width * 0.5f - inset, hy = Height * 0.5f - inset;
        x -= inset;
        y -= inset;
        float qx = MathF.Abs(x - hx) - (hx - radius), qy = MathF.Abs(y - hy) - (hy - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static Vector4 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);
}
