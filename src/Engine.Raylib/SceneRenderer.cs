/*
 * Renders a frame's 3D passes in order. Draw opens each pass's target, clears it, lets Begin3D set
 * the camera matrices, hands the frame's light and fog to the shared lit shader, and then draws
 * solid meshes before anything blended. End3D must follow Begin3D before the target closes, since
 * it flushes batched geometry under the camera's matrices and puts the projection back. Items
 * share one raylib material and shader, so their colour and flags are written just before each
 * mesh is drawn. The small colour helper at the end turns float colours into bytes and serves the
 * UI code too.
 */
using System.Numerics;
using Raylib_cs;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: each camera pass into its target with our lit shader, then its blob
/// shadows and transparent meshes, then the particles the pass's camera sees.
/// Our world is left-handed (+Z forward); GL's is right-handed, so the view matrix flips z
/// and raylib's own meshes get the same flip in their model matrix.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// A single mirror in the view turns +Z forward into GL's −Z. Meshes made by raylib get a
    /// second one in their model matrix, so the two cancel and their triangles keep the winding
    /// that backface culling expects.
    /// </summary>
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly LitShader _lit = new();
    private readonly MeshCache _meshes = new();
    private readonly ParticleRenderer _particles;
    /// <summary>
    /// Maps is a pointer to native memory, so colours can be written through this readonly field
    /// for each draw. The last colour written stays until the next write.
    /// </summary>
    private readonly RlMaterial _material;
    private readonly RlMaterial _shadowMaterial;
    private readonly Raylib_cs.Texture2D _blob;
    private Raylib_cs.Mesh _blobQuad;

    public SceneRenderer()
    {
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        // Opaque black in the middle fades to nothing at the rim, so a shadow's strength needs
        // only the tint's alpha.
        var image = Rl.GenImageGradientRadial(128, 128, 0f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        _blob = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(_blob, TextureFilter.Bilinear);
        _shadowMaterial = Rl.LoadMaterialDefault();
        _shadowMaterial.Shader = _lit.ShadowShader;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = _blob;
        _blobQuad = Rl.GenMeshPlane(1, 1, 1, 1);
        _particles = new ParticleRenderer();
    }

    public TextureCache Textures { get; } = new();

    /// <summary>Draws every pass; window passes go into <paramref name="picture"/>.</summary>
    public void Draw(RenderFrame frame, RenderWorld world, GameEngine engine, PictureTarget picture)
    {
        DrawCalls = 0;
        var settings = world.Settings;
        foreach (ref readonly var pass in frame.Passes)
        {
            var camera = pass.Camera;
            bool toPicture = camera.TargetTexture == null;
            if (toPicture) picture.Begin();
            else Rl.BeginTextureMode(Textures.Target(camera.TargetTexture!));
            ClearFor(camera);
            Begin3D(pass, camera);
            var viewPos = camera.Transform.Position;
            _lit.SetFrame(frame.LightDirection, frame.LightColor, settings.AmbientColor, settings.AmbientGroundColor,
                viewPos, settings.FogColor, new Vector2(settings.FogStart, settings.FogEnd));

            var items = frame.ItemsOf(pass);
            DrawOpaque(items[..pass.OpaqueCount]);
            DrawShadows(frame.ShadowsOf(pass));
            if (pass.TransparentCount > 0)
            {
                // Blended meshes are still tested against solid depth but write none, so one
                // cannot cut out another drawn after it. With five items and an OpaqueCount of 3,
                // the loop draws indexes 3 and 4.
                Rlgl.DisableDepthMask();
                for (int i = pass.OpaqueCount; i < items.Length; i++) DrawItem(items[i]);
                Rlgl.EnableDepthMask();
            }
            _particles.Draw(engine, camera);
            End3D();
            if (toPicture) picture.End();
            else Rl.EndTextureMode();
        }
        _meshes.EndFrame();
    }

    private static void ClearFor(Camera camera)
    {
        // Any other clear mode falls through and keeps what the target already holds, colour and
        // depth alike.
        switch (camera.Clear)
        {
            case CameraClear.Color:
                Rl.ClearBackground(Colors.From(camera.ClearColor));
                break;
            case CameraClear.DepthOnly:
                // glClear obeys the colour mask: clearing with it shut touches depth only.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void Begin3D(in RenderFrame.Pass pass, Camera camera)
    {
        // rlgl draws its batch with the matrices current at the flush, so earlier 2D work has to
        // go out before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float aspect = pass.PixelSize.X / pass.PixelSize.Y;
        Rlgl.SetMatrixProjection(Gl(Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Row vectors apply the flip after the view: a point 5 units ahead goes from z = 5 to z =
        // −5, and the −1 in Perspective then makes w = 5.
        Rlgl.SetMatrixModelView(Gl(pass.View * FlipZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void End3D()
    {
        // Flushed first, while the camera's matrices and the depth test still apply to what is
        // batched. Only the projection was pushed, so the model view is reset to identity instead
        // of popped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void DrawItem(in RenderFrame.Item item)
    {
        var material = item.Material;
        ref readonly var mesh = ref _meshes.Get(item.Mesh, out var offset, out bool engineSpace);
        // The mesh's own offset applies first and the world matrix last; the flip sits between
        // them so that it mirrors the mesh and not its place in the world.
        var model = engineSpace ? offset * item.World : offset * FlipZ * item.World;
        _lit.SetMaterial(material.Emissive, material.Unlit, material.UseVertexColors);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = Colors.From(material.Color);
        DrawOne(mesh, _material, Gl(model));
    }

    private void DrawShadows(ReadOnlySpan<RenderFrame.Shadow> shadows)
    {
        if (shadows.Length == 0) return;
        // Dark discs blended over the ground, never writing depth (they would hide each other).
        Rlgl.DisableDepthMask();
        foreach (ref readonly var s in shadows)
        {
            _shadowMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(255, 255, 255, (int)(s.Opacity * 255));
            float d = s.Radius * 2f;
            // The unit plane is scaled to the disc's diameter, so a radius of 0.5 gives a 1 by 1
            // quad, and lifted slightly so that it does not fight the ground for depth.
            var model = FlipZ * Matrix4x4.CreateScale(d, 1, d) * Matrix4x4.CreateTranslation(s.Center + new Vector3(0, 0.015f, 0));
            DrawOne(_blobQuad, _shadowMaterial, Gl(model));
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>GL perspective (right-handed, clip z in −1..1) in our row-vector layout.</summary>
    internal static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 turns the full vertical angle into half of it in radians: 90 degrees
        // gives f = 1. Near and far must differ, or the depth terms divide by zero.
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    // raylib's Matrix is column-vector maths laid out like System.Numerics: ours transposed.
    internal static Matrix4x4 Gl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public void Dispose()
    {
        _particles.Dispose();
        Rl.UnloadMesh(_blobQuad);
        Rl.UnloadTexture(_blob);
        _meshes.Dispose();
        Textures.Dispose();
        _lit.Dispose();
    }
}

internal static class Colors
{
    public static Color From(Vector4 rgba)
    {
        // Clamping first keeps the byte casts in range, and the added half makes their truncation
        // round: 0.5 becomes 128, and 1 becomes 255.5 and so 255.
        var c = Vector4.Clamp(rgba, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }
}
