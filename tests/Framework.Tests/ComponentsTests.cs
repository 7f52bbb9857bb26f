/*
 * Runs small framework components through their life in a headless engine: a swapper that switches
 * another object's behaviour, a frame rate label, object events, a register of touching colliders
 * and a rotation. Each test loads the scene "S", builds its objects, then drives them by
 * switching, sending triggers or stepping the host with a chosen frame time. Components whose
 * enable hook needs fields or listeners are put on inactive objects, set up, and only then
 * activated.
 */
using System.Numerics;
using Quillfern.Framework.Components;
using Vesk.Engine;

namespace Vesk.Tests.Framework;

public sealed class Switched : Behaviour;

/// <summary>
/// Derives from Component rather than Behaviour, for the case where the swapper finds the named
/// type but has no behaviour to switch.
/// </summary>
public sealed class PlainPart : Component;

public sealed class TouchCollider : Collider;

[Collection(StaticsCollection.Name)]
public sealed class ComponentsTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public void Dispose() => _t.Dispose();

    public enum OtherHolds { TheBehaviour, Nothing, APlainComponent }

    [Theory]
    [InlineData(OtherHolds.TheBehaviour, typeof(Switched))]
    [InlineData(OtherHolds.Nothing, typeof(Switched))]
    [InlineData(OtherHolds.APlainComponent, typeof(PlainPart))]
    public void SwapperKeepsTheOtherBehaviourOffExactlyWhileItIsOn(OtherHolds holds, Type componentType)
    {
        _t.Load("S");
        var other = _t.Engine.CreateObject("Other");
        var switched = other.AddComponent<Switched>();
        if (holds == OtherHolds.APlainComponent) other.AddComponent<PlainPart>();
        // Replaces the type from the inline data with one the other object does not hold, so the
        // swapper's lookup finds nothing.
        if (holds == OtherHolds.Nothing) componentType = typeof(MonoEvents);
        // Inactive at first, so the swapper's type and target are set before its enable hook can
        // run.
        var swapperObject = _t.Engine.CreateObject("Swapper", active: false);
        var swapper = swapperObject.AddComponent<ComponentEnableSwapper>();
        swapper._componentType = componentType;
        swapper._other = other;

        // Readings of the other behaviour after four events: swapper activated, disabled, enabled
        // again, destroyed. When it swaps they are false, true, false, true; in the other two
        // cases the behaviour stays on throughout.
        var seen = new List<bool>();
        swapperObject.SetActive(true);
        seen.Add(switched.Enabled);
        swapper.Enabled = false;
        seen.Add(switched.Enabled);
        swapper.Enabled = true;
        seen.Add(switched.Enabled);
        swapperObject.Destroy();
        // Destroy takes effect with the frame, so the last reading is taken after a step.
        _t.Host.Step();
        seen.Add(switched.Enabled);

        bool swaps = holds == OtherHolds.TheBehaviour;
        Assert.Equal([!swaps, true, !swaps, true], seen);
    }

    /// <summary>
    /// At 1/60 s and normal speed, 60 steps give only 59 measured frames because the first one
    /// starts the measure, so the label is still empty. Step 61 completes 60 frames in one second.
    /// At half speed one game second takes two real ones: step 121 completes 120 frames in 2 s,
    /// again 60.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1f, 60, "FPS: 60")]
    [InlineData(1f / 30, 1f, 30, "FPS: 30")]
    // Half speed: the label waits two real seconds but still counts real frames per real second.
    [InlineData(1f / 60, 0.5f, 120, "FPS: 60")]
    public void FrameRateIsRealFramesPerRealSecond(float dt, float timeScale, int framesToFirstLabel, string label)
    {
        _t.Load("S");
        var fps = _t.Engine.CreateObject("Fps").AddComponent<FPSCalculator>();
        _t.Engine.Time.TimeScale = timeScale;

        _t.Host.Step(framesToFirstLabel, dt); // the first frame only starts the measure
        Assert.Equal("", fps.FPSLabel);
        _t.Host.Step(1, dt);
        Assert.Equal(label, fps.FPSLabel);

        // Passes three more measuring periods to show that the label stays steady once it is set.
        _t.Host.Step(framesToFirstLabel * 3, dt);
        Assert.Equal(label, fps.FPSLabel);
        Assert.Equal(0, fps.FramesPerSec);
    }

    [Fact]
    public void ObjectEventsFollowEnableDisableAndDestroy()
    {
        _t.Load("S");
        var journal = new List<string>();
        // Created inactive so that the listeners are attached before the first enable and miss
        // nothing.
        var obj = _t.Engine.CreateObject("Watched", active: false);
        var events = obj.AddComponent<MonoEvents>();
        events.onEnabledEvent.AddListener(o => journal.Add("enabled:" + o.Name));
        events.onDisabledEvent.AddListener(o => journal.Add("disabled:" + o.Name));
        events.onDestroyedEvent.AddListener(o => journal.Add("destroyed:" + o.Name));

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Destroy(); // while enabled: disabled first, then destroyed
        _t.Host.Step();

        Assert.Equal(["enabled:Watched", "disabled:Watched", "enabled:Watched", "disabled:Watched", "destroyed:Watched"], journal);
    }

    [Fact]
    public void ColliderRegisterListsEveryBeginUntilItsEnd()
    {
        _t.Load("S");
        var obj = _t.Engine.CreateObject("Sensor");
        var register = obj.AddComponent<ColliderRegister>();
        var a = _t.Engine.CreateObject("A").AddComponent<TouchCollider>();
        var b = _t.Engine.CreateObject("B").AddComponent<TouchCollider>();

        // The list holds one entry per begin, duplicates included: after three begins it has a
        // twice and b once. Each end takes out a single entry, so one a remains, and the surplus
        // end for b changes nothing.
        _t.Engine.SendTrigger(obj, a, begin: true);
        _t.Engine.SendTrigger(obj, b, begin: true);
        _t.Engine.SendTrigger(obj, a, begin: true); // twice without an end
        _t.Engine.SendTrigger(obj, a, begin: false);
        _t.Engine.SendTrigger(obj, b, begin: false);
        _t.Engine.SendTrigger(obj, b, begin: false); // nothing left to remove

        Assert.Equal([a], register.TouchingColliders);
    }

    [Fact]
    public void RotateYTurnsAboutTheWorldVerticalOneDegreePerGameSecond()
    {
        _t.Load("S");
        var parent = _t.Engine.CreateObject("Tilted");
        // With the parent tilted by 90 degrees the spinner's own up axis no longer matches the
        // world's, so a turn about the local axis would fail the check.
        parent.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var spinner = _t.Engine.CreateObject("Spinner", parent.Transform);
        spinner.AddComponent<RotateY>();
        var start = spinner.Transform.Rotation;
        _t.Engine.Time.TimeScale = 2f;

        // Ten steps of 0.1 s at double time scale make 2 s of game time, hence 2 degrees.
        _t.Host.Step(10, 0.1f); // 2 s of game time

        // Multiplying from the left applies the turn after the start rotation, that is, about the
        // world axis. The absolute value is taken because a quaternion and its negative describe
        // the same rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI / 180f) * start;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.Rotation)) > 0.9999999f);
    }
}
