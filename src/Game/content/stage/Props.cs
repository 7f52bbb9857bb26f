using System.Numerics;
using Vesk.Game.Content.Art;

namespace Vesk.Game.Content.Stage;

/// <summary>The scenery pieces the places are dressed with; each stands on <c>p</c> (its foot) at scale <c>s</c>.</summary>
internal static class Props
{
    private static Vector3 Rot(float yawDeg, Vector3 v)
    {
        float a = yawDeg * MathF.PI / 180f;
        return new Vector3(v.X * MathF.Cos(a) + v.Z * MathF.Sin(a), v.Y, -v.X * MathF.Sin(a) + v.Z * MathF.Cos(a));
    }

    public static void RoundTree(ShapeKit k, Vector3 p, float s, Vector4 leaves, Vector4 trunk)
    {
        k.Frustum(p, p + new Vector3(0, 1.6f * s, 0), 0.22f * s, 0.14f * s, trunk, 7);
        k.Sphere(p + new Vector3(0, 2.3f * s, 0), 1.7f * s, leaves, 7, 9);
        k.Sphere(p + new Vector3(0.6f * s, 1.9f * s, 0.2f * s), 1.1f * s, Palette.Darken(leaves, 0.08f), 6, 8);
        k.Sphere(p + new Vector3(-0.5f * s, 2.0f * s, -0.3f * s), 1.2f * s, Palette.Lighten(leaves, 0.08f), 6, 8);
    }

    public static void Pine(ShapeKit k, Vector3 p, float s, Vector4 needles, Vector4 trunk, Vector4? snow = null)
    {
        k.Capsule(p, p + new Vector3(0, 1.0f * s, 0), 0.16f * s, trunk, 6);
        for (int i = 0; i < 3; i++)
        {
            float y = (0.7f + i * 0.75f) * s;
            float r = (1.05f - i * 0.25f) * s;
            k.Cone(p + new Vector3(0, y, 0), p + new Vector3(0, y + 1.3f * s, 0), r, Palette.Darken(needles, i * -0.05f), 9);
            if (snow is { } sn) k.Cone(p + new Vector3(0, y + 0.75f * s, 0), p + new Vector3(0, y + 1.33f * s, 0), r * 0.47f, sn, 9);
        }
    }

    public static void Rock(ShapeKit k, Vector3 p, float s, Vector4 c, float yaw)
    {
        k.Ellipsoid(p + Rot(yaw, new Vector3(0, 0.25f, 0)) * s, new Vector3(1.1f, 0.7f, 0.9f) * s, c, new Vector3(0, yaw, 8), 5, 8);
        k.Ellipsoid(p + Rot(yaw, new Vector3(0.45f, 0.15f, 0.2f)) * s, new Vector3(0.6f, 0.45f, 0.55f) * s, Palette.Darken(c, 0.08f), new Vector3(0, yaw + 30, 0), 5, 7);
    }

    public static void Bush(ShapeKit k, Vector3 p, float s, Vector4 c)
    {
        k.Sphere(p + new Vector3(0, 0.3f * s, 0), 0.8f * s, c, 5, 8);
        k.Sphere(p + new Vector3(0.4f * s, 0.22f * s, 0.1f * s), 0.6f * s, Palette.Lighten(c, 0.1f), 5, 7);
        k.Sphere(p + new Vector3(-0.35f * s, 0.2f * s, -0.1f * s), 0.55f * s, Palette.Darken(c, 0.08f), 5, 7);
    }

    public static void Flower(ShapeKit k, Vector3 p, float s, Vector4 petal)
    {
        // A stem a pixel or two wide: a thin prism reads the same as a round one.
        k.Frustum(p, p + new Vector3(0, 0.36f * s, 0), 0.025f * s, 0.025f * s, new Vector4(0.3f, 0.65f, 0.25f, 1), 3);
        k.Ellipsoid(p + new Vector3(0, 0.4f * s, 0), new Vector3(0.26f, 0.1f, 0.26f) * s, petal, default, 4, 6);
        k.Sphere(p + new Vector3(0, 0.44f * s, 0), 0.09f * s, new Vector4(1f, 0.85f, 0.25f, 1), 3, 5);
    }

    public static void Mushroom(ShapeKit k, Vector3 p, float s, Vector4 cap)
    {
        k.Capsule(p, p + new Vector3(0, 0.4f * s, 0), 0.1f * s, new Vector4(0.96f, 0.92f, 0.82f, 1), 6);
        k.Ellipsoid(p + new Vector3(0, 0.5f * s, 0), new Vector3(0.6f, 0.34f, 0.6f) * s, cap, default, 5, 8);
        k.Sphere(p + new Vector3(0.12f * s, 0.64f * s, 0.12f * s), 0.1f * s, Vector4.One, 3, 4);
        k.Sphere(p + new Vector3(-0.14f * s, 0.6f * s, 0.06f * s), 0.08f * s, Vector4.One, 3, 4);
    }

    public static void Stump(ShapeKit k, Vector3 p, float s, Vector4 bark)
    {
        k.Frustum(p, p + new Vector3(0, 0.45f * s, 0), 0.42f * s, 0.36f * s, bark, 9);
        k.Ellipsoid(p + new Vector3(0, 0.45f * s, 0), new Vector3(0.7f, 0.04f, 0.7f) * s, new Vector4(0.9f, 0.75f, 0.5f, 1), default, 3, 9);
    }

    public static void Cactus(ShapeKit k, Vector3 p, float s, Vector4 c)
    {
        k.Capsule(p, p + new Vector3(0, 2.0f * s, 0), 0.28f * s, c, 8);
        k.Tube([p + new Vector3(0.2f, 0.9f, 0) * s, p + new Vector3(0.6f, 0.95f, 0) * s, p + new Vector3(0.62f, 1.5f, 0) * s], [0.16f * s, 0.16f * s, 0.15f * s], c, 6);
        k.Tube([p + new Vector3(-0.2f, 1.2f, 0) * s, p + new Vector3(-0.5f, 1.25f, 0) * s, p + new Vector3(-0.52f, 1.7f, 0) * s], [0.14f * s, 0.14f * s, 0.13f * s], c, 6);
        k.Sphere(p + new Vector3(0, 2.28f * s, 0), 0.22f * s, new Vector4(1f, 0.45f, 0.6f, 1), 3, 5);
    }

    public static void Pillar(ShapeKit k, Vector3 p, float s, Vector4 c, float yaw)
    {
        float y = 0;
        for (int i = 0; i < 3; i++)
        {
            float h = (1.6f - i * 0.3f) * s;
            float w = (1.9f - i * 0.35f) * s;
            k.RoundedBox(p + new Vector3(0, y + h / 2, 0), new Vector3(w, h, w * 0.85f), 0.25f * s, Palette.Mix(c, Palette.Lighten(c, 0.3f), i * 0.3f), new Vector3(0, yaw + i * 17, 0), 1, bottom: false);
            y += h * 0.92f;
        }
    }

    public static void Column(ShapeKit k, Vector3 p, float s, Vector4 stone, bool broken)
    {
        float h = (broken ? 1.8f : 3.6f) * s;
        k.RoundedBox(p + new Vector3(0, 0.15f * s, 0), new Vector3(1.1f, 0.3f, 1.1f) * s, 0.08f * s, stone, default, 1, bottom: false);
        k.Frustum(p + new Vector3(0, 0.3f * s, 0), p + new Vector3(0, h, 0), 0.38f * s, 0.32f * s, Palette.Lighten(stone, 0.08f), 10);
        if (!broken) k.RoundedBox(p + new Vector3(0, h + 0.15f * s, 0), new Vector3(1.0f, 0.3f, 1.0f) * s, 0.08f * s, stone, default, 1);
    }

    public static void Crystal(ShapeKit k, Vector3 p, float s, Vector4 c, float yaw)
    {
        for (int i = 0; i < 4; i++)
        {
            var lean = Rot(yaw + i * 90f, new Vector3(0.35f, 1f, 0.1f * i));
            float h = (1.8f - i * 0.3f) * s;
            var b = p + Rot(yaw + i * 90f, new Vector3(0.2f * s * (i > 0 ? 1 : 0), 0, 0));
            k.Frustum(b, b + Vector3.Normalize(i == 0 ? Vector3.UnitY : lean) * h * 0.75f, 0.3f * s * (1 - i * 0.15f), 0.26f * s * (1 - i * 0.15f), c, 6);
            k.Cone(b + Vector3.Normalize(i == 0 ? Vector3.UnitY : lean) * h * 0.75f, b + Vector3.Normalize(i == 0 ? Vector3.UnitY : lean) * h, 0.26f * s * (1 - i * 0.15f), Palette.Lighten(c, 0.3f), 6);
        }
    }

    public static void Palm(ShapeKit k, Vector3 p, float s, Vector4 leaf, Vector4 trunk, float yaw)
    {
        var top = p + Rot(yaw, new Vector3(0.9f, 3.4f, 0)) * s;
        k.Tube([p, p + Rot(yaw, new Vector3(0.15f, 1.2f, 0)) * s, p + Rot(yaw, new Vector3(0.5f, 2.4f, 0)) * s, top], [0.24f * s, 0.2f * s, 0.17f * s, 0.14f * s], trunk, 7);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f + yaw;
            var dir = Rot(a, new Vector3(1, 0, 0));
            k.Ellipsoid(top + dir * 0.9f * s + new Vector3(0, -0.2f * s, 0), new Vector3(2.0f, 0.12f, 0.55f) * s, Palette.Mix(leaf, Palette.Darken(leaf, 0.2f), i % 2), new Vector3(0, a, -22), 4, 8);
        }
        k.Sphere(top + new Vector3(0, -0.2f * s, 0), 0.5f * s, new Vector4(0.55f, 0.36f, 0.2f, 1), 4, 6);
    }

    public static void Pumpkin(ShapeKit k, Vector3 p, float s)
    {
        var orange = new Vector4(0.98f, 0.55f, 0.14f, 1);
        for (int i = 0; i < 4; i++)
        {
            var d = Rot(i * 45f, new Vector3(0.12f * s, 0, 0));
            k.Ellipsoid(p + new Vector3(0, 0.3f * s, 0) + d * 0.3f, new Vector3(0.55f, 0.55f, 0.8f) * s, Palette.Darken(orange, i * 0.03f), new Vector3(0, i * 45f, 0), 5, 8);
        }
        k.Capsule(p + new Vector3(0, 0.55f * s, 0), p + new Vector3(0.05f, 0.75f, 0) * s + new Vector3(p.X, p.Y, p.Z) - p, 0.05f * s, new Vector4(0.35f, 0.5f, 0.2f, 1), 4);
    }

    // Tall enough that the beam passes over the follow camera (5.2 up) instead of across its view.
    public static void MineFrame(ShapeKit k, float z, Vector4 wood, Vector4 dark)
    {
        const float top = 6.3f;
        for (int side = -1; side <= 1; side += 2)
        {
            k.RoundedBox(new Vector3(side * 2.45f, top / 2f, z), new Vector3(0.36f, top, 0.36f), 0.06f, wood, default, 1);
            k.RoundedBox(new Vector3(side * 1.95f, top - 0.45f, z), new Vector3(1.0f, 0.22f, 0.26f), 0.05f, dark, new Vector3(0, 0, side * 40), 1);
        }
        k.RoundedBox(new Vector3(0, top, z), new Vector3(5.6f, 0.42f, 0.44f), 0.08f, wood, default, 1);
    }

    public static void FloatingIsland(ShapeKit k, Vector3 top, float s, Vector4 grass, Vector4 rock, Vector4 tree)
    {
        k.Cone(top + new Vector3(0, -0.2f * s, 0), top + new Vector3(0.2f * s, -2.6f * s, 0), 1.5f * s, rock, 9);
        k.Ellipsoid(top, new Vector3(3.2f, 0.5f, 3.0f) * s, grass, default, 4, 10);
        k.Ellipsoid(top + new Vector3(0, -0.3f * s, 0), new Vector3(3.0f, 0.6f, 2.8f) * s, Palette.Darken(rock, 0.1f), default, 4, 10);
        RoundTree(k, top + new Vector3(0.5f * s, 0.1f * s, 0.3f * s), 0.45f * s, tree, new Vector4(0.45f, 0.3f, 0.25f, 1));
    }

    // Posts and rails are always below the camera: no undersides.
    public static void Fence(ShapeKit k, Vector3 p, float length, Vector4 wood)
    {
        int posts = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < posts; i++)
            k.RoundedBox(p + new Vector3(0, 0.45f, i * length / (posts - 1)), new Vector3(0.16f, 0.9f, 0.16f), 0.05f, wood, default, 1, bottom: false);
        k.RoundedBox(p + new Vector3(0, 0.62f, length / 2), new Vector3(0.08f, 0.12f, length), 0.03f, Palette.Lighten(wood, 0.1f), default, 1, bottom: false);
        k.RoundedBox(p + new Vector3(0, 0.32f, length / 2), new Vector3(0.08f, 0.12f, length), 0.03f, Palette.Lighten(wood, 0.1f), default, 1, bottom: false);
    }
}
