using Vesk.Engine;

namespace Vesk.Tests.Engine;

public class TimeTests
{
    [Theory]
    [InlineData(0.01f, 1f, 10, 5)]   // one step every second frame
    [InlineData(0.02f, 1f, 10, 10)]  // float 0.02f is a hair short of 0.02: still one per frame
    [InlineData(0.05f, 1f, 10, 25)]  // 2 or 3 per frame
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(1f, 1f, 1, 8)]       // capped to 0.25 s real, then to 8 steps
    [InlineData(0.02f, 0.01f, 200, 2)]
    [InlineData(0.02f, 0f, 50, 0)]
    public void PhysicsStepsFollowScaledTimeInWholeSteps(float dt, float scale, int frames, int expectedSteps)
    {
        var host = Fixture.Host();
        host.Engine.Time.TimeScale = scale;
        var probe = host.Engine.CreateObject("p").AddComponent<Probe>();
        host.Step(1, 0f); // first frame done, no time passes
        probe.Journal.Clear();
        host.Step(frames, dt);
        Assert.Equal(expectedSteps, probe.Journal.Count(e => e == "p:step"));
    }

    [Fact]
    public void HugeDeltaIsCappedAndScaledAndRealClocksSeparate()
    {
        var host = Fixture.Host();
        var time = host.Engine.Time;
        time.TimeScale = 0.5f;
        host.Step(1, 3f);
        Assert.Equal(0.25f, time.UnscaledDelta);
        Assert.Equal(0.125f, time.Delta);
        host.Step(3, 0.1f);
        Assert.Equal(0.55, time.RealTime, 5);
        Assert.Equal(0.275, time.ScaledTime, 5);
        Assert.Equal(4, time.FrameCount);
        host.Step(1, float.NaN);
        Assert.Equal(0f, time.UnscaledDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
    }
}
