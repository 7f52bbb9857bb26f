/*
 * Checks the visible side of a run on the loaded scene: background and lane colours by stage,
 * health bars, slash crescents, the weapon screen's hero camera and the direction of the sun. Most
 * tests read scene objects after stepping the game; the hero view instead builds a RenderFrame and
 * inspects the items and shadows of its pass. Expected values come from the game's own tables and
 * constants where possible, so retuning those does not break the tests. RunScene boots the game
 * for each test and disposes of it afterwards.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.Content;
using Vesk.Game.Run;

namespace Vesk.Tests.Game;

/// <summary>What the run shows, on the real "Game" scene: its place, the bars over the monsters, the crescents of the blows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunLookTests
{
    /// <summary>
    /// Stage 0 is the case without a rank; the others pick a stage inside a rank and expect that
    /// rank's background.
    /// </summary>
    [Theory]
    [InlineData(0, "Tutorial")]
    [InlineData(1, "Wood")]
    [InlineData(27, "Iron")]
    [InlineData(141, "Legend")]
    public void TheStageStartsInItsRanksPlaceWithItsSkyAndLaneColours(int stage, string place)
    {
        using var run = new RunScene(stageNumber: stage);
        var maker = run.T.Engine.Find<StageBackgroundMaker>()!;
        Assert.Equal(place, maker.GeneratedFor);
        Assert.Equal(StageBackgroundMaker.COPIES, maker._generatedParts.Count);
        Assert.All(maker._generatedParts, p => Assert.Equal("Background-" + place, p.Name));

        var cam = MainCamera.Get()!.Cam!;
        var look = maker._lookByRank[place];
        Assert.Equal(look.Sky, cam.ClearColor);
        var lane = maker._laneMaterials!;
        var rank = run.Stage.Rank;
        // The tutorial has no rank, so its lane takes the look's own colour; a ranked stage takes
        // the colour from its rank's configuration.
        var expectedA = rank == null ? look.LaneA : LaneMaterials.ToColor(rank.laneColorA, look.LaneA);
        Assert.Equal(expectedA, lane.TileA.Color);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void BarsSitOverEachMonstersHeadAndTheFarOnesAreSmaller()
    {
        using var run = new RunScene(stageNumber: 6);
        GameSession.Get()!.StartRun();
        run.UntilFighting();
        run.Seconds(1f);   // the camera settles behind the hero
        // Keeps bars that are on show: a canvas awaiting destruction, or one with a missing or
        // inactive root, would distort the count and the size comparison.
        var bars = run.T.Engine.FindAll<EnemyHPCanvas>().Where(c => !c.Owner.IsDestroyPending && c._barRoot is { } r && r.Owner.ActiveSelf).ToList();
        Assert.True(bars.Count >= 3, "the queue should show several bars");
        // The lane runs along +Z, so the smallest Z is the bar nearest the hero and the last one
        // is the farthest.
        var byDistance = bars.OrderBy(b => b.Transform.Position.Z).ToList();
        float near = byDistance[0]._barRoot!.Transform.LocalScale.X, far = byDistance[^1]._barRoot!.Transform.LocalScale.X;
        Assert.True(far < near, $"a far bar ({far}) should be smaller than a near one ({near})");
        Assert.InRange(far, EnemyHPCanvas.MIN_SCALE, 1f);

        // Each bar is drawn above its own model's head point, whatever the model's height.
        var layer = run.T.Engine.Find<EnemyHPBarLayer>()!;
        foreach (var bar in bars)
        {
            // The head point comes from the enemy that owns the bar, so tall and short models are
            // each measured against themselves.
            var head = bar.Transform.Parent!.Owner.GetComponent<AEnemy>()!.TextEffectPos;
            Assert.True(layer.TryPlace(head, out var headPoint, out _));
            // Just over it: a bar at one height for every model floats far above the short ones.
            Assert.InRange(bar._barRoot!.AnchoredPosition.Y - headPoint.Y, 1f, 50f);
        }
    }

    [Fact]
    public void EachBlowShowsItsCrescentWhichIsGoneBeforeTheNextBlow()
    {
        using var run = new RunScene();
        run.UntilFighting();
        var arcs = run.T.Engine.FindAll<SlashArc>();
        Assert.Equal(2, arcs.Count);
        var renderers = arcs.Select(a => a.GetComponent<MeshRenderer>()!).ToList();
        // Read first so that the wait ends on a fresh blow, not on one dealt before the test began
        // looking.
        int before = run.Attack.BlowsDealt;
        Assert.True(run.T.Host.RunUntil(() => run.Attack.BlowsDealt > before, 200, GameTestHost.Dt), "no blow was dealt");
        run.T.Step(2);
        // Exactly one of the two crescents may show for a blow.
        Assert.Single(renderers, r => r.Enabled);
        // Waits a little past the crescent's lifetime. The next blow must come later than this, or
        // its own crescent would be showing and the check below would fail.
        run.Seconds(SlashArc.SECONDS + 0.1f);
        Assert.All(renderers, r => Assert.False(r.Enabled));
    }
    [Fact]
    public void TheWeaponsHeroViewFilmsTheHeroWithHisWeaponAndNothingOfTheLane()
    {
        using var run = new RunScene(stageNumber: 5);
        var view = CameraRender_PlayerWeaponSelection.Get()!;
        view.SetCameraActive(true);
        var frame = new RenderFrame();
        // Collects the passes from the render world without drawing, which is enough to learn what
        // each camera would film.
        frame.Build(run.T.Engine.Render);
        // Single fails both when the view has no pass and when it has more than one.
        var pass = frame.Passes.ToArray().Single(p => p.Camera == view._cameraRender);
        var filmed = frame.ItemsOf(pass).ToArray().Select(i => i.Renderer.Transform).ToList();

        // Climbs the parents starting at t itself, so the root counts as being under itself.
        static bool Under(Transform t, Transform root) { for (var p = t; p != null; p = p.Parent) if (p == root) return true; return false; }
        var weapon = run.Hero.Owner.GetComponentInChildren<WeaponHandSlot>()!.CurrentModel!.Transform;
        // This would also hold for an empty list; the two Contains checks after it prove that the
        // weapon and the body are really filmed.
        Assert.All(filmed, t => Assert.True(Under(t, run.Hero.Transform), $"the hero view films '{t.Owner.Name}'"));
        Assert.Contains(filmed, t => Under(t, weapon));
        Assert.Contains(filmed, t => Under(t, run.Hero._tParentModel!));
        Assert.NotEmpty(frame.ShadowsOf(pass).ToArray());   // he stands on his own soft shadow
    }

    [Fact]
    public void TheMainScreenSunLightsTheHerosFaceAndTheRunKeepsItsSunFromBehind()
    {
        using var run = new RunScene(stageNumber: 5);
        // The hero faces down the lane (+Z); the light falls on what faces against its direction.
        var sun = run.T.Engine.Render.MainLight;
        Assert.NotNull(sun);
        // The dot product with +Z is the direction's Z part. Below -0.3 the light travels back
        // along the lane, onto the face of a hero who looks down it.
        Assert.True(Vector3.Dot(sun!.Direction, Vector3.UnitZ) < -0.3f, $"the main screen's sun shines along {sun.Direction}");
        GameSession.Get()!.StartRun();
        // Read again because starting the run may put another light in charge.
        sun = run.T.Engine.Render.MainLight;
        Assert.NotNull(sun);
        Assert.Equal(new Vector3(50f, 30f, 0f), sun!.Transform.EulerAngles, new Vec3Near());
    }

    /// <summary>
    /// Compares by distance, since angles derived from a rotation rarely match to the last bit.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
        /// <summary>
        /// One hash for all vectors: two that count as equal must not hash differently, and
        /// nearness cannot be expressed in a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
