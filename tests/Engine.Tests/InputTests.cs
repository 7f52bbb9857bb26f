/*
 * Checks how raw pointer, key and touch events become per-frame input state. Events are queued
 * between steps, the next Step applies them, and the edges (pressed, released, touch phases) are
 * visible for that one frame only. The tests therefore read the state after single steps, or from
 * a probe inside the frame when stepping several at once.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Input;

namespace Vesk.Tests.Engine;

public class InputTests
{
    /// <summary>
    /// Gathers the left button's state as pressed, held, released, the order used in the expected
    /// tuples.
    /// </summary>
    private static (bool pressed, bool held, bool released) Button(InputState i) =>
        (i.WasPressedThisFrame(MouseButton.Left), i.IsHeld(MouseButton.Left), i.WasReleasedThisFrame(MouseButton.Left));

    [Fact]
    public void PressAndReleaseWithinOneFrameShowBothEdges()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        input.PressPointer(new Vector2(100, 200));
        input.ReleasePointer(new Vector2(110, 200));
        host.Step();
        // Both edges are reported though the button is no longer held at the end, so a quick click
        // is not lost. The position is that of the last event.
        Assert.Equal((true, false, true), Button(input));
        Assert.Equal(new Vector2(110, 200), input.PointerPosition);
        host.Step();
        Assert.Equal((false, false, false), Button(input));
    }

    [Fact]
    public void HeldButtonAndKeyGiveOneEdgeEachWay()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        var seen = new List<string>();
        // The state is sampled inside each frame because Step(2) runs two, and reading afterwards
        // would miss the first one's edges.
        host.Engine.CreateObject("reader").AddComponent<Probe>().OnFrameDo = _ =>
            seen.Add($"{Button(input)} {input.WasPressedThisFrame(Key.Space)}{input.IsHeld(Key.Space)}{input.WasReleasedThisFrame(Key.Space)}");
        host.PointerDown(new Vector2(5, 5));
        host.KeyDown(Key.Space);
        host.Step(2);
        host.PointerUp(new Vector2(5, 5));
        host.KeyUp(Key.Space);
        host.Step(2);
        Assert.Equal([
            "(True, True, False) TrueTrueFalse",
            "(False, True, False) FalseTrueFalse",
            "(False, False, True) FalseFalseTrue",
            "(False, False, False) FalseFalseFalse"], seen);
    }

    [Fact]
    public void TouchPhasesFollowTheFingerAndAQuickTapKeepsBothEdges()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        var phases = new List<string>();
        // Writes one entry per frame, such as "1Moved,2Began", and an empty string when there are
        // no touches.
        void Record() => phases.Add(string.Join(",", input.Touches.Select(t => $"{t.Id}{t.Phase}")));

        input.BeginTouch(1, new Vector2(10, 10));
        host.Step(); Record();
        host.Step(); Record();
        input.MoveTouch(1, new Vector2(20, 10));
        input.BeginTouch(2, new Vector2(50, 50));
        input.EndTouch(2); // tap inside one frame
        host.Step(); Record();
        // The finger went from x = 10 to x = 20 since the last frame, so the delta is (10, 0).
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).Delta);
        input.EndTouch(1);
        host.Step(); Record();
        host.Step(); Record();
        // Touch 2 began and ended before the same step, so its end is put off to the next frame:
        // Began first, then Ended beside touch 1. Ended touches are gone one frame later.
        Assert.Equal(["1Began", "1Stationary", "1Moved,2Began", "1Ended,2Ended", ""], phases);
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverythingHeld()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        host.PointerDown(Vector2.Zero);
        host.KeyDown(Key.LeftShift);
        input.BeginTouch(3, Vector2.One);
        host.Step();
        input.ReleaseAll();
        host.Step();
        Assert.False(input.IsHeld(MouseButton.Left));
        Assert.True(input.WasReleasedThisFrame(Key.LeftShift));
        // Keys get an ordinary release edge, but a touch is reported as cancelled, so it can be
        // told apart from a finger that was lifted.
        Assert.Equal(TouchPhase.Cancelled, input.GetTouch(0).Phase);
    }
}
