using System.Numerics;
using Raylib_cs;
using Vesk.Engine.UI;

namespace Vesk.Engine.Raylib;

internal sealed unsafe partial class UiRenderer
{
    private static readonly Vector2[] OutlineDirections = BuildDirections(8);

    private void DrawText(in UiDrawItem item)
    {
        var text = item.Text!;
        var lines = text.Lines;
        if (lines.Count == 0) return;
        var face = _fonts.Face(text.Bold);
        var font = face.Font;
        float k = text.ResolvedFontSize / font.BaseSize;
        // Glyph boxes are one font size tall; centre them in the laid-out line height.
        float lead = (text.ResolvedLineHeight - text.ResolvedFontSize) * 0.5f;
        SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float outline = text.OutlineWidth;
        if (outline > 0f && item.OutlineColor.W > 0.002f)
        {
            var oc = Colors.From(item.OutlineColor);
            Rlgl.Color4ub(oc.R, oc.G, oc.B, oc.A);
            // Four copies hide the seams of a thin outline; thick ones need eight to stay round.
            int step = outline * item.UniformScale < 2.5f ? 2 : 1;
            for (int d = 0; d < OutlineDirections.Length; d += step)
                Glyphs(item, text, face, k, lead, OutlineDirections[d] * outline);
        }
        var c = Colors.From(item.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Glyphs(item, text, face, k, lead, Vector2.Zero);
        Rlgl.End();
    }

    private static void Glyphs(in UiDrawItem item, Text text, FontFace face, float k, float lead, Vector2 shift)
    {
        var font = face.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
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

    private static Vector2[] BuildDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(2 * MathF.PI * i / n), MathF.Sin(2 * MathF.PI * i / n));
        return d;
    }
}
