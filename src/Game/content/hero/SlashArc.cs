using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>
/// The crescent a blow leaves in the air: shown each time its slash system (the parent) starts, it sweeps
/// on along the blade's path, swells a little and fades out. One mesh shared by every arc, one material each.
/// </summary>
public sealed class SlashArc : Behaviour
{
    public const float SECONDS = 0.2f;
    public const float SWEEP_DEGREES = 50f;

    private static Mesh? _mesh;

    private ParticleSystem? _source;
    private MeshRenderer? _renderer;
    private Material? _material;
    private Vector4 _color;
    private Vector3 _restEuler;
    private float _age = SECONDS;
    private float _lastTime;
    private bool _wasPlaying;
    private float _radius = 1f;

    /// <summary>
    /// Adds an arc under <paramref name="parent"/> that plays with <paramref name="slash"/>: its plane turned by
    /// <paramref name="planeEuler"/>, its tail at <paramref name="tailAngle"/> degrees round the plane's normal.
    /// </summary>
    public static SlashArc Attach(GameEngine engine, Transform parent, ParticleSystem slash, Vector3 localPosition, Vector3 planeEuler,
        float tailAngle, float radius, Vector4 color)
    {
        var plane = engine.CreateObject("Arc-" + slash.Owner.Name, parent);
        plane.Transform.LocalPosition = localPosition;
        plane.Transform.LocalEulerAngles = planeEuler;
        var obj = engine.CreateObject("Crescent", plane.Transform);
        var rest = new Vector3(0f, 0f, tailAngle);
        obj.Transform.LocalEulerAngles = rest;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = _mesh ??= BuildMesh();
        var material = new Material(color with { W = 0f }, unlit: true) { Name = "SlashArc" };
        r.Material = material;
        r.Enabled = false;
        var arc = obj.AddComponent<SlashArc>();
        arc._source = slash;
        arc._renderer = r;
        arc._material = material;
        arc._color = color;
        arc._restEuler = rest;
        arc._radius = radius;
        return arc;
    }

    protected override void OnFrame()
    {
        if (_source == null || _renderer == null || _material == null) return;
        bool playing = _source.IsPlaying;
        if (playing && (!_wasPlaying || _source.Time < _lastTime)) _age = 0f;
        _wasPlaying = playing;
        _lastTime = _source.Time;

        if (_age >= SECONDS)
        {
            if (_renderer.Enabled) _renderer.Enabled = false;
            return;
        }
        _age += Engine.Time.Delta;
        float t = Math.Clamp(_age / SECONDS, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        _renderer.Enabled = true;
        Transform.LocalEulerAngles = _restEuler + new Vector3(0f, 0f, SWEEP_DEGREES * ease);
        float s = _radius * (0.85f + 0.3f * ease);
        Transform.LocalScale = new Vector3(s, s, 1f);
        _material.Color = _color with { W = _color.W * (1f - t * t) };
    }

    // A flat crescent round the local Z axis, 150 degrees: thick and white at its head (the blade), thin
    // and clear at its tail; both faces, as the camera can see either.
    private static Mesh BuildMesh()
    {
        const int steps = 20;
        const float outer = 1f, thickness = 0.3f, arc = 150f * MathF.PI / 180f;
        var tail = new Vector4(0.35f, 0.7f, 1f, 0f);
        var v = new Vector3[(steps + 1) * 2];
        var n = new Vector3[v.Length];
        var c = new Vector4[v.Length];
        for (int i = 0; i <= steps; i++)
        {
            // t = 0 is the tail, t = 1 the head.
            float t = i / (float)steps, a = t * arc;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            float inner = outer - thickness * MathF.Pow(t, 0.8f) - 0.02f;
            v[2 * i] = dir * outer;
            v[2 * i + 1] = dir * inner;
            n[2 * i] = n[2 * i + 1] = Vector3.UnitZ;
            var col = Vector4.Lerp(tail, Vector4.One, t * t);
            c[2 * i] = col;
            c[2 * i + 1] = col with { W = col.W * 0.55f };
        }
        var idx = new int[steps * 12];
        for (int i = 0, k = 0; i < steps; i++)
        {
            int o0 = 2 * i, i0 = o0 + 1, o1 = o0 + 2, i1 = o0 + 3;
            // Front, then the same two triangles wound the other way for the back.
            idx[k++] = o0; idx[k++] = o1; idx[k++] = i1;
            idx[k++] = o0; idx[k++] = i1; idx[k++] = i0;
            idx[k++] = o0; idx[k++] = i1; idx[k++] = o1;
            idx[k++] = o0; idx[k++] = i0; idx[k++] = i1;
        }
        return new Mesh(v, n, idx, c, "SlashArc");
    }
}
