/*
 * Turns the live particles into immediate-mode quads for one camera. Draw collects the systems,
 * passes over those that are empty or on a layer the camera does not see, and hands the rest to
 * DrawQuads or DrawCubes, which emit vertices and packed colours through the small helpers below
 * them. The constructor uploads a texture, so the raylib window must be open by then, and Dispose
 * releases it.
 */
using System.Numerics;
using Raylib_cs;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Particles in raylib's batched immediate mode, inside a camera pass (the view is already set): soft
/// round billboards, sparks stretched along their velocity, or small cubes. Blended, no depth writes.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    /// <summary>
    /// Scratch list, emptied again after drawing so that it keeps no system alive between frames.
    /// </summary>
    private readonly List<ParticleSystem> _systems = new();
    private readonly Raylib_cs.Texture2D _soft;

    public ParticleRenderer()
    {
        // Both ends of the gradient are white and differ in alpha alone, so filtering does not
        // darken the rim.
        var image = Rl.GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        _soft = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    public void Draw(GameEngine engine, Camera camera)
    {
        var sim = engine.Particles;
        if (sim.Count == 0) return;
        _systems.Clear();
        sim.GetSystems(_systems);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;

        // Culling and depth mask apply when a batch is flushed, not when vertices are queued.
        // Flushing here keeps earlier geometry on its own settings; the flush after the loop draws
        // the particles before the settings go back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in _systems)
        {
            if (ps.ParticleCount == 0 || !camera.Sees(ps.Owner.Layer)) continue;
            var toWorld = ps.SimulationToWorld;
            // Local systems keep positions and velocities in their own space and need toWorld.
            // Size is used unscaled in both cases.
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            var particles = ps.Particles;
            if (ps.RenderMode == ParticleRenderMode.Cube) DrawCubes(particles, toWorld, local);
            else DrawQuads(particles, toWorld, local, ps.RenderMode == ParticleRenderMode.Spark, right, up, eye);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _systems.Clear();
    }

    private void DrawQuads(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, bool local, bool spark, Vector3 right, Vector3 up, Vector3 eye)
    {
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            // Half-axes of the quad: its corners are pos ± a ± b.
            Vector3 a, b;
            // Below a speed of 0.001 there is no usable direction, so the spark is drawn as a
            // round billboard.
            if (spark && p.Velocity.LengthSquared() > 1e-6f)
            {
                var vel = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                var along = Vector3.Normalize(vel);
                // Perpendicular to both the flight and the line to the eye, which turns the
                // streak's flat side to the camera. A spark flying straight at the eye gives a
                // zero cross product, hence the fallback to right.
                var across = Vector3.Cross(along, eye - pos);
                across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : right;
                // Size 0.2 at speed 5 gives half-lengths of 0.1 + 0.2 = 0.3 along and 0.035
                // across.
                a = along * (half + vel.Length() * 0.04f);
                b = across * half * 0.35f;
            }
            else
            {
                float rad = p.Rotation * (MathF.PI / 180f);
                float c = MathF.Cos(rad), s = MathF.Sin(rad);
                a = (right * c + up * s) * half;
                b = (up * c - right * s) * half;
            }
            Rlgl.Color4ub(Byte(p.Color.X), Byte(p.Color.Y), Byte(p.Color.Z), Byte(p.Color.W));
            Corner(pos - a - b, 0, 1);
            Corner(pos + a - b, 1, 1);
            Corner(pos + a + b, 1, 0);
            Corner(pos - a + b, 0, 0);
        }
        Rlgl.End();
    }

    private static void DrawCubes(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, bool local)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // Yaw and pitch grow at different rates from the one angle, so the cube tumbles
            // instead of spinning about a fixed axis.
            var rot = Quaternion.CreateFromYawPitchRoll(p.Rotation * 0.017f, p.Rotation * 0.011f, 0);
            float h = p.Size * 0.5f;
            var x = Vector3.Transform(Vector3.UnitX, rot) * h;
            var y = Vector3.Transform(Vector3.UnitY, rot) * h;
            var z = Vector3.Transform(Vector3.UnitZ, rot) * h;
            // Faces shaded by a fixed light so cubes read as solid without the lit shader.
            Face(pos, y, x, z, p.Color, 1f);
            Face(pos, -y, z, x, p.Color, 0.55f);
            Face(pos, x, z, y, p.Color, 0.85f);
            Face(pos, -x, y, z, p.Color, 0.7f);
            Face(pos, z, y, x, p.Color, 0.75f);
            Face(pos, -z, x, y, p.Color, 0.8f);
        }
        Rlgl.End();
    }

    /// <summary>
    /// n reaches from the cube's centre to the face, u and v from there to its edges, all already
    /// scaled to half the size. Shade darkens the colour but leaves alpha alone.
    /// </summary>
    private static void Face(Vector3 c, Vector3 n, Vector3 u, Vector3 v, Vector4 color, float shade)
    {
        Rlgl.Color4ub(Byte(color.X * shade), Byte(color.Y * shade), Byte(color.Z * shade), Byte(color.W));
        var f = c + n;
        Vertex(f - u - v);
        Vertex(f + u - v);
        Vertex(f + u + v);
        Vertex(f - u + v);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Vertex(p);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 becomes 128, and values above 1 stay at 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => Rl.UnloadTexture(_soft);
}
