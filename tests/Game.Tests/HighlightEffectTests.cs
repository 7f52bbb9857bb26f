/*
 * Checks two button helpers: the pulsing highlight, which runs as an engine routine, and the
 * toggle that shows or hides a target object. Highlight builds an image with the animation on it
 * and steps one frame; tests then start and stop it with SetWorking and compare scale, alpha and
 * the number of running routines. That number is engine-wide, so it is compared with a baseline
 * taken just before the call under test.
 */
using System.Numerics;
using Vesk.Engine.UI;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class HighlightEffectTests
{
    private static (UIButtonPressHighlightAnim anim, Image image) Highlight(GameTestHost t)
    {
        var canvas = UiObjects.CreateCanvas(t.Engine);
        var image = UiObjects.CreateImage(canvas.Transform, "Glow", new Vector2(200, 200), Vector4.One);
        var anim = image.Owner.AddComponent<UIButtonPressHighlightAnim>();
        // Lets the component start, after which the image is expected to be hidden until
        // SetWorking turns it on.
        t.Step();
        return (anim, image);
    }

    [Fact]
    public void TheHighlightBurstsThenHidesForTwoSecondsAndRepeats()
    {
        using var t = new GameTestHost();
        var (anim, image) = Highlight(t);
        Assert.False(image.Enabled);

        anim.SetWorking(true);
        Assert.True(image.Enabled);
        // A third of the way to the next check the burst must be in progress, with scale and alpha
        // strictly between their end values. By 0.3 s the scale is zero, and 2 s later a new burst
        // has begun.
        t.Host.StepSeconds(0.1f);
        Assert.InRange(anim.Transform.LocalScale.X, 1.01f, 1.29f);
        Assert.InRange(image.Alpha, 0.11f, 0.99f);
        t.Host.StepSeconds(0.2f);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalScale);
        t.Host.StepSeconds(2f);
        Assert.True(anim.Transform.LocalScale.X >= 1f);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void StartingTwiceRunsOneRoutineStoppingTwiceIsHarmlessAndTheImageStaysOn()
    {
        using var t = new GameTestHost();
        var (anim, image) = Highlight(t);
        int before = t.Engine.Routines.RunningCount;
        anim.SetWorking(true);
        // A second start must not add a routine: two would drive the same scale and alpha at once.
        anim.SetWorking(true);
        Assert.Equal(before + 1, t.Engine.Routines.RunningCount);

        anim.SetWorking(false);
        anim.SetWorking(false);
        Assert.False(anim.IsWorking);
        Assert.Equal(before, t.Engine.Routines.RunningCount);
        Assert.True(image.Enabled);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void AHighlightWhoseButtonWasHiddenWhileRunningStartsAgainWhenAsked()
    {
        using var t = new GameTestHost();
        var (anim, _) = Highlight(t);
        anim.SetWorking(true);
        t.Host.StepSeconds(0.5f);
        // Hiding the owner ends the running routine, so IsWorking has to drop as well; if it
        // stayed true, the next SetWorking(true) would be taken for a repeat and start nothing.
        anim.Owner.SetActive(false);
        anim.Owner.SetActive(true);
        Assert.False(anim.IsWorking);

        // Taken after the hide, so the increase of one proves that a fresh routine started.
        int before = t.Engine.Routines.RunningCount;
        anim.SetWorking(true);
        Assert.True(anim.IsWorking);
        Assert.Equal(before + 1, t.Engine.Routines.RunningCount);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
    }

    [Fact]
    public void AToggleButtonEnabledOftenFlipsItsTargetOncePerClickAndKeepsOtherListeners()
    {
        using var t = new GameTestHost();
        var canvas = UiObjects.CreateCanvas(t.Engine);
        var button = UiObjects.CreateButton(canvas.Transform, "Toggle", new Vector2(200, 100), Vector4.One);
        var target = t.Engine.CreateObject("Target");
        button.Owner.AddComponent<UIButtonToggle>()._targetSceneObject = target;
        int others = 0;
        button.OnClick.AddListener(() => others++);
        // Enabling again must not stack listeners. With the first enable, three more would make
        // four flips per click, an even number that leaves the target active and fails the first
        // check.
        for (int i = 0; i < 3; i++)
        {
            button.Owner.SetActive(false);
            button.Owner.SetActive(true);
        }
        button.Click();
        Assert.False(target.ActiveSelf);
        button.Click();
        Assert.True(target.ActiveSelf);
        // The unrelated listener ran once per click, so hiding the button did not clear the other
        // listeners.
        Assert.Equal(2, others);
    }
}
