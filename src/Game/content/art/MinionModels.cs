using System.Numerics;

namespace Vesk.Game.Content.Art;

/// <summary>
/// The minion models by model name. Each stands with its feet at the origin, faces +Z (the enemy turns it
/// toward the hero), fits in about 1.3 × 1.6 so minions 2 apart never touch, and has a "Body" part that
/// the standard creature controller bobs, squashes and tumbles.
/// </summary>
public static partial class MinionModels
{
    public static IReadOnlyList<(string Name, Func<ModelDefinition> Define)> All { get; } =
    [
        ("SlimePBR", Slime),
        ("BatPBR", Bat),
        ("SpiderPBR", Spider),
        ("MonsterPlantPBR", MonsterPlant),
        ("Wolf", Wolf),
        ("SkeletonPBR", Skeleton),
        ("TurtleShellPBR", TurtleShell),
        ("GolemPBR", Golem),
        ("KingCobra", KingCobra),
        ("EvilMagePBR", EvilMage),
        ("Magma", Magma),
        ("DragonPBR", Dragon),
        ("ChesterMon", ChesterMon),
    ];

    private static Vector4 C(string hex) => Palette.Hex(hex);

    public static ModelDefinition Slime()
    {
        var green = C("#5BD85A");
        var kit = ModelKit.CreatureKit();
        var dome = new Vector3(1.12f, 0.86f, 1.02f);
        var center = new Vector3(0, 0.43f, 0);
        int m = kit.Mark;
        kit.Ellipsoid(new Vector3(0, 0.14f, 0), new Vector3(1.26f, 0.3f, 1.16f), green);
        kit.Ellipsoid(center, dome, green, default, 12, 18);
        kit.Tint(m, 0f, 0.86f, new Vector4(0.62f, 0.78f, 0.6f, 1f), new Vector4(1.12f, 1.1f, 1.05f, 1f));
        // Glossy shine on the upper left and a little drip on the side.
        kit.Ellipsoid(new Vector3(-0.24f, 0.7f, 0.22f), new Vector3(0.26f, 0.12f, 0.2f), Palette.Lighten(green, 0.75f), new Vector3(0, 0, 25));
        kit.Ellipsoid(new Vector3(0.5f, 0.2f, 0.12f), new Vector3(0.16f, 0.22f, 0.16f), Palette.Darken(green, 0.1f));
        float ey = 0.52f, ex = 0.2f;
        kit.Eyes(new Vector3(ex, ey, ModelKit.SurfaceZ(center, dome, ex, ey, 0.05f)), 0.13f);
        // Open smile.
        kit.Ellipsoid(new Vector3(0, 0.31f, ModelKit.SurfaceZ(center, dome, 0, 0.31f, 0.03f)), new Vector3(0.2f, 0.09f, 0.06f), Palette.Mouth);

        var def = ModelKit.Creature("SlimePBR", new CreatureMotion { Bob = 0.02f, Squash = 0.08f, Period = 0.9f }, 1.25f, 0.62f);
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Slime"), ModelKit.Lit("Slime")));
        return def;
    }
}
