/*
 * Plays small clips and state machines on a headless host and checks the pose, the current state,
 * the events and the log after a known number of frames. Most tests build a controller, hand it to
 * Rig for a fresh host and model, then alternate between setting parameters and stepping the host.
 * Changes made through the animator are checked after a step, so the frame counts and clip lengths
 * belong together: altering one usually means working out the expected numbers again.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Hosting;

namespace Vesk.Tests.Engine;

/// <summary>Writes every clip event it hears, so tests can check what arrived and in which order.</summary>
public class EventLog : Behaviour, IAnimationEventReceiver
{
    public List<string> Events { get; } = new();
    public Action<string>? OnEvent;

    public void OnAnimationEvent(string eventName)
    {
        // Noted before the callback runs, so the name is kept even when the callback throws or
        // switches the state.
        Events.Add(eventName);
        OnEvent?.Invoke(eventName);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Step counts turn into clip time through this: 5 steps are 0.1 s.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A model root with Body/Arm under it, an animator and an event log on the root.</summary>
    private static (HeadlessHost Host, Animator Animator, EventLog Log, Transform Arm) Rig(ControllerDefinition controller)
    {
        var host = Fixture.Host();
        var animator = RigIn(host, controller);
        // The log is there because RigIn adds one by default; the arm is found by the same path
        // the clips use for their tracks.
        return (host, animator, animator.Owner.GetComponent<EventLog>()!, animator.Transform.Find("Body/Arm")!);
    }

    /// <summary>
    /// Builds the model in a host the caller owns, so several can share one. Without the log, the
    /// caller adds its own receiver, as the allocation test does.
    /// </summary>
    private static Animator RigIn(HeadlessHost host, ControllerDefinition controller, bool withLog = true)
    {
        var root = host.Engine.CreateObject("Model");
        var body = host.Engine.CreateObject("Body", root.Transform);
        var arm = host.Engine.CreateObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 5, 0);
        var animator = root.AddComponent<Animator>();
        if (withLog) root.AddComponent<EventLog>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Idle is added first and is where the animator starts; Grounded begins true, or Idle would
    /// leave for Fall at once. Attack returns by itself at the end of its 0.4 s, while Die has no
    /// way out.
    /// </summary>
    private static ControllerDefinition HeroLike()
    {
        var idle = new Clip("Idle", 1f, loop: true);
        var attack = new Clip("Attack", 0.4f)
            .Rotation("Body/Arm", Keyframe.At(0, 0, 0, 0), Keyframe.At(1, 90, 0, 0))
            .Event(0.5f, "AttackHit")
            .Event(1f, "AttackFinished");
        var fall = new Clip("Fall", 1f, loop: true);
        var die = new Clip("Die", 0.5f).Event(0f, "DieStart");
        var def = new ControllerDefinition("Hero")
            .AddTrigger("Attack").AddTrigger("Die").AddBool("Grounded", true)
            .AddState("Idle", idle).AddState("Attack", attack).AddState("Fall", fall).AddState("Die", die);
        def.AddTransition("Idle", "Attack").OnTrigger("Attack");
        def.AddTransition("Attack", "Idle").AtExitTime(1f);
        def.AddTransition("Idle", "Fall").WhenBool("Grounded", false);
        def.AddTransition("Fall", "Idle").WhenBool("Grounded", true);
        def.AddAnyStateTransition("Die").OnTrigger("Die");
        return def;
    }

    /// <summary>
    /// The step that takes the transition also uses up the trigger, and its 0.02 s already counts
    /// towards the attack. The event at the very end of the clip must still arrive although the
    /// exit transition falls at the same moment.
    /// </summary>
    [Fact]
    public void TriggerTakesTransitionAndClipEventsReachReceiversOnTheSameObjectOnce()
    {
        var (host, animator, log, arm) = Rig(HeroLike());
        // A second log on the arm, below the animator, shows that events do not travel down to
        // children.
        var childLog = arm.Owner.AddComponent<EventLog>();
        host.Step(3, Dt);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Attack");
        host.Step(1, Dt);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.Empty(log.Events);

        host.Step(10, Dt); // 0.22 s of a 0.4 s clip: past the hit
        Assert.Equal(["AttackHit"], log.Events);
        // 0.22 s is 0.55 of the clip, so the linear turn to 90 degrees stands near 49.5. A frame
        // is worth 4.5 degrees, which leaves room for about two either way.
        Assert.InRange(arm.LocalEulerAngles.X, 40f, 60f);

        host.Step(15, Dt); // the end, then back to idle by exit time
        Assert.Equal(["AttackHit", "AttackFinished"], log.Events);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(childLog.Events);
        // Idle does not pose the arm: it goes back to where it was before any clip touched it.
        Assert.Equal(0f, arm.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void BoolsAndAnyStateTransitionsFollowTheirConditions()
    {
        var (host, animator, log, _) = Rig(HeroLike());
        host.Step(1, Dt);
        animator.SetBool("Grounded", false);
        host.Step(1, Dt);
        Assert.Equal("Fall", animator.CurrentStateName);
        animator.SetBool("Grounded", true);
        host.Step(1, Dt);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Die");
        host.Step(1, Dt);
        Assert.Equal("Die", animator.CurrentStateName);
        // An event at time 0 fires in the very step that enters the state.
        Assert.Equal(["DieStart"], log.Events);
        // An any-state transition does not restart its own target: the trigger waits.
        animator.SetTrigger("Die");
        host.Step(5, Dt);
        Assert.Equal(["DieStart"], log.Events);
        Assert.True(animator.IsTriggerSet("Die"));
    }

    [Fact]
    public void SpeedZeroFreezesPoseTimeAndEvents()
    {
        // The empty path stands for the animator's own transform, so the clip moves the root.
        var clip = new Clip("Jump", 1f)
            .Position("", Keyframe.At(0, 0, 0, 0), Keyframe.At(1, 0, 2, 0))
            .Event(0.5f, "JumpTopReached");
        var def = new ControllerDefinition("Jumper").AddState("Idle", null).AddState("Jump", clip);
        var (host, animator, log, _) = Rig(def);
        var root = animator.Transform;
        host.Step(1, Dt);
        animator.Play("Jump");
        host.Step(20, Dt); // 0.4 s in
        animator.Speed = 0f;
        var frozenAt = root.LocalPosition;
        float frozenTime = animator.NormalizedTime;
        // 100 frames are 2 s, enough to run past the event and the end of the 1 s clip if the
        // speed were ignored.
        host.Step(100, Dt);
        Assert.Equal(frozenAt, root.LocalPosition);
        Assert.Equal(frozenTime, animator.NormalizedTime);
        Assert.Empty(log.Events);

        animator.Speed = 1f;
        // Another 0.2 s takes the clip from about 0.4 to 0.6, over the event at 0.5, and the root
        // from about 0.8 up to 1.2.
        host.Step(10, Dt);
        Assert.Equal(["JumpTopReached"], log.Events);
        Assert.True(root.LocalPosition.Y > frozenAt.Y);
    }

    [Theory]
    [InlineData(true, 0.25f, 8)]       // 2 s of a 1 s loop in big frames: 2 passes
    [InlineData(true, 1f / 60f, 120)]
    [InlineData(true, 0.25f, 1)]
    [InlineData(false, 0.25f, 8)]      // a clip that does not loop plays its events once
    public void EventsFireOncePerPassWhateverTheFrameSize(bool loop, float dt, int frames)
    {
        // A 0.05 s pass: a 0.25 s frame jumps over five passes, so nothing may be skipped or doubled.
        var clip = new Clip("Spin", 0.05f, loop).Event(0.1f, "A").Event(0.6f, "B");
        var def = new ControllerDefinition("Spinner").AddState("Spin", clip);
        var (host, animator, log, _) = Rig(def);
        // Lifts the cap on a frame's length above the steps used here, so that a 0.25 s frame
        // counts whole.
        host.Engine.Time.MaxDelta = 1f;
        host.Step(frames, dt);
        double seconds = frames * (double)dt;
        // The small slack keeps a quotient a hair under a whole number from losing a pass. 8
        // frames of 0.25 s are 2 s, or 40 passes of 0.05 s and 80 events; one such frame is 5
        // passes and 10 events.
        int passes = loop ? (int)Math.Floor(seconds / 0.05 + 1e-3) : 1;
        var expected = Enumerable.Range(0, passes).SelectMany(_ => new[] { "A", "B" }).ToList();
        // A partial last pass may have reached A (at 0.1 of it) but not B.
        if (loop && seconds / 0.05 - passes >= 0.1 + 1e-3) expected.Add("A");
        Assert.Equal(expected, log.Events);
    }

    /// <summary>
    /// One 0.6 s frame runs over both events, at 0.2 and 0.4. The handler leaves the state on the
    /// first, so the second belongs to a pass that is over and must not be sent, even though its
    /// time lies inside the same frame.
    /// </summary>
    [Fact]
    public void EventHandlerThatChangesStateStopsTheOldPass()
    {
        var clip = new Clip("Combo", 1f).Event(0.2f, "First").Event(0.4f, "Second");
        var def = new ControllerDefinition("Combo").AddState("Combo", clip).AddState("Rest", null);
        var (host, animator, log, _) = Rig(def);
        log.OnEvent = e => { if (e == "First") animator.Play("Rest"); };
        host.Engine.Time.MaxDelta = 1f;
        host.Step(1, 0.6f);
        Assert.Equal(["First"], log.Events);
        Assert.Equal("Rest", animator.CurrentStateName);
    }

    [Fact]
    public void KeysInterpolateFunctionsAddMotionAndCustomTracksDriveTheRest()
    {
        // A key's interpolation rules the span that starts at it: x runs linearly from 0 to 2 in
        // the first half, then the step key holds 2 until the last key. The procedural track adds
        // its 10 * t to the keyed position.
        var clip = new Clip("Pose", 1f)
            .Position("Body/Arm", Keyframe.At(0, 0, 0, 0), Keyframe.At(0.5f, 2, 0, 0, Interpolation.Step), Keyframe.At(1, 4, 0, 0))
            .Scale("Body", Keyframe.At(0, 1, 1, 1, Interpolation.Smooth), Keyframe.At(0.5f, 2, 2, 2, Interpolation.Smooth), Keyframe.At(1, 1, 1, 1))
            .Procedural("Body/Arm", ClipChannel.Position, t => new Vector3(0, 10 * t, 0))
            .Custom("Body", (target, t) => target.Owner.SetActive(t < 0.6f));
        var def = new ControllerDefinition("Poser").AddState("Pose", clip);
        var (host, animator, _, arm) = Rig(def);
        var body = arm.Parent!;

        host.Step(1, 0.25f); // t = 0.25: linear half-way to the step key
        // The keyed position replaces the arm's resting height of 5: y is the key's 0 plus 10 *
        // 0.25.
        Assert.Equal(new Vector3(1, 2.5f, 0), arm.LocalPosition);
        Assert.True(body.LocalScale.X > 1.4f && body.LocalScale.X < 2f);
        host.Step(1, 0.25f); // t = 0.5: on the key
        Assert.Equal(2f, body.LocalScale.X, 4);
        Assert.True(body.Owner.ActiveSelf);
        host.Step(1, 0.2f); // t = 0.7: a step key holds
        Assert.Equal(2f, arm.LocalPosition.X, 4);
        // The arm is still posed in the frame that switches off its parent: 10 * 0.7 is 7.
        Assert.Equal(7f, arm.LocalPosition.Y, 4);
        Assert.False(body.Owner.ActiveSelf); // a custom track switched it off
    }

    /// <summary>
    /// Each clip has a single key and so holds one height, 0 or 10, which makes the root's y a
    /// direct reading of the fade. With the time scale at 0, an animator on scaled time would stay
    /// where it is.
    /// </summary>
    [Fact]
    public void CrossFadeBlendsFromTheOldPoseAndUnscaledModeIgnoresTimeScale()
    {
        var low = new Clip("Low", 1f, true).Position("", Keyframe.At(0, 0, 0, 0));
        var high = new Clip("High", 1f, true).Position("", Keyframe.At(0, 0, 10, 0));
        var def = new ControllerDefinition("Fader").AddTrigger("Up").AddState("Low", low).AddState("High", high);
        def.AddTransition("Low", "High").OnTrigger("Up").WithFade(0.2f);
        var (host, animator, _, _) = Rig(def);
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        host.Engine.Time.TimeScale = 0f;
        host.Step(1, Dt);
        animator.SetTrigger("Up");
        host.Step(5, Dt); // half the fade
        Assert.True(animator.IsInTransition);
        Assert.Equal(5f, animator.Transform.LocalPosition.Y, 3);
        // Eleven steps make 0.22 s, one frame beyond the 0.2 s fade, so rounding cannot leave it
        // unfinished.
        host.Step(6, Dt);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, animator.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ContentMistakesAreLoggedNotThrown()
    {
        var (host, animator, _, _) = Rig(HeroLike());
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        animator.SetBool("Attack", true); // a trigger, not a bool
        animator.Play("Nowhere");
        host.Step(2, Dt);
        // Two calls with the same unknown name give one warning, so a mistake repeated each frame
        // does not flood the log.
        Assert.Equal(1, host.Logs.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'Jump'")));
        Assert.Contains(host.Logs, e => e.Level == LogLevel.Warning && e.Message.Contains("'Attack'"));
        Assert.Contains(host.Logs, e => e.Level == LogLevel.Error && e.Message.Contains("no state 'Nowhere'"));
        Assert.Equal("Idle", animator.CurrentStateName);

        // Building a controller wrongly is a programming fault: it throws at once.
        var def = new ControllerDefinition("Bad").AddState("A", null).AddState("B", null);
        Assert.Throws<InvalidOperationException>(() => def.AddTransition("A", "B").OnTrigger("Missing"));
        // Conditions are chained on after AddTransition returns, so a transition left with no
        // condition and no exit time can be caught no earlier than Seal.
        def.AddTransition("A", "B");
        Assert.Throws<InvalidOperationException>(def.Seal);
    }

    /// <summary>
    /// Both logs sit on the animator's object. The exception from one must end up among the host's
    /// errors instead of coming out of Step, and must not keep the event from the other.
    /// </summary>
    [Fact]
    public void ReceiverThatThrowsIsLoggedAndOthersStillHear()
    {
        var clip = new Clip("Hit", 0.1f).Event(0.5f, "Hit");
        var def = new ControllerDefinition("Thrower").AddState("Hit", clip);
        var (host, _, log, _) = Rig(def);
        log.OnEvent = _ => throw new InvalidOperationException("boom");
        var second = log.Owner.AddComponent<EventLog>();
        host.Step(10, Dt);
        Assert.Equal(["Hit"], second.Events);
        Assert.Contains(host.Errors, e => e.Message.Contains("boom"));
    }

    /// <summary>
    /// Counts events instead of storing them: a growing list would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Counter : Behaviour, IAnimationEventReceiver
    {
        public int Count;
        public void OnAnimationEvent(string eventName) => Count++;
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var run = new Clip("Run", 0.5f, loop: true)
            .Rotation("Body/Arm", Keyframe.At(0, -40, 0, 0, Interpolation.Smooth), Keyframe.At(0.5f, 40, 0, 0, Interpolation.Smooth), Keyframe.At(1, -40, 0, 0))
            .Procedural("Body", ClipChannel.Position, t => new Vector3(0, 0.1f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0))
            .Event(0.25f, "Step").Event(0.75f, "Step");
        var def = new ControllerDefinition("Runner").AddTrigger("Go").AddState("Idle", null).AddState("Run", run);
        def.AddTransition("Idle", "Run").OnTrigger("Go").WithFade(0.1f);
        var host = Fixture.Host();
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            var animator = RigIn(host, def, withLog: false);
            counters.Add(animator.Owner.AddComponent<Counter>());
            animator.SetTrigger("Go");
        }
        // 0.6 s takes the animators through the 0.1 s fade and a first full pass before anything
        // is measured.
        host.Step(30, Dt);
        var system = host.Engine.Animation;
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 60; i++) host.Step(1, Dt); }));
        Assert.Equal(20, system.Count);
        // Shows that the measured frames really played. With four runs of 60 frames, 5.4 s have
        // passed, or 10.8 passes of two events each: about 22, well above the 16 asked for.
        Assert.All(counters, c => Assert.True(c.Count >= 16));
    }

    [Fact]
    public void HeldRotationsPoseExactlyTheirEulerAnglesAsTheyHoldAndChange()
    {
        // Step keys hold each value over many frames, then change it (-0 included: equal to 0, other bits).
        Vector3[] held = [new(-0f, 30, 0), new(0, 30, 0), new(10, 20, -0f), new(-0f, 30, 0)];
        float[] times = [0, 0.25f, 0.5f, 0.75f];
        var hold = new Clip("Hold", 1f, loop: true).Rotation("Body/Arm",
            held.Select((v, i) => new Keyframe(times[i], v, Interpolation.Step)).ToArray());
        var (host, animator, _, arm) = Rig(new ControllerDefinition("Holder").AddState("Hold", hold));
        // Compares raw bits because float equality takes -0 and 0 for the same. The first two held
        // values differ in nothing else, so a pose kept over from the first would otherwise go
        // unnoticed.
        static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step(1, Dt);
            // The expected key comes from the animator's own time, so rounding in the summed steps
            // does not matter. At 0.3 two key times lie below, giving index 1; at 0 none do, and
            // the index is kept at 0.
            float t = animator.NormalizedTime;
            // A step key holds until the next key's time is passed; the last holds to the end of the pass.
            int key = t >= times[^1] ? held.Length - 1 : Math.Max(0, times.Count(k => k < t) - 1);
            Assert.Equal(Bits(Quaternion.Normalize(EulerMath.ToQuaternion(held[key]))), Bits(arm.LocalRotation));
        }
    }

    /// <summary>
    /// By time the x values run 0, 2, 6, 10, with 2 and 6 both at 0.5 in the order given. At 0.75
    /// that is half-way from 6 to 10; a sort that swapped the equal keys would give 6 instead of 8.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]   // between the first key and the first of the two at 0.5
    [InlineData(0.5f, 2f)]    // at 0.5: the first of the two, as given
    [InlineData(0.75f, 8f)]   // after the jump: from the second of the two on to the last
    public void KeysGivenOutOfOrderPlayByTimeAndKeysAtOneTimeKeepTheirOrder(float at, float x)
    {
        var move = new Clip("Move", 1f).Position("Body/Arm",
            Keyframe.At(1, 10, 0, 0), Keyframe.At(0.5f, 2, 0, 0), Keyframe.At(0, 0, 0, 0), Keyframe.At(0.5f, 6, 0, 0));
        var (host, animator, _, arm) = Rig(new ControllerDefinition("Mover").AddState("Move", move));
        animator.Play("Move", at);
        // A step of no length poses the arm at exactly the time Play was given.
        host.Step(1, 0f);
        Assert.Equal(x, arm.LocalPosition.X, 4);
    }
}
