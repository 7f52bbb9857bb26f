/*
 * Builds each weapon's geometry in code and packs it into a ModelDefinition. The table pairs an
 * art id with a builder that runs only when its delegate is invoked. A builder such as LongSword
 * takes a new ShapeKit from ModelKit.WeaponKit, adds overlapping shapes to it, sharing Hilt, Blade
 * and the colour fields where they fit, and hands the kit to Model, which turns it into a mesh
 * with its material. Builders keep nothing between calls, so a second call makes new meshes and
 * materials; ModelTemplate avoids that by holding on to the first definition.
 */
using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content.Art;

/// <summary>
/// The weapon models by art id. The grip is at the origin and the weapon points up (+Y), its edge along
/// ±X and its flat toward ±Z, so the hero's hand slot holds any of them the same way. Common ones are
/// plain steel and wood; rare and mythic ones carry a glowing rim in their element's colour.
/// </summary>
public static partial class WeaponModels
{
    /// <summary>
    /// The entries are method groups, so filling this table runs no builder. That matters because
    /// static initializers run in textual order: the colour fields below are still zero here, and a
    /// builder called from this initializer would bake in transparent black.
    /// </summary>
    public static IReadOnlyList<(string ArtId, Func<ModelDefinition> Define)> All { get; } =
    [
        ("LongSword", LongSword),
        ("IronAxe", IronAxe),
        ("SpikedClub", SpikedClub),
        ("HunterSpear", HunterSpear),
        ("WarHammer", WarHammer),
        ("TwinDaggers", TwinDaggers),
        ("BoneCleaver", BoneCleaver),
        ("FrostBlade", FrostBlade),
        ("EmberAxe", EmberAxe),
        ("ThunderMaul", ThunderMaul),
        ("VenomFang", VenomFang),
        ("MoonGlaive", MoonGlaive),
        ("DragonSlayer", DragonSlayer),
        ("SunHalberd", SunHalberd),
        ("VoidScythe", VoidScythe),
        ("StarReaver", StarReaver),
    ];

    private static Vector4 C(string hex) => Palette.Hex(hex);

    /// <summary>
    /// These tones are written into the mesh as vertex colours, while the lit material itself stays
    /// white. A changed tone therefore reaches a model only when its mesh is built again.
    /// </summary>
    private static readonly Vector4 Steel = new(0.82f, 0.85f, 0.9f, 1f);
    private static readonly Vector4 SteelDark = new(0.5f, 0.54f, 0.62f, 1f);
    private static readonly Vector4 Leather = new(0.45f, 0.26f, 0.15f, 1f);
    private static readonly Vector4 Wood = new(0.6f, 0.38f, 0.2f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.78f, 0.22f, 1f);

    /// <summary>A definition of one lit mesh and, for the magic ones, one glowing mesh.</summary>
    private static ModelDefinition Model(string name, ShapeKit body, ShapeKit? glow = null)
    {
        var def = new ModelDefinition();
        // The path has no slash, so the part hangs directly under the model's root. Controller,
        // text point and shadow radius stay unset, and ModelTemplate then adds no animator, text
        // anchor or shadow.
        def.Add(new ModelPart("Mesh", Vector3.Zero, body.Build(name), ModelKit.Lit(name)));
        // Glow shapes need a part of their own because a part carries one material, and this one
        // is unlit while the body's is lit.
        if (glow != null) def.Add(new ModelPart("Glow", Vector3.Zero, glow.Build(name + "Glow"), ModelKit.Glow(name + "Glow")));
        return def;
    }

    /// <summary>Wrapped grip from y −0.2 to +0.2, a pommel below and (optionally) a crossguard above.</summary>
    private static void Hilt(ShapeKit k, Vector4 wrap, Vector4 metal, float guardWidth, float length = 0.42f)
    {
        // With the default length of 0.42, h is 0.21, so the grip is centred on the origin where
        // the hand holds it.
        float h = length / 2;
        k.Capsule(new Vector3(0, -h, 0), new Vector3(0, h, 0), 0.045f, wrap, 8);
        // Dividing by 4 spaces three rings evenly and keeps them off the ends: for length 0.42
        // they sit at y -0.105, 0 and 0.105.
        for (int i = 0; i < 3; i++) k.Torus(new Vector3(0, -h + length * (i + 1) / 4f, 0), 0.048f, 0.012f, Palette.Darken(wrap, 0.3f), default, 10, 4);
        k.Sphere(new Vector3(0, -h - 0.06f, 0), 0.13f, metal, 6, 8);
        // A width of 0 or less leaves the guard out. At the default length it spans y 0.21 to
        // 0.29, so a blade starting at 0.24 has its lower end buried in it.
        if (guardWidth > 0f)
            k.RoundedBox(new Vector3(0, h + 0.04f, 0), new Vector3(guardWidth, 0.08f, 0.1f), 0.035f, metal);
    }

    /// <summary>A straight blade outline from y0 to y1, half width w, with a pointed tip.</summary>
    private static Vector2[] Blade(float y0, float y1, float w, float tip = 0.22f, float taper = 0.85f) =>
    [
        new(w, y0), new(w * taper, y1 - tip), new(0, y1), new(-w * taper, y1 - tip), new(-w, y0),
    ];

    public static ModelDefinition LongSword()
    {
        var k = ModelKit.WeaponKit();
        Hilt(k, Leather, Gold, 0.42f);
        // The outline runs counter-clockwise seen from +Z, as do the hand-written ones below:
        // (0.085, 0.24), (0.072, 1.08), the tip (0, 1.3), then the mirrored left side. Keep y1 -
        // tip above y0, or the outline crosses itself.
        var blade = Blade(0.24f, 1.3f, 0.085f);
        k.Slab(blade, new Vector2(0, 0.7f), 0.02f, 0.07f, Steel);
        // Fuller: a darker groove up the middle.
        k.RoundedBox(new Vector3(0, 0.62f, 0), new Vector3(0.03f, 0.6f, 0.072f), 0.01f, SteelDark);
        // The gem is centred on the guard's front face, at z 0.05, so it shows on the +Z side.
        k.Sphere(new Vector3(0, 0.28f, 0.05f), 0.06f, C("#3B82F6"), 5, 6);
        return Model("LongSword", k);
    }

    public static ModelDefinition IronAxe()
    {
        var k = ModelKit.WeaponKit();
        k.Capsule(new Vector3(0, -0.32f, 0), new Vector3(0, 0.95f, 0), 0.05f, Wood, 8);
        k.Torus(new Vector3(0, -0.1f, 0), 0.052f, 0.014f, Leather, default, 10, 4);
        k.Torus(new Vector3(0, 0.05f, 0), 0.052f, 0.014f, Leather, default, 10, 4);
        Vector2[] head = [new(0.05f, 0.62f), new(0.3f, 0.5f), new(0.44f, 0.62f), new(0.48f, 0.8f), new(0.44f, 0.98f), new(0.3f, 1.08f), new(0.05f, 0.94f)];
        k.Slab(head, new Vector2(0.2f, 0.8f), 0.03f, 0.12f, Steel);
        k.Slab([new(0.44f, 0.62f), new(0.49f, 0.8f), new(0.44f, 0.98f), new(0.4f, 0.8f)], new Vector2(0.44f, 0.8f), 0.02f, 0.04f, Palette.Lighten(Steel, 0.5f), new Vector3(0, 0, 0.001f));
        // The socket covers x -0.08 to 0.08 and y 0.58 to 0.98, which hides the head's inner side
        // at x 0.05 and the top of the handle at 0.95.
        k.RoundedBox(new Vector3(0, 0.78f, 0), new Vector3(0.16f, 0.4f, 0.14f), 0.05f, SteelDark);
        return Model("IronAxe", k);
    }

    public static ModelDefinition SpikedClub()
    {
        var k = ModelKit.WeaponKit();
        k.Frustum(new Vector3(0, -0.3f, 0), new Vector3(0, 0.9f, 0), 0.05f, 0.16f, Wood, 10);
        k.Sphere(new Vector3(0, 0.92f, 0), 0.33f, Palette.Darken(Wood, 0.05f), 8, 10);
        k.Capsule(new Vector3(0, -0.25f, 0), new Vector3(0, 0.05f, 0), 0.058f, Leather, 8);
        // Iron spikes around the head.
        for (int i = 0; i < 10; i++)
        {
            // About 137.5 degrees per step, the golden angle, so successive spikes spread around
            // the head without lining up in columns.
            float a = i * 2.39996f;
            // Five heights from 0.55 to 0.95, each used twice; spikes i and i + 5 share one but
            // stand about 32 degrees apart.
            float y = 0.55f + (i % 5) * 0.1f;
            // The foot moves outward with height as the club widens: i = 7 gives y 0.75 and r
            // 0.135.
            float r = 0.11f + (y - 0.5f) * 0.1f;
            var dir = new Vector3(MathF.Cos(a), 0.15f, MathF.Sin(a));
            var b = new Vector3(dir.X * r, y, dir.Z * r);
            // The upward tilt of 0.15 makes dir slightly longer than 1, so it is normalized to
            // keep each spike exactly 0.14 long.
            k.Cone(b, b + Vector3.Normalize(dir) * 0.14f, 0.035f, SteelDark, 6);
        }
        return Model("SpikedClub", k);
    }

    public static ModelDefinition HunterSpear()
    {
        var k = ModelKit.WeaponKit();
        k.Capsule(new Vector3(0, -0.5f, 0), new Vector3(0, 1.2f, 0), 0.038f, Wood, 8);
        k.Capsule(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), 0.045f, Leather, 8);
        // The collar overlaps both the shaft's end at 1.2 and the leaf's lower point at 1.24,
        // covering the joint.
        k.Frustum(new Vector3(0, 1.16f, 0), new Vector3(0, 1.26f, 0), 0.05f, 0.04f, SteelDark, 8);
        Vector2[] leaf = [new(0, 1.24f), new(0.09f, 1.38f), new(0.07f, 1.56f), new(0, 1.72f), new(-0.07f, 1.56f), new(-0.09f, 1.38f)];
        k.Slab(leaf, new Vector2(0, 1.45f), 0.015f, 0.06f, Steel);
        // A red cloth tied under the head.
        k.Ellipsoid(new Vector3(0.05f, 1.06f, 0), new Vector3(0.06f, 0.2f, 0.04f), C("#E5484D"), new Vector3(0, 0, -18), 5, 6);
        // Leaning the other way and set slightly forward, so the two pieces read as separate
        // tails.
        k.Ellipsoid(new Vector3(-0.04f, 1.04f, 0.02f), new Vector3(0.05f, 0.16f, 0.04f), C("#E5484D"), new Vector3(0, 0, 14), 5, 6);
        return Model("HunterSpear", k);
    }

    public static ModelDefinition WarHammer()
    {
        var k = ModelKit.WeaponKit();
        k.Capsule(new Vector3(0, -0.32f, 0), new Vector3(0, 0.92f, 0), 0.045f, Wood, 8);
        k.Capsule(new Vector3(0, -0.22f, 0), new Vector3(0, 0.1f, 0), 0.055f, Leather, 8);
        k.RoundedBox(new Vector3(0, 0.92f, 0), new Vector3(0.56f, 0.28f, 0.28f), 0.07f, SteelDark);
        // The striking plates overlap the head by 0.01 in x and stand 0.01 proud of it in y and z,
        // which keeps their faces from coinciding.
        k.RoundedBox(new Vector3(0.3f, 0.92f, 0), new Vector3(0.06f, 0.3f, 0.3f), 0.025f, Steel);
        k.RoundedBox(new Vector3(-0.3f, 0.92f, 0), new Vector3(0.06f, 0.3f, 0.3f), 0.025f, Steel);
        k.Torus(new Vector3(0, 0.92f, 0), 0.1f, 0.03f, Gold, new Vector3(90, 0, 0), 12, 5);
        return Model("WarHammer", k);
    }

    public static ModelDefinition TwinDaggers()
    {
        // Two crossed daggers; the held one's grip is at the origin.
        var k = ModelKit.WeaponKit();
        Dagger(k, Vector3.Zero, 0f);
        // The offset in z puts the second dagger behind the first where they cross.
        Dagger(k, new Vector3(0.08f, 0.02f, -0.05f), -32f);
        return Model("TwinDaggers", k);
    }

    /// <summary>
    /// Builds the dagger upright in its own kit, then merges it into k through one placement
    /// matrix, so the roll (degrees about z) turns all its pieces together around the grip's
    /// centre. Both daggers end up in k's single mesh.
    /// </summary>
    private static void Dagger(ShapeKit k, Vector3 at, float roll)
    {
        var sub = ModelKit.WeaponKit();
        sub.Capsule(new Vector3(0, -0.14f, 0), new Vector3(0, 0.14f, 0), 0.04f, Leather, 8);
        sub.Sphere(new Vector3(0, -0.19f, 0), 0.1f, Gold, 5, 6);
        sub.RoundedBox(new Vector3(0, 0.17f, 0), new Vector3(0.26f, 0.06f, 0.08f), 0.025f, Gold);
        sub.Slab(Blade(0.19f, 0.78f, 0.07f, 0.2f, 0.7f), new Vector2(0, 0.45f), 0.016f, 0.06f, Steel);
        k.AddMesh(sub.Build("Dagger"), ShapeKit.Place(at, Vector3.One, new Vector3(0, 0, roll)));
    }

    public static ModelDefinition BoneCleaver()
    {
        var k = ModelKit.WeaponKit();
        var bone = C("#EDE3C8");
        k.Capsule(new Vector3(0, -0.3f, 0), new Vector3(0, 0.24f, 0), 0.05f, bone, 8);
        k.Sphere(new Vector3(0, -0.34f, 0), 0.14f, bone, 6, 8);
        k.Sphere(new Vector3(0.05f, -0.36f, 0), 0.11f, bone, 6, 8);
        Vector2[] blade = [new(-0.06f, 0.24f), new(0.36f, 0.28f), new(0.42f, 1.02f), new(0.3f, 1.1f), new(-0.06f, 1.06f)];
        k.Slab(blade, new Vector2(0.14f, 0.66f), 0.025f, 0.07f, SteelDark);
        // The edge strip reuses the blade's corners (0.36, 0.28) and (0.42, 1.02) so that the two
        // meet without a gap; move them together.
        k.Slab([new(0.36f, 0.28f), new(0.43f, 0.3f), new(0.5f, 1.0f), new(0.42f, 1.02f)], new Vector2(0.43f, 0.65f), 0.015f, 0.03f, Steel);
        k.Torus(new Vector3(0.04f, 0.94f, 0), 0.05f, 0.018f, Palette.Darken(SteelDark, 0.4f), new Vector3(90, 0, 0), 12, 5);
        return Model("BoneCleaver", k);
    }
}
