/*
 * Plays an area-attack fight on stage 6 and checks, frame by frame, that the picture keeps the
 * hero visible. HeroBox and ModelBox gather world-space points, Project turns them into a screen
 * rectangle through the game camera, and Overlaps compares the two rectangles. A living minion may
 * not overlap the hero; a killed one may for a limited number of frames, provided it is farther
 * from the camera than he is. The fight must have begun and the camera settled before the
 * measuring loop starts.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Physics;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Game;

/// <summary>The hero stays readable through a fight: no monster stands over him in the picture, and the dead leave at once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HeroClearTests
{
    // Frames a killed monster may still touch the hero's box while it is thrown clear (0.13 s at 60 fps).
    private const int KillFramesOverHero = 8;

    [Fact]
    public void NoLivingMinionOverlapsTheHeroOnScreenAndTheDeadFlyOffBehindHimToTheSide()
    {
        using var run = new RunScene(stageNumber: 6);
        GameSession.Get()!.StartRun();
        run.UntilFighting();
        run.Seconds(1f);   // the camera settles behind the hero
        var cam = MainCamera.Get()!.Cam!;
        int killsBefore = run.Enemies.MinionsKilled;
        // Counts overlapping frames per minion over the whole fight, not in a row, so a body that
        // leaves the hero's box and returns keeps using up the same allowance.
        var framesOver = new Dictionary<EnemyMinion, int>();

        run.PressArea();
        // 480 steps, eight seconds at 60 fps; the pointer pressed by PressArea is not released in
        // between.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            run.T.Step();
            var hero = HeroBox(cam, run.Hero);
            float heroDepth = cam.WorldToScreenPoint(run.Hero.Transform.Position).Z;
            foreach (var minion in run.T.Engine.FindAll<EnemyMinion>())
            {
                // A null box means nothing of the model can be projected, so there is no overlap
                // to judge.
                if (minion.Owner.IsDestroyPending || ModelBox(cam, minion) is not { } box || !Overlaps(hero, box)) continue;
                Assert.False(minion.IsAlive, $"frame {frame}: the living {minion.Owner.Name} stands over the hero on screen");
                framesOver[minion] = framesOver.GetValueOrDefault(minion) + 1;
                Assert.True(framesOver[minion] <= KillFramesOverHero, $"the killed {minion.Owner.Name} stays over the hero for more than {KillFramesOverHero} frames");
                Assert.True(cam.WorldToScreenPoint(minion.Transform.Position).Z > heroDepth, $"frame {frame}: the killed {minion.Owner.Name} flies between the hero and the camera");
            }
        }
        // Without this the test would pass on a fight in which nobody died and the rules for the
        // dead were never tried.
        Assert.True(run.Enemies.MinionsKilled - killsBefore >= 3, "the fight should have killed a few minions");
        Assert.Empty(run.Errors);
    }

    // The hero's body (his collider: helmet, tunic, legs); the weapon is meant to reach the monster.
    private static (Vector2 Min, Vector2 Max) HeroBox(Camera cam, Player hero)
    {
        var c = hero.GetComponent<BoxCollider>()!;
        var points = new List<Vector3>();
        for (int i = 0; i < 8; i++)
            points.Add(Vector3.Transform(c.Center + Corner(i) * c.Size, hero.Transform.WorldMatrix));
        // Throws if every corner lies behind the camera, so a lost hero fails the test instead of
        // passing as no overlap.
        return Project(cam, points)!.Value;
    }

    private static (Vector2 Min, Vector2 Max)? ModelBox(Camera cam, EnemyMinion minion)
    {
        var points = new List<Vector3>();
        foreach (var r in minion.Transform.Find("SkinParent")!.Owner.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || !r.Owner.ActiveInHierarchy) continue;
            var world = r.Transform.WorldMatrix;
            var vertices = r.Mesh.Vertices;
            // A mesh without vertices falls back to its bounds. Extents are half sizes and Corner
            // yields halves, hence the factor 2.
            if (vertices.Length > 0)
                foreach (var v in vertices) points.Add(Vector3.Transform(v, world));
            else
                for (int i = 0; i < 8; i++) points.Add(Vector3.Transform(r.Mesh.LocalBounds.Center + Corner(i) * 2f * r.Mesh.LocalBounds.Extents, world));
        }
        return Project(cam, points);
    }

    /// <summary>
    /// The three low bits of i choose the sign per axis: i = 5 (binary 101) gives (0.5, -0.5, 0.5),
    /// and 0 to 7 cover the eight corners of a unit cube.
    /// </summary>
    private static Vector3 Corner(int i) => new((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);

    private static (Vector2 Min, Vector2 Max)? Project(Camera cam, List<Vector3> world)
    {
        // The limits start inverted, so the first kept point sets both; if none is kept, min.X
        // stays above max.X and the result is null.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in world)
        {
            var p = cam.WorldToScreenPoint(w);
            // A point at or behind the camera has no meaningful screen position and would stretch
            // the box.
            if (p.Z <= 0f) continue;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return min.X <= max.X ? (min, max) : null;
    }

    /// <summary>
    /// Strict comparisons: boxes that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
