/*
 * Builds the elemental weapons, each from two kits: k collects the solid shapes and g the glowing
 * ones, and Model joins them under the weapon's name. Blades are flat outlines in the x-y plane,
 * and GlowingBlade puts the same outline into both kits, slightly enlarged in g, to make the lit
 * rim. Straight blades get their outline from Blade, while curved ones are listed or computed
 * point by point as a single closed loop. The weapons stand along y, with the grip around y = 0.
 */
using System.Numerics;

namespace Vesk.Game.Content.Art;

public static partial class WeaponModels
{
    // Rim colours of the elements.
    private static readonly Vector4 Frost = new(0.55f, 0.9f, 1f, 1f);
    /// <summary>
    /// Like the other rim colours, this is red, green, blue and alpha from 0 to 1. They also colour
    /// gems, bolts and beads, so a change here reaches more than the blade's edge.
    /// </summary>
    private static readonly Vector4 Ember = new(1f, 0.55f, 0.12f, 1f);
    private static readonly Vector4 Thunder = new(1f, 0.93f, 0.3f, 1f);
    private static readonly Vector4 Venom = new(0.45f, 1f, 0.35f, 1f);
    private static readonly Vector4 Void = new(0.72f, 0.35f, 1f, 1f);
    private static readonly Vector4 Star = new(1f, 0.95f, 0.75f, 1f);

    /// <summary>A blade with a glowing rim: the rim is the same outline grown a little, in the glow mesh behind.</summary>
    private static void GlowingBlade(ShapeKit body, ShapeKit glow, Vector2[] outline, Vector2 ridge, float thickness, Vector4 metal, Vector4 rim, float grow = 0.035f)
    {
        // The ridge point is where the blade is thickest, and the outline is grown from it too, so
        // callers pick a point inside the outline.
        body.Slab(outline, ridge, thickness * 0.3f, thickness, metal);
        // The glow slab is wider but thinner than the blade, so the metal hides it except along
        // the grown margin. With a thickness of 0.08 the blade measures 0.024 and 0.08, the glow
        // 0.02 and 0.044.
        glow.Slab(ShapeKit.Grow(outline, ridge, grow), ridge, thickness * 0.25f, thickness * 0.55f, rim);
    }

    public static ModelDefinition FrostBlade()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        Hilt(k, C("#2F4B7C"), C("#CFE8FF"), 0.4f);
        // Guard of ice shards.
        k.Cone(new Vector3(0.16f, 0.26f, 0), new Vector3(0.3f, 0.4f, 0), 0.05f, C("#BDEBFF"), 6);
        k.Cone(new Vector3(-0.16f, 0.26f, 0), new Vector3(-0.3f, 0.4f, 0), 0.05f, C("#BDEBFF"), 6);
        GlowingBlade(k, g, Blade(0.26f, 1.36f, 0.1f, 0.3f, 0.7f), new Vector2(0, 0.7f), 0.08f, C("#A8DCFF"), Frost);
        // Goes into the glow kit at z 0.05, so the gem shows on the front of the guard only.
        g.Sphere(new Vector3(0, 0.27f, 0.05f), 0.07f, Frost, 5, 6);
        return Model("FrostBlade", k, g);
    }

    public static ModelDefinition EmberAxe()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        k.Capsule(new Vector3(0, -0.32f, 0), new Vector3(0, 0.98f, 0), 0.05f, C("#3A2220"), 8);
        // The grip wrap is a second capsule round the same axis, 0.008 thicker so that it covers
        // the shaft.
        k.Capsule(new Vector3(0, -0.22f, 0), new Vector3(0, 0.08f, 0), 0.058f, C("#8A2E1E"), 8);
        Vector2[] head = [new(0.05f, 0.58f), new(0.34f, 0.44f), new(0.52f, 0.6f), new(0.56f, 0.82f), new(0.52f, 1.04f), new(0.34f, 1.16f), new(0.05f, 0.98f)];
        GlowingBlade(k, g, head, new Vector2(0.22f, 0.8f), 0.12f, C("#4A3436"), Ember, 0.04f);
        Vector2[] back = [new(-0.05f, 0.7f), new(-0.24f, 0.78f), new(-0.05f, 0.9f)];
        // The small back spike gets a narrower rim than the main blade, 0.025 against 0.04, in
        // keeping with its size.
        GlowingBlade(k, g, back, new Vector2(-0.1f, 0.79f), 0.08f, C("#4A3436"), Ember, 0.025f);
        // This block reaches x = ±0.08 and so covers the inner edges of both blades at ±0.05,
        // tying them to the shaft. At 0.15 it is also deeper than the 0.12 blade.
        k.RoundedBox(new Vector3(0, 0.8f, 0), new Vector3(0.16f, 0.44f, 0.15f), 0.05f, C("#2A1C1C"));
        // Centred just in front of the block's face at z 0.075, so the front half of the gem
        // shows.
        g.Sphere(new Vector3(0, 0.8f, 0.08f), 0.08f, Ember, 5, 6);
        return Model("EmberAxe", k, g);
    }

    public static ModelDefinition ThunderMaul()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        k.Capsule(new Vector3(0, -0.32f, 0), new Vector3(0, 0.95f, 0), 0.05f, C("#3B3F58"), 8);
        k.Capsule(new Vector3(0, -0.22f, 0), new Vector3(0, 0.1f, 0), 0.06f, C("#2563EB"), 8);
        k.RoundedBox(new Vector3(0, 0.98f, 0), new Vector3(0.62f, 0.36f, 0.34f), 0.1f, C("#5B6480"));
        // A band 0.04 wider and deeper than the head, which makes it stand out by 0.02 on all four
        // sides.
        k.RoundedBox(new Vector3(0, 0.98f, 0), new Vector3(0.66f, 0.16f, 0.38f), 0.05f, Gold);
        // Lightning bolts on both faces.
        Vector2[] bolt = [new(-0.06f, 1.14f), new(0.08f, 1.14f), new(0.0f, 1.0f), new(0.09f, 1.0f), new(-0.07f, 0.8f), new(-0.01f, 0.95f), new(-0.09f, 0.95f)];
        // The same outline is used twice, shifted to z ±0.18 so that each bolt lies just outside a
        // face of the head at ±0.17.
        g.Slab(bolt, new Vector2(0f, 0.98f), 0.01f, 0.02f, Thunder, new Vector3(0, 0, 0.18f));
        g.Slab(bolt, new Vector2(0f, 0.98f), 0.01f, 0.02f, Thunder, new Vector3(0, 0, -0.18f));
        // The end plates span x 0.32 to 0.35. They overlap the gold band, which ends at 0.33, and
        // not the head itself, which ends at 0.31; a shorter band would leave them floating.
        g.RoundedBox(new Vector3(0.335f, 0.98f, 0), new Vector3(0.03f, 0.3f, 0.3f), 0.012f, Thunder);
        g.RoundedBox(new Vector3(-0.335f, 0.98f, 0), new Vector3(0.03f, 0.3f, 0.3f), 0.012f, Thunder);
        return Model("ThunderMaul", k, g);
    }

    public static ModelDefinition VenomFang()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        Hilt(k, C("#1F3B2A"), C("#8FA06A"), 0.32f, 0.36f);
        // A curved fang: outline bends to one side.
        Vector2[] fang = [new(0.08f, 0.22f), new(0.12f, 0.5f), new(0.1f, 0.8f), new(0.0f, 1.06f), new(-0.06f, 1.12f), new(-0.02f, 0.84f), new(-0.04f, 0.5f), new(-0.08f, 0.22f)];
        GlowingBlade(k, g, fang, new Vector2(0.02f, 0.6f), 0.09f, C("#EDE6C8"), Venom, 0.03f);
        g.Sphere(new Vector3(0, 0.25f, 0.05f), 0.07f, Venom, 5, 6);
        // A bead of venom near the fang's point at (-0.06, 1.12); move it along if the outline
        // changes.
        g.Sphere(new Vector3(-0.05f, 1.1f, 0), 0.05f, Venom, 4, 6);
        return Model("VenomFang", k, g);
    }

    public static ModelDefinition MoonGlaive()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        var pale = C("#DDE6FF");
        k.Capsule(new Vector3(0, -0.55f, 0), new Vector3(0, 1.05f, 0), 0.038f, C("#3A3F66"), 8);
        k.Capsule(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), 0.046f, C("#C7CEF0"), 8);
        k.Torus(new Vector3(0, 1.06f, 0), 0.06f, 0.02f, C("#C7CEF0"), default, 10, 4);
        // Crescent blade on top, horns up, its belly resting on the shaft's tip.
        var moon = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            // The outer edge runs from 198 to 342 degrees, left to right through the bottom. At i
            // = 5 the angle is 270 degrees and the point is (0, 1.08), just above the shaft's end
            // at 1.05.
            float a = MathF.PI * (1.1f + 0.8f * i / 10);
            moon.Add(new Vector2(0.34f * MathF.Cos(a), 1.42f + 0.34f * MathF.Sin(a)));
        }
        // Counts down so that the inner edge runs back from right to left; counting up would make
        // the outline cross itself.
        for (int i = 10; i >= 0; i--)
        {
            float a = MathF.PI * (1.15f + 0.7f * i / 10);
            // A smaller circle with a higher centre: its lowest point is (0, 1.2), so the crescent
            // is 0.12 deep in the middle and narrows towards the horns.
            moon.Add(new Vector2(0.3f * MathF.Cos(a), 1.5f + 0.3f * MathF.Sin(a)));
        }
        // The ridge has to lie in the metal, between 1.08 and 1.2 at x = 0, and not at the centre
        // of the circles, which is empty space.
        GlowingBlade(k, g, moon.ToArray(), new Vector2(0, 1.12f), 0.06f, pale, C("#B8C8FF"), 0.025f);
        g.Sphere(new Vector3(0, 1.12f, 0.04f), 0.07f, C("#B8C8FF"), 5, 6);
        return Model("MoonGlaive", k, g);
    }

    public static ModelDefinition DragonSlayer()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        var red = C("#9B1C1C");
        // DragonSlayer and StarReaver both pass 0 for the third argument and shape their own guard
        // slab below.
        Hilt(k, C("#3B1010"), Gold, 0.0f, 0.5f);
        // Wide wing-shaped guard.
        Vector2[] guard = [new(0, 0.22f), new(0.34f, 0.34f), new(0.3f, 0.26f), new(0.2f, 0.28f), new(0, 0.34f), new(-0.2f, 0.28f), new(-0.3f, 0.26f), new(-0.34f, 0.34f)];
        k.Slab(guard, new Vector2(0, 0.29f), 0.06f, 0.1f, Gold);
        GlowingBlade(k, g, Blade(0.3f, 1.6f, 0.14f, 0.3f, 0.9f), new Vector2(0, 0.8f), 0.1f, red, Gold, 0.04f);
        // At 0.102 deep against the blade's 0.1, this dark inlay stands 0.001 proud of each side
        // and stays visible.
        k.RoundedBox(new Vector3(0, 0.8f, 0), new Vector3(0.05f, 0.9f, 0.102f), 0.015f, C("#2A0A0A"));
        g.Sphere(new Vector3(0, 0.3f, 0.06f), 0.09f, C("#FF4A2A"), 5, 8);
        return Model("DragonSlayer", k, g);
    }

    public static ModelDefinition SunHalberd()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        var white = C("#FFF6E0");
        k.Capsule(new Vector3(0, -0.55f, 0), new Vector3(0, 1.1f, 0), 0.04f, white, 8);
        k.Capsule(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), 0.048f, Gold, 8);
        // Axe blade to one side, a spike on top, a hook behind, a sun disc at the heart.
        Vector2[] axe = [new(0.04f, 0.92f), new(0.28f, 0.84f), new(0.4f, 1.02f), new(0.28f, 1.22f), new(0.04f, 1.14f)];
        // The axe outline starts at x 0.04, the shaft's radius, so the blade meets the wood
        // directly.
        GlowingBlade(k, g, axe, new Vector2(0.18f, 1.03f), 0.07f, white, Gold, 0.03f);
        GlowingBlade(k, g, Blade(1.16f, 1.62f, 0.05f, 0.16f, 0.9f), new Vector2(0, 1.36f), 0.05f, white, Gold, 0.02f);
        Vector2[] hook = [new(-0.04f, 0.98f), new(-0.22f, 1.12f), new(-0.04f, 1.1f)];
        // The hook goes into the solid kit alone and so has no glowing rim.
        k.Slab(hook, new Vector2(-0.09f, 1.07f), 0.03f, 0.05f, Gold);
        g.Sphere(new Vector3(0, 1.03f, 0), 0.16f, C("#FFD34A"), 6, 10);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            // Eight rays at 45 degree steps. Since d has length 1, each runs from 0.08 to 0.17
            // from the disc's centre; for i = 1 that is from about (0.057, 1.087) to (0.12, 1.15).
            g.Cone(new Vector3(0, 1.03f, 0) + d * 0.08f, new Vector3(0, 1.03f, 0) + d * 0.17f, 0.03f, Star, 5);
        }
        return Model("SunHalberd", k, g);
    }

    public static ModelDefinition VoidScythe()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        var dark = C("#2A1840");
        k.Tube([new Vector3(0, -0.55f, 0), new Vector3(0.03f, 0.3f, 0), new Vector3(0, 1.2f, 0)], [0.04f, 0.042f, 0.04f], dark, 8);
        k.Capsule(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), 0.048f, C("#5B2C9E"), 8);
        // A long curved blade sweeping out to one side and down.
        var blade = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            // Upper edge, drooping faster towards the tip through the squared term: (0.02, 1.22)
            // at the shaft, (0.41, 1.11) halfway and (0.8, 0.82) at the end. Dividing by 8f keeps
            // t fractional; whole-number division would give 0 up to the last step.
            blade.Add(new Vector2(0.02f + 0.78f * t, 1.22f - 0.05f * t - 0.35f * t * t));
        }
        for (int i = 8; i >= 0; i--)
        {
            float t = i / 8f;
            // Lower edge, walked back from tip to shaft to close the loop. It ends short of the
            // upper one, at x 0.685, which leaves the point of the blade to the upper edge; at the
            // shaft it sits at 1.14, so the blade is 0.08 deep there.
            blade.Add(new Vector2(0.02f + 0.7f * t * 0.95f, 1.08f - 0.25f * t * t + 0.06f * (1 - t)));
        }
        GlowingBlade(k, g, blade.ToArray(), new Vector2(0.2f, 1.14f), 0.06f, C("#3D2A55"), Void, 0.03f);
        g.Sphere(new Vector3(0, 1.22f, 0), 0.12f, Void, 5, 8);
        return Model("VoidScythe", k, g);
    }

    public static ModelDefinition StarReaver()
    {
        var k = ModelKit.WeaponKit();
        var g = ModelKit.WeaponKit();
        var white = C("#FFFDF4");
        Hilt(k, C("#2B2F6B"), Gold, 0f, 0.44f);
        // A star for a guard.
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            // Even steps are the five tips and odd steps the notches between them. The walk starts
            // at 90 degrees, so the first tip points straight up to (0, 0.5) and the next point is
            // a notch near (-0.05, 0.37).
            float r = i % 2 == 0 ? 0.2f : 0.085f;
            star.Add(new Vector2(MathF.Cos(a) * r, 0.3f + MathF.Sin(a) * r));
        }
        // Unlike the other guards, the star is put in the glow kit, so all of it shines.
        g.Slab(star.ToArray(), new Vector2(0, 0.3f), 0.05f, 0.1f, Gold);
        GlowingBlade(k, g, Blade(0.4f, 1.58f, 0.11f, 0.36f, 0.75f), new Vector2(0, 0.9f), 0.08f, white, Star, 0.04f);
        // A glowing line down the blade, 0.085 deep against 0.08, so it shows a little on both
        // faces.
        g.RoundedBox(new Vector3(0, 0.92f, 0), new Vector3(0.03f, 0.8f, 0.085f), 0.01f, C("#9BD8FF"));
        return Model("StarReaver", k, g);
    }
}
