/*
 * Describes six of the places as data plus a callback: colours and lights for the stage, two
 * ground colours, and a lambda that models the scenery. Creating a place builds no mesh; `Build`
 * later runs the lambda with a lit kit, a glow kit and a `Scatter` seeded from the place's key.
 * The draws from that generator form one sequence, so adding, removing or reordering a `Sides`
 * call or a `rnd` call moves whatever is laid out after it. Coordinates are local to one 45-long
 * copy, so fixed landmarks come back with every copy.
 */
using System.Numerics;
using Vesk.Game.Content.Art;
using Vesk.Game.Run;

namespace Vesk.Game.Content.Stage;

public static partial class Backgrounds
{
    private static Place SunTemple() => new("Gold",
        new StageLook { Sky = C("#FFD27A"), Fog = Rgb("#F8E2A8"), AmbientSky = Rgb("#D4B98A"), AmbientGround = Rgb("#8A6A30"), Sun = Rgb("#FFF2C0"), SunIntensity = 1.05f },
        C("#E0B868"), C("#C8984A"), (b, g, rnd) =>
        {
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 4; i++)
                {
                    // Gives z = 4, 15, 26 and 37; the next copy's first column stands at 49, so
                    // the gap across the join is 12 instead of 11.
                    float z = 4f + i * 11f;
                    // Breaks just the third column on the positive x side (z = 26), which
                    // `Props.Column` then makes 1.8 high instead of 3.6.
                    Props.Column(b, new Vector3(side * 3.6f, GROUND_Y, z), 1f, C("#E8C98A"), i == 2 && side > 0);
                    if (i % 2 == 0)
                    {
                        // Braziers between the columns.
                        var p = new Vector3(side * 3.4f, GROUND_Y, z + 5.5f);
                        // The bowl covers the top of its stand; the flames stand in the bowl.
                        b.Frustum(p, p + new Vector3(0, 1.1f, 0), 0.18f, 0.12f, C("#8A6A30"), 4, capped: false);
                        b.Frustum(p + new Vector3(0, 1.1f, 0), p + new Vector3(0, 1.35f, 0), 0.22f, 0.38f, C("#C99A3A"), 6);
                        // The flames start at 1.3, below the bowl's rim at 1.35, so their open
                        // bases stay hidden.
                        g.Cone(p + new Vector3(0, 1.3f, 0), p + new Vector3(0, 2.0f, 0), 0.28f, C("#FFB23A"), 4, capped: false);
                        g.Cone(p + new Vector3(0, 1.3f, 0), p + new Vector3(0, 1.75f, 0), 0.18f, C("#FFF1A0"), 4, capped: false);
                    }
                }
            // A stepped pyramid far off on one side, a sun disc over it.
            for (int i = 0; i < 4; i++)
                b.Block(new Vector3(-22f, GROUND_Y + i * 1.5f + 0.75f, 26f), new Vector3(16f - i * 3.6f, 1.5f, 16f - i * 3.6f), 0.2f, Palette.Mix(C("#E8C06A"), C("#F6DFA0"), i / 3f));
            // Four steps of 1.5 put the pyramid's top 6 above the ground, so the disc's centre
            // hangs 1.6 over it.
            g.Sphere(new Vector3(-22f, GROUND_Y + 7.6f, 26f), 1.6f, C("#FFE45C"), 4, 8);
            Sides(rnd, 2, 6.5f, 10.8f, (p, s, yaw) => b.Block(p + new Vector3(0, 2.5f * s, 0), new Vector3(0.9f, 5f, 0.9f) * s, 0.1f, C("#E5C27A"), new Vector3(0, yaw, 0)));
        });

    private static Place CrystalCaves() => new("Platinum",
        new StageLook { Sky = C("#2B2350"), Fog = Rgb("#3B3068"), FogStart = 22f, FogEnd = 55f, AmbientSky = Rgb("#7A76B8"), AmbientGround = Rgb("#3A3060"), Sun = Rgb("#D8D0FF"), SunIntensity = 0.8f },
        C("#4B4478"), C("#322C58"), (b, g, rnd) =>
        {
            Vector4[] tones = [C("#7CF0FF"), C("#FF8AF0"), C("#B49BFF")];
            // `Next` stays below 1, so the index is 0, 1 or 2 and never runs past the array: 0.5
            // gives 1.495, which truncates to 1. `Sides` has already drawn position, scale and yaw
            // when this colour draw happens.
            Sides(rnd, 9, 2.9f, 8.4f, (p, s, yaw) => Props.Crystal(g, p, s * 1.2f, tones[(int)(rnd.Next() * 2.99f)], yaw), 0.6f, 1.5f);
            Sides(rnd, 8, 4.0f, 10.8f, (p, s, yaw) => b.Cone(p, p + new Vector3(0, 3.5f * s, 0), 0.8f * s, C("#5A4E8A"), 6, capped: false));
            // Centred on the ground, so only the upper half is left standing as a mound.
            Sides(rnd, 2, 7.2f, 15.6f, (p, s, yaw) => b.Ellipsoid(p, new Vector3(9f, 10f, 8f) * s, C("#3E3668"), new Vector3(0, yaw, 0), 4, 8));
            // Stalactites over the lane's sides.
            for (int i = 0; i < 4; i++)
            {
                float z = 5f + i * 11f;
                // Even ones hang on the positive side, odd ones on the negative; with four per
                // copy the alternation carries on across the join. At least 3 from the middle,
                // they stay clear of the lane, whose kerbs end at 1.95.
                float x = (i % 2 == 0 ? 1 : -1) * rnd.Range(3f, 6f);
                // Hanging from a ceiling nobody sees: the base stays open.
                b.Cone(new Vector3(x, 8f, z), new Vector3(x, 5.6f, z), 0.6f, C("#5A4E8A"), 5, capped: false);
            }
        });

    private static Place Jungle() => new("Emerald",
        new StageLook { Sky = C("#A8F0C8"), Fog = Rgb("#BFEFD4"), FogStart = 24f, FogEnd = 56f, AmbientSky = Rgb("#8AC4A0"), AmbientGround = Rgb("#4A6A30") },
        C("#3A9A45"), C("#23743A"), (b, g, rnd) =>
        {
            // A palm leans toward +x at yaw 0, so those on the positive side are turned by about
            // 180 degrees and both rows lean over the lane, within 30 degrees either way. The yaw
            // from `Sides` goes unused here.
            Sides(rnd, 8, 4.0f, 10.8f, (p, s, yaw) => Props.Palm(b, p, s * 1.2f, C("#36B24A"), C("#8A6A3E"), p.X > 0 ? 180f + rnd.Range(-30, 30) : rnd.Range(-30, 30)));
            Sides(rnd, 9, 2.6f, 5.4f, (p, s, yaw) =>
            {
                // Four thin blades share one centre, a quarter turn apart. Without the tilt, the
                // two that are half a turn apart would coincide.
                for (int i = 0; i < 4; i++)
                    b.Ellipsoid(p + new Vector3(0, 0.5f * s, 0), new Vector3(0.5f, 0.08f, 1.8f) * s, C("#2E9E48"), new Vector3(-35, yaw + i * 90, 0), 3, 4);
            });
            Sides(rnd, 9, 2.5f, 5.4f, (p, s, yaw) => Props.Flower(b, p, s * 1.8f, rnd.Next() < 0.5f ? C("#FF5A8A") : C("#FFB23A")));
            Sides(rnd, 2, 7.8f, 15.6f, (p, s, yaw) => Props.RoundTree(b, p, s * 2.2f, C("#2E9E48"), C("#6B4A2A")));
        });

    private static Place Volcano() => new("Ruby",
        new StageLook { Sky = C("#5A2430"), Fog = Rgb("#7A3438"), FogStart = 22f, FogEnd = 56f, AmbientSky = Rgb("#A86A6A"), AmbientGround = Rgb("#6A2A1A"), Sun = Rgb("#FFB08A"), SunIntensity = 0.95f },
        C("#4A3434"), C("#3A2626"), (b, g, rnd) =>
        {
            Sides(rnd, 8, 2.9f, 7.2f, (p, s, yaw) => b.Cone(p, p + new Vector3(0.2f, 2.2f * s, 0), 0.8f * s, C("#3A2A2C"), 4, capped: false), 0.7f, 1.5f);
            // Lifted by 0.01 so the thin upper surface clears the ground, while the underside goes
            // with what `Build` cuts away.
            Sides(rnd, 6, 3.2f, 8.4f, (p, s, yaw) => g.Ellipsoid(p + new Vector3(0, 0.01f, 0), new Vector3(3.2f, 0.06f, 2.2f) * s, C("#FF6A1A"), new Vector3(0, yaw, 0), 3, 8));
            Sides(rnd, 6, 2.7f, 5.4f, (p, s, yaw) => Props.Rock(b, p, s, C("#5A3A3A"), yaw));
            // The volcano itself, far to one side, glowing at the top.
            b.Frustum(new Vector3(24f, GROUND_Y, 30f), new Vector3(24f, 14f, 30f), 14f, 3.2f, C("#4A2E30"), 10);
            g.Ellipsoid(new Vector3(24f, 14.05f, 30f), new Vector3(6f, 0.6f, 6f), C("#FF7A1A"), default, 3, 9);
            // The base lies at 13.8, under the crater rim at 14, so it can stay open.
            g.Cone(new Vector3(24f, 13.8f, 30f), new Vector3(24f, 17f, 30f), 1.8f, C("#FFB23A"), 6, capped: false);
            Sides(rnd, 4, 2.5f, 6.0f, (p, s, yaw) => g.Sphere(p + new Vector3(0, rnd.Range(1.5f, 4f), 0), 0.15f, C("#FFC24A"), 3, 3));
        });

    private static Place IcePalace() => new("Diamond",
        new StageLook { Sky = C("#BEEBFF"), Fog = Rgb("#D8F4FF"), AmbientSky = Rgb("#A8D0E8"), AmbientGround = Rgb("#7A9AB0"), Sun = Rgb("#F0FAFF") },
        C("#CFEAFA"), C("#A8D2EC"), (b, g, rnd) =>
        {
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 3; i++)
                {
                    // Gives z = 6, 21 and 36; three steps of 15 fill the 45 exactly, so the towers
                    // keep even spacing from copy to copy.
                    float z = 6f + i * 15f;
                    var p = new Vector3(side * 4.2f, GROUND_Y, z);
                    b.Frustum(p, p + new Vector3(0, 4.5f, 0), 0.55f, 0.45f, C("#A8DDF5"), 6, capped: false);
                    // The roof is wider than the shaft (0.7 against 0.45) and covers its open top.
                    b.Cone(p + new Vector3(0, 4.5f, 0), p + new Vector3(0, 6.2f, 0), 0.7f, C("#7CC8F0"), 6);
                    g.Sphere(p + new Vector3(0, 6.3f, 0), 0.35f, C("#E8FFFF"), 3, 4);
                }
            Sides(rnd, 8, 4.8f, 12.0f, (p, s, yaw) => Props.Crystal(b, p, s * 2f, C("#B8E8FF"), yaw));
            Sides(rnd, 2, 8.4f, 16.8f, (p, s, yaw) =>
            {
                // Centred at half its height of 6 × s, the block stands on its foot and ends where
                // the cone's open base begins.
                b.Block(p + new Vector3(0, 3f * s, 0), new Vector3(5f, 6f, 5f) * s, 0.4f, C("#CDEFFF"), new Vector3(0, yaw, 0));
                b.Cone(p + new Vector3(0, 6f * s, 0), p + new Vector3(0, 10f * s, 0), 2.2f * s, C("#8CCFF2"), 6, capped: false);
            });
            Sides(rnd, 6, 2.6f, 5.1f, (p, s, yaw) => b.Ellipsoid(p, new Vector3(1.4f, 0.6f, 1.2f) * s, C("#FFFFFF"), new Vector3(0, yaw, 0), 3, 6));
        });

    /// <summary>
    /// `Floor: false` skips both the ground sheet and the cut at `GROUND_Y`. This place needs both
    /// skipped: the cloud sea at y = -9 and the undersides of low islands would otherwise be
    /// removed.
    /// </summary>
    private static Place NightSky() => new("Legend",
        new StageLook { Sky = C("#1B1842"), Fog = Rgb("#2A2560"), FogStart = 26f, FogEnd = 62f, AmbientSky = Rgb("#8A86D0"), AmbientGround = Rgb("#40306A"), Sun = Rgb("#C8C8FF"), SunIntensity = 0.9f },
        C("#2A2458"), C("#1B1842"), (b, g, rnd) =>
        {
            // The lane crosses a void: far below a dim sea of cloud, islands float on both sides.
            b.Ellipsoid(new Vector3(0, -9f, LENGTH / 2), new Vector3(90f, 2f, LENGTH + 8f), C("#3A3478"), default, 3, 8);
            Sides(rnd, 4, 4.8f, 12.0f, (p, s, yaw) => Props.FloatingIsland(b, p + new Vector3(0, rnd.Range(-2f, 4f), 0), s, C("#5AC46A"), C("#6A5A8A"), C("#4FB8A0")), 0.8f, 1.4f);
            // Each star takes three more draws in argument order: height, size, then colour, white
            // about seven times in ten.
            Sides(rnd, 11, 3.2f, 18.0f, (p, s, yaw) => g.Sphere(p + new Vector3(0, rnd.Range(3f, 12f), 0), rnd.Range(0.12f, 0.3f), rnd.Next() < 0.7f ? C("#FFFFFF") : C("#FFE8A0"), 3, 3));
            g.Sphere(new Vector3(-18f, 12f, 40f), 4f, C("#FFF6D8"), 6, 9);
        }, Floor: false);
}
