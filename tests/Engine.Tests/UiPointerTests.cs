/*
 * Sends presses, releases, clicks and touches through a small UI scene and checks which control
 * reacts and what is drawn. Pointer positions are screen pixels on a 1080 × 1920 view with y down,
 * while element offsets count from the canvas centre with y up, so (540, 960) hits an element at
 * offset zero. Listeners record events in counters or lists, and their order is often the result
 * under test. The two helpers at the end read the canvas's draw items, which show a change once a
 * frame has run.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

public class UiPointerTests
{
    /// <summary>
    /// Screen points, not directions: 540 - 200 = 340 and 540 + 200 = 740 are the middles of the
    /// two buttons in the test below. Outside lies near the top edge, clear of both.
    /// </summary>
    private static readonly Vector2 Left = new(340, 960), Right = new(740, 960), Outside = new(540, 100);

    [Theory]
    [InlineData("left", "left", 1, 0)]
    [InlineData("left", "right", 0, 0)]
    [InlineData("left", "outside", 0, 0)]
    [InlineData("outside", "left", 0, 0)]
    [InlineData("right", "right", 0, 1)]
    public void AClickNeedsDownAndUpOnTheSameControl(string down, string up, int leftClicks, int rightClicks)
    {
        var ui = new UiTestScene();
        // Each button is 300 wide, so they cover x from 190 to 490 and from 590 to 890, with a gap
        // between them.
        var (a, b) = (ui.Button("left", new Vector2(300, 200), new Vector2(-200, 0)), ui.Button("right", new Vector2(300, 200), new Vector2(200, 0)));
        int aClicks = 0, bClicks = 0;
        a.OnClick.AddListener(() => aClicks++);
        b.OnClick.AddListener(() => bClicks++);

        ui.Press(At(down));
        ui.Release(At(up));

        Assert.Equal(leftClicks, aClicks);
        Assert.Equal(rightClicks, bClicks);
        // Holds for the rows without a click too: a release elsewhere must not leave the first
        // button pressed.
        Assert.False(a.IsPressed || b.IsPressed);
    }

    [Fact]
    public void APressAndItsReleaseInOneFrameAreAClick()
    {
        var ui = new UiTestScene();
        var button = ui.Button("tap", new Vector2(300, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = ui.Engine.Input;
        for (int i = 0; i < 5; i++)
        {
            // Both events arrive before the one Step, so code that looked just at whether the
            // button is held at frame time would miss the tap. Five rounds show that none is lost
            // or merged with the next.
            input.PressPointer(new Vector2(540, 960));
            input.ReleasePointer(new Vector2(540, 960));
            ui.Host.Step();
        }
        Assert.Equal(5, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Any name other than "left" or "right" gives Outside, so a misspelt row would quietly test a
    /// press on nothing.
    /// </summary>
    private static Vector2 At(string where) => where switch { "left" => Left, "right" => Right, _ => Outside };

    [Fact]
    public void TheTopmostElementGetsThePointerAndNonTargetsLetItThrough()
    {
        var ui = new UiTestScene();
        var log = new List<string>();
        // Both buttons are centred and the later one lies on top: front covers 100 pixels to each
        // side of the centre, back covers 200.
        var back = ui.Button("back", new Vector2(400, 400));
        back.OnClick.AddListener(() => log.Add("back"));
        var front = ui.Button("front", new Vector2(200, 200));
        front.OnClick.AddListener(() => log.Add("front"));
        var center = new Vector2(540, 960);

        ui.Click(center);
        // 150 is past front's half width of 100 and within back's 200.
        ui.Click(center + new Vector2(150, 0)); // only the back one is there

        // A decoration drawn on top that does not catch the pointer.
        var overlay = ui.Box("overlay", new Vector2(800, 800));
        // Without this the overlay, created last and larger than both buttons, would take the
        // click.
        overlay.RaycastTarget = false;
        ui.Click(center);

        // A label inside the front button: the click bubbles up to the button.
        var label = ui.Box("label", new Vector2(50, 50), parent: front.Transform);
        ui.Click(center);

        // A later canvas with a higher sort order is on top of everything.
        var top = UiObjects.CreateCanvas(ui.Engine, "Top", sortOrder: 5);
        var blocker = UiObjects.CreateButton(top.Transform, "blocker", new Vector2(100, 100), Vector4.One);
        blocker.OnClick.AddListener(() => log.Add("top"));
        ui.Click(center);
        // Moves the whole canvas below the first one, so the same point reaches the front button
        // again.
        top.SortOrder = -1;
        ui.Click(center);

        // One entry for each of the six clicks, in order: an element that wrongly caught or passed
        // one would change or drop its entry.
        Assert.Equal(["front", "back", "front", "front", "top", "front"], log);
        Assert.NotNull(label);
    }

    // What a key or the bot asks before it presses: would a press there land on the element or inside it?
    [Fact]
    public void ReachesTellsWhetherAPressLandsOnAnElementOrInsideIt()
    {
        var ui = new UiTestScene();
        var button = ui.Button("button", new Vector2(300, 300));
        var label = ui.Box("label", new Vector2(60, 60), parent: button.Transform);
        var center = new Vector2(540, 960);
        // Reaches is asked without a click, so a frame has to run first to lay the new elements
        // out.
        ui.Host.Step();
        Assert.True(ui.Engine.Ui.Reaches(button.Transform, center));                       // through its label
        // 120 is past the label's half width of 30 but within the button's 150. A press there
        // lands on the parent, which does not count as inside the label.
        Assert.False(ui.Engine.Ui.Reaches(label.Transform, center + new Vector2(120, 0)));  // the button beside the label
        Assert.False(ui.Engine.Ui.Reaches(button.Transform, Outside));

        // The cover has no listener, yet it blocks: what matters is the topmost element that
        // catches the pointer, not whether it reacts.
        ui.Box("cover", new Vector2(800, 800));
        ui.Host.Step();
        Assert.False(ui.Engine.Ui.Reaches(button.Transform, center));
    }

    [Fact]
    public void InactiveDisabledAndNonInteractableControlsDoNotClick()
    {
        var ui = new UiTestScene();
        var back = ui.Button("back", new Vector2(400, 400));
        int backClicks = 0, clicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        var button = ui.Button("front", new Vector2(200, 200));
        button.OnClick.AddListener(() => clicks++);
        var center = new Vector2(540, 960);

        button.Interactable = false;
        ui.Click(center); // swallowed: it still catches the pointer
        button.Interactable = true;
        button.Owner.SetActive(false);
        ui.Click(center); // gone: the one behind gets it
        button.Owner.SetActive(true);
        // The hit test goes by the graphic, so a button that is active and interactable still
        // cannot be hit without its image.
        button.GetComponent<Image>()!.Enabled = false;
        ui.Click(center); // no graphic to hit: falls through too

        Assert.Equal(0, clicks);
        // The second and third clicks. The first reached neither counter, because the locked front
        // button caught it.
        Assert.Equal(2, backClicks);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaAndLockOrPassThePointer()
    {
        var ui = new UiTestScene();
        var back = ui.Button("back", new Vector2(600, 600));
        int backClicks = 0, clicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        var outer = ui.Box("outer", new Vector2(400, 400));
        outer.Color = new Vector4(1, 0, 0, 1);
        var outerGroup = outer.Owner.AddComponent<CanvasGroup>();
        var inner = ui.Box("inner", new Vector2(300, 300), parent: outer.Transform);
        var innerGroup = inner.Owner.AddComponent<CanvasGroup>();
        var button = ui.Button("button", new Vector2(200, 200), parent: inner.Transform);
        var image = button.GetComponent<Image>()!;
        image.Color = new Vector4(0, 1, 0, 0.8f);
        button.OnClick.AddListener(() => clicks++);
        var center = new Vector2(540, 960);

        outerGroup.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        ui.Host.Step();
        // Alphas multiply down the tree: 0.5 × 0.5 × 0.8 = 0.2 for the button. The outer image
        // sits under just its own group and stays at 0.5.
        Assert.Equal(0.5f * 0.5f * 0.8f, DrawnColor(ui, image).W, 4);
        Assert.Equal(0.5f, DrawnColor(ui, outer).W, 4);

        // Set on the outer group alone, yet it locks the button two levels down. The click is
        // swallowed and does not fall through to the back button.
        outerGroup.Interactable = false;
        ui.Click(center);
        Assert.Equal((0, 0), (clicks, backClicks));
        Assert.False(button.IsInteractableInHierarchy);
        // The image is pure green, so its Y of 1 times the tint leaves exactly the tint's Y.
        Assert.Equal(button.DisabledTint.Y, DrawnColor(ui, image).Y, 4); // drawn dimmed while locked

        outerGroup.Interactable = true;
        innerGroup.BlocksRaycasts = false; // the inner subtree lets the pointer pass: the outer image takes it
        ui.Click(center);
        // The outer image caught this click and has no listener, so neither counter moves.
        Assert.Equal((0, 0), (clicks, backClicks));
        outerGroup.BlocksRaycasts = false; // now through both, to the button behind
        ui.Click(center);
        Assert.Equal((0, 1), (clicks, backClicks));

        outerGroup.BlocksRaycasts = innerGroup.BlocksRaycasts = true;
        outerGroup.Alpha = 0f; // invisible but still there: it still takes clicks
        ui.Click(center);
        Assert.Equal((1, 1), (clicks, backClicks));
        // At alpha 0 the image is left out of the draw list although the click above still reached
        // its button, so drawing and hit testing must not share one visibility check.
        Assert.DoesNotContain(ui.Canvas.DrawItems.ToArray(), item => item.Graphic == image);
    }

    [Fact]
    public void ThePointerWorksAtTimeScaleZero()
    {
        var ui = new UiTestScene();
        var button = ui.Button("b", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Engine.Time.TimeScale = 0f;

        ui.Press(new Vector2(540, 960));
        // With game time stopped, the press animation can finish just on real time. A change to
        // scaled time would leave the scale at its start.
        ui.Host.StepSeconds(0.3f);
        // Read before the release, which lets the button grow back.
        float pressedScale = ScaleOf(ui, button.GetComponent<Image>()!);
        ui.Release(new Vector2(540, 960));

        Assert.Equal(1, clicks);
        Assert.Equal(button.PressedScale, pressedScale, 2);
    }

    [Theory]
    [InlineData(false, 0)] // focus comes back with the button up
    [InlineData(true, 1)]  // the player clicks back in: that new press clicks on its own
    public void APressForgottenWhenTheWindowLosesFocusDoesNotClick(bool clickAgain, int expected)
    {
        var ui = new UiTestScene();
        var button = ui.Button("b", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var center = new Vector2(540, 960);

        ui.Press(center);
        // Stands for the loss of focus: the held button is dropped, and this must not count as a
        // release over the control.
        ui.Engine.Input.ReleaseAll();
        if (clickAgain)
        {
            // Down and up are sent with no frame between them, so the new press has to click by
            // itself while the forgotten one adds nothing.
            ui.Host.PointerDown(center);
            ui.Host.PointerUp(center);
        }
        // Runs a second frame as well, so that a late click or a stuck press would show.
        ui.Host.Step(2);

        Assert.Equal(expected, clicks);
        Assert.False(button.IsPressed);
        Assert.False(ui.Engine.Input.IsHeld(Vesk.Engine.Input.MouseButton.Left));
    }

    [Fact]
    public void PressFeedbackIsDrawnButDoesNotMoveTheHitArea()
    {
        var ui = new UiTestScene();
        var button = ui.Button("b", new Vector2(200, 200));
        var label = ui.Box("label", new Vector2(100, 40), parent: button.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button's right edge is at 640, so this point is 2 pixels inside it. If the hit area
        // shrank with the drawing, any scale below 0.98 would put the release off the button and
        // lose the click.
        var nearEdge = new Vector2(540 + 98, 960);

        ui.Press(nearEdge);
        ui.Host.StepSeconds(0.3f);
        Assert.Equal(button.PressedScale, ScaleOf(ui, button.GetComponent<Image>()!), 2);
        Assert.Equal(button.PressedScale, ScaleOf(ui, label), 2); // the label shrinks with its button
        Assert.True(DrawnColor(ui, button.GetComponent<Image>()!).X < 1f);
        // Checked while the button is drawn small: 540 - 100 = 440 and 960 - 100 = 860, its full
        // size.
        Assert.Equal(new UiRect(440, 860, 200, 200), button.RectTransform.ScreenBounds);
        ui.Release(nearEdge);
        Assert.Equal(1, clicks);

        // Gives the scale time to return to 1 after the release.
        ui.Host.StepSeconds(0.5f);
        Assert.Equal(1f, ScaleOf(ui, button.GetComponent<Image>()!), 3);
    }

    [Fact]
    public void APointerAreaIsHeldFromDownToUpWhereverThePointerIsReleased()
    {
        var ui = new UiTestScene();
        // The offset of -460 is downwards on screen: the centre is at y 1420 and the area covers
        // 920 to 1920, so 1500 is inside and 100 is not.
        var area = ui.Box("attack", new Vector2(1080, 1000), new Vector2(0, -460));
        // Invisible, but it must still take the pointer.
        area.Alpha = 0f;
        var pointerArea = area.Owner.AddComponent<PointerArea>();
        var log = new List<string>();
        pointerArea.Down.AddListener(p => log.Add("down"));
        pointerArea.Up.AddListener(p => log.Add("up"));
        pointerArea.Click.AddListener(p => log.Add("click"));

        ui.Press(new Vector2(540, 1500));
        Assert.True(pointerArea.IsHeld);
        Assert.True(ui.Ui.PointerDownOnUiThisFrame);
        Assert.True(ui.Ui.IsPointerHeldOnUi());
        ui.Host.StepSeconds(0.5f);
        Assert.True(pointerArea.IsHeld);
        // The range leaves room for the frames around the half second, since the hold is counted
        // in whole frames.
        Assert.InRange(pointerArea.HeldSeconds, 0.49f, 0.53f);
        ui.Release(new Vector2(540, 100)); // dragged off the area
        Assert.False(pointerArea.IsHeld);

        ui.Press(new Vector2(540, 1500));
        // Hiding ends the hold without an Up event, and showing the area again does not resume it,
        // so the later release finds nothing to end.
        area.Owner.SetActive(false); // hiding the area ends the hold for good
        Assert.False(pointerArea.IsHeld);
        area.Owner.SetActive(true);
        ui.Release(new Vector2(540, 1500));
        Assert.False(pointerArea.IsHeld);
        ui.Click(new Vector2(540, 1500));

        // The first press gives down and up, but no click as it ended off the area. The second
        // gives down alone, because the area was hidden. The last click gives all three, with up
        // before click.
        Assert.Equal(["down", "up", "down", "down", "up", "click"], log);
    }

    [Fact]
    public void PointerOverUiTellsWorldTapsFromUiTapsAndTouchesRouteLikeTheMouse()
    {
        var ui = new UiTestScene();
        var button = ui.Button("b", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Press(new Vector2(540, 1800));
        Assert.False(ui.Ui.PointerDownOnUiThisFrame);
        Assert.False(ui.Ui.IsPointerOverUi);
        ui.Release(new Vector2(540, 1800));
        // Moving alone is not enough: the step after it refreshes what the pointer is over.
        ui.Host.MovePointer(new Vector2(540, 960));
        ui.Host.Step();
        Assert.True(ui.Ui.IsPointerOverUi);

        ui.Engine.Input.BeginTouch(3, new Vector2(540, 960));
        ui.Host.Step();
        // A touch is asked for by its id, while the mouse is the call without one.
        Assert.True(ui.Ui.IsPointerHeldOnUi(3));
        ui.Engine.Input.EndTouch(3);
        ui.Host.Step();
        // The mouse was pressed on empty space and later just moved over the button, so this one
        // click is the touch's.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenersCanBeRemovedAndOneThatThrowsDoesNotStopTheOthers()
    {
        var ui = new UiTestScene();
        var button = ui.Button("b", new Vector2(200, 200));
        var log = new List<string>();
        // Held in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match.
        Action first = () => log.Add("first");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => log.Add("third"));

        ui.Click(new Vector2(540, 960));
        Assert.True(button.OnClick.RemoveListener(first));
        ui.Click(new Vector2(540, 960));
        button.OnClick.RemoveAllListeners();
        ui.Click(new Vector2(540, 960));

        // The first click runs "first", the throwing one and "third". The second runs the last
        // two, and the third runs nothing, which also gives the two logged errors below.
        Assert.Equal(["first", "third", "third"], log);
        Assert.Equal(2, ui.Host.Errors.Count(e => e.Message.Contains("boom")));
    }

    [Fact]
    public void AToggleFlipsOnClickAndCanBeSetWithoutNotifying()
    {
        var ui = new UiTestScene();
        var toggle = ui.Box("toggle", new Vector2(200, 200)).Owner.AddComponent<Toggle>();
        var check = ui.Box("check", new Vector2(100, 100), parent: toggle.Transform);
        // Assigning the checkmark brings it in line with the toggle's state at once, so it is
        // already hidden before the first click.
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        Assert.False(check.Enabled);
        ui.Click(new Vector2(540, 960));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Must update the checkmark as well as the value while raising no event.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        toggle.IsOn = false; // no change, no event
        ui.Click(new Vector2(540, 960));

        // One entry for each click, both turning it on. A false here would mean that a silent or
        // unchanged set had notified.
        Assert.Equal([true, true], changes);
    }

    internal static Vector4 DrawnColor(UiTestScene ui, Graphic g)
    {
        // A graphic that is not drawn fails the test with its name, so no made-up colour can slip
        // into a comparison.
        foreach (var item in ui.Canvas.DrawItems)
            if (item.Graphic == g) return item.Color;
        throw new Xunit.Sdk.XunitException($"{g} is not drawn");
    }

    internal static float ScaleOf(UiTestScene ui, Graphic g)
    {
        // Dividing by the canvas scale factor leaves the element's own scale, so 1 means unshrunk
        // at any screen size.
        foreach (var item in ui.Canvas.DrawItems)
            if (item.Graphic == g) return item.Scale.X / ui.Canvas.ScaleFactor;
        throw new Xunit.Sdk.XunitException($"{g} is not drawn");
    }
}
