/*
 * Tests the hero's state machine on a small hand-built Player, without booting the game. Hero
 * builds the object tree with probe states that write to one shared journal, so the order of
 * enters, exits and updates can be compared across states. GoToState only files a request and the
 * next tick carries it out, which is why the tests call Step before they look at the new state.
 * The rest covers the start of a run, the filter on animation events and a request for a state the
 * hero does not have.
 */
using System.Numerics;
using _0Game.Scripts.Game;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class PlayerStateMachineTests
{
    // Records every enter and exit, in order, across all states.
    private sealed class Probe : APlayerState
    {
        public string Id = "";
        public List<string>? Journal;
        public override string GetStateID() => Id;
        protected override void DoOnEnter() => Journal!.Add("enter " + Id);
        protected override void DoOnExit() => Journal!.Add("exit " + Id);
        protected override void DoOnUpdate() => Journal!.Add("update " + Id);
    }

    /// <summary>
    /// Model and states must be in place before Initialize, which enters the initial idle state at
    /// once and so writes the first journal line. Without withRunning the hero has just the three
    /// probes.
    /// </summary>
    private static (Player Player, List<string> Journal, Animator Animator) Hero(GameTestHost t, bool withRunning = true)
    {
        var journal = new List<string>();
        var root = t.Engine.CreateObject("Player");
        var model = t.Engine.CreateObject("Model", root.Transform);
        var animator = model.AddComponent<Animator>();
        // Holds the triggers and the one state these tests need; the state carries no clip.
        animator.Controller = new ControllerDefinition("Hero").AddTrigger("Run").AddTrigger("Idle").AddState("Idle", null);
        model.AddComponent<AnimationEventsDispatcher>();
        foreach (var id in new[] { PlayerStates.STATE_INITIAL_IDLE, "A", "B" })
        {
            var probe = t.Engine.CreateObject(id, root.Transform).AddComponent<Probe>();
            probe.Id = id;
            probe.Journal = journal;
        }
        // A speed of zero keeps the running state from moving the hero, so positions can be
        // compared exactly.
        if (withRunning) t.Engine.CreateObject("Running", root.Transform).AddComponent<PlayerState_Running>()._currentSpeed = 0f;
        var player = root.AddComponent<Player>();
        player.Initialize();
        return (player, journal, animator);
    }

    [Fact]
    public void IdleIsEnteredAtOnceAndAChangeCompletesOnTheNextTick()
    {
        using var t = new GameTestHost();
        var (player, journal, _) = Hero(t);
        Assert.Equal(["enter STATE_INITIAL_IDLE"], journal);

        player.GoToState("A");
        // The request alone changes nothing yet; the old state is current until the tick.
        Assert.Equal(PlayerStates.STATE_INITIAL_IDLE, player.CurrentStateID);
        t.Step();
        Assert.Equal("A", player.CurrentStateID);
        t.Step();
        // The old state never updates in the tick of its exit; the new one first updates a tick later.
        Assert.Equal(["enter STATE_INITIAL_IDLE", "exit STATE_INITIAL_IDLE", "enter A", "update A"], journal);
    }

    /// <summary>
    /// Both requests find the idle state current, so it is exited twice. A is entered on the way to
    /// B, yet gets neither an update nor an exit, so a state cannot count on its enters and exits
    /// being paired.
    /// </summary>
    [Fact]
    public void PiledRequestsEnterEveryStateInOrderAndTheLastStays()
    {
        using var t = new GameTestHost();
        var (player, journal, _) = Hero(t);
        player.GoToState("A");
        player.GoToState("B");
        t.Step();
        Assert.Equal("B", player.CurrentStateID);
        Assert.Equal(["enter STATE_INITIAL_IDLE", "exit STATE_INITIAL_IDLE", "exit STATE_INITIAL_IDLE", "enter A", "enter B"], journal);
    }

    [Fact]
    public void StartRunMovesTheHeroForwardAndAskingForRunningAgainSnapsItBackOnTheLane()
    {
        using var t = new GameTestHost();
        var (player, _, animator) = Hero(t);
        player.Transform.Position = new Vector3(0.5f, 1f, 3f);
        player.StartRun();
        // The jump forward happens inside StartRun, before any tick: 3 + 24 = 27. Height is
        // untouched until the running state is entered.
        Assert.Equal(27f, player.Transform.Position.Z);
        t.Step();
        Assert.Equal(PlayerStates.STATE_RUNNING, player.CurrentStateID);
        // Entering the running state sets the height to 0.223 and leaves X and Z alone.
        Assert.Equal(new Vector3(0.5f, 0.223f, 27f), player.Transform.Position);
        Assert.True(animator.IsTriggerSet("Run"));

        // Cleared so that finding it set again proves the state was entered a second time, though
        // it was already current.
        animator.ResetTrigger("Run");
        player.Transform.Position = new Vector3(0.5f, 2f, 27f);
        player.GoToState(PlayerStates.STATE_RUNNING);
        t.Step();
        Assert.True(animator.IsTriggerSet("Run"));
        Assert.Equal(0.223f, player.Transform.Position.Y);
    }

    [Fact]
    public void OnlyTheJumpTopEventReachesTheHero()
    {
        using var t = new GameTestHost();
        var (player, _, animator) = Hero(t);
        int tops = 0;
        player.onAnim_JumpReachedTop.AddListener(() => tops++);
        var dispatcher = animator.Owner.GetComponent<AnimationEventsDispatcher>()!;
        dispatcher.TriggerEvent("AttackHit");
        // Same words in another order: names must match exactly.
        dispatcher.TriggerEvent("JumpReachedTop");
        Assert.Equal(0, tops);
        dispatcher.TriggerEvent("JumpTopReached");
        Assert.Equal(1, tops);
    }

    [Fact]
    public void AStateTheHeroLacksIsReportedAndTheHeroStaysPut()
    {
        using var t = new GameTestHost();
        var (player, _, _) = Hero(t, withRunning: false);
        player.GoToState(PlayerStates.STATE_BOSS_FIGHT);
        // One tick would complete a valid change; the second shows that nothing follows late.
        t.Step(2);
        Assert.Equal(PlayerStates.STATE_INITIAL_IDLE, player.CurrentStateID);
        Assert.Contains(t.Errors, e => e.Contains("[Player]") && e.Contains("STATE_BOSS_FIGHT"));
    }
}
