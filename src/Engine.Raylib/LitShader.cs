using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Our mesh shader: one directional light with a soft wrap, a sky/ground ambient, emissive, optional
/// unlit, vertex colours and distance fog, worked out per vertex in engine world space; blob shadows have
/// a shader of their own. Every mesh is drawn instanced (model matrix per instance), so meshes that look alike go out in one draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Everything is worked out per vertex and the pixels only take the colour: our meshes are faceted
    // and small on screen, so per-pixel lighting looked the same, while a software GL pays for each
    // value handed from the vertices to the pixels and for every pixel's shading.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform float vertexColorMix;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emissive;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * mix(vec4(1.0), vertexColor, vertexColorMix);
            vec3 color = base.rgb;
            vec3 toView = viewPos - world.xyz;
            float dist = max(length(toView), 1e-6);
            if (unlit < 0.5)
            {
                // Placements are rotation times scale: dividing by the squared axis lengths before the
                // matrix gives the inverse-transpose without inverting per vertex.
                mat3 m = mat3(instanceTransform);
                vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
                float ndl = dot(n, -lightDir);
                // Wrapped diffuse keeps the shaded side readable; toy-like, never pitch black.
                float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float edge = 1.0 - clamp(dot(n, toView) / dist, 0.0, 1.0);
                float rim = edge * edge * edge * 0.25;
                color = base.rgb * (ambient + lightColor * diffuse) + rim * (ambientSky + lightColor) * 0.5;
            }
            color += emissive;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            fragColor = vec4(color, base.a);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The blob shadows: a textured disc in one colour, nothing else.
    private const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * texture(texture0, fragTexCoord); }
        """;

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _emissive, _unlit, _viewPos, _fogColor, _fogRange, _vertexColorMix;

    public LitShader()
    {
        Shader = Instanced(Vertex, Fragment);
        ShadowShader = Instanced(ShadowVertex, ShadowFragment);
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _emissive = Location("emissive");
        _unlit = Location("unlit");
        _viewPos = Location("viewPos");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _vertexColorMix = Location("vertexColorMix");
    }

    public Shader Shader { get; }

    public Shader ShadowShader { get; }

    private static Shader Instanced(string vertex, string fragment)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("the mesh shader did not compile (GLSL 330 needed); see the raylib log above");
        // raylib's instanced draw sends the per-instance matrices to the model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambientSky, sky);
        Set(_ambientGround, ground);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Rl.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    // Uniform writes cost a driver round trip each; most meshes share these, so only changes go out.
    private Vector3 _lastEmissive = new(float.NaN);
    private int _lastFlags = -1;

    public void SetMaterial(Vector3 emissive, bool unlit, bool vertexColors = true)
    {
        if (emissive != _lastEmissive)
        {
            Set(_emissive, emissive);
            _lastEmissive = emissive;
        }
        int flags = (unlit ? 1 : 0) | (vertexColors ? 2 : 0);
        if (flags == _lastFlags) return;
        _lastFlags = flags;
        Rl.SetShaderValue(Shader, _vertexColorMix, vertexColors ? 1f : 0f, ShaderUniformDataType.Float);
        Rl.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private int Location(string name) => Rl.GetShaderLocation(Shader, name);

    public void Dispose()
    {
        Rl.UnloadShader(Shader);
        Rl.UnloadShader(ShadowShader);
    }
}
