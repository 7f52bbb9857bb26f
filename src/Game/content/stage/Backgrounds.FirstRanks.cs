/*
 * Defines the list of all stage places and the recipes for its first seven. Each recipe returns a
 * Place made of a name, a StageLook, two colours and a callback that puts the scenery in. Creating
 * the list only stores the callbacks; the props are made when a callback is run. Within a callback
 * the same rnd serves each Sides call and some of the props, so adding, removing or reordering a
 * draw changes what the later ones receive.
 */
using System.Numerics;
using Vesk.Game.Content.Art;
using Vesk.Game.Run;

namespace Vesk.Game.Content.Stage;

public static partial class Backgrounds
{
    private static Vector4 C(string hex) => Palette.Hex(hex);

    /// <summary>
    /// Drops the alpha, for the fog, ambient and sun colours, which are three-part vectors.
    /// </summary>
    private static Vector3 Rgb(string hex)
    {
        var c = Palette.Hex(hex);
        return new Vector3(c.X, c.Y, c.Z);
    }

    /// <summary>
    /// Filled once, when the class is initialized. C# does not fix the order of static initializers
    /// across the parts of a partial class, so a recipe should not read a static field from another
    /// part outside its callback.
    /// </summary>
    public static IReadOnlyList<Place> All { get; } =
    [
        Meadow(), Forest(), Canyon(), Desert(), Autumn(), Mines(), Snowfield(),
        SunTemple(), CrystalCaves(), Jungle(), Volcano(), IcePalace(), NightSky(),
    ];

    /// <summary>
    /// Look values that are not named here, such as the fog distances, keep StageLook's own
    /// defaults; the same goes for the recipes below.
    /// </summary>
    private static Place Meadow() => new("Tutorial",
        new StageLook { Sky = C("#8FD3FF"), Fog = Rgb("#CDEBFF"), LaneA = C("#F3E2B3"), LaneB = C("#E6CF98") },
        C("#7ED957"), C("#5BB547"), (b, g, rnd) =>
        {
            Sides(rnd, 3, 6.5f, 12.0f, (p, s, yaw) => Props.RoundTree(b, p, s, C("#5FCB48"), C("#8B5A2B")));
            Sides(rnd, 8, 2.6f, 5.1f, (p, s, yaw) => Props.Bush(b, p, s * 0.8f, C("#4DB848")));
            // Each flower draws its own colour, pink below 0.5 and white otherwise, so one patch
            // mixes both.
            Sides(rnd, 10, 2.5f, 5.4f, (p, s, yaw) => Props.Flower(b, p, s, rnd.Next() < 0.5f ? C("#FF7AB6") : C("#FFFFFF")), 0.8f, 1.4f);
            // One fence on each side of the lane at x 5.6 and -5.6, set 22 apart in z so that they
            // do not face each other.
            Props.Fence(b, new Vector3(5.6f, GROUND_Y, 2f), 14f, C("#C9925A"));
            Props.Fence(b, new Vector3(-5.6f, GROUND_Y, 24f), 14f, C("#C9925A"));
        });

    /// <summary>
    /// Fog from 24 to 58 is set explicitly here, as in the mines, which pull it in closer, to 20
    /// and 52.
    /// </summary>
    private static Place Forest() => new("Wood",
        new StageLook { Sky = C("#9ED8C8"), Fog = Rgb("#B9E3CF"), FogStart = 24f, FogEnd = 58f, AmbientSky = Rgb("#8FB5A0"), AmbientGround = Rgb("#5E5034") },
        C("#4E9B3A"), C("#2F6E2A"), (b, g, rnd) =>
        {
            Sides(rnd, 9, 4.4f, 13.2f, (p, s, yaw) => Props.Pine(b, p, s * 1.4f, C("#2E8B4E"), C("#6B4226")), 0.8f, 1.3f);
            Sides(rnd, 4, 2.7f, 5.2f, (p, s, yaw) => Props.Stump(b, p, s, C("#7A4E2D")));
            Sides(rnd, 8, 2.5f, 5.0f, (p, s, yaw) => Props.Mushroom(b, p, s, C("#E8423F")), 0.7f, 1.3f);
            Sides(rnd, 6, 2.8f, 5.4f, (p, s, yaw) => Props.Bush(b, p, s, C("#3E8E3A")));
        });

    private static Place Canyon() => new("Stone",
        new StageLook { Sky = C("#F6C98B"), Fog = Rgb("#F3D2A8"), AmbientSky = Rgb("#B8A48E"), AmbientGround = Rgb("#7A5A40"), Sun = Rgb("#FFE2B8") },
        C("#D59A64"), C("#B8774A"), (b, g, rnd) =>
        {
            Sides(rnd, 6, 5.6f, 12.0f, (p, s, yaw) => Props.Pillar(b, p, s * 2.2f, C("#C7784A"), yaw), 0.9f, 1.5f);
            Sides(rnd, 8, 2.7f, 5.4f, (p, s, yaw) => Props.Rock(b, p, s, C("#A8836A"), yaw), 0.6f, 1.4f);
            Sides(rnd, 4, 3.2f, 6.0f, (p, s, yaw) => Props.Bush(b, p, s * 0.5f, C("#9AA85A")));
        });

    private static Place Desert() => new("Copper",
        new StageLook { Sky = C("#FFD98E"), Fog = Rgb("#FFE7B8"), AmbientSky = Rgb("#C9B28A"), AmbientGround = Rgb("#8A6A3E"), Sun = Rgb("#FFF0C8"), SunIntensity = 1.05f },
        C("#EDC47A"), C("#D9A55A"), (b, g, rnd) =>
        {
            Sides(rnd, 8, 3.2f, 8.4f, (p, s, yaw) => Props.Cactus(b, p, s, C("#4FA95A")), 0.8f, 1.3f);
            // Dunes: the centre is sunk 0.4 below the spot, so only a low cap shows. The sinking
            // is not scaled by s, unlike the size.
            Sides(rnd, 3, 7.2f, 18.0f, (p, s, yaw) => b.Ellipsoid(p + new Vector3(0, -0.4f, 0), new Vector3(14f, 3.5f, 10f) * s, C("#EEC273"), new Vector3(0, yaw, 0), 4, 9));
            Sides(rnd, 6, 2.7f, 5.2f, (p, s, yaw) => Props.Rock(b, p, s * 0.7f, C("#C9925A"), yaw));
        });

    private static Place Autumn() => new("Bronze",
        new StageLook { Sky = C("#FFC7A1"), Fog = Rgb("#F5D2B6"), AmbientSky = Rgb("#C4A08A"), AmbientGround = Rgb("#7A4A2A"), Sun = Rgb("#FFD9A8") },
        C("#C99A4A"), C("#A8722F"), (b, g, rnd) =>
        {
            Vector4[] leaves = [C("#F28C28"), C("#E5482D"), C("#F6C33B")];
            // 2.99 rather than 3 keeps the index within 0 to 2 even if the draw were exactly 1:
            // 0.5 gives 1.495, so 1. With another colour in the array, this factor has to grow
            // here and for the fallen leaves, or the new colour is never picked.
            Sides(rnd, 8, 4.8f, 12.0f, (p, s, yaw) => Props.RoundTree(b, p, s * 1.1f, leaves[(int)(rnd.Next() * 2.99f)], C("#6B4226")));
            Sides(rnd, 6, 2.6f, 5.1f, (p, s, yaw) => Props.Pumpkin(b, p, s));
            // Fallen leaves lie flat: a diamond each.
            Sides(rnd, 14, 2.5f, 6.0f, (p, s, yaw) =>
            {
                // The turn comes in degrees, while the sine and cosine need radians.
                float a = yaw * MathF.PI / 180f;
                // The two half-diagonals are at right angles for any turn. At turn 0 and scale 1
                // they are (0.25, 0, 0) and (0, 0, 0.15), a leaf 0.5 long and 0.3 wide.
                var along = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * 0.25f * s;
                var across = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.15f * s;
                // Lifted slightly so that the flat leaf does not flicker against the ground at the
                // same height.
                var c = p + new Vector3(0, 0.03f, 0);
                // The corners go round the diamond in order; swapping two neighbours would make
                // the shape cross itself.
                b.Quad(c + along, c + across, c - along, c - across, leaves[(int)(rnd.Next() * 2.99f)]);
            });
        });

    private static Place Mines() => new("Iron",
        new StageLook { Sky = C("#2E2A3A"), Fog = Rgb("#3A3448"), FogStart = 20f, FogEnd = 52f, AmbientSky = Rgb("#6A6A86"), AmbientGround = Rgb("#4A3A30"), Sun = Rgb("#FFD9A0"), SunIntensity = 0.85f },
        C("#5A5260"), C("#3E3846"), (b, g, rnd) =>
        {
            // The frames stand at z 14, 29 and 44. They use no random draws, so changing their
            // number leaves the scattered props below as they are.
            for (int i = 0; i < 3; i++)
            {
                // Clear of the start view's camera (in front of the knight, 8.4 along the lane).
                float z = 14f + i * 15f;
                Props.MineFrame(b, z, C("#9A6A3E"), C("#6B4626"));
                // Lanterns hang from the beam.
                g.Sphere(new Vector3(1.2f, 5.6f, z), 0.34f, C("#FFC24A"), 4, 6);
                // The rod starts at 5.75, inside the lantern, so no gap shows between them and its
                // open lower end is hidden.
                b.Frustum(new Vector3(1.2f, 5.75f, z), new Vector3(1.2f, 6.1f, z), 0.03f, 0.03f, C("#333333"), 3, capped: false);
            }
            Sides(rnd, 8, 3.2f, 8.4f, (p, s, yaw) => Props.Rock(b, p, s * 1.6f, C("#6E6878"), yaw));
            Sides(rnd, 6, 2.8f, 6.0f, (p, s, yaw) => Props.Crystal(g, p, s * 0.6f, C("#FF9A3C"), yaw));
            // The centre is at the spot itself, so the lower half of each mass lies below it and
            // only a dome rises.
            Sides(rnd, 2, 7.2f, 15.6f, (p, s, yaw) => b.Ellipsoid(p, new Vector3(10f, 9f, 9f) * s, C("#4A4452"), new Vector3(0, yaw, 0), 4, 8));
        });

    private static Place Snowfield() => new("Silver",
        new StageLook { Sky = C("#CFE6FF"), Fog = Rgb("#E6F2FF"), AmbientSky = Rgb("#A8B8D0"), AmbientGround = Rgb("#8A8A9A"), Sun = Rgb("#F5F8FF") },
        C("#EEF4FC"), C("#C9D8EA"), (b, g, rnd) =>
        {
            // Passes a third colour, white, which the forest's pines leave out.
            Sides(rnd, 9, 4.4f, 13.2f, (p, s, yaw) => Props.Pine(b, p, s * 1.3f, C("#2F7A5A"), C("#5A3E2A"), C("#FFFFFF")));
            Sides(rnd, 8, 2.6f, 6.0f, (p, s, yaw) => b.Ellipsoid(p, new Vector3(1.6f, 0.8f, 1.3f) * s, C("#FFFFFF"), new Vector3(0, yaw, 0), 4, 6));
            Sides(rnd, 4, 2.9f, 5.4f, (p, s, yaw) => Props.Rock(b, p, s * 0.8f, C("#9FB4CC"), yaw));
        });
}
