/*
 * Exercises the framework's handler extensions on the toggle, button, dropdown, slider and input
 * field with simulated pointer and key input. The constructor loads a scene, adds a canvas and
 * steps once; a test then puts one control in the middle of the picture, drives it and checks its
 * state and what its handler received. xUnit makes a new instance per test, so the host and the
 * _handled list start fresh, and Dispose ends the host.
 */
using System.Numerics;
using Quillfern.Framework.Components;
using Quillfern.Framework.Extensions;
using Vesk.Engine.Input;
using Vesk.Engine.UI;

namespace Vesk.Tests.Framework;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class ComponentsControlsTests : IDisposable
{
    // A 400 × 100 element in the middle of the 1080 × 1920 picture.
    private static readonly Vector2 Centre = new(540, 960);
    private const float Left = 340, Width = 400;

    private readonly CoreTestHost _t = new();
    private readonly Canvas _canvas;
    private readonly List<object> _handled = new();

    public ComponentsControlsTests()
    {
        _t.Load("S");
        _canvas = UiObjects.CreateCanvas(_t.Engine);
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The image gives the control something for the pointer to hit. It is centred on the canvas,
    /// so Centre reaches it and its left edge is at 540 - 200 = 340.
    /// </summary>
    private T Control<T>(string name) where T : Vesk.Engine.Behaviour, new() =>
        UiObjects.CreateImage(_canvas.Transform, name, new Vector2(Width, 100), Vector4.One).Owner.AddComponent<T>();

    [Fact]
    public void ToggleSetSilentlyStaysSilentAndLaterClicksNotifyAsBefore()
    {
        var toggle = Control<Toggle>("Toggle");
        toggle.AddOnToggleHander(_handled.Add);

        toggle.SetValueWithoutEvent(true);
        Assert.True(toggle.IsOn);
        Assert.Empty(_handled);

        _t.Host.Click(Centre);
        Assert.False(toggle.IsOn);
        Assert.Equal([toggle], _handled);
    }

    [Fact]
    public void ButtonHandlerGetsTheButton()
    {
        var button = UiObjects.CreateButton(_canvas.Transform, "Play", new Vector2(Width, 100), Vector4.One, "Play");
        // The handler takes the button while OnClick passes no argument, so RemoveListener needs
        // the returned listener and not _handled.Add.
        var listener = button.AddOnClickHandler(_handled.Add);

        _t.Host.Click(Centre);
        button.OnClick.RemoveListener(listener);
        _t.Host.Click(Centre);

        Assert.Equal([button], _handled);
    }

    [Fact]
    public void DropdownStepsThroughItsOptionsAndCanBeSetSilently()
    {
        var dropdown = Control<Dropdown>("Quality");
        var caption = UiObjects.CreateText(dropdown.Transform, "Caption", "", 40, new Vector2(Width, 100));
        // The caption covers the whole dropdown, so it lets the pointer through to the dropdown's
        // own image.
        caption.RaycastTarget = false;
        dropdown.CaptionText = caption;
        dropdown.Options.AddRange(["Low", "Mid", "High"]);
        dropdown.AddOnDropdownChangeHandler(_handled.Add);

        dropdown.SetDropdownWithoutEvent(2);
        Assert.Equal("High", caption.Value);
        Assert.Empty(_handled);

        _t.Host.Click(Centre); // wraps round to the first
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("Low", caption.Value);
        dropdown.SetDropdownWithoutEvent(9); // clamped to the last option
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([dropdown], _handled);
    }

    [Fact]
    public void SliderFollowsThePointerWhileHeld()
    {
        var slider = Control<Slider>("Volume");
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.AddOnValueChangeHandler(s => values.Add(s.Value));

        // At 0.32 of a range from 0 to 10 the value is 3.2, which WholeNumbers turns into 3.
        _t.Host.PointerDown(new Vector2(Left + Width * 0.32f, 960));
        _t.Host.Step();
        _t.Host.MovePointer(new Vector2(Left + Width * 2, 960)); // past the end: clamped
        _t.Host.Step();
        _t.Host.PointerUp(new Vector2(Left + Width * 2, 960));
        _t.Host.Step();
        _t.Host.MovePointer(new Vector2(Left, 960)); // released: no longer follows
        _t.Host.Step();

        // Releasing at the clamped end and moving afterwards add no further values.
        Assert.Equal([3f, 10f], values);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void InputFieldEditsWhileFocusedAndHandsOverAtTheEnd()
    {
        var field = Control<InputField>("Name");
        field.CharacterLimit = 3;
        field.AddOnEditHandler(_handled.Add);

        _t.Host.TapKey(Key.X); // not focused yet: ignored
        _t.Host.Click(Centre);
        _t.Host.KeyDown(Key.LeftShift);
        _t.Host.TapKey(Key.H);
        _t.Host.KeyUp(Key.LeftShift);
        // The limit of 3 stops Z, so the text stays "Hi7" and Backspace leaves "Hi". If Z were
        // accepted, Backspace would remove it and "Hi7" would remain.
        foreach (var key in new[] { Key.I, Key.D7, Key.Z }) _t.Host.TapKey(key);
        _t.Host.TapKey(Key.Backspace);
        Assert.Empty(_handled);
        _t.Host.TapKey(Key.Enter);

        Assert.Equal("Hi", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal([field], _handled);
    }

    [Fact]
    public void InputFieldEndsItsEditWhenPressedElsewhereOrHidden()
    {
        var field = Control<InputField>("Name");
        field.AddOnEditHandler(_handled.Add);

        _t.Host.Click(Centre);
        _t.Host.Click(new Vector2(100, 100));
        field.Focus();
        field.Owner.SetActive(false);

        // One end comes from the click outside and one from hiding the field, which is reported at
        // once, without a host step.
        Assert.Equal([field, field], _handled);
    }
}
