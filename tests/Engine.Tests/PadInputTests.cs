/*
 * Feeds pad, key, pointer and file-drop events to the engine's input and reads the result after
 * stepping a fixture host. Each test builds its own host, so no input state carries over between
 * tests. Order matters: events go in first, then Step makes them visible as edges, held state,
 * axis values and the last device for that frame.
 */
using Vesk.Engine.Input;

namespace Vesk.Tests.Engine;

public class PadInputTests
{
    [Fact]
    public void PullingThePadOutReleasesWhatItHeldAndPluggingItBackStartsClean()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        input.Feed(InputEvent.PadConnected());
        input.PressPad(PadButton.A);
        input.MovePadAxis(PadAxis.LeftX, 0.9f);
        host.Step();
        Assert.True(input.PadConnected && input.PadConnectionChangedThisFrame);
        Assert.True(input.WasPressedThisFrame(PadButton.A) && input.IsHeld(PadButton.A));
        Assert.Equal(InputDevice.Pad, input.LastDevice);

        // No release of A and no axis event is fed here, so the disconnect alone has to produce
        // the release edge, bring LeftX from 0.9 back to 0 and hand the last device back to
        // keyboard and mouse.
        input.Feed(InputEvent.PadDisconnected());
        host.Step();
        Assert.False(input.PadConnected);
        Assert.True(input.WasReleasedThisFrame(PadButton.A));
        Assert.False(input.IsHeld(PadButton.A));
        Assert.Equal(0f, input.GetAxis(PadAxis.LeftX));
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);

        // A release the backend still sends for the pulled pad is no second edge.
        input.ReleasePad(PadButton.A);
        // The late release and the reconnect fall into the same step. A was let go a frame
        // earlier, so neither an edge nor a held state may come out of it.
        input.Feed(InputEvent.PadConnected());
        host.Step();
        Assert.True(input.PadConnected);
        Assert.False(input.WasReleasedThisFrame(PadButton.A) || input.IsHeld(PadButton.A));
    }

    [Theory]
    [InlineData("pad A", InputDevice.Pad)]
    [InlineData("stick far", InputDevice.Pad)]
    [InlineData("stick drift", InputDevice.KeyboardMouse)]
    [InlineData("pad A, then key", InputDevice.KeyboardMouse)]
    [InlineData("pad A, then mouse move", InputDevice.KeyboardMouse)]
    [InlineData("key, then pad A", InputDevice.Pad)]
    public void TheLastDeviceFollowsTheLatestPressOrMovement(string what, InputDevice expected)
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        foreach (var step in what.Split(", then "))
        {
            switch (step)
            {
                case "pad A": input.PressPad(PadButton.A); break;
                // The far value is negative, so magnitude decides: -0.8 switches to the pad, while
                // a drift of 0.2 leaves keyboard and mouse in place.
                case "stick far": input.MovePadAxis(PadAxis.LeftY, -0.8f); break;
                case "stick drift": input.MovePadAxis(PadAxis.LeftY, 0.2f); break;
                case "key": input.PressKey(Key.Space); break;
                case "mouse move": input.MovePointer(new System.Numerics.Vector2(3, 4)); break;
            }
            // Stepping inside the loop puts each part in its own frame, so "latest" means the
            // later frame.
            host.Step();
        }
        Assert.Equal(expected, input.LastDevice);
    }

    [Fact]
    public void APadPressIsTakenOnceAndLosingTheWindowLetsGoOfThePad()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        input.PressPad(PadButton.X);
        input.MovePadAxis(PadAxis.RightTrigger, 1f);
        host.Step();
        Assert.True(input.TryConsumePress(PadButton.X));
        Assert.False(input.TryConsumePress(PadButton.X));

        input.ReleaseAll();
        host.Step();
        // The press was consumed above, yet letting go still yields a release edge.
        Assert.True(input.WasReleasedThisFrame(PadButton.X));
        Assert.Equal(0f, input.GetAxis(PadAxis.RightTrigger));
    }

    [Fact]
    public void DroppedFilesShowForOneFrame()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        // The empty path is filtered out, so one entry of the two arrives.
        input.DropFiles(["/tmp/a.json", ""]);
        Assert.Empty(input.DroppedFiles);
        host.Step();
        Assert.Equal(["/tmp/a.json"], input.DroppedFiles);
        host.Step();
        Assert.Empty(input.DroppedFiles);
    }
}
