using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Engine;

public class RenderProjectionTests
{
    // A camera at (0, 0, -10) looking down +Z with a 90° field of view on a 1000 × 500 target:
    // at depth d the view spans ±d vertically and ±2d horizontally.
    private static Camera KnownCamera(out GameEngine engine)
    {
        engine = new GameEngine(seed: 1);
        engine.Screen.Width = 1000;
        engine.Screen.Height = 500;
        var obj = engine.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 500f, 250f, 10f)]    // straight ahead: the centre
    [InlineData(20f, 0f, 0f, 1000f, 250f, 10f)]  // right edge at depth 10
    [InlineData(0f, 10f, 0f, 500f, 0f, 10f)]     // top edge (y down on screen)
    [InlineData(-10f, -5f, 0f, 250f, 375f, 10f)] // left and down
    [InlineData(0f, 5f, 10f, 500f, 187.5f, 20f)] // farther: smaller offset
    public void WorldToScreenMatchesAKnownCamera(float x, float y, float z, float sx, float sy, float depth)
    {
        var cam = KnownCamera(out _);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void ProjectionFollowsTheCameraTurnAndARenderTargetSize()
    {
        var cam = KnownCamera(out var engine);
        // Turned to look down +X: a point to the camera's right is now at world -Z.
        cam.Transform.Rotation = Look.Rotation(Vector3.UnitX);
        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, -10));
        Assert.Equal(500f, ahead.X, 2);
        Assert.Equal(10f, ahead.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(10, 0, -30));
        Assert.Equal(1000f, right.X, 2);

        // With a square target the same camera measures in the texture's pixels.
        cam.TargetTexture = new RenderTexture(256, 256);
        var centre = cam.WorldToScreenPoint(new Vector3(10, 0, -10));
        Assert.Equal(128f, centre.X, 3);
        Assert.Equal(128f, centre.Y, 3);
        Assert.Equal(1f, cam.Aspect);
        Assert.Equal(1000, engine.Screen.Width);
    }

    [Fact]
    public void ScreenPointsGoBackToTheWorldTheyCameFrom()
    {
        var cam = KnownCamera(out _);
        cam.Transform.Position = new Vector3(3, 7, -4);
        cam.Transform.Rotation = Look.Rotation(new Vector3(0.3f, -0.6f, 1f));
        var world = new Vector3(1.5f, 2f, 9f);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} is not {world}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void PointsBehindTheCameraHaveANegativeDepth()
    {
        var cam = KnownCamera(out _);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(25f, 0f, 0f, false)]   // beyond the right edge at depth 10 (±20)
    [InlineData(21f, 0f, 0f, true)]    // its box still reaches inside
    [InlineData(0f, 0f, -20f, false)]  // behind
    [InlineData(0f, 0f, 600f, false)]  // past the far plane
    [InlineData(0f, 11.2f, 0f, true)]  // the top half of the box pokes in
    public void FrustumTestKeepsBoxesThatReachIntoView(float x, float y, float z, bool visible)
    {
        var cam = KnownCamera(out _);
        var box = new Bounds(new Vector3(x, y, z), new Vector3(1.5f));
        Assert.Equal(visible, cam.CanSee(box));
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpUpright()
    {
        var forward = Vector3.Normalize(new Vector3(1, -1, 2));
        var q = Look.Rotation(forward);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(forward, f) < 1e-5f);
        Assert.True(up.Y > 0 && MathF.Abs(right.Y) < 1e-5f, "the camera rolled");
    }
}
