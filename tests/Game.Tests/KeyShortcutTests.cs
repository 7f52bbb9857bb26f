/*
 * Checks that a keyboard shortcut acts as a click on its button would, and that the key cap is
 * drawn only when the key would work. Bench sets up a Play button and a full-screen pop-up with an
 * Accept button, both bound to Enter, and counts their clicks separately. Tests change what is
 * visible, interactable or under the pointer, step frames so the engine sees it, and compare the
 * results as (Play, Accept) pairs.
 */
using Vesk.Engine;
using System.Numerics;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class KeyShortcutTests
{
    private sealed class Bench : IDisposable
    {
        /// <summary>
        /// The engine alone is enough here, so the game is not installed on it.
        /// </summary>
        public readonly GameTestHost Host = new(install: false);
        public readonly Canvas Canvas;
        public int Clicks, PopupClicks;
        public readonly Button Play, Accept;
        public readonly SceneObject Popup;

        public Bench()
        {
            // A fixed size is set before the canvas is built, so button centres and pointer
            // positions are predictable.
            Host.Engine.Screen.Width = 1080;
            Host.Engine.Screen.Height = 1920;
            Canvas = UiObjects.CreateCanvas(Host.Engine);
            Play = UiObjects.CreateButton(Canvas.Transform, "Play", new Vector2(400, 160), Vector4.One);
            Play.OnClick.AddListener(() => Clicks++);
            KeyShortcut.Add(Play.Owner, Key.Enter, "Enter");
            // A pop-up: a veil over the whole screen with its own Enter button.
            Popup = UiObjects.CreateImage(Canvas.Transform, "Popup", Vector2.One, new Vector4(0, 0, 0, 0.6f)).Owner;
            // Stretched over the whole canvas, the veil lies on top of Play's centre, so a click
            // there no longer reaches Play.
            Popup.GetComponent<RectTransform>()!.Stretch();
            Accept = UiObjects.CreateButton(Popup.Transform, "Accept", new Vector2(300, 120), Vector4.One, position: new Vector2(0, -400));
            Accept.OnClick.AddListener(() => PopupClicks++);
            KeyShortcut.Add(Accept.Owner, Key.Enter, "Enter");
            Popup.SetActive(false);
            Host.Host.Step();
        }

        /// <summary>
        /// Press and release each get a frame of their own, so the next Tap counts as a new press
        /// rather than a key still held.
        /// </summary>
        public void Tap(Key key)
        {
            Host.Engine.Input.PressKey(key);
            Host.Host.Step();
            Host.Engine.Input.ReleaseKey(key);
            Host.Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AKeyPressesItsButtonOnlyWhenAClickAtItsCentreWouldReachIt()
    {
        using var b = new Bench();
        b.Tap(Key.Enter);
        Assert.Equal((1, 0), (b.Clicks, b.PopupClicks));

        b.Popup.SetActive(true);          // covered: the pop-up's own button takes the key
        // Gives the pop-up a frame to take its place before the key is tested against it.
        b.Host.Host.Step();
        b.Tap(Key.Enter);
        Assert.Equal((1, 1), (b.Clicks, b.PopupClicks));

        b.Popup.SetActive(false);
        b.Play.Interactable = false;      // shown but not interactable
        b.Tap(Key.Enter);
        b.Play.Owner.SetActive(false);    // hidden
        // Interactable is restored so that being hidden is the only thing that can stop this
        // press.
        b.Play.Interactable = true;
        b.Tap(Key.Enter);
        Assert.Equal((1, 1), (b.Clicks, b.PopupClicks));
    }

    /// <summary>
    /// The pointer rows cover hovering nothing, Play and Accept. In the third row the pointer is at
    /// Play's centre but the veil receives it, so no cap shows. With "always" the pointer doesn't
    /// matter, yet the cap still follows whichever button the key would press.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.KEY_HINTS_HOVER, "nothing", false, false, false)]
    [InlineData(GameSettings.KEY_HINTS_HOVER, "Play", false, true, false)]
    [InlineData(GameSettings.KEY_HINTS_HOVER, "Play", true, false, false)]     // the veil is over Play
    [InlineData(GameSettings.KEY_HINTS_HOVER, "Accept", true, false, true)]
    [InlineData(GameSettings.KEY_HINTS_ALWAYS, "nothing", false, true, false)]
    [InlineData(GameSettings.KEY_HINTS_ALWAYS, "nothing", true, false, true)]
    public void TheKeyCapShowsOnlyOnAButtonItsKeyWouldPressOnHoverOrAlways(string hints, string pointer, bool popup, bool playCap, bool acceptCap)
    {
        using var b = new Bench();
        GameSettings.Get().Change(d => d.keyHints = hints);
        b.Popup.SetActive(popup);
        var at = pointer switch
        {
            "Play" => b.Play.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center,
            "Accept" => b.Accept.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center,
            _ => new Vector2(20, 20),
        };
        b.Host.Host.Step();
        // Positions are worked out first and the pointer moves after a frame with the pop-up in
        // its final state; two more frames let the hover and then the cap settle.
        b.Host.Engine.Input.MovePointer(at);
        b.Host.Host.Step(2);
        // A button never shown has no cap yet.
        static bool CapShown(Button button) => button.Owner.Transform.Find("Key Cap") is { Owner.ActiveInHierarchy: true };
        Assert.Equal((playCap, acceptCap), (CapShown(b.Play), CapShown(b.Accept)));
    }

    [Fact]
    public void OnePressActsOnceEvenWhenItsClickRevealsAnotherButtonOfTheSameKey()
    {
        using var b = new Bench();
        // Added after the counting listener, so the click on Play is counted and then reveals
        // Accept, which listens for the same key. Accept must not react to that press, neither in
        // the same frame nor while the key stays down.
        b.Play.OnClick.AddListener(() => b.Popup.SetActive(true));
        b.Host.Engine.Input.PressKey(Key.Enter);
        b.Host.Host.Step();
        b.Host.Host.Step();               // still held: no new press
        Assert.Equal((1, 0), (b.Clicks, b.PopupClicks));
    }
}
