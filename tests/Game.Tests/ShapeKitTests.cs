using System.Numerics;
using Vesk.Engine.Rendering;
using Vesk.Game.Content.Art;

namespace Vesk.Tests.Game;

public class ShapeKitTests
{
    private static IEnumerable<Vector3[]> Triangles(Mesh mesh)
    {
        for (int k = 0; k < mesh.Indices.Length; k += 3)
            yield return [mesh.Vertices[mesh.Indices[k]], mesh.Vertices[mesh.Indices[k + 1]], mesh.Vertices[mesh.Indices[k + 2]]];
    }

    [Fact]
    public void DropBelowRemovesOnlyTheBuriedTrianglesOfTheLaterPieces()
    {
        var whole = new ShapeKit().Sphere(new Vector3(0, -2, 0), 1f, Vector4.One).Sphere(Vector3.Zero, 1f, Vector4.One).Build("whole");
        var kit = new ShapeKit().Sphere(new Vector3(0, -2, 0), 1f, Vector4.One);
        int later = kit.Mark;
        var cut = kit.Sphere(Vector3.Zero, 1f, Vector4.One).DropBelow(later, 0.1f).Build("cut");

        var showing = Triangles(whole).Where(t => t[0].Y < -1f || t.Any(v => v.Y > 0.1f)).Select(t => string.Join(";", t)).ToList();
        Assert.Equal(showing, Triangles(cut).Select(t => string.Join(";", t)).ToList());
        Assert.True(cut.Indices.Length < whole.Indices.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RoundedBoxWithoutBottomLeavesOutOnlyItsUnderside(int bevelSteps)
    {
        var size = new Vector3(1f, 0.5f, 2f);
        const float radius = 0.1f;
        var closed = new ShapeKit().RoundedBox(Vector3.Zero, size, radius, Vector4.One, default, bevelSteps).Build("closed");
        var open = new ShapeKit().RoundedBox(Vector3.Zero, size, radius, Vector4.One, default, bevelSteps, bottom: false).Build("open");

        int cells = 2 * bevelSteps + 1;
        Assert.Equal(closed.Indices.Length / 3 - 2 * cells * cells, open.Indices.Length / 3);
        // What stays reaches down to the middle of the lower bevels and no further.
        float lowest = -size.Y / 2 + radius * (1 - MathF.Sqrt(0.5f)) - 1e-4f;
        for (int k = 0; k < open.Indices.Length; k++) Assert.True(open.Vertices[open.Indices[k]].Y >= lowest);
    }
}
