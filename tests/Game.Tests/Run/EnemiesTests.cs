/*
 * Plays the minion queue and the death of single minions in the real run scene: spawning, kill
 * targets, fallback monsters, damage, gold and clean-up. Each test opens a RunScene, may swap in
 * its own stage table through InitWithConfig, then acts on minions directly instead of waiting for
 * the hero. Two calls divide the work of a kill: GetHit takes health and pays the gold, while
 * RemoveFirstEnemy counts the kill and moves the queue on. A test that needs both effects makes
 * both calls, in that order.
 */
using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Physics;
using Vesk.Engine;

namespace Vesk.Tests.Game;

/// <summary>
/// The scene's managers and settings are reached through statics, so these tests join a collection,
/// whose tests xUnit runs one after another.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EnemiesTests
{
    /// <summary>
    /// The kill target of a stage is perStage plus increment times its position within the rank;
    /// subStages plays no part in it.
    /// </summary>
    private static StageConfig Config(int perStage, int increment, params string[] monsters) =>
        new() { subStages = 5, qtyMinionsPerStage = perStage, qtyIncrementPerSubStage = increment, monsters = monsters.ToList() };

    private static EnemyMinion Front(RunScene run) => (EnemyMinion)run.Enemies.GetFirstEnemy()!;

    [Fact]
    public void SetUpQueuesFiveMinionsTheScenesSpacingApartFrom27WithFrontPositions25Before()
    {
        using var run = new RunScene(stageNumber: 2);
        float gap = run.Enemies._enemiesConfig.minionAfterOffsetZ;
        Assert.Equal(Vesk.Game.Content.RunObjects.MinionSpacing, gap);
        // A lazy query: each use below reads the live transforms again, so no step may come
        // between the checks.
        var z = run.Enemies.Queue.Select(e => e.Transform.Position.Z);
        // Comparing whole sequences also fixes the queue's length at five. The first minion stands
        // at 27, which puts its front position at 24.5.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => 27f + i * gap), z);
        Assert.Equal(z.Select(v => v - 2.5f), run.Enemies.Queue.Select(e => e.FrontAttackPosZ));
        Assert.All(run.Enemies.Queue, e => Assert.Equal(0.26f, e.Transform.Position.Y));
        Assert.Equal(EEnemiesManagerState.SPAWNING_MINIONS, run.Enemies.State);
    }

    [Theory]
    // per stage, increment per position, kills → total needed, ratio
    [InlineData(10, 2, 8, 16, 0.5f)]
    [InlineData(10, 2, 16, 16, 1f)]
    [InlineData(10, 2, 20, 16, 1f)]       // kills past the target keep the bar full and minions coming
    [InlineData(0, 0, 1, 1, 1f)]          // an edited table asking for no kills still lets the boss be called
    [InlineData(-4, 0, 0, 1, 0f)]
    public void CompletionCountsKillsAgainstTheStageTarget(int perStage, int increment, int kills, int total, float ratio)
    {
        using var run = new RunScene(stageNumber: 3);
        // The expected totals rest on position 3: 10 + 2 * 3 = 16. Eight kills then give 0.5, and
        // twenty are capped at 1.
        Assert.Equal(3, run.Stage.RankSubStage);
        run.Enemies.InitWithConfig(Config(perStage, increment, "SLIME"));
        // Removing the front minion is what counts as a kill here, with no hit needed, and the
        // queue is filled up again behind it.
        for (int i = 0; i < kills; i++) run.Enemies.RemoveFirstEnemy();
        Assert.Equal(total, run.Enemies.TotalMinionsToKill);
        Assert.Equal(ratio, run.Enemies.completionRatio);
        Assert.Equal(EnemiesManager.QUEUE_SIZE, run.Enemies.Queue.Count);
        // An error is expected just when the target had to be raised to 1, as in the last two
        // rows, where the formula gives 0 and -4.
        Assert.Equal(total != perStage + increment * 3, run.Errors.Any(e => e.Contains("[EnemiesManager]") && e.Contains("kills")));
    }

    [Theory]
    // monsters listed → ids used, whether an error names the fault
    [InlineData(new string[0], "SLIME", "lists no monsters")]
    [InlineData(new[] { "TREANT", "WOLF" }, "WOLF", "'TREANT' has no model")]
    [InlineData(new[] { "GOLEM" }, "GOLEM", null)]
    public void StageTablesNamingNoPlayableMonsterFallBackAndSaySo(string[] monsters, string used, string? error)
    {
        using var run = new RunScene(stageNumber: 2);
        run.Enemies.InitWithConfig(Config(10, 0, monsters));
        // An empty list falls back to SLIME, while a list with one usable name keeps that name and
        // drops the one without a model.
        Assert.All(run.Enemies.Queue.Take(5), e => Assert.Equal(used, ((EnemyMinion)e).EnemyType));
        if (error != null) Assert.Contains(run.Errors, e => e.Contains(error) && e.Contains("Stage 2"));
        else Assert.DoesNotContain(run.Errors, e => e.Contains("[EnemiesManager]"));
    }

    [Fact]
    public void AMinionWithoutAModelWearsAStandInAndStillDiesAndPays()
    {
        using var run = new RunScene(stageNumber: 2);
        // TREANT is the only name listed, so no monster with a model can take its place. The skin
        // component reports it and must still end up with some model.
        run.Enemies.InitWithConfig(Config(10, 0, "TREANT"));
        var minion = Front(run);
        Assert.Contains(run.Errors, e => e.Contains("[EnemySkin] Missing Skin: TREANT"));
        Assert.NotNull(minion.Owner.GetComponent<EnemySkins>()!.SkinModel);
        var before = PlayerWallet.Get().Money;
        minion.GetHit(minion.hp.max, false);
        Assert.False(minion.IsAlive);
        Assert.True(PlayerWallet.Get().Money > before);
    }

    [Fact]
    public void ACriticalHitTakesThreeTimesTheDamageShown()
    {
        using var run = new RunScene(stageNumber: 2);
        var minion = Front(run);
        // Of 40 health a critical 10 takes 30 and leaves 10; a plain hit would leave 30. The
        // caller passes the untripled damage, as the minion does the tripling itself.
        minion.hp = new EnemyHP(40);
        minion.GetHit(10, isCritical: true);
        Assert.Equal(new BigDouble(10), minion.hp.current);
        Assert.True(minion.IsAlive);
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 3)]
    [InlineData(true, false, 10)]
    [InlineData(true, true, 30)]
    public void KillsPayTheMonsterGoldTimesCriticalAndChestFactors(bool chest, bool critical, int factor)
    {
        using var run = new RunScene(stageNumber: 2);
        var minion = run.Enemies.Queue[1] as EnemyMinion;
        // Initialising a queued minion again sets its type, chest flag and health, so each row
        // picks its own case instead of depending on what the stage spawned.
        minion!.Init("WOLF", isChesterMon: chest);
        Assert.Equal(GameConfigs.GetMonsterHP() * (chest ? 5 : 1), minion.hp.max);
        var wallet = PlayerWallet.Get().Money;
        var runGold = run.Stage.AccumulatedStageGold;
        minion.GetHit(minion.hp.max, critical);
        // The factors multiply: 3 for a critical, 10 for a chest, 30 for both. A critical hit here
        // deals three times the full health, yet the excess adds nothing to the pay.
        var paid = GameConfigs.GetMonsterGold() * factor;
        Assert.Equal(wallet + paid, PlayerWallet.Get().Money);
        // The same amount goes to the wallet and to the run's own gold count.
        Assert.Equal(runGold + paid, run.Stage.AccumulatedStageGold);
        Assert.Equal(chest, minion.Transform.FindDeep("VFX_GoldBurst") != null);
    }

    [Fact]
    public void DeadMinionsFlyToAlternatingSidesAcrossStagesAndFallAway()
    {
        var sides = new List<float>();
        for (int stage = 0; stage < 2; stage++)
        {
            using var run = new RunScene(stageNumber: 2);
            // ToArray takes a snapshot, since stepping the scene inside the loop could change the
            // queue and break the enumeration.
            foreach (var enemy in run.Enemies.Queue.Take(3).ToArray())
            {
                enemy.GetHit(enemy.hp.max, false);
                // A few steps let the launch show up in the body's velocity before its sign is
                // read.
                run.T.Step(3);
                sides.Add(MathF.Sign(enemy.Owner.GetComponent<PhysicsBody>()!.Velocity.X));
            }
            // A hit alone does not take a minion out of the queue, so index 2 is still the third
            // one killed.
            var last = run.Enemies.Queue[2];
            Assert.True(run.T.Host.RunUntil(() => last.IsDestroyPending || last.IsDestroyed, 600, GameTestHost.Dt), "a dead minion never fell away");
        }
        // The flip is process-wide: reset only with the statics, which these two scenes share in turn.
        Assert.Equal([1f, -1f, 1f], sides.Take(3));
    }

    [Fact]
    public void WithReducedFlashesAKilledMinionStaysPutWithoutColliderBarOrText()
    {
        using var run = new RunScene(stageNumber: 2);
        // The setting has to be in place before the killing hit, which decides between flying off
        // and staying put.
        GameConfigs.NO_CRAZY_FLASHES = true;
        var minion = Front(run);
        var at = minion.Transform.Position;
        minion.GetHit(minion.hp.max, false);
        // Two seconds would be ample for a launched body to move, so an unchanged position shows
        // that none was launched.
        run.Seconds(2f);
        Assert.False(minion.IsAlive);
        Assert.False(minion.IsDestroyPending);
        Assert.Equal(at, minion.Transform.Position);
        Assert.Null(minion.Owner.GetComponent<ShapeCollider>());
        Assert.Null(minion.Transform.FindDeep("HPBar"));
    }

    [Fact]
    public void HitSparksRemoveThemselvesSoAHundredBlowsLeaveNoObjectsBehind()
    {
        using var run = new RunScene();
        run.UntilFighting();
        run.ToughenFront();
        // The first automatic blow lands about a second in, so whatever it creates and leaves in
        // place is already part of the baseline.
        run.Seconds(1.5f);
        int baseline = run.T.Engine.FindAll<Vesk.Engine.Particles.ParticleSystem>().Count;
        run.PressArea();
        int start = run.Attack.BlowsDealt;
        // Holding gives about 6.7 blows a second, so a hundred take some 15 seconds, or 900 ticks,
        // well inside the limit of 3000.
        Assert.True(run.T.Host.RunUntil(() => run.Attack.BlowsDealt - start >= 100, 3000, GameTestHost.Dt));
        run.T.Host.PointerUp(run.AreaCentre);
        run.Seconds(0.6f);   // long enough for the last spark, short of the next automatic blow
        Assert.Equal(baseline, run.T.Engine.FindAll<Vesk.Engine.Particles.ParticleSystem>().Count);
    }
    [Fact]
    public void KilledMinionsLeaveNoObjectsBehindOnceTheyHaveFallenAway()
    {
        using var run = new RunScene(stageNumber: 2);
        // The hit kills the front minion and the removal brings up the next one, so every pass
        // meets a live target.
        void KillFront(int times)
        {
            for (int i = 0; i < times; i++)
            {
                var minion = run.Enemies.GetFirstEnemy()!;
                minion.GetHit(minion.hp.max, false);
                run.Enemies.RemoveFirstEnemy();
                run.T.Step(3);
            }
            run.Seconds(4f);   // every dead one has fallen away, every text has faded
        }
        // Counts a transform and everything below it; one without children counts as 1.
        static int Count(Transform t) => 1 + t.Children.Sum(Count);
        // The queue's fresh minions differ in build from the ones killed: only what lies outside them counts.
        int Leftovers() => run.T.Engine.Scenes.ActiveScene.Roots.Sum(r => Count(r.Transform)) - run.Enemies.Queue.Sum(e => Count(e.Transform));
        KillFront(2);          // pools and first effects are made here
        int baseline = Leftovers();
        // Six times as many kills as before the baseline: a single object left behind per kill
        // would put the count 12 too high.
        KillFront(12);
        Assert.Equal(baseline, Leftovers());
    }
}
