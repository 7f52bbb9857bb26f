using System.Numerics;
using Raylib_cs;
using Vesk.Engine.UI;

namespace Vesk.Engine.Raylib;

internal sealed unsafe partial class UiRenderer
{
    // Atlas pixels that soften a drop shadow's edge (a 128 px glyph: about 1/25 of its size).
    private const float ShadowSoftness = 5f;

    private void DrawText(in UiDrawItem item)
    {
        var text = item.Text!;
        var lines = text.Lines;
        if (lines.Count == 0) return;
        var face = _fonts.Face(text.Bold);
        var font = face.Font;
        // Canvas units per atlas pixel.
        float k = text.ResolvedFontSize / font.BaseSize;
        // Glyph boxes are one font size tall; centre them in the laid-out line height.
        float lead = (text.ResolvedLineHeight - text.ResolvedFontSize) * 0.5f;
        SetTexture(face.Atlas.Id);
        Rlgl.Begin(DrawMode.Quads);

        // Every layer is one quad per glyph from the same atlas: shadow, outline, then the glyph.
        float outline = item.OutlineColor.W > 0.002f ? MathF.Min(text.OutlineWidth / k, GlyphField.Spread - 2f) : 0f;
        // Half a picture pixel, in atlas pixels: edges smooth over it (more when the text is drawn small).
        float edge = 0.5f / MathF.Max(k * item.UniformScale, 0.05f);
        float blur = edge + 1f;
        if (item.ShadowColor.W > 0.002f)
        {
            Color4(item.ShadowColor);
            UiShader.Outline(outline, ShadowSoftness + edge);
            var offset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y);
            Glyphs(item, text, face, k, lead, offset, outline + ShadowSoftness + blur);
        }
        if (outline > 0f)
        {
            Color4(item.OutlineColor);
            UiShader.Outline(outline, edge);
            Glyphs(item, text, face, k, lead, Vector2.Zero, outline + blur);
        }
        // The glyphs last, as plain quads: the state the images after this text expect.
        Color4(item.Color);
        UiShader.Plain();
        Glyphs(item, text, face, k, lead, Vector2.Zero, blur);
        Rlgl.End();
    }

    private static void Color4(Vector4 color)
    {
        var c = Colors.From(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    // One quad per glyph, grown by `reach` atlas pixels on every side (never past the atlas padding).
    private static void Glyphs(in UiDrawItem item, Text text, FontFace face, float k, float lead, Vector2 shift, float reach)
    {
        var font = face.Font;
        float texW = face.Atlas.Width, texH = face.Atlas.Height;
        float pad = MathF.Min(MathF.Ceiling(reach), font.GlyphPadding);
        var value = text.Value.AsSpan();
        var lines = text.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var pen = line.Offset + shift + new Vector2(0, lead);
            int end = Math.Min(line.Start + line.Length, value.Length);
            for (int i = line.Start; i < end; i++)
            {
                char ch = value[i];
                int g = face.GlyphIndex(ch);
                if (ch != ' ')
                {
                    var info = font.Glyphs[g];
                    var rec = font.Recs[g];
                    var tl = pen + new Vector2((info.OffsetX - pad) * k, (info.OffsetY - pad) * k);
                    var size = new Vector2((rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Corner(item, tl, u0, v0);
                    Corner(item, tl + new Vector2(0, size.Y), u0, v1);
                    Corner(item, tl + size, u1, v1);
                    Corner(item, tl + new Vector2(size.X, 0), u1, v0);
                }
                pen.X += face.Advance(g) * k;
            }
        }
    }

    private static void Corner(in UiDrawItem item, Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var s = item.ToScreen(p);
        Rlgl.Vertex2f(s.X, s.Y);
    }
}
