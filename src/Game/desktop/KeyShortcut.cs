using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Desktop;

/// <summary>
/// A key that presses a button the way a click would: only while the button is shown, interactable and
/// the topmost thing under its own centre (a pop-up, a veil or an ad overlay over it takes the press
/// instead). Shows its key as a small cap on the button's corner, on hover or always (a setting). While the
/// player is on a pad the same cap shows the pad button instead (or A on the focused button).
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    /// <summary>What the cap says ("Enter", "1").</summary>
    public string label = "";
    /// <summary>The pad button that presses it too, and a second one that does the same.</summary>
    public PadButton? pad;
    public PadButton? padAlt;

    private Button? _button;
    private RectTransform? _rect;
    private GameObjectCap? _cap;

    /// <summary>Adds a shortcut for <paramref name="key"/> to the button on <paramref name="buttonObject"/>.</summary>
    public static KeyShortcut Add(SceneObject buttonObject, Key key, string label, PadButton? pad = null, PadButton? padAlt = null)
    {
        var shortcut = buttonObject.AddComponent<KeyShortcut>();
        shortcut.key = key;
        shortcut.label = label;
        shortcut.pad = pad;
        shortcut.padAlt = padAlt;
        return shortcut;
    }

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
        _cap = new GameObjectCap(Owner.Transform, label, _rect.SizeDelta);
    }

    protected override void OnFrame()
    {
        if (_button == null || _rect == null) return;
        var input = Engine.Input;
        bool onPad = input.LastDevice == InputDevice.Pad;
        bool padPressed = PadPressed(input, pad) || PadPressed(input, padAlt);
        bool pressed = input.WasPressedThisFrame(key) || padPressed;
        bool always = onPad || GameSettings.Get().Data.keyHints == GameSettings.KEY_HINTS_ALWAYS;
        // Hit tests only when one can change something: our key went down, or the cap may show.
        bool hovered = !always && _rect.ContainsScreenPoint(input.PointerPosition) && Covers(input.PointerPosition);
        bool reachable = (pressed || always || hovered) && IsReachable();
        if (pressed && reachable && (input.TryConsumePress(key) || TakePad(input, pad) || TakePad(input, padAlt)))
        {
            _button.Click();
            Engine.Tweens.PunchScale(Owner.Transform, new Vector3(-0.06f, -0.06f, 0f), 0.22f).SetRealTime();
        }
        PadButton? glyph = pad ?? (Engine.Ui.Focus.Current == Owner ? PadButton.A : null);
        if (_cap != null)
        {
            _cap.Look(onPad ? glyph : null, label);
            _cap.Show(reachable && (onPad ? glyph != null : always || hovered));
        }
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

    // The key cap: a small light rounded tile with a dark label, pinned over the button's top right corner.
    // On a pad it turns into the pad button's glyph: a coloured disc for a face button, a dark pill for the
    // others, in the same place.
    private sealed class GameObjectCap
    {
        private readonly SceneObject _root;
        private readonly Image _tile;
        private readonly Text _text;
        private readonly float _h;
        private PadButton? _look;
        private bool _lookSet;

        public GameObjectCap(Transform button, string label, Vector2 buttonSize)
        {
            _h = Math.Clamp(buttonSize.Y * 0.42f, 44f, 70f);
            _tile = UiObjects.CreateImage(button, "Key Cap", new Vector2(_h, _h), UIPalette.Rgb(0xF4F1FF));
            _tile.Shape = ImageShape.RoundedRectangle;
            _tile.BorderWidth = 4f;
            _tile.BorderColor = UIPalette.Ink;
            _tile.RaycastTarget = false;
            _text = Kit.Label(_tile.Transform, "Key", label, _h * 0.55f, new Vector2(_h, _h));
            _text.OutlineWidth = 0f;
            _text.RaycastTarget = false;
            _root = _tile.Owner;
            Look(null, label);
            _root.SetActive(false);
        }

        public void Look(PadButton? padButton, string label)
        {
            if (_lookSet && _look == padButton) return;
            _lookSet = true;
            _look = padButton;
            var glyph = padButton is { } b ? PadGlyphs.For(b) : default;
            string text = padButton != null ? glyph.Label : label;
            float h = _h;
            bool disc = padButton != null && glyph.Round;
            float w = disc ? h * 1.1f : Math.Max(h, text.Length * h * 0.42f + h * 0.5f);
            if (disc) h *= 1.1f;
            _tile.RectTransform.Place(new Vector2(1f, 1f), new Vector2(w, h), new Vector2(-w * 0.15f, -h * 0.15f), new Vector2(1f, 1f));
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
