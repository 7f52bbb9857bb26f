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
/// always (a setting).
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    /// <summary>What the cap says ("Enter", "1").</summary>
    public string label = "";
    /// <summary>Which side of the button the cap sits on; by default toward the middle of the picture.</summary>
    public KeyCapSide side = KeyCapSide.Auto;

    private Button? _button;
    private RectTransform? _rect;
    private GameObjectCap? _cap;

    /// <summary>Adds a shortcut for <paramref name="key"/> to the button on <paramref name="buttonObject"/>.</summary>
    public static KeyShortcut Add(SceneObject buttonObject, Key key, string label, KeyCapSide side = KeyCapSide.Auto)
    {
        var shortcut = buttonObject.AddComponent<KeyShortcut>();
        shortcut.key = key;
        shortcut.label = label;
        shortcut.side = side;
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
        bool pressed = input.WasPressedThisFrame(key);
        bool always = GameSettings.Get().Data.keyHints == GameSettings.KEY_HINTS_ALWAYS;
        // Hit tests only when one can change something: our key went down, or the cap may show.
        bool hovered = !always && _rect.ContainsScreenPoint(input.PointerPosition) && Covers(input.PointerPosition);
        bool reachable = (pressed || always || hovered) && IsReachable();
        if (pressed && reachable && input.TryConsumePress(key))
        {
            _button.Click();
            Engine.Tweens.PunchScale(Owner.Transform, new Vector3(-0.06f, -0.06f, 0f), 0.22f).SetRealTime();
        }
        _cap?.Show(reachable && (always || hovered));
    }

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

    // The key cap: a small light rounded tile with a dark label, beside the button.
    private sealed class GameObjectCap
    {
        private readonly SceneObject _root;
        private readonly RectTransform _rect;

        public GameObjectCap(Transform button, string label, Vector2 buttonSize, KeyCapSide side)
        {
            float h = Math.Clamp(buttonSize.Y * 0.36f, 56f, 66f);
            float w = Math.Max(h, label.Length * h * 0.42f + h * 0.5f);
            var cap = UiObjects.CreateImage(button, "Key Cap", new Vector2(w, h), UIPalette.Rgb(0xF4F1FF));
            KeyCapPlacement.Place(cap.RectTransform, new Vector2(w, h), side);
            cap.Shape = ImageShape.RoundedRectangle;
            cap.CornerRadius = h * 0.3f;
            cap.BorderWidth = 4f;
            cap.BorderColor = UIPalette.Ink;
            cap.RaycastTarget = false;
            var text = Kit.Label(cap.Transform, "Key", label, h * 0.6f, new Vector2(w, h));
            text.Color = UIPalette.Ink;
            text.OutlineWidth = 0f;
            text.RaycastTarget = false;
            _root = cap.Owner;
            _rect = cap.RectTransform;
            _root.SetActive(false);
        }

        public bool Shown => _root.ActiveInHierarchy;

        public UiRect Bounds => _rect.ScreenBounds;

        public void Show(bool on)
        {
            if (_root.ActiveSelf != on) _root.SetActive(on);
        }
    }
}
