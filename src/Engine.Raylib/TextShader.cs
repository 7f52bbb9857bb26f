using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Draws UI glyphs from a font atlas whose gray channel is the outline field (<see cref="GlyphField"/>):
/// a quad is either the glyph itself (its coverage) or its outline of a given width, optionally softened
/// (drop shadows). The shape travels in the vertex normal — (width, softness, <see cref="ShapeScale"/>),
/// read back as ratios since rlgl normalizes normals — so texts of every outline share one batch.
/// </summary>
internal sealed unsafe class TextShader : IDisposable
{
    /// <summary>The third component of every shape normal; the shader divides by it.</summary>
    public const float ShapeScale = 64f;

    private static readonly string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexNormal.xy / max(vertexNormal.z, 1e-6) * {{Glsl(ShapeScale)}};
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragShape;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const float Spread = {{Glsl(GlyphField.Spread)}};
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            // Atlas pixels per picture pixel: the edge is smoothed over one picture pixel at any size.
            vec2 px = fwidth(fragTexCoord) * vec2(textureSize(texture0, 0));
            float soft = 0.5 * max(max(px.x, px.y), 1e-3) + fragShape.y;
            float d = (1.0 - t.r) * Spread;
            float outline = clamp((fragShape.x - d) / (2.0 * soft) + 0.5, 0.0, 1.0);
            float a = fragShape.x < 0.0 ? t.a : outline;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private static string Glsl(float value) => value.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    public TextShader()
    {
        Shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        if (!Rl.IsShaderValid(Shader)) throw new InvalidOperationException("the text shader did not compile (GLSL 330 needed); see the raylib log above");
    }

    public Shader Shader { get; }

    /// <summary>Makes the text shader current (flushes what was batched under the other one).</summary>
    public void Use() => Rlgl.SetShader(Shader.Id, Shader.Locs);

    /// <summary>Back to rlgl's default shader.</summary>
    public static void UseDefault() => Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

    /// <summary>Quads after this are the glyphs' own coverage.</summary>
    public static void Fill() => Rlgl.Normal3f(-1f, 0f, ShapeScale);

    /// <summary>Quads after this are outlines <paramref name="width"/> atlas pixels wide, edges softened by <paramref name="softness"/>.</summary>
    public static void Outline(float width, float softness) => Rlgl.Normal3f(width, softness, ShapeScale);

    public void Dispose() => Rl.UnloadShader(Shader);
}
