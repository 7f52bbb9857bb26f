/*
 * Drives booted runs through RunScene and checks how they begin and progress: the tutorial
 * starting by itself, a stored stage waiting for Play, the camera's follow step and the knight's
 * animations. The tests read live singletons and compare them with values taken before an action,
 * so the order of reading, acting and stepping matters. They belong to the shared statics
 * collection because the hero, managers, wallet and statistics are reached through static getters.
 */
using System.Numerics;
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class RunFlowTests
{
    [Fact]
    public void AFreshInstallRunsTheTutorialAtOnceAndAutomaticBlowsKillTheSlimes()
    {
        // No stage number is stored, so the game falls to stage 0 and is already running when the
        // constructor returns, without a Play press.
        using var run = new RunScene();
        Assert.Equal(0, run.Stage.StageNumber);
        Assert.Equal(ECameraState.LATERAL_FOLLOW, MainCamera.Get()!.State);
        Assert.Equal(PlayerStates.STATE_RUNNING, run.State);
        Assert.True(run.Hero.Transform.Position.Z >= Player.START_RUN_FORWARD);
        Assert.All(run.Enemies.Queue, e => Assert.StartsWith("Enemy-SLIME", e.Owner.Name));

        run.Seconds(20f);
        int kills = run.Enemies.MinionsKilled;
        Assert.InRange(kills, 4, 20);
        Assert.Equal(EnemiesManager.QUEUE_SIZE, run.Enemies.Queue.Count);
        // Every kill paid the wallet and the run's total alike.
        Assert.True(PlayerWallet.Get().Money > BigDouble.Zero);
        // Exact equality holds because the wallet began empty and nothing was spent during the 20
        // seconds.
        Assert.Equal(PlayerWallet.Get().Money, run.Stage.AccumulatedStageGold);
        // The queue moved on: its far end is five places past the first minion still standing.
        var z = run.Enemies.Queue.Select(e => e.Transform.Position.Z).ToArray();
        float gap = run.Enemies._enemiesConfig.minionAfterOffsetZ;
        // Comparing with a five-element sequence checks the queue's length and its even spacing
        // together.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => z[0] + i * gap), z);
        // Each kill moves the front of the queue one gap along the lane from 27: after 4 kills it
        // stands at 27 + 4 * gap. A kill without a replacement, or a replacement without a kill,
        // breaks the sum.
        Assert.Equal(27f + gap * kills, z[0]);
        // Errors that mention [Weapon] are tolerated here; any other fails the test.
        Assert.DoesNotContain(run.Errors, e => !e.Contains("[Weapon]"));
    }

    [Fact]
    public void AStoredStageWaitsForPlayThenRunsWithTheRanksMonsters()
    {
        using var run = new RunScene(stageNumber: 5);
        var rank = run.Stage.Rank!;
        Assert.Equal(PlayerStates.STATE_INITIAL_IDLE, run.State);
        Assert.Equal(ECameraState.NONE, MainCamera.Get()!.State);
        // A second passes without input to show that the stored stage does not start on its own.
        run.Seconds(1f);
        Assert.Equal(PlayerStates.STATE_INITIAL_IDLE, run.State);
        Assert.All(run.Enemies.Queue, e => Assert.Contains(((EnemyMinion)e).EnemyType, rank.stageConfig.monsters));

        // The main screen's Play button, pressed as a player does, starts the run once.
        float z = run.Hero.Transform.Position.Z;
        var play = run.T.Engine.Find<UIScreen_Main>()!._btnPlay!;
        run.T.Host.Click(play.RectTransform.ScreenBounds.Center);
        Assert.True(GameSession.Get()!.RunStarted);
        // Measured against z, read before the click: starting the run puts the hero about 24 units
        // ahead at once, not by running there.
        Assert.InRange(run.Hero.Transform.Position.Z, z + 24f, z + 24.5f);
        Assert.Same(UIManager.Get()!._uiGameRun, UIManager.Get()!.CurrentUI);
        Assert.Equal(ECameraState.LATERAL_FOLLOW, MainCamera.Get()!.State);
        Assert.Equal(1, PlayerAccountStats.Get().stats.games_started);
        // Stored at once: a quit now keeps the count.
        string stored = run.T.Store.GetString(PlayerAccountStats.KEY_ACC_STATS, "");
        // Parses the stored text rather than the live object, so a count kept only in memory would
        // fail.
        Assert.Equal(1, Vesk.Engine.Json.Json.Read<AccountStats>(stored, "accStats").games_started);
        run.UntilFighting();
    }

    [Fact]
    public void TheCameraClosesNinePercentOfTheGapEachFrame()
    {
        using var run = new RunScene();
        var cam = MainCamera.Get()!;
        run.UntilFighting();
        run.Seconds(0.5f);   // settle
        var follow = cam._camRefFollow!.Transform;
        // Used as a fixed distance from the hero, not as a place in the lane; the target below
        // adds it to his position.
        float offset = follow.Position.Z;   // the hero started at z = 0
        float before = cam.Transform.Position.Z;
        // The jump opens a gap wide enough to measure: a gap of 10 closes by 0.9 in one step.
        run.Hero.Transform.Position += new Vector3(0f, 0f, 10f);
        run.T.Step();
        // Computed after the step, so any distance the hero covers in that frame is part of the
        // target.
        float target = run.Hero.Transform.Position.Z + offset;
        Assert.Equal(before + (target - before) * 0.09f, cam.Transform.Position.Z, 3);
        Assert.Equal(follow.Position.Y, cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void TheKnightOffersEveryTriggerTheRunSetsAndItsJumpReportsItsTopOnce()
    {
        using var run = new RunScene(stageNumber: 2);
        var animator = run.Hero.AnimController!;
        // The trigger's name doubles as the failure message, which shows the missing one.
        Assert.All(new[] { "Run", "Idle", "Attack1", "Attack2", "Die", "Victory" }, t => Assert.True(animator.HasParameter(t), t));
        Assert.True(animator.HasState("Jump"));

        int tops = 0;
        double at = 0;
        // Attached before Play so the event cannot be missed; it counts the calls and keeps the
        // scaled time of the last.
        run.Hero.onAnim_JumpReachedTop.AddListener(() => { tops++; at = run.T.Engine.Time.ScaledTime; });
        double start = run.T.Engine.Time.ScaledTime;
        animator.Play("Jump");
        run.Seconds(1.5f);
        Assert.Equal(1, tops);
        Assert.InRange(at - start, 0.3, 0.55);
        // 1.5 seconds is long enough for the jump to finish and hand back to Idle without a
        // trigger.
        Assert.Equal("Idle", animator.CurrentStateName);
    }
}
