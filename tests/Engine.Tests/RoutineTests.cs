/*
 * Tests the routine scheduler, which advances IEnumerator methods as the host steps frames. Start
 * runs a routine at once up to its first yield, and later steps resume it when the yielded wait,
 * nested routine or handle is done. Tests record FrameCount or a tick counter from inside the
 * routine and compare it with the expected frame. Routines started through a Behaviour belong to
 * its object and end with it, while those started on Engine.Routines live on across scene loads.
 */
using System.Collections;
using Vesk.Engine;
using Vesk.Engine.Routines;

namespace Vesk.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Runs done in the very frame in which the wait ends, so the callback can record that frame's
    /// number.
    /// </summary>
    private static IEnumerator WaitThen(Wait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(1f, false, 60)]    // scaled second at scale 1: frame 60
    [InlineData(0.01f, false, -1)] // slow motion: a scaled second is 100 real seconds away
    [InlineData(0f, false, -1)]    // frozen: never
    [InlineData(0.01f, true, 60)]  // real seconds ignore the scale
    [InlineData(0f, true, 60)]
    public void ScaledAndRealWaitsUnderTimeScale(float scale, bool real, int expectedFrame)
    {
        var host = Fixture.Host();
        host.Engine.Time.TimeScale = scale;
        // Stays at -1 if the routine never resumes, which is what the "never" cases expect.
        long doneAt = -1;
        host.Engine.Routines.Start(WaitThen(real ? Wait.RealSeconds(1) : Wait.Seconds(1), () => doneAt = host.Engine.Time.FrameCount));
        // 600 steps of 1/60 s are 10 real seconds. At scale 0.01 this adds up to 0.1 scaled
        // seconds, far short of the one second waited for.
        host.Step(600, 1f / 60f);
        Assert.Equal(expectedFrame, doneAt);
    }

    [Fact]
    public void WaitThatEndsWithinAFrameResumesInThatFrame()
    {
        var host = Fixture.Host();
        var frames = new List<long>();
        bool flag = false;
        IEnumerator Routine()
        {
            yield return Wait.Seconds(0.5f);
            frames.Add(host.Engine.Time.FrameCount);   // 0.1 s frames: frame 5
            yield return Wait.Until(() => flag);
            frames.Add(host.Engine.Time.FrameCount);   // flag raised in frame 7's each-frame hook
            yield return null;
            frames.Add(host.Engine.Time.FrameCount);   // next frame
            yield return Wait.RealSeconds(0f);
            frames.Add(host.Engine.Time.FrameCount);   // no wait resumes in the step that yielded it
        }
        // The flag goes up in an each-frame hook and the routine must see it in the same frame, so
        // waits are checked after those hooks have run.
        host.Engine.CreateObject("raiser").AddComponent<Probe>().OnFrameDo = _ => flag |= host.Engine.Time.FrameCount == 7;
        host.Engine.Routines.Start(Routine());
        host.Step(12, 0.1f);
        // 0.5 s at 0.1 s a frame ends in frame 5, the flag in frame 7, the null yield in frame 8,
        // and the zero-length wait still costs one step, giving 9.
        Assert.Equal([5, 7, 8, 9], frames);
    }

    [Fact]
    public void NestedRoutinesRunToCompletionBeforeTheParentResumesWithoutLosingAFrame()
    {
        var host = Fixture.Host();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add($"inner start {host.Engine.Time.FrameCount}");
            yield return null;
            log.Add($"inner end {host.Engine.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            log.Add($"outer start {host.Engine.Time.FrameCount}");
            // Yielding an enumerator runs it as a nested routine: it starts in this same frame,
            // and the parent goes on in the frame in which it ends.
            yield return Inner();
            log.Add($"outer after inner {host.Engine.Time.FrameCount}");
            var other = host.Engine.Routines.Start(WaitThen(Wait.Frames(2), () => log.Add($"other {host.Engine.Time.FrameCount}")));
            yield return other;
            log.Add($"outer after other {host.Engine.Time.FrameCount}");
        }
        // One step first, so that the routine starts with FrameCount at 1 instead of 0.
        host.Step(1);
        host.Engine.Routines.Start(Outer());
        host.Step(6);
        // Inner starts in frame 1 and ends in frame 2, where Outer resumes at once. The two-frame
        // wait begun there ends in frame 4, and Outer again follows in that same frame.
        Assert.Equal(["outer start 1", "inner start 1", "inner end 2", "outer after inner 2", "other 4", "outer after other 4"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitingOnARoutineThatAlreadyEndedDoesNotCostAFrame(bool throughWaitFor)
    {
        var host = Fixture.Host();
        var frames = new List<long>();
        // Ends on its first advance, which happens inside Start, so the handle is already finished
        // when Outer yields it.
        IEnumerator Quick() { yield break; }
        IEnumerator Outer()
        {
            yield return null;
            var done = host.Engine.Routines.Start(Quick());
            frames.Add(host.Engine.Time.FrameCount);
            yield return throughWaitFor ? Wait.For(done) : done;
            frames.Add(host.Engine.Time.FrameCount);
        }
        host.Engine.Routines.Start(Outer());
        host.Step(3);
        // Outer starts in frame 0 and resumes in frame 1. The second 1 shows that yielding a
        // finished routine carries straight on; a lost frame would give 2.
        Assert.Equal([1, 1], frames);
    }

    /// <summary>
    /// Comparisons such as less-than or greater-than are false for NaN, so a wait that merely
    /// compared times might never end. The expected result is one warning and a resume on the next
    /// step, frame 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NaNSecondsWarnAndResumeInsteadOfHangingForEver(bool real)
    {
        var host = Fixture.Host();
        long doneAt = -1;
        host.Engine.Routines.Start(WaitThen(real ? Wait.RealSeconds(float.NaN) : Wait.Seconds(float.NaN), () => doneAt = host.Engine.Time.FrameCount));
        host.Step(3);
        Assert.Equal(1, doneAt);
        Assert.Contains("NaN", Assert.Single(host.Warnings).Message);
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Counts before it yields, so the first tick falls inside StartRoutine and N steps later
        /// Ticks is N + 1.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("deactivate-self")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    [InlineData("scene-load")]
    public void BehaviourRoutinesEndWithTheirObjectButHostRoutinesSurvive(string how)
    {
        var host = Fixture.Host();
        host.Engine.Scenes.Register("Next", _ => { });
        var parent = host.Engine.CreateObject("parent");
        var obj = host.Engine.CreateObject("ticker", parent.Transform);
        var ticker = obj.AddComponent<Ticker>();
        // This routine is owned by the ticker's object; the one started on Engine.Routines below
        // has no owner and acts as the control.
        var owned = ticker.StartRoutine(ticker.Tick());
        int hostTicks = 0;
        IEnumerator Forever() { while (true) { hostTicks++; yield return null; } }
        var global = host.Engine.Routines.Start(Forever());
        host.Step(3);
        // One tick on start plus three steps.
        Assert.Equal(4, ticker.Ticks);

        switch (how)
        {
            case "deactivate-self": obj.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "destroy": obj.Destroy(); break;
            // Load only queues the switch, so the ticker may still run once in the next frame.
            // Deactivating takes effect at once, which is why those cases demand exactly 4 ticks
            // below.
            case "scene-load": host.Engine.Scenes.Load("Next"); break;
        }
        host.Step(3);
        Assert.False(owned.IsRunning);
        Assert.InRange(ticker.Ticks, 4, 5); // a destroy or load lets the current frame finish
        Assert.True(global.IsRunning);
        // One tick on start plus all six steps, so the host routine missed no frame.
        Assert.Equal(7, hostTicks);
        if (how.StartsWith("deactivate")) Assert.Equal(4, ticker.Ticks);
    }

    [Fact]
    public void StartingOnAnInactiveObjectFailsSafely()
    {
        var host = Fixture.Host();
        var obj = host.Engine.CreateObject("off", active: false);
        var ticker = obj.AddComponent<Ticker>();
        // StartRoutine still returns a usable handle here. The body is not entered, not even up to
        // its first yield, and one error is logged.
        var handle = ticker.StartRoutine(ticker.Tick());
        Assert.False(handle.IsRunning);
        Assert.Equal(0, ticker.Ticks);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void FailingRoutineIsLoggedWithItsOwnerAndStopsAlone()
    {
        var host = Fixture.Host();
        var obj = host.Engine.CreateObject("owner");
        var ticker = obj.AddComponent<Ticker>();
        IEnumerator Fails()
        {
            // The yield moves the exception out of StartRoutine and into a later step, where the
            // scheduler has to catch it.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = ticker.StartRoutine(Fails());
        var good = ticker.StartRoutine(ticker.Tick());
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        var error = Assert.Single(host.Errors);
        // The log entry carries the owning scene object as its context, and its message names both
        // the behaviour type and the object.
        Assert.Same(obj, error.Context);
        Assert.Contains("Ticker on 'owner'", error.Message);
        Assert.Contains("routine broke", error.Message);
    }

    [Fact]
    public void StopEndsARoutineAndRunsItsFinallyBlocks()
    {
        var host = Fixture.Host();
        bool cleaned = false;
        int ticks = 0;
        IEnumerator Routine()
        {
            // The routine is paused inside the try when it is stopped, so the finally block runs
            // only if the enumerator is disposed.
            try { while (true) { ticks++; yield return null; } }
            finally { cleaned = true; }
        }
        var handle = host.Engine.Routines.Start(Routine());
        host.Step(2);
        handle.Stop();
        host.Step(2);
        // One tick on start and two from the first steps; the two steps after Stop add none.
        Assert.Equal(3, ticks);
        Assert.True(cleaned);
        Assert.False(handle.IsRunning);
    }
}
