/*
 * Runs particle systems in a headless engine and checks emission, lifetime, stop actions,
 * simulation space, over-life curves and allocation. A test that needs one configured system gets
 * it from Effect, steps the host by a number of frames, then reads counts and particle values back
 * from the system. Game time moves only through those steps, so an expected count follows from the
 * step count times the step length, set against the burst times, the duration and the lifetime.
 * Changing any one of these numbers means working out the others again.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Particles;

namespace Vesk.Tests.Engine;

public class ParticleTests
{
    /// <summary>
    /// Fifty of these steps make one second of game time; the step counts in the tests are chosen
    /// from that.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Builds a fresh host with one object and one system, and runs the setup callback while hooks
    /// are held, so the system is fully configured before its hooks can start it. The host is
    /// returned as well because the caller needs it to advance time.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) Effect(Action<ParticleSystem> setup)
    {
        var host = Fixture.Host();
        var obj = host.Engine.CreateObject("Effect");
        ParticleSystem ps;
        using (host.Engine.HoldHooks())
        {
            ps = obj.AddComponent<ParticleSystem>();
            // Zeroed before setup runs, so that particle counts come from bursts alone unless a
            // test sets its own rate.
            ps.RateOverTime = 0f;
            setup(ps);
        }
        return (host, ps);
    }

    [Theory]
    [InlineData(false, false, ParticleStopAction.Destroy)] // a one-shot runs out by itself
    [InlineData(true, true, ParticleStopAction.Destroy)]   // a looping one only after Stop
    [InlineData(false, false, ParticleStopAction.Disable)]
    public void StopActionWaitsForTheLastParticleThenActsOnce(bool looping, bool callStop, ParticleStopAction action)
    {
        // Five particles are born at 0 s and live 0.5 s, longer than the 0.2 s duration. That
        // leaves a span in which emission is over but particles remain, and the stop action must
        // not fire in it.
        var (host, ps) = Effect(p =>
        {
            p.Looping = looping;
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new Burst(0f, 5));
            p.StopAction = action;
        });
        var obj = ps.Owner;
        host.Step(5, Dt);
        Assert.True(ps.IsPlaying);
        // This is 0.1 s in, before a second cycle could start at 0.2 s and burst again, so the
        // looping case also ends with the first five particles.
        if (callStop) ps.Stop();
        host.Step(15, Dt); // 0.4 s: past the duration, particles still alive
        Assert.True(ps.ParticleCount > 0);
        Assert.True(obj.ActiveSelf);
        Assert.False(obj.IsDestroyed);

        // Thirty steps in total make 0.6 s, past the 0.5 s lifetime, so the system is now empty
        // and the action is due.
        host.Step(10, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        if (action == ParticleStopAction.Destroy) Assert.True(obj.IsDestroyed);
        else Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void LoopingSystemWithoutStopNeverActs()
    {
        // Looping is left at its default, which this test relies on being on. Particles live 0.05
        // s of each 0.1 s cycle, so the system is repeatedly empty while still playing; an empty
        // moment between cycles must not count as the end.
        var (host, ps) = Effect(p =>
        {
            p.Duration = 0.1f;
            p.StartLifetime = 0.05f;
            p.Bursts.Add(new Burst(0f, 1));
            p.StopAction = ParticleStopAction.Destroy;
        });
        host.Step(100, Dt);
        Assert.False(ps.Owner.IsDestroyed);
        Assert.True(ps.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, 1, 10)]   // only the first burst is due
    [InlineData(0.02f, 30, 15)]  // both, 0.6 s in
    [InlineData(0.25f, 3, 15)]   // both, in big frames
    public void BurstsEmitTheirCountsWhenDue(float dt, int frames, int expected)
    {
        // The 5 s lifetime outlasts each run, so the live count equals the number emitted. The
        // runs last 0.25 s, 0.6 s and 0.75 s, and the second burst is due at 0.5 s: 10, then 15
        // and 15.
        var (host, ps) = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 2f;
            p.StartLifetime = 5f;
            p.Bursts.Add(new Burst(0f, 10));
            p.Bursts.Add(new Burst(0.5f, 5));
        });
        // Puts the frame-time cap above 0.25 s, so that a big frame reaches the simulation uncut.
        host.Engine.Time.MaxDelta = 1f;
        host.Step(frames, dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void RepeatedAndLoopingBurstsFireEveryCycleEvenInOneBigFrame()
    {
        var (host, ps) = Effect(p =>
        {
            p.Duration = 0.1f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new Burst(0f, 2));
            // Fires one particle at 0.01, 0.04 and 0.07 s of each cycle. The 0.25 s frame holds
            // two full cycles and half of a third; the half ends at 0.05 s, so it gets two of the
            // three, and the total is 14.
            p.Bursts.Add(new Burst(0.01f, 1, 1, Cycles: 3, Interval: 0.03f));
        });
        host.Engine.Time.MaxDelta = 1f;
        host.Step(1, 0.25f); // cycles [0, 0.1], [0, 0.1], [0, 0.05]
        Assert.Equal(2 + 3 + 2 + 3 + 2 + 2, ps.ParticleCount);
    }

    /// <summary>
    /// Draws nothing; having a presenter set is what puts the engine on its drawing path.
    /// </summary>
    private sealed class NoDrawing : IFramePresenter
    {
        public void Present(GameEngine engine) { }
    }

    [Fact]
    public void AnUndrawnSystemReadsAsADrawnOneDoes()
    {
        // Two engines with the same seed, one with a presenter: sizes and colours worked out on reading
        // (nothing drawing) must match the ones worked out every frame.
        ParticleSystem Make(bool drawing)
        {
            var (host, ps) = Effect(p =>
            {
                p.RateOverTime = 40f;
                p.StartLifetime = 0.8f;
                p.StartSize = new MinMax(1f, 3f);
                p.SizeOverLife = new FloatCurve(1f, 2f, 0f);
                p.ColorOverLife = new ColorGradient(Vector4.One, new Vector4(1, 0, 0, 0.5f), new Vector4(0, 0, 1, 0));
                p.Gravity = new Vector3(0, -5, 0);
            });
            if (drawing) host.Engine.Presenter = new NoDrawing();
            // 37 steps are 0.74 s, just under the 0.8 s lifetime, so particles of nearly all ages
            // are compared and none has expired.
            host.Step(37, Dt);
            return ps;
        }
        var drawn = Make(drawing: true).Particles.ToArray();
        var undrawn = Make(drawing: false).Particles.ToArray();
        // Keeps the comparison from passing on empty or nearly empty arrays; about 29 particles
        // are expected at 40 a second.
        Assert.True(drawn.Length > 10);
        Assert.Equal(drawn.Length, undrawn.Length);
        for (int i = 0; i < drawn.Length; i++)
        {
            Assert.Equal(drawn[i].Position, undrawn[i].Position);
            Assert.Equal(drawn[i].Size, undrawn[i].Size, 5);
            Assert.Equal(drawn[i].Color, undrawn[i].Color);
        }
    }

    // Keys in any order, two at one time (a jump: the first given comes first), times outside 0..1.
    [Theory]
    [InlineData(new[] { 1f, 0f, 0.5f }, new[] { 4f, 0f, 2f }, 0.25f, 1f)]
    [InlineData(new[] { 1f, 0f, 0.5f }, new[] { 4f, 0f, 2f }, 0.75f, 3f)]
    [InlineData(new[] { 0.5f, 0f, 0.5f, 1f }, new[] { 1f, 0f, 3f, 3f }, 0.5f, 1f)]
    [InlineData(new[] { 0.5f, 0f, 0.5f, 1f }, new[] { 1f, 0f, 3f, 3f }, 0.6f, 3f)]
    [InlineData(new[] { 2f, -1f }, new[] { 7f, 5f }, 0.5f, 6f)]
    public void CurvesAndGradientsReadTheirKeysInTimeOrder(float[] times, float[] values, float at, float expected)
    {
        // Sorted, the first key set is 0 to 0, 0.5 to 2 and 1 to 4, so 0.25 reads 1 and 0.75 reads
        // 3. With two keys at 0.5, the exact time reads the first (1) and anything later starts
        // from the second (3). For keys at -1 and 2, time 0.5 is halfway between 5 and 7, which is
        // 6.
        var curve = new FloatCurve(times.Zip(values, (t, v) => (t, v)).ToArray());
        // Each value fills all four channels, so one expected number serves both the curve and the
        // gradient.
        var gradient = new ColorGradient(times.Zip(values, (t, v) => (t, new Vector4(v))).ToArray());
        Assert.Equal(expected, curve.Evaluate(at), 4);
        Assert.Equal(new Vector4(expected), gradient.Evaluate(at));
    }

    [Fact]
    public void RateMaxParticlesAndOverLifeCurves()
    {
        var (host, ps) = Effect(p =>
        {
            p.RateOverTime = 100f;
            p.StartLifetime = 10f;
            p.StartSize = 2f;
            p.StartColor = new Vector4(1, 0.5f, 0, 1);
            p.SizeOverLife = new FloatCurve(1f, 0f);
            p.ColorOverLife = ColorGradient.FadeOut();
        });
        host.Step(50, Dt); // 1 s at 100/s
        // Allows one particle either way for rounding in the accumulated rate. Nothing has
        // expired, as particles live 10 s.
        Assert.InRange(ps.ParticleCount, 99, 101);
        foreach (var p in ps.Particles)
        {
            // The curve falls from 1 to 0 over the life and multiplies the start size: at age 0.5
            // of 10 the size is 2 × 0.95 = 1.9.
            Assert.Equal(2f * (1f - p.Age / p.Lifetime), p.Size, 3);
            // The fade lowers alpha alone, so the green channel keeps its start value.
            Assert.Equal(0.5f, p.Color.Y, 3);
            Assert.Equal(1f - p.Age / p.Lifetime, p.Color.W, 3);
        }

        // About 100 particles are alive, and at 2 s none has reached its 10 s life, so the fall to
        // 30 can only come from the new limit.
        ps.MaxParticles = 30;
        host.Step(50, Dt);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void SimulationFollowsGameTimeAndGravity()
    {
        var (host, ps) = Effect(p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Gravity = new Vector3(0, -10, 0);
            p.Bursts.Add(new Burst(0f, 1));
        });
        // Lets the burst out before time is frozen; otherwise there would be no particle to watch.
        host.Step(1, Dt);
        host.Engine.Time.TimeScale = 0f;
        var before = ps.Particles[0];
        host.Step(50, Dt);
        Assert.Equal(before.Age, ps.Particles[0].Age);
        Assert.Equal(before.Position, ps.Particles[0].Position);

        host.Engine.Time.TimeScale = 1f;
        host.Step(50, Dt);
        // Fifty steps of 0.02 s at -10 give -10. One more step of gravity would read -10.2 and
        // fail at this precision. The fall is about 5, and the -4 bound leaves room for the
        // integration method.
        Assert.Equal(-10f, ps.Particles[0].Velocity.Y, 1);
        Assert.True(ps.Particles[0].Position.Y < -4f);

        ps.UseUnscaledTime = true;
        host.Engine.Time.TimeScale = 0f;
        float age = ps.Particles[0].Age;
        host.Step(10, Dt);
        // Ten steps of 0.02 s add 0.2 s of age although the time scale is zero.
        Assert.Equal(age + 0.2f, ps.Particles[0].Age, 3);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void WorldParticlesStayBehindAMovingEmitterLocalOnesFollow(SimulationSpace space, float expectedX)
    {
        var (host, ps) = Effect(p =>
        {
            p.SimulationSpace = space;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new Burst(0f, 3));
        });
        host.Step(1, Dt);
        // The emitter moves after the particles are born, since the two spaces differ only for
        // particles that already exist.
        ps.Transform.Position = new Vector3(10, 0, 0);
        host.Step(1, Dt);
        // Mapping through SimulationToWorld puts both cases in world coordinates: world particles
        // stay at x 0, local ones are carried to x 10.
        foreach (var p in ps.Particles)
            Assert.Equal(expectedX, Vector3.Transform(p.Position, ps.SimulationToWorld).X, 3);
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgain()
    {
        var (host, ps) = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 5f;
            p.Bursts.Add(new Burst(0f, 4));
        });
        // 0.4 s is past the 0.1 s duration but well within the 5 s lifetime, so all four particles
        // are still there to be cleared.
        host.Step(20, Dt);
        Assert.Equal(4, ps.ParticleCount);
        ps.Owner.SetActive(false);
        // Checked without a step in between: the clearing happens inside SetActive.
        Assert.Equal(0, ps.ParticleCount);
        ps.Owner.SetActive(true);
        host.Step(1, Dt);
        // Four, not eight: the burst has played again from the start and the earlier particles did
        // not come back.
        Assert.Equal(4, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void PlayAndStopReachChildSystemsAndTheParentWaitsForThem()
    {
        var (host, parent) = Effect(p =>
        {
            p.PlayOnEnable = false;
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.1f;
            p.Bursts.Add(new Burst(0f, 1));
            p.StopAction = ParticleStopAction.Destroy;
        });
        var childObj = host.Engine.CreateObject("Sparks", parent.Transform);
        var child = childObj.AddComponent<ParticleSystem>();
        child.PlayOnEnable = false;
        child.RateOverTime = 0f;
        child.StartLifetime = 1f;
        child.Bursts.Add(new Burst(0f, 3));

        parent.Play();
        host.Step(1, Dt);
        Assert.True(child.IsPlaying);
        Assert.Equal(3, child.ParticleCount);
        // Stop has to reach the child too, or it could go on emitting and hold back the parent's
        // action.
        parent.Stop();
        host.Step(20, Dt); // parent's particle is gone, the child's are not
        Assert.False(parent.Owner.IsDestroyed);
        // 61 steps in total are 1.22 s, past the child's 1 s lifetime. Only then is the whole
        // group empty and the parent destroyed.
        host.Step(40, Dt);
        Assert.True(parent.Owner.IsDestroyed);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var host = Fixture.Host();
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 5; i++)
        {
            var ps = host.Engine.CreateObject("Effect" + i).AddComponent<ParticleSystem>();
            // Goes through the shape values 0 to 3; the fifth system repeats the first.
            ps.Shape = (ParticleShape)(i % 4);
            ps.RateOverTime = 200f;
            ps.Bursts.Add(new Burst(0.5f, 20));
            ps.Duration = 1f;
            ps.SizeOverLife = new FloatCurve(1f, 2f, 0f);
            ps.ColorOverLife = ColorGradient.FadeOut();
            ps.Gravity = new Vector3(0, -9.81f, 0);
            systems.Add(ps);
        }
        host.Step(120, Dt); // warm: arrays full, bursts seen
        var sim = host.Engine.Particles;
        // Calls the particle simulation directly, so allocations elsewhere in the frame do not
        // enter the count.
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 60; i++) sim.Run(host.Engine, FrameSlot.BeforeDraw); }));
        // Guards against a zero that comes from having nothing to simulate.
        Assert.All(systems, ps => Assert.True(ps.ParticleCount > 0));
    }
}
