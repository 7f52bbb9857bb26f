using System.Numerics;
using Vesk.Game.Content.Art;

namespace Vesk.Game.Content.Stage;

/// <summary>
/// The scenery pieces the places are dressed with; each stands on <c>p</c> (its foot) at scale <c>s</c>.
/// They are drawn three times over every frame and are small or far on screen, so their round parts
/// take few slices (a toy look) and what is buried or covered (trunk ends, post feet) is left open.
/// </summary>
internal static class Props
{
    private static Vector3 Rot(float yawDeg, Vector3 v)
    {
        float a = yawDeg * MathF.PI / 180f;
        return new Vector3(v.X * MathF.Cos(a) + v.Z * MathF.Sin(a), v.Y, -v.X * MathF.Sin(a) + v.Z * MathF.Cos(a));
    }

    public static void RoundTree(ShapeKit k, Vector3 p, float s, Vector4 leaves, Vector4 trunk)
    {
        // The crown hides the top of the trunk.
        k.Frustum(p, p + new Vector3(0, 1.6f * s, 0), 0.22f * s, 0.14f * s, trunk, 5, capped: false);
        k.Sphere(p + new Vector3(0, 2.3f * s, 0), 1.7f * s, leaves, 4, 7);
        k.Sphere(p + new Vector3(0.6f * s, 1.9f * s, 0.2f * s), 1.1f * s, Palette.Darken(leaves, 0.08f), 4, 5);
        k.Sphere(p + new Vector3(-0.5f * s, 2.0f * s, -0.3f * s), 1.2f * s, Palette.Lighten(leaves, 0.08f), 4, 5);
    }

    public static void Pine(ShapeKit k, Vector3 p, float s, Vector4 needles, Vector4 trunk, Vector4? snow = null)
    {
        // The lowest tier hides the top of the trunk; a cap of snow sits on its tier, its base inside it.
        k.Frustum(p, p + new Vector3(0, 1.0f * s, 0), 0.16f * s, 0.14f * s, trunk, 4, capped: false);
        for (int i = 0; i < 3; i++)
        {
            float y = (0.7f + i * 0.75f) * s;
            float r = (1.05f - i * 0.25f) * s;
            k.Cone(p + new Vector3(0, y, 0), p + new Vector3(0, y + 1.3f * s, 0), r, Palette.Darken(needles, i * -0.05f), 6);
            if (snow is { } sn) k.Cone(p + new Vector3(0, y + 0.75f * s, 0), p + new Vector3(0, y + 1.33f * s, 0), r * 0.47f, sn, 6, capped: false);
        }
    }

    public static void Rock(ShapeKit k, Vector3 p, float s, Vector4 c, float yaw)
    {
        k.Ellipsoid(p + Rot(yaw, new Vector3(0, 0.25f, 0)) * s, new Vector3(1.1f, 0.7f, 0.9f) * s, c, new Vector3(0, yaw, 8), 4, 6);
        k.Ellipsoid(p + Rot(yaw, new Vector3(0.45f, 0.15f, 0.2f)) * s, new Vector3(0.6f, 0.45f, 0.55f) * s, Palette.Darken(c, 0.08f), new Vector3(0, yaw + 30, 0), 4, 5);
    }

    public static void Bush(ShapeKit k, Vector3 p, float s, Vector4 c)
    {
        k.Sphere(p + new Vector3(0, 0.3f * s, 0), 0.8f * s, c, 4, 6);
        k.Sphere(p + new Vector3(0.4f * s, 0.22f * s, 0.1f * s), 0.6f * s, Palette.Lighten(c, 0.1f), 3, 4);
        k.Sphere(p + new Vector3(-0.35f * s, 0.2f * s, -0.1f * s), 0.55f * s, Palette.Darken(c, 0.08f), 3, 4);
    }

    public static void Flower(ShapeKit k, Vector3 p, float s, Vector4 petal)
    {
        // A stem a pixel or two wide: a thin prism reads the same as a round one.
        // Seen from above, the head is a shallow five-petal cone with a yellow heart.
        k.Frustum(p, p + new Vector3(0, 0.38f * s, 0), 0.025f * s, 0.025f * s, new Vector4(0.3f, 0.65f, 0.25f, 1), 3, capped: false);
        k.Cone(p + new Vector3(0, 0.37f * s, 0), p + new Vector3(0, 0.45f * s, 0), 0.14f * s, petal, 5, capped: false);
        k.Cone(p + new Vector3(0, 0.42f * s, 0), p + new Vector3(0, 0.48f * s, 0), 0.05f * s, new Vector4(1f, 0.85f, 0.25f, 1), 4, capped: false);
    }

    public static void Mushroom(ShapeKit k, Vector3 p, float s, Vector4 cap)
    {
        // The cap hides the top of the stalk.
        k.Frustum(p, p + new Vector3(0, 0.45f * s, 0), 0.1f * s, 0.09f * s, new Vector4(0.96f, 0.92f, 0.82f, 1), 5, capped: false);
        k.Ellipsoid(p + new Vector3(0, 0.5f * s, 0), new Vector3(0.6f, 0.34f, 0.6f) * s, cap, default, 4, 6);
        // White spots: flat studs on the cap.
        k.Cone(p + new Vector3(0.12f * s, 0.6f * s, 0.12f * s), p + new Vector3(0.13f, 0.68f, 0.14f) * s, 0.05f * s, Vector4.One, 4, capped: false);
        k.Cone(p + new Vector3(-0.14f * s, 0.57f * s, 0.06f * s), p + new Vector3(-0.16f, 0.64f, 0.07f) * s, 0.04f * s, Vector4.One, 4, capped: false);
    }

    public static void Stump(ShapeKit k, Vector3 p, float s, Vector4 bark)
    {
        // The cut face covers the top of the bark.
        k.Frustum(p, p + new Vector3(0, 0.45f * s, 0), 0.42f * s, 0.36f * s, bark, 7, capped: false);
        k.Ellipsoid(p + new Vector3(0, 0.45f * s, 0), new Vector3(0.74f, 0.04f, 0.74f) * s, new Vector4(0.9f, 0.75f, 0.5f, 1), default, 3, 7);
    }

    public static void Cactus(ShapeKit k, Vector3 p, float s, Vector4 c)
    {
        // The arms start inside the trunk.
        k.Capsule(p, p + new Vector3(0, 2.0f * s, 0), 0.28f * s, c, 6, 2);
        k.Tube([p + new Vector3(0.2f, 0.9f, 0) * s, p + new Vector3(0.6f, 0.95f, 0) * s, p + new Vector3(0.62f, 1.5f, 0) * s], [0.16f * s, 0.16f * s, 0.15f * s], c, 4, capStart: false);
        k.Tube([p + new Vector3(-0.2f, 1.2f, 0) * s, p + new Vector3(-0.5f, 1.25f, 0) * s, p + new Vector3(-0.52f, 1.7f, 0) * s], [0.14f * s, 0.14f * s, 0.13f * s], c, 4, capStart: false);
        k.Cone(p + new Vector3(0, 2.2f * s, 0), p + new Vector3(0, 2.36f * s, 0), 0.12f * s, new Vector4(1f, 0.45f, 0.6f, 1), 5, capped: false);
    }

    public static void Pillar(ShapeKit k, Vector3 p, float s, Vector4 c, float yaw)
    {
        float y = 0;
        for (int i = 0; i < 3; i++)
        {
            float h = (1.6f - i * 0.3f) * s;
            float w = (1.9f - i * 0.35f) * s;
            k.Block(p + new Vector3(0, y + h / 2, 0), new Vector3(w, h, w * 0.85f), 0.25f * s, Palette.Mix(c, Palette.Lighten(c, 0.3f), i * 0.3f), new Vector3(0, yaw + i * 17, 0));
            y += h * 0.92f;
        }
    }

    public static void Column(ShapeKit k, Vector3 p, float s, Vector4 stone, bool broken)
    {
        float h = (broken ? 1.8f : 3.6f) * s;
        k.Block(p + new Vector3(0, 0.15f * s, 0), new Vector3(1.1f, 0.3f, 1.1f) * s, 0.08f * s, stone);
        k.Frustum(p + new Vector3(0, 0.3f * s, 0), p + new Vector3(0, h, 0), 0.38f * s, 0.32f * s, Palette.Lighten(stone, 0.08f), 8, capped: broken);
        if (!broken) k.RoundedBox(p + new Vector3(0, h + 0.15f * s, 0), new Vector3(1.0f, 0.3f, 1.0f) * s, 0.08f * s, stone, default, 1);
    }

    public static void Crystal(ShapeKit k, Vector3 p, float s, Vector4 c, float yaw)
    {
        for (int i = 0; i < 4; i++)
        {
            var lean = Rot(yaw + i * 90f, new Vector3(0.35f, 1f, 0.1f * i));
            float h = (1.8f - i * 0.3f) * s;
            var b = p + Rot(yaw + i * 90f, new Vector3(0.2f * s * (i > 0 ? 1 : 0), 0, 0));
            // A four-sided shaft under a pointed tip of the same width: its foot is buried, its top covered.
            var up = Vector3.Normalize(i == 0 ? Vector3.UnitY : lean);
            k.Frustum(b, b + up * h * 0.75f, 0.3f * s * (1 - i * 0.15f), 0.26f * s * (1 - i * 0.15f), c, 4, capped: false);
            k.Cone(b + up * h * 0.75f, b + up * h, 0.26f * s * (1 - i * 0.15f), Palette.Lighten(c, 0.3f), 4, capped: false);
        }
    }

    public static void Palm(ShapeKit k, Vector3 p, float s, Vector4 leaf, Vector4 trunk, float yaw)
    {
        var top = p + Rot(yaw, new Vector3(0.9f, 3.4f, 0)) * s;
        // The foot is buried and the top hidden in the coconuts.
        k.Tube([p, p + Rot(yaw, new Vector3(0.15f, 1.2f, 0)) * s, p + Rot(yaw, new Vector3(0.5f, 2.4f, 0)) * s, top], [0.24f * s, 0.2f * s, 0.17f * s, 0.14f * s], trunk, 5, capEnds: false);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f + yaw;
            var dir = Rot(a, new Vector3(1, 0, 0));
            k.Ellipsoid(top + dir * 0.9f * s + new Vector3(0, -0.2f * s, 0), new Vector3(2.0f, 0.12f, 0.55f) * s, Palette.Mix(leaf, Palette.Darken(leaf, 0.2f), i % 2), new Vector3(0, a, -22), 3, 4);
        }
        k.Sphere(top + new Vector3(0, -0.2f * s, 0), 0.5f * s, new Vector4(0.55f, 0.36f, 0.2f, 1), 3, 4);
    }

    public static void Pumpkin(ShapeKit k, Vector3 p, float s)
    {
        var orange = new Vector4(0.98f, 0.55f, 0.14f, 1);
        // Three long lobes turned a third apart give its ribs.
        for (int i = 0; i < 3; i++)
        {
            var d = Rot(i * 60f, new Vector3(0.12f * s, 0, 0));
            k.Ellipsoid(p + new Vector3(0, 0.3f * s, 0) + d * 0.3f, new Vector3(0.55f, 0.55f, 0.8f) * s, Palette.Darken(orange, i * 0.04f), new Vector3(0, i * 60f, 0), 4, 5);
        }
        k.Frustum(p + new Vector3(0, 0.5f * s, 0), p + new Vector3(0.05f, 0.78f, 0) * s, 0.05f * s, 0.04f * s, new Vector4(0.35f, 0.5f, 0.2f, 1), 4);
    }

    // Tall enough that the beam passes over the follow camera (5.2 up) instead of across its view.
    public static void MineFrame(ShapeKit k, float z, Vector4 wood, Vector4 dark)
    {
        const float top = 6.3f;
        for (int side = -1; side <= 1; side += 2)
        {
            k.Block(new Vector3(side * 2.45f, top / 2f, z), new Vector3(0.36f, top, 0.36f), 0.06f, wood);
            // A brace from the post up to the beam.
            k.Frustum(new Vector3(side * 2.35f, top - 0.78f, z), new Vector3(side * 1.55f, top - 0.12f, z), 0.12f, 0.12f, dark, 4);
        }
        k.RoundedBox(new Vector3(0, top, z), new Vector3(5.6f, 0.42f, 0.44f), 0.08f, wood, default, 1);
    }

    public static void FloatingIsland(ShapeKit k, Vector3 top, float s, Vector4 grass, Vector4 rock, Vector4 tree)
    {
        // The rock's wide end is inside the island.
        k.Cone(top + new Vector3(0, -0.2f * s, 0), top + new Vector3(0.2f * s, -2.6f * s, 0), 1.5f * s, rock, 7, capped: false);
        k.Ellipsoid(top, new Vector3(3.2f, 0.5f, 3.0f) * s, grass, default, 4, 8);
        k.Ellipsoid(top + new Vector3(0, -0.3f * s, 0), new Vector3(3.0f, 0.6f, 2.8f) * s, Palette.Darken(rock, 0.1f), default, 4, 8);
        RoundTree(k, top + new Vector3(0.5f * s, 0.1f * s, 0.3f * s), 0.45f * s, tree, new Vector4(0.45f, 0.3f, 0.25f, 1));
    }

    // Posts a few pixels wide: four round-shaded sides read as a rounded post. The rails run into the end posts.
    public static void Fence(ShapeKit k, Vector3 p, float length, Vector4 wood)
    {
        int posts = Math.Max(2, (int)(length / 1.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var foot = p + new Vector3(0, 0, i * length / (posts - 1));
            k.Frustum(foot, foot + new Vector3(0, 0.9f, 0), 0.1f, 0.09f, wood, 4);
        }
        var rail = Palette.Lighten(wood, 0.1f);
        k.Tube([p + new Vector3(0, 0.62f, 0), p + new Vector3(0, 0.62f, length)], [0.05f, 0.05f], rail, 4, capEnds: false);
        k.Tube([p + new Vector3(0, 0.32f, 0), p + new Vector3(0, 0.32f, length)], [0.05f, 0.05f], rail, 4, capEnds: false);
    }
}
