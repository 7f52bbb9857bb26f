using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.Content;

namespace Vesk.Tests.Game;

/// <summary>What the run shows, on the real "Game" scene: its place, the bars over the monsters, the crescents of the blows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunLookTests
{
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
        var bars = run.T.Engine.FindAll<EnemyHPCanvas>().Where(c => !c.Owner.IsDestroyPending && c._barRoot is { } r && r.Owner.ActiveSelf).ToList();
        Assert.True(bars.Count >= 3, "the queue should show several bars");
        var byDistance = bars.OrderBy(b => b.Transform.Position.Z).ToList();
        float near = byDistance[0]._barRoot!.Transform.LocalScale.X, far = byDistance[^1]._barRoot!.Transform.LocalScale.X;
        Assert.True(far < near, $"a far bar ({far}) should be smaller than a near one ({near})");
        Assert.InRange(far, EnemyHPCanvas.MIN_SCALE, 1f);

        // Each bar is drawn above its own model's head point, whatever the model's height.
        var layer = run.T.Engine.Find<EnemyHPBarLayer>()!;
        foreach (var bar in bars)
        {
            var head = bar.Transform.Parent!.Owner.GetComponent<AEnemy>()!.TextEffectPos;
            Assert.True(layer.TryPlace(head, out var headPoint));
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
        int before = run.Attack.BlowsDealt;
        Assert.True(run.T.Host.RunUntil(() => run.Attack.BlowsDealt > before, 200, GameTestHost.Dt), "no blow was dealt");
        run.T.Step(2);
        Assert.Single(renderers, r => r.Enabled);
        run.Seconds(SlashArc.SECONDS + 0.1f);
        Assert.All(renderers, r => Assert.False(r.Enabled));
    }
}
