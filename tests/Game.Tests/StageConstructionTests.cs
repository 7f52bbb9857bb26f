/*
 * Checks how the stage is laid out and how its lane blocks and background copies are moved ahead
 * of a running hero. StageFixture loads a scene with just the stage pieces and a hero object;
 * HeroAt places the hero and runs a frame, and BlockZ and CopyZ then show where the pieces went.
 * Further tests cover the place table and its fallbacks, including pieces without a length, where
 * recycling could otherwise go on forever. Problems are read from the host's list of errors.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Game.Content.Stage;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class StageConstructionTests
{
    // A scene with only the stage pieces and a stand-in hero the test moves by hand.
    private sealed class StageFixture : IDisposable
    {
        public GameTestHost Host { get; } = new();
        public Transform Hero { get; private set; } = null!;

        /// <summary>
        /// The extra step runs once the stage is built but before the first frame, so a test can
        /// swap templates before the pieces are used.
        /// </summary>
        public StageFixture(Action<Scene>? extra = null)
        {
            Host.Engine.Scenes.Register("StageOnly", scene =>
            {
                Hero = scene.CreateObject("Player").Transform;
                StageObjects.Build(scene);
                extra?.Invoke(scene);
            });
            Host.Engine.Scenes.LoadNow("StageOnly");
            Host.Step();
        }

        public StageLane Lane => Host.Engine.Find<StageLane>()!;
        public StageBackgroundMaker Maker => Host.Engine.Find<StageBackgroundMaker>()!;

        /// <summary>
        /// Keeps the list's own order, so the expected arrays also prove that a recycled block goes
        /// from the head of the list to its tail.
        /// </summary>
        public float[] BlockZ() => Lane._laneObjects.Select(b => b.Transform.Position.Z).ToArray();
        public float[] CopyZ() => Maker._generatedParts.Select(p => p.Transform.Position.Z).ToArray();

        public void HeroAt(float z)
        {
            // The pieces react during a frame, so moving the hero without a step would show
            // nothing.
            Hero.Position = new Vector3(0, 0.223f, z);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void LaneBlocksChainAndTheRearmostMovesAheadOnceTheHeroIs15PastItsEnd()
    {
        using var f = new StageFixture();
        const float L = LaneBlock.LENGTH;
        Assert.Equal([0f, L, 2 * L], f.BlockZ());
        Assert.All(f.Lane._laneObjects, b => Assert.Equal(StageLane.BLOCK_Y, b.Transform.Position.Y, 3));

        // The first block ends at L, and the hero must be more than 15 past that: exactly L + 15
        // moves nothing, 15.01 does.
        f.HeroAt(L + 15f);
        Assert.Equal([0f, L, 2 * L], f.BlockZ());
        f.HeroAt(L + 15.01f);
        Assert.Equal([L, 2 * L, 3 * L], f.BlockZ());

        // One long frame: the hero jumps far ahead and several blocks move at once.
        f.HeroAt(5 * L + 16f);
        // Starting from L, 2L and 3L, four moves are needed. The block at 4L ends at 5L, which is
        // 16 behind the hero, so it goes too; the one at 5L ends ahead of him and stays.
        Assert.Equal([5 * L, 6 * L, 7 * L], f.BlockZ());
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void BackgroundCopyJumpsWhenTheHeroPassesTheFrontmostCopysStart()
    {
        using var f = new StageFixture();
        f.Maker.GenerateFor("Stone");
        f.Host.Step();
        const float L = Backgrounds.LENGTH;
        Assert.Equal(L, f.Maker._zOffset);
        Assert.Equal([0f, L, 2 * L], f.CopyZ());

        // Unlike the lane, this limit includes its exact value: the rearmost copy jumps as soon as
        // the hero stands at 2L, where the frontmost copy starts.
        f.HeroAt(2 * L - 0.01f);
        Assert.Equal([0f, L, 2 * L], f.CopyZ());
        f.HeroAt(2 * L);
        Assert.Equal([L, 2 * L, 3 * L], f.CopyZ());
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// One case per key in the table, so a place added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Places => new(Backgrounds.All.Select(p => p.Key));

    [Theory]
    [MemberData(nameof(Places))]
    public void EveryPlaceBuildsWithItsLengthMarkerAndSetsItsSky(string key)
    {
        using var f = new StageFixture();
        f.Maker.GenerateFor(key);
        f.Host.Step();
        Assert.Equal(key, f.Maker.GeneratedFor);
        Assert.Equal(StageBackgroundMaker.COPIES, f.Maker._generatedParts.Count);
        var look = f.Maker._lookByRank[key];
        // The fog colour stands for the whole look: it shows that the place's own look was handed
        // to the renderer.
        Assert.Equal(look.Fog, f.Host.Engine.Render.Settings.FogColor);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void EveryRankOfTheShippedTableHasABackground()
    {
        using var t = new GameTestHost();
        var table = RankConfigsDataObject.Load(t.Engine.Resources, t.Engine.Log);
        var keys = Backgrounds.All.Select(p => p.Key).ToHashSet();
        Assert.Contains(StageManager.TUTORIAL_BACKGROUND, keys);
        // Rank names are the lookup keys for backgrounds. A rank without a match would log an
        // error and show the tutorial background, as the next test demonstrates.
        Assert.All(table.rankConfigs, r => Assert.Contains(r.rankName, keys));
    }

    [Fact]
    public void UnknownRankNameLogsItAndFallsBackToTheTutorialBackground()
    {
        using var f = new StageFixture();
        f.Maker.GenerateFor("Obsidian");
        f.Host.Step();
        Assert.Contains(f.Host.Errors, e => e == "[StageBackgroundMaker] Rank not found = Obsidian");
        Assert.Equal(StageManager.TUTORIAL_BACKGROUND, f.Maker.GeneratedFor);
        Assert.Equal(3, f.Maker._generatedParts.Count);
    }

    [Fact]
    public void BackgroundWithoutLengthMarkerLogsAndUsesAUsableLength()
    {
        using var f = new StageFixture();
        // The template makes a bare object, so there is no marker from which to measure a length.
        f.Maker._backgroundByRank["Flat"] = new ObjectTemplate<SceneObject>("Flat", (e, p) => e.CreateObject("Flat", p));
        f.Maker.GenerateFor("Flat");
        // Moving the hero to 500 makes the copies recycle with the fallback length; their spacing
        // must survive the jumps.
        f.HeroAt(500f);
        Assert.Contains(f.Host.Errors, e => e.Contains("Background 'Flat' has no length marker"));
        Assert.Equal(StageBackgroundMaker.FALLBACK_LENGTH, f.Maker._zOffset);
        var z = f.CopyZ();
        Assert.True(z[1] - z[0] == StageBackgroundMaker.FALLBACK_LENGTH && z[2] - z[1] == StageBackgroundMaker.FALLBACK_LENGTH, string.Join(", ", z));
    }

    [Fact]
    public void LaneBlockWithoutLengthStopsRecyclingWithAnErrorInsteadOfFreezing()
    {
        using var f = new StageFixture(scene =>
        {
            // Find may not see the lane while the scene is still being built, so the scene's roots
            // are searched as a second way.
            var lane = scene.Engine.Find<StageLane>() ?? scene.Roots.Select(r => r.GetComponent<StageLane>()).First(l => l != null)!;
            lane._laneConfig.templateLaneBlock = new ObjectTemplate<LanePart>("Flat", (e, p) =>
            {
                var part = e.CreateObject("Flat", p).AddComponent<LanePart>();
                // Start and end are the same transform, so the block has length zero. Moving it
                // ahead gains no ground, and a loop that waits to catch up with the hero would not
                // end.
                part.initPart = part.endPart = part.Transform;
                return part;
            });
        });
        f.HeroAt(100f);
        f.HeroAt(200f);
        // The hero moves twice but one error is logged: recycling stays off after the first
        // failure.
        Assert.Single(f.Host.Errors, e => e.Contains("lane blocks moved in one frame"));
    }
}
