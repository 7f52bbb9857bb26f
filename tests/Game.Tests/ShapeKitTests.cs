/*
 * Checks the meshes that ShapeKit builds by measuring their geometry instead of comparing them
 * with stored models. Each test builds a shape, often next to a variant of it, and inspects
 * triangles, normals or edges. Two helpers do the shared work: Triangles resolves the index list
 * into corner positions, and EdgeUses counts how many triangles meet at each edge, which shows
 * whether a surface is closed. Sizes are compared with small tolerances because the vertices are
 * computed in floats.
 */
using System.Numerics;
using Vesk.Engine.Rendering;
using Vesk.Game.Content.Art;

namespace Vesk.Tests.Game;

public class ShapeKitTests
{
    /// <summary>
    /// Takes the indices three at a time, so their count must be a multiple of three. The corners
    /// keep their winding order, and the triangles come in index order, which the list comparison
    /// below relies on.
    /// </summary>
    private static IEnumerable<Vector3[]> Triangles(Mesh mesh)
    {
        for (int k = 0; k < mesh.Indices.Length; k += 3)
            yield return [mesh.Vertices[mesh.Indices[k]], mesh.Vertices[mesh.Indices[k + 1]], mesh.Vertices[mesh.Indices[k + 2]]];
    }

    [Fact]
    public void DropBelowRemovesOnlyTheBuriedTrianglesOfTheLaterPieces()
    {
        // Two unit spheres with centres 2 apart: the first spans Y -3 to -1, the second -1 to 1,
        // so they touch at Y = -1.
        var whole = new ShapeKit().Sphere(new Vector3(0, -2, 0), 1f, Vector4.One).Sphere(Vector3.Zero, 1f, Vector4.One).Build("whole");
        var kit = new ShapeKit().Sphere(new Vector3(0, -2, 0), 1f, Vector4.One);
        // The mark must be taken between the two spheres. The first lies wholly under the cut at
        // 0.1 and would vanish too if DropBelow did not start from the mark.
        int later = kit.Mark;
        var cut = kit.Sphere(Vector3.Zero, 1f, Vector4.One).DropBelow(later, 0.1f).Build("cut");

        // A first corner under -1 can only belong to the lower sphere, which must stay. A triangle
        // of the upper one stays if at least one corner rises above 0.1. Positions are compared as
        // text, not indices, so renumbered vertices would not matter, but the order of the
        // triangles does.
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

        // Each side is divided into a flat middle cell and bevelSteps cells on either edge: 3
        // across for one step, 5 for two. The underside is a square grid of two triangles per
        // cell, so 18 or 50 triangles must be missing.
        int cells = 2 * bevelSteps + 1;
        Assert.Equal(closed.Indices.Length / 3 - 2 * cells * cells, open.Indices.Length / 3);
        // What stays reaches down to the middle of the lower bevels and no further.
        float lowest = -size.Y / 2 + radius * (1 - MathF.Sqrt(0.5f)) - 1e-4f;
        // Here the limit is about -0.2208: -0.25 plus 0.1 * 0.2929, less the tolerance. Going
        // through the indices checks only vertices that a triangle uses.
        for (int k = 0; k < open.Indices.Length; k++) Assert.True(open.Vertices[open.Indices[k]].Y >= lowest);
    }

    /// <summary>
    /// True and false select Block with that flag; null selects Tile, which has no such parameter.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [InlineData(null)]
    public void BlocksAndTilesAreOpenOnlyUnderneathAndTheirSidesReachTheFoot(bool? tall)
    {
        var size = new Vector3(1f, 0.4f, 2f);
        var kit = new ShapeKit();
        var mesh = (tall is { } t ? kit.Block(Vector3.Zero, size, 0.1f, Vector4.One, default, t) : kit.Tile(Vector3.Zero, size, 0.1f, Vector4.One)).Build("block");
        var v = mesh.Vertices.ToArray();
        var n = mesh.Normals.ToArray();
        var idx = mesh.Indices;
        for (int k = 0; k < idx.Length; k += 3)
        {
            // The cross product follows the winding order, so its direction is the side the
            // triangle faces. The box is centred on the origin, which lets the triangle's own
            // centre serve as the outward direction. A triangle without area gives 0 and fails as
            // well.
            var face = Vector3.Cross(v[idx[k + 1]] - v[idx[k]], v[idx[k + 2]] - v[idx[k]]);
            // Every triangle faces out of the box (away from its middle) and none faces the ground.
            var centre = (v[idx[k]] + v[idx[k + 1]] + v[idx[k + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0, $"triangle {k / 3} faces in");
            // The small negative limit lets upright walls through, whose Y may round to just below
            // zero.
            Assert.True(Vector3.Normalize(face).Y > -0.01f, $"triangle {k / 3} faces down");
        }
        Assert.All(v, p => Assert.True(p.Y >= -size.Y / 2 - 1e-4f && p.Y <= size.Y / 2 + 1e-4f));
        // No holes: every edge joins two triangles, but for the rim of the open foot.
        var edges = EdgeUses(idx);
        // Edges are matched by vertex index, not position. Neighbouring faces must therefore share
        // their vertices; two copies of a vertex at one spot would count as a gap.
        foreach (var ((a, b), uses) in edges)
        {
            // An edge is on the rim only if both ends are at the foot. An edge rising from the
            // foot has one end there and must still join two triangles.
            bool foot = v[a].Y < -size.Y / 2 + 1e-4f && v[b].Y < -size.Y / 2 + 1e-4f;
            Assert.True(uses == (foot ? 1 : 2), $"edge {v[a]}-{v[b]} joins {uses} triangles");
        }
        // The foot runs round the full width and length, its normals out to the side (level on a block's walls).
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y < -size.Y / 2 + 1e-4f)
            {
                // The horizontal part of the normal is compared with the vertex position, which
                // points outwards because the box is centred on the origin.
                Assert.True(n[i].X * v[i].X + n[i].Z * v[i].Z > 0 && n[i].Y > -1e-4f, $"foot normal {n[i]} at {v[i]}");
                if (tall != null) Assert.True(MathF.Abs(n[i].Y) < 1e-4f, $"wall normal {n[i]}");
            }
        // Reaching the full half width and half length at the foot shows that the walls are not
        // drawn in there by the 0.1 radius.
        Assert.Contains(v, p => MathF.Abs(p.X - size.X / 2) < 1e-4f && p.Y < -size.Y / 2 + 1e-4f);
        Assert.Contains(v, p => MathF.Abs(p.Z + size.Z / 2) < 1e-4f && p.Y < -size.Y / 2 + 1e-4f);
        // A flat top facing straight up.
        Assert.Contains(Enumerable.Range(0, v.Length), i => MathF.Abs(v[i].Y - size.Y / 2) < 1e-4f && n[i].Y > 0.9999f);
    }

    [Fact]
    public void OpenFrustumHasNoCapsAndCappedOneClosesBothEnds()
    {
        var open = new ShapeKit().Frustum(Vector3.Zero, Vector3.UnitY, 0.5f, 0.3f, Vector4.One, 6, capped: false).Build("open");
        var closed = new ShapeKit().Frustum(Vector3.Zero, Vector3.UnitY, 0.5f, 0.3f, Vector4.One, 6).Build("closed");
        Assert.DoesNotContain(open.Normals.ToArray(), nrm => MathF.Abs(nrm.Y) > 0.99f);
        // With 6 sides each cap adds 6 triangles, so closing both ends adds 12.
        Assert.Equal(open.TriangleCount + 2 * 6, closed.TriangleCount);
        Assert.Contains(closed.Normals.ToArray(), nrm => nrm.Y > 0.99f);
        Assert.Contains(closed.Normals.ToArray(), nrm => nrm.Y < -0.99f);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TubeIsClosedByADomeAtEachCappedEnd(bool capStart, int openEnds)
    {
        // The start lies at the origin with radius 0.1, so an open rim there stays within 0.11 of
        // the origin. The far end has radius 0.06, and its dome must reach that far along the last
        // segment, hence the limit of 0.059.
        Vector3[] spine = [new(0, 0, 0), new(0.2f, 0.5f, 0), new(0.3f, 1f, 0.2f)];
        var mesh = new ShapeKit().Tube(spine, [0.1f, 0.08f, 0.06f], Vector4.One, 8, capStart: capStart).Build("tube");
        var v = mesh.Vertices.ToArray();
        var idx = mesh.Indices;
        var edges = EdgeUses(idx);
        // Only the rim of an open end borders a single triangle.
        var open = edges.Where(kv => kv.Value == 1).Select(kv => kv.Key).ToList();
        Assert.All(edges, kv => Assert.InRange(kv.Value, 1, 2));
        // An open end leaves one free edge per side of the tube: 8 for one open end, 0 when both
        // are capped.
        Assert.Equal(openEnds * 8, open.Count);
        Assert.All(open, e => Assert.True(v[e.Item1].Length() < 0.11f && v[e.Item2].Length() < 0.11f, "an open edge away from the start"));
        // The domes reach a radius beyond the ends.
        Assert.Contains(v, p => Vector3.Distance(p, spine[^1]) > 0.059f && Vector3.Dot(p - spine[^1], Vector3.Normalize(spine[^1] - spine[^2])) > 0.059f);
    }

    // How many triangles each edge (its two vertex indices, lower first) borders.
    private static Dictionary<(int, int), int> EdgeUses(ReadOnlySpan<int> idx)
    {
        var edges = new Dictionary<(int, int), int>();
        for (int k = 0; k < idx.Length; k += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder leads the third corner back to the first. Sorting the two indices
                // gives both neighbours the same key, though they run along the edge in opposite
                // directions.
                int a = idx[k + e], b = idx[k + (e + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        return edges;
    }
}
