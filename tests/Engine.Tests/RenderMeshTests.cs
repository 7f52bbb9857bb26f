/*
 * Checks the geometry that MeshBuilder and Mesh produce: winding, bounds, colours, shared corners
 * and the refusal of bad data. Meshes are built in memory and read back through their vertex,
 * normal and index lists, where three indices in a row form one triangle. The facing tests take
 * the cross product of two triangle edges and compare it with a known outward direction. Positions
 * are compared through Vector3Comparer, as the arithmetic leaves small rounding differences.
 */
using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Engine;

public class RenderMeshTests
{
    /// <summary>
    /// Taken from the enum, so a newly added primitive type is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveType> Primitives => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(Primitives))]
    public void BuiltPrimitivesFaceOutwardsAndFitTheSharedBounds(PrimitiveType type)
    {
        var mesh = new MeshBuilder().AddPrimitive(type, Matrix4x4.Identity, Vector4.One).Build();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The cross product of two edges points to the side the winding faces. A positive dot
            // product with the summed corner normals means winding and normals agree; swapping two
            // indices would turn it negative.
            var cross = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            Assert.True(Vector3.Dot(cross, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0, $"triangle {i / 3} of {type} faces inwards");
        }
        var shared = Mesh.Of(type).LocalBounds;
        Assert.True(Vector3.Distance(shared.Min, mesh.LocalBounds.Min) < 0.01f && Vector3.Distance(shared.Max, mesh.LocalBounds.Max) < 0.01f,
            $"{type}: built {mesh.LocalBounds}, shared {shared}");
    }

    [Fact]
    public void ComposedMeshCarriesEachPieceWithItsPlacementAndColour()
    {
        var red = new Vector4(1, 0, 0, 1);
        var blue = new Vector4(0, 0, 1, 1);
        var mesh = new MeshBuilder()
            .AddBox(MeshBuilder.Place(new Vector3(-2, 0, 0), Vector3.One), red)
            .AddSphere(MeshBuilder.Place(new Vector3(2, 1, 0), new Vector3(2)), blue)
            .Build("Pair");
        // The unit box at x -2 reaches down to (-2.5, -0.5, -0.5). The sphere of diameter 2 at (2,
        // 1, 0) spans (1, 0, -1) to (3, 2, 1). The bounds are the union of the two.
        Assert.Equal(new Vector3(-2.5f, -0.5f, -1f), mesh.LocalBounds.Min, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(3f, 2f, 1f), mesh.LocalBounds.Max, new Vector3Comparer(0.01f));
        Assert.Contains(red, mesh.Colors.ToArray());
        Assert.Contains(blue, mesh.Colors.ToArray());
    }

    [Fact]
    public void BuiltMeshesStoreEachSharedCornerOnceAndLeaveOutWhatNoTriangleUses()
    {
        // A sphere's seam column and pole rings are one vertex each; a box's faces keep their own normals.
        var sphere = new MeshBuilder().AddSphere(Matrix4x4.Identity, Vector4.One, 10, 16).Build();
        // Ten bands have nine rings of 16 vertices between them, plus one vertex per pole: 146.
        // The two caps take 16 triangles each and the eight bands between them 32 each: 288.
        Assert.Equal(9 * 16 + 2, sphere.Vertices.Length);
        Assert.Equal(2 * 16 + 8 * 16 * 2, sphere.TriangleCount);
        // Six faces with four corners each; corners at one position stay apart because their
        // normals differ.
        Assert.Equal(24, new MeshBuilder().AddBox(Matrix4x4.Identity, Vector4.One).Build().Vertices.Length);

        // Two copies of one corner, a corner no triangle uses, a triangle that folds onto a line.
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(5, 5, 5)];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector4[] c = [Vector4.One, Vector4.One, Vector4.One, Vector4.One, Vector4.One];
        // Vertex 3 equals vertex 1, so the second triangle becomes 0, 1, 2. The third becomes 1,
        // 1, 2, which has no area and is dropped. Vertex 4 is used by no triangle and goes too,
        // leaving three.
        var welded = MeshBuilder.Weld(v, n, c, [0, 1, 2, 0, 3, 2, 1, 3, 2], "w");
        Assert.Equal(3, welded.Vertices.Length);
        Assert.Equal([0, 1, 2, 0, 1, 2], welded.Indices.ToArray());
        // A different colour keeps a corner apart.
        c[3] = new Vector4(1, 0, 0, 1);
        Assert.Equal(4, MeshBuilder.Weld(v, n, c, [0, 1, 2, 0, 3, 2], "w").Vertices.Length);
    }

    [Fact]
    public void AMirroringPlacementStillFacesOutwards()
    {
        // A negative scale on one axis reverses the winding, so the builder has to turn the
        // triangles back.
        var mesh = new MeshBuilder().AddBox(MeshBuilder.Place(Vector3.Zero, new Vector3(-1, 1, 1)), Vector4.One).Build();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The box is centred on the origin, so a triangle's centre is itself an outward
            // direction, and the check does not lean on the stored normals.
            var centre = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3;
            var cross = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            Assert.True(Vector3.Dot(cross, centre) > 0);
        }
    }

    [Theory]
    [InlineData(3, 3, new[] { 0, 1, 2, 0 }, "whole number of triangles")]
    [InlineData(3, 2, new[] { 0, 1, 2 }, "normals")]
    [InlineData(3, 3, new[] { 0, 1, 3 }, "outside")]
    public void BadMeshDataIsRefusedWithTheReason(int vertices, int normals, int[] indices, string reason)
    {
        // In turn: four indices do not divide by three, two normals do not match three vertices,
        // and index 3 lies beyond the last vertex, 2.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[vertices], new Vector3[normals], indices));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void SharedPrimitivesCannotBeOverwritten()
    {
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetData([], [], []));
    }

    [Fact]
    public void BoundsCarriedByARotationGrowToHoldTheTurnedBox()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(1, 0.5f, 0.5f));
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(new Vector3(5, 0, 0), turned.Center, new Vector3Comparer(1e-4f));
        // Turned by 45 degrees, the x and z extents each become 1 × cos 45° + 0.5 × sin 45°, about
        // 1.06. The height is unchanged, and the translation moves just the centre.
        float e = (1 + 0.5f) * MathF.Sqrt(0.5f);
        Assert.Equal(new Vector3(e, 0.5f, e), turned.Extents, new Vector3Comparer(1e-4f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
