using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Desktop;

/// <summary>
/// A key that presses a button the way a click would: only while the button is shown, interactable and
/// the topmost thing under its own centre (a pop-up, a veil or an ad overlay over it takes the press
/// instead). Shows its key as a small cap beside the button (<see cref="KeyCapPlacement"/>), on hover or
/// always (a setting). While the player is on a pad the same cap shows the pad button instead (or A on the
/// focused button).
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    /// <summary>What the cap says ("Enter", "1").</summary>
    public string label = "";
    /// <summary>Which side of the button the cap sits on; by default toward the middle of the picture.</summary>
    public KeyCapSide side = KeyCapSide.Auto;
    /// <summary>The pad button that presses it too, and a second one that does the same.</summary>
    public PadButton? pad;
    public PadButton? padAlt;

    private Button? _button;
    private RectTransform? _rect;
    private GameObjectCap? _cap;

    /// <summary>Adds a shortcut for <paramref name="key"/> to the button on <paramref name="buttonObject"/>.</summary>
    public static KeyShortcut Add(SceneObject buttonObject, Key key, string label, KeyCapSide side = KeyCapSide.Auto,
        PadButton? pad = null, PadButton? padAlt = null)
    {
        var shortcut = buttonObject.AddComponent<KeyShortcut>();
        shortcut.key = key;
        shortcut.label = label;
        shortcut.side = side;
        shortcut.pad = pad;
        shortcut.padAlt = padAlt;
        return shortcut;
    }

    /// <summary>The cap is on screen now.</summary>
    public bool IsCapShown => _cap is { Shown: true };

    /// <summary>Where the cap is drawn (picture pixels), shown or not.</summary>
    public UiRect CapBounds => _cap?.Bounds ?? default;

    protected override void OnFirstFrame()
    {
        _button = Owner.GetComponent<Button>();
        _rect = Owner.GetComponent<RectTransform>();
        if (_button == null || _rect == null)
        {
            Engine.Log.Error($"[KeyShortcut] {Owner.Name} has no button to press with {key}", Owner);
            Enabled = false;
            return;
        }
        var at = KeyCapPlacement.Resolve(side, _rect.ScreenBounds, Engine.Screen.Width);
        _cap = new GameObjectCap(Owner.Transform, label, _rect.SizeDelta, at);
    }

    protected override void OnFrame()
    {
        if (_button == null || _rect == null) return;
        var input = Engine.Input;
        bool onPad = input.LastDevice == InputDevice.Pad;
        bool pressed = input.WasPressedThisFrame(key) || PadPressed(input, pad) || PadPressed(input, padAlt);
        // A pad has no hover: its glyphs show whenever the button takes a press.
        bool always = onPad || GameSettings.Get().Data.keyHints == GameSettings.KEY_HINTS_ALWAYS;
        // Hit tests only when one can change something: our key went down, or the cap may show.
        bool hovered = !always && _rect.ContainsScreenPoint(input.PointerPosition) && Covers(input.PointerPosition);
        bool reachable = (pressed || always || hovered) && IsReachable();
        if (pressed && reachable && (input.TryConsumePress(key) || TakePad(input, pad) || TakePad(input, padAlt)))
        {
            _button.Click();
            Engine.Tweens.PunchScale(Owner.Transform, new Vector3(-0.06f, -0.06f, 0f), 0.22f).SetRealTime();
        }
        if (_cap == null) return;
        PadButton? glyph = pad ?? (Engine.Ui.Focus.Current == Owner ? PadButton.A : null);
        _cap.Look(onPad ? glyph : null, label);
        _cap.Show(reachable && (onPad ? glyph != null : always || hovered));
    }

    private static bool PadPressed(InputState input, PadButton? b) => b is { } p && input.WasPressedThisFrame(p);
    private static bool TakePad(InputState input, PadButton? b) => b is { } p && input.TryConsumePress(p);

    /// <summary>A click at the button's centre would land on it now.</summary>
    public bool IsReachable()
    {
        if (_button == null || _rect == null || !_button.IsActiveAndEnabled || !_button.IsInteractableInHierarchy) return false;
        return Covers(_rect.ScreenBounds.Center);
    }

    private bool Covers(Vector2 screen) => Engine.Ui.Reaches(Owner.Transform, screen);

    /// <summary>A click on <paramref name="button"/>'s centre would press it now (shown, interactable, on top).</summary>
    internal static bool CanPress(GameEngine engine, Button button) =>
        button is { IsDestroyed: false, IsActiveAndEnabled: true, IsInteractableInHierarchy: true }
        && engine.Ui.Reaches(button.Owner.Transform, button.RectTransform.ScreenBounds.Center);

    // The key cap: a small light rounded tile with a dark label, beside the button. On a pad it turns into
    // the pad button's glyph in the same place: a coloured disc for a face button, a dark pill for the others.
    private sealed class GameObjectCap
    {
        private readonly SceneObject _root;
        private readonly RectTransform _rect;
        private readonly Image _tile;
        private readonly Text _text;
        private readonly float _h;
        private readonly KeyCapSide _side;
        private PadButton? _look;
        private bool _lookSet;

        public GameObjectCap(Transform button, string label, Vector2 buttonSize, KeyCapSide side)
        {
            _h = Math.Clamp(buttonSize.Y * 0.36f, 56f, 66f);
            _side = side;
            _tile = UiObjects.CreateImage(button, "Key Cap", new Vector2(_h, _h), UIPalette.Rgb(0xF4F1FF));
            _tile.BorderWidth = 4f;
            _tile.BorderColor = UIPalette.Ink;
            _tile.RaycastTarget = false;
            _text = Kit.Label(_tile.Transform, "Key", label, _h * 0.6f, new Vector2(_h, _h));
            _text.OutlineWidth = 0f;
            _text.RaycastTarget = false;
            _root = _tile.Owner;
            _rect = _tile.RectTransform;
            Look(null, label);
            _root.SetActive(false);
        }

        public bool Shown => _root.ActiveInHierarchy;

        public UiRect Bounds => _rect.ScreenBounds;

        public void Look(PadButton? padButton, string label)
        {
            if (_lookSet && _look == padButton) return;
            _lookSet = true;
            _look = padButton;
            var glyph = padButton is { } b ? PadGlyphs.For(b) : default;
            string text = padButton != null ? glyph.Label : label;
            bool disc = padButton != null && glyph.Round;
            float h = _h;
            float w = disc ? h : Math.Max(h, text.Length * h * 0.42f + h * 0.5f);
            KeyCapPlacement.Place(_rect, new Vector2(w, h), _side);
            _tile.Shape = disc ? ImageShape.Ellipse : ImageShape.RoundedRectangle;
            _tile.CornerRadius = padButton != null ? h * 0.5f : h * 0.3f;
            _tile.Color = padButton != null ? glyph.Fill : UIPalette.Rgb(0xF4F1FF);
            _text.Value = text;
            _text.Color = padButton != null ? glyph.Ink : UIPalette.Ink;
            _text.Bold = padButton != null;
            _text.RectTransform.SizeDelta = new Vector2(w, h);
        }

        public void Show(bool on)
        {
            if (_root.ActiveSelf != on) _root.SetActive(on);
        }
    }
}
