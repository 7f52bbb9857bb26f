using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// The shader of the whole UI pass. Plain quads draw as rlgl's default shader does (texture times
/// colour), glyphs included; outline quads read the outline field of a font atlas (<see cref="GlyphField"/>,
/// its gray channel) and keep what lies within a given width, optionally softened (drop shadows). The
/// shape travels in the vertex normal — (width, softness, <see cref="ShapeScale"/>), read back as ratios
/// since rlgl normalizes normals — so images and texts of every outline share one batch: changing shaders
/// would flush it, and rewriting a vertex buffer the GPU is still reading stalls software GL.
/// </summary>
internal sealed unsafe class UiShader : IDisposable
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
            float d = (1.0 - t.r) * Spread;
            float outline = clamp((fragShape.x - d) / (2.0 * fragShape.y) + 0.5, 0.0, 1.0);
            finalColor = fragShape.x < 0.0 ? t * fragColor : vec4(fragColor.rgb, fragColor.a * outline);
        }
        """;

    private static string Glsl(float value) => value.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    public UiShader()
    {
        Shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        if (!Rl.IsShaderValid(Shader)) throw new InvalidOperationException("the UI shader did not compile (GLSL 330 needed); see the raylib log above");
    }

    public Shader Shader { get; }

    /// <summary>Makes this shader current (flushes what was batched under another one) for plain quads.</summary>
    public void Use()
    {
        Rlgl.SetShader(Shader.Id, Shader.Locs);
        Plain();
    }

    /// <summary>Back to rlgl's default shader.</summary>
    public static void UseDefault() => Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

    /// <summary>Quads after this draw their texture times their colour (images, and glyphs themselves).</summary>
    public static void Plain() => Rlgl.Normal3f(-1f, 0f, ShapeScale);

    /// <summary>
    /// Quads after this are outlines <paramref name="width"/> atlas pixels wide, their edges smoothed over
    /// <paramref name="softness"/> atlas pixels (half a picture pixel's worth keeps them crisp but not jagged).
    /// </summary>
    public static void Outline(float width, float softness) => Rlgl.Normal3f(width, MathF.Max(softness, 0.01f), ShapeScale);

    public void Dispose() => Rl.UnloadShader(Shader);
}
