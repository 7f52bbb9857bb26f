/*
 * Checks how SlowMoManager drives the engine's TimeScale on a headless host: the fast entry, the
 * slow sink that follows, and the return to 1. Each test takes a fresh host and manager from Make,
 * steps frames by hand and reads the scale back from Engine.Time.
 */
namespace Vesk.Tests.Game.Boss;

[Collection(GameStaticsCollection.Name)]
public sealed class SlowMoTests
{
    private static (GameTestHost Host, SlowMoManager SlowMo) Make()
    {
        var t = new GameTestHost();
        var slowMo = t.Engine.CreateObject("SlowMoManager").AddComponent<SlowMoManager>();
        t.Step();
        return (t, slowMo);
    }

    // The entry runs in physics steps, so as the scale falls steps grow rare and the entry spans more
    // frames than its nominal 0.1 s; then the scale sinks by 0.25 per second of game time, never below 0.
    [Fact]
    public void EntryLowersTheScalePerPhysicsStepThenItSinksTowardsZero()
    {
        var (t, slowMo) = Make();
        using var _ = t;
        var time = t.Engine.Time;
        slowMo.SlowMoBegin();
        Assert.Equal(1f, time.TimeScale);

        int entryFrames = 0;
        float before = time.TimeScale;
        while (slowMo.IsEntering)
        {
            t.Step();
            entryFrames++;
            int steps = time.PhysicsStepsThisFrame;
            // The frame that ends the entry is left out of the linear check; the target is checked
            // after the loop instead.
            if (!slowMo.IsEntering) break;
            // At 1/60 s a physics step takes off 9.9 / 60 = 0.165, so six steps bring 1 down to
            // 0.01. A frame without a physics step must leave the scale as it was.
            Assert.Equal(before - 9.9f * time.UnscaledDelta * steps, time.TimeScale, 4);
            before = time.TimeScale;
            Assert.True(entryFrames < 10_000);
        }
        Assert.True(entryFrames > 6, $"the entry took {entryFrames} frames");
        Assert.True(time.TimeScale <= SlowMoManager.TARGET_SLOW_MO);

        for (int i = 0; i < 600; i++)
        {
            float scale = time.TimeScale;
            t.Step();
            // Delta is game time and shrinks with the scale, so the sink itself slows down as it
            // nears 0.
            Assert.Equal(Math.Max(0f, scale - 0.25f * time.Delta), time.TimeScale, 6);
            Assert.True(time.TimeScale >= 0f);
        }
        Assert.True(time.TimeScale < SlowMoManager.TARGET_SLOW_MO);

        slowMo.SlowMoEnd();
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void EndingRestoresNormalTimeEvenWithoutABeginning()
    {
        var (t, slowMo) = Make();
        using var _ = t;
        // Lowered by hand, so SlowMoEnd has no begun slow motion to undo.
        t.Engine.Time.TimeScale = 0.3f;
        slowMo.SlowMoEnd();
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void ASceneChangeInTheMiddleOfSlowMotionDoesNotLeaveTimeFrozen()
    {
        var (t, slowMo) = Make();
        using var _ = t;
        slowMo.SlowMoBegin();
        t.Step(120);
        Assert.True(t.Engine.Time.TimeScale < 0.05f);
        slowMo.Owner.Destroy();
        t.Step();
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }
}
