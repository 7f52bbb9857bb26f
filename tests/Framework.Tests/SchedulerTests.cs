/*
 * Checks when TickMaster calls its callbacks and which value it passes them, by stepping a test
 * engine host frame by frame. The constructor loads a scene, sets up the runners and lets one
 * frame pass; each test then registers callbacks, steps with Frames and compares the log that
 * Record fills. Logged ticks are relative to _start, so tick 1 is the first frame stepped by the
 * test. The cases cover repeating, timed, one-shot and delayed calls, removal during a tick,
 * failing callbacks and scene loads.
 */
using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Vesk.Tests.Framework;

/// <summary>
/// TickMaster is static, and xUnit runs the tests of one collection one after another, so they do
/// not disturb each other's registrations.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class SchedulerTests : IDisposable
{
    // 1/8 s adds up exactly in float and double, so times can be compared exactly.
    private const float Dt = 0.125f;

    private readonly CoreTestHost _t = new();
    private readonly List<(long Tick, float Value)> _calls = new();
    private long _start;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own host and an
    /// empty log. The scene is loaded before the two Setup calls, and _start is read last.
    /// </summary>
    public SchedulerTests()
    {
        _t.Load("S");
        RoutinesRunner.Setup();
        TickMaster.Setup();
        // Let the host's first frame pass, so the frames counted below are all ticks.
        _t.Host.Step(1, Dt);
        _start = _t.Engine.Time.FrameCount;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A call made while registering, before another frame has passed, is logged as tick 0.
    /// </summary>
    private void Record(float value) => _calls.Add((_t.Engine.Time.FrameCount - _start, value));

    private long[] Ticks => _calls.Select(c => c.Tick).ToArray();

    private void Frames(int n) => _t.Host.Step(n, Dt);

    [Theory]
    [InlineData(0, new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { Dt, Dt, Dt, Dt, Dt, Dt, Dt, Dt, Dt })]
    [InlineData(1, new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { Dt, Dt, Dt, Dt, Dt, Dt, Dt, Dt, Dt })]
    // Rated: the first call on the next tick, then every N + 1 ticks, each with the seconds since the previous call.
    [InlineData(2, new long[] { 1, 4, 7 }, new[] { 1 * Dt, 3 * Dt, 3 * Dt })]
    [InlineData(3, new long[] { 1, 5, 9 }, new[] { 1 * Dt, 4 * Dt, 4 * Dt })]
    public void AddActionCadences(short frameRate, long[] ticks, float[] values)
    {
        TickMaster.AddAction(Record, ETickUpdateMoment.EachFrame, frameRate);
        // Delegates made from the same method and target compare equal, so this counts as the same
        // callback. The first rate stays in force.
        TickMaster.AddAction(Record, ETickUpdateMoment.EachFrame, 5); // a repeat is ignored
        Frames(9);

        Assert.Equal(ticks, Ticks);
        Assert.Equal(values, _calls.Select(c => c.Value).ToArray());
    }

    [Fact]
    public void MomentsRunInFrameOrderAndFixedStepsGetTheStepDelta()
    {
        // The after-frame callback is registered first, so the expected order can only come from
        // the moments, not from the order of registration.
        var order = new List<string>();
        var fixedDeltas = new List<float>();
        TickMaster.AddAction(_ => order.Add("after"), ETickUpdateMoment.AfterEachFrame);
        TickMaster.AddAction(_ => order.Add("frame"), ETickUpdateMoment.EachFrame);
        TickMaster.AddAction(fixedDeltas.Add, ETickUpdateMoment.EachFixedStep);

        _t.Host.Step(2, 0.04f); // two physics steps a frame

        Assert.Equal(["frame", "after", "frame", "after"], order);
        Assert.Equal(Enumerable.Repeat(EngineTime.PhysicsStep, 4), fixedDeltas);
    }

    [Fact]
    public void RatedCallbackRemovedInsideItsCallStopsAndCanBeRegisteredAgain()
    {
        // At rate 2 the next call would fall on tick 4, within the six frames stepped, so a failed
        // removal would show in the log.
        void Once(float value)
        {
            Record(value);
            TickMaster.RemoveAction(Once);
        }
        TickMaster.AddAction(Once, ETickUpdateMoment.EachFrame, 2);
        Frames(6);
        Assert.Equal([1L], Ticks);

        TickMaster.AddAction(Record, ETickUpdateMoment.EachFrame, 2);
        Frames(4); // ticks 7..10: a fresh rated entry starts full again
        Assert.Equal([1L, 7, 10], Ticks);
    }

    [Fact]
    public void CallbackThatReRegistersItselfInItsCallCanStillBeRemovedLater()
    {
        // The purge of the old entry must not take the new registration's key with it.
        void Renew(float value)
        {
            Record(value);
            TickMaster.RemoveAction(Renew);
            TickMaster.AddAction(Renew, ETickUpdateMoment.EachFrame, 2);
        }
        TickMaster.AddAction(Renew, ETickUpdateMoment.EachFrame, 2);
        Frames(3);
        Assert.Equal([1L, 2, 3], Ticks); // each renewal starts full: called on the next tick

        // If the purge had dropped the renewed key, this removal would find nothing and calls
        // would go on at tick 4.
        TickMaster.RemoveAction(Renew);
        Frames(6);
        Assert.Equal([1L, 2, 3], Ticks);
    }

    [Fact]
    public void EveryTickRemovalFromAnotherCallbackTakesEffectAtOnce()
    {
        int calls = 0;
        void Counted(float _) => calls++;
        // Remover stays registered, so on the last two frames it removes a callback that is
        // already gone, which must do no harm.
        void Remover(float _) => TickMaster.RemoveAction(Counted);
        TickMaster.AddAction(Counted);
        Frames(2);
        TickMaster.AddAction(Remover, ETickUpdateMoment.AfterEachFrame);
        Frames(3);

        Assert.Equal(3, calls); // two frames, then the one before the first after-frame removal
    }

    [Theory]
    [InlineData(false, new long[] { 4, 8 }, new[] { 4 * Dt, 4 * Dt })]
    [InlineData(true, new long[] { 0, 4, 8 }, new[] { 0f, 4 * Dt, 4 * Dt })]
    public void TimedActionRunsEveryIntervalAndOnceAtOnceWhenAsked(bool executeWhenAdded, long[] ticks, float[] values)
    {
        // Four steps of 0.125 s make 0.5 s, so calls fall on ticks 4 and 8. The immediate call
        // happens inside AddTimedAction and gets 0, and it does not shift the later ones.
        TickMaster.AddTimedAction(Record, 4 * Dt, ETickUpdateMoment.EachFrame, executeWhenAdded);
        TickMaster.AddTimedAction(Record, Dt); // a repeat is ignored
        Frames(9);

        Assert.Equal(ticks, Ticks);
        Assert.Equal(values, _calls.Select(c => c.Value).ToArray());
    }

    [Fact]
    public void TimedRegistrationOfAnActionCallbackFailsAndChangesNothing()
    {
        TickMaster.AddAction(Record);
        // The immediate call is requested on purpose: the log has no tick 0 afterwards, so the
        // check must come before the callback is run.
        var failure = Assert.Throws<InvalidOperationException>(() => TickMaster.AddTimedAction(Record, 10 * Dt, executeWhenAdded: true));
        Assert.Contains("already registered through AddAction", failure.Message);

        Frames(3);
        Assert.Equal([1L, 2, 3], Ticks);
    }

    [Fact]
    public void TimedCallbackRemovedAndAddedAgainBeforeItsPurgeIsNotLost()
    {
        TickMaster.AddTimedAction(Record, 2 * Dt);
        Frames(1);
        TickMaster.RemoveAction(Record);
        // The interval starts over at tick 1, giving 3 and 5; a kept countdown would have fired at
        // tick 2.
        TickMaster.AddTimedAction(Record, 2 * Dt);
        Frames(4);

        Assert.Equal([3L, 5], Ticks);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void OneShotRunsOnTheTickAfterItsCount(short afterFrames, long tick)
    {
        // A count of n means n full ticks are skipped, so the call comes on tick n + 1. Its value
        // is the time since the request: 3 * 0.125 s for a count of 2.
        TickMaster.ExecuteOnceAfterFrames(Record, ETickUpdateMoment.EachFrame, EStackMethod.UseLastAdded, afterFrames);
        Frames(6);

        Assert.Equal([(tick, tick * Dt)], _calls);
    }

    [Fact]
    public void OneShotRequestedFromAnEveryTickCallbackWaitsForTheNextTick()
    {
        bool asked = false;
        void Requester(float _)
        {
            // Asks once, during tick 1. Even with a count of 0 the call must not slip into the
            // tick that is still running.
            if (asked) return;
            asked = true;
            TickMaster.ExecuteOnceAfterFrames(Record, ETickUpdateMoment.EachFrame, EStackMethod.UseLastAdded, 0);
        }
        TickMaster.AddAction(Requester);
        Frames(3);

        Assert.Equal([2L], Ticks);
    }

    [Theory]
    // The first request counts 4; two ticks later a second asks for 1.
    [InlineData(EStackMethod.IgnoreSubsequents, 5, 5 * Dt)]
    // The countdown restarts from the second request, the value is still measured from the first.
    [InlineData(EStackMethod.UseLastAdded, 4, 4 * Dt)]
    public void RepeatedOneShotFollowsItsStackMethod(EStackMethod method, long tick, float value)
    {
        TickMaster.ExecuteOnceAfterFrames(Record, ETickUpdateMoment.EachFrame, method, 4);
        Frames(2);
        // Asked after tick 2. Counting from here gives 2 + 1 + 1 = 4 for UseLastAdded;
        // IgnoreSubsequents keeps the first request and runs at 4 + 1 = 5.
        TickMaster.ExecuteOnceAfterFrames(Record, ETickUpdateMoment.EachFrame, method, 1);
        Frames(8);

        Assert.Equal([(tick, value)], _calls);
    }

    [Fact]
    public void OneShotThatAsksAgainInItsOwnCallRunsAgain()
    {
        void Again(float value)
        {
            Record(value);
            // The running request must no longer count as pending, or IgnoreSubsequents would
            // swallow this one. A count of 1 asked on tick 1 runs on tick 3, then 5, and the log
            // size ends the chain.
            if (_calls.Count < 3) TickMaster.ExecuteOnceAfterFrames(Again, ETickUpdateMoment.EachFrame, EStackMethod.IgnoreSubsequents, 1);
        }
        TickMaster.ExecuteOnceAfterFrames(Again, ETickUpdateMoment.EachFrame, EStackMethod.IgnoreSubsequents, 0);
        Frames(8);

        Assert.Equal([1L, 3, 5], Ticks);
    }

    [Fact]
    public void DelayedCallsRunAfterScaledTimeAndAreNotMerged()
    {
        int calls = 0;
        void Count() => calls++;
        // At half speed a frame adds 0.0625 s of game time, so 0.5 s takes eight frames.
        _t.Engine.Time.TimeScale = 0.5f;
        TickMaster.ExecuteOnceAfterTime(Count, 0.5f);
        TickMaster.ExecuteOnceAfterTime(Count, 0.5f);

        Frames(7); // 0.4375 s of game time
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheOthersKeepTicking()
    {
        // Rate 2 makes this callback due on tick 1 and not again before tick 4, so three frames
        // produce exactly one logged error.
        TickMaster.AddAction(_ => throw new InvalidOperationException("boom"), ETickUpdateMoment.EachFrame, 2);
        TickMaster.AddAction(Record);
        Frames(3);

        Assert.Equal([1L, 2, 3], Ticks);
        Assert.Single(_t.Errors, e => e.StartsWith("[TickMaster] EachFrame callback") && e.Contains("boom"));
    }

    [Fact]
    public void TicksGoOnThroughSceneLoadsAfterStartUpSetUp()
    {
        // Ends the constructor's engine before a second one starts. The test class disposes _t
        // again afterwards, so that call must tolerate repetition.
        _t.Dispose();
        using var t = new CoreTestHost();
        // The hook has to be added before the first load, since nothing else sets up ticking on
        // this engine.
        t.Engine.AddStartupHook(TickMaster.Setup);
        t.Load("Boot");
        int calls = 0;
        TickMaster.AddAction(_ => calls++);

        t.Host.Step(2, Dt);
        var firstHost = TickMaster.Host;
        t.Load("Game");
        t.Host.Step(3, Dt);

        Assert.NotNull(firstHost);
        Assert.True(firstHost.IsDestroyed); // the host itself does not survive the load
        Assert.NotNull(TickMaster.Host);
        // Two frames before the load and three after it: the registration outlives the host object
        // that drives it, and no frame is lost.
        Assert.Equal(5, calls);
    }
}
