using System.Numerics;

namespace Vesk.Game.Content.Art;

public sealed partial class ShapeKit
{
    /// <summary>
    /// A box whose edges and corners are rounded by <paramref name="radius"/> (bevelled crates, stones, chests, blades).
    /// Without <paramref name="bottom"/> it leaves out its underside (up to the middle of the lower bevels), for a box
    /// the camera only ever sees from above: the opening faces down, so nothing shows through it.
    /// </summary>
    public ShapeKit RoundedBox(Vector3 center, Vector3 size, float radius, Vector4 color, Vector3 euler = default, int bevelSteps = 2, bool bottom = true)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0.001f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        var place = Place(center, Vector3.One, euler);
        int m = Rings(bevelSteps, 1);
        float[] Coords(float h)
        {
            var list = new List<float>();
            for (int k = 0; k <= m; k++) list.Add(-h + radius * k / m);
            for (int k = 0; k <= m; k++) list.Add(h - radius + radius * k / m);
            return list.ToArray();
        }
        var cx = Coords(half.X);
        var cy = Coords(half.Y);
        var cz = Coords(half.Z);
        ReadOnlySpan<(int Axis, float Sign)> faces = [(0, 1), (0, -1), (1, 1), (1, -1), (2, 1), (2, -1)];
        foreach (var (axis, sign) in faces)
        {
            if (!bottom && axis == 1 && sign < 0) continue;
            // The two axes across the face and their sample coordinates.
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            var us = ua == 0 ? cx : ua == 1 ? cy : cz;
            var vs = va == 0 ? cx : va == 1 ? cy : cz;
            int start = _v.Count;
            for (int i = 0; i < us.Length; i++)
                for (int j = 0; j < vs.Length; j++)
                {
                    var p = Vector3.Zero;
                    Set(ref p, axis, sign * Get(half, axis));
                    Set(ref p, ua, us[i]);
                    Set(ref p, va, vs[j]);
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = p - core;
                    var n = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : AxisVector(axis, sign);
                    Vertex(core + n * radius, n, color, place);
                }
            Grid(start, us.Length - 1, vs.Length - 1);
        }
        return this;
    }

    /// <summary>
    /// A box rounded along its top and upright edges whose walls run straight down to an open bottom: for
    /// what stands on the ground or on another piece (posts, pillars, tiles), whose lower edges nobody sees.
    /// A low block (<paramref name="tall"/> false) has no upright wall: its bevel runs straight down to the foot (tiles).
    /// </summary>
    public ShapeKit Block(Vector3 center, Vector3 size, float radius, Vector4 color, Vector3 euler = default, bool tall = true)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0.001f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var place = Place(center, Vector3.One, euler);
        // Rings from the top down: the flat top, the middle of the bevel, the top of the walls, the foot.
        float[] us = [-half.X, -half.X + radius, half.X - radius, half.X];
        float[] vs = [-half.Z, -half.Z + radius, half.Z - radius, half.Z];
        var inner = new Vector3(half.X - radius, half.Y - radius, half.Z - radius);
        int top = _v.Count;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                BevelVertex(new Vector3(us[i], half.Y, vs[j]), inner, radius, color, place);
        Grid(top, 3, 3);
        // Around the walls: the 12 points of the top lattice's rim, at the bevel's foot and at the bottom.
        Span<(int I, int J)> rim = stackalloc (int, int)[12];
        int r = 0;
        for (int j = 0; j < 3; j++) rim[r++] = (0, j);
        for (int i = 0; i < 3; i++) rim[r++] = (i, 3);
        for (int j = 3; j > 0; j--) rim[r++] = (3, j);
        for (int i = 3; i > 0; i--) rim[r++] = (i, 0);
        int walls = _v.Count;
        ReadOnlySpan<float> rings = tall ? [half.Y, half.Y - radius, -half.Y] : [half.Y, -half.Y];
        foreach (float y in rings)
            for (int k = 0; k <= 12; k++)
            {
                var (i, j) = rim[k % 12];
                var p = new Vector3(us[i], y, vs[j]);
                if (y < half.Y) BevelVertex(p, inner with { Y = float.MaxValue }, radius, color, place);
                else BevelVertex(p, inner, radius, color, place);
            }
        Grid(walls, rings.Length - 1, 12);
        return this;
    }

    /// <summary>
    /// A low slab (lane tiles): a flat top, a chamfer of width <paramref name="radius"/> all round with its
    /// corners cut, and walls straight down to an open foot. Its shading rounds the chamfer off.
    /// </summary>
    public ShapeKit Tile(Vector3 center, Vector3 size, float radius, Vector4 color)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0.001f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var place = Place(center, Vector3.One, default);
        float ix = half.X - radius, iz = half.Z - radius, top = half.Y, k = radius * MathF.Sqrt(0.5f);
        float mid = top - radius + k;
        int start = _v.Count;
        // The top's four corners, then round the rim (two points a corner) at the chamfer's middle and at the foot.
        ReadOnlySpan<(float X, float Z)> corners = [(1, 1), (-1, 1), (-1, -1), (1, -1)];
        foreach (var (sx, sz) in corners) Vertex(new Vector3(sx * ix, top, sz * iz), Vector3.UnitY, color, place);
        for (int ring = 0; ring < 2; ring++)
            foreach (var (sx, sz) in corners)
            {
                // Going round counter-clockwise seen from above: the point on the z side, then the one on the x side.
                bool zFirst = sx * sz < 0;
                for (int e = 0; e < 2; e++)
                {
                    bool onX = zFirst ? e == 1 : e == 0;
                    var n = onX ? new Vector3(sx, ring == 0 ? 1 : 0, 0) : new Vector3(0, ring == 0 ? 1 : 0, sz);
                    var p = onX
                        ? new Vector3(sx * (ring == 0 ? ix + k : half.X), ring == 0 ? mid : -half.Y, sz * iz)
                        : new Vector3(sx * ix, ring == 0 ? mid : -half.Y, sz * (ring == 0 ? iz + k : half.Z));
                    Vertex(p, Vector3.Normalize(n), color, place);
                }
            }
        int rim = start + 4, foot = start + 12;
        Triangle(start, start + 1, start + 2);
        Triangle(start, start + 2, start + 3);
        for (int c = 0; c < 4; c++)
        {
            int a = rim + 2 * c, b = a + 1, next = rim + (2 * c + 2) % 8;
            // The cut corner, then the chamfer along the side to the next corner.
            Triangle(start + c, a, b);
            Triangle(start + c, b, next);
            Triangle(start + c, next, start + (c + 1) % 4);
        }
        for (int i = 0; i < 8; i++)
        {
            int a = rim + i, b = rim + (i + 1) % 8, c = foot + (i + 1) % 8, d = foot + i;
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
        return this;
    }

    // A corner of a rounded box: the point pushed onto the rounding around the core box (of half size inner).
    private void BevelVertex(Vector3 p, Vector3 inner, float radius, Vector4 color, in Matrix4x4 place)
    {
        var core = Vector3.Clamp(p, -inner, inner);
        var dir = p - core;
        var n = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
        Vertex(core + n * radius, n, color, place);
    }

    /// <summary>
    /// A glossy eye looking along <paramref name="look"/> (default +Z, the model's front): white ball, dark
    /// pupil and a highlight dot up and to the side.
    /// </summary>
    public ShapeKit Eye(Vector3 center, float radius, Vector3? look = null, Vector4? iris = null, float pupilScale = 1f)
    {
        var f = Vector3.Normalize(look ?? Vector3.UnitZ);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        if (!float.IsFinite(right.X)) right = Vector3.UnitX;
        var up = Vector3.Cross(f, right);
        var euler = LookEuler(f);
        Ellipsoid(center, new Vector3(2f * radius, 2.1f * radius, 1.5f * radius), Palette.EyeWhite, euler, 8, 12);
        float p = radius * pupilScale;
        if (iris is { } ic)
            Ellipsoid(center + f * radius * 0.52f - up * radius * 0.05f, new Vector3(1.25f * p, 1.35f * p, 0.5f * p), ic, euler, 6, 10);
        Ellipsoid(center + f * radius * 0.62f - up * radius * 0.05f, new Vector3(0.9f * p, 1.0f * p, 0.4f * p), Palette.Pupil, euler, 6, 10);
        Sphere(center + f * radius * 0.8f + up * radius * 0.3f + right * radius * 0.22f, 0.36f * p, Palette.Highlight, 4, 6);
        return this;
    }

    /// <summary>A pair of eyes mirrored across x = 0, each looking slightly outward.</summary>
    public ShapeKit Eyes(Vector3 rightEye, float radius, Vector4? iris = null, float spread = 0.15f, float pupilScale = 1f)
    {
        Eye(rightEye, radius, Vector3.Normalize(new Vector3(spread, 0, 1)), iris, pupilScale);
        Eye(new Vector3(-rightEye.X, rightEye.Y, rightEye.Z), radius, Vector3.Normalize(new Vector3(-spread, 0, 1)), iris, pupilScale);
        return this;
    }

    /// <summary>A row of small cone teeth along x, points toward <paramref name="pointing"/> (down for upper teeth).</summary>
    public ShapeKit Teeth(Vector3 from, Vector3 to, int count, float size, Vector3 pointing, Vector4? color = null)
    {
        var col = color ?? Palette.Tooth;
        var dir = Vector3.Normalize(pointing);
        for (int k = 0; k < count; k++)
        {
            float t = count == 1 ? 0.5f : k / (float)(count - 1);
            var b = Vector3.Lerp(from, to, t);
            Cone(b, b + dir * size * 1.4f, size * 0.5f, col, 6);
        }
        return this;
    }

    // Euler angles (degrees) that turn +Z toward f.
    private static Vector3 LookEuler(Vector3 f)
    {
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static Vector3 AxisVector(int axis, float sign) => axis == 0 ? new(sign, 0, 0) : axis == 1 ? new(0, sign, 0) : new(0, 0, sign);
}
