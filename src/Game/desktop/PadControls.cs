using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Desktop;

/// <summary>
/// The pad on every screen: the d-pad and the left stick move the focus between the buttons a click could
/// reach, A presses the focused button (or holds the attack area while held), and a ring shows the focus
/// while the pad is what the player last used. B, Start and the shortcuts live with Esc and the key caps.
/// </summary>
public sealed class PadControls : Behaviour
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.14f;
    private const float StickThreshold = 0.55f;
    private const float RingInset = 12f;
    private const float RingThickness = 16f;

    internal Canvas? _ringCanvas;
    private RectTransform? _ring;
    private Vector2 _heldDirection;
    private double _repeatAt;
    private UIButton_HoldToAttack? _holding;
    private UIPanel_AttackControls? _holdingControls;
    private bool _wasOnPad;

    internal bool RingShown => _ring is { Owner.ActiveSelf: true };

    protected override void OnFirstFrame()
    {
        if (_ringCanvas != null) _ring = BuildRing(_ringCanvas.Transform);
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var focus = Engine.Ui.Focus;
        bool onPad = input.LastDevice == InputDevice.Pad;
        if (onPad != _wasOnPad && !onPad) ReleaseHold();
        _wasOnPad = onPad;

        if (!onPad)
        {
            ShowRing(null);
            return;
        }
        var current = focus.Refresh();
        Navigate(input, focus);
        current = focus.Current;

        if (_holding != null && (!input.IsHeld(PadButton.A) || current != _holding.Owner || focus.ReachPoint(_holding.Owner) == null)) ReleaseHold();
        if (current != null && input.WasPressedThisFrame(PadButton.A)) Press(input, current);
        ShowRing(current);
    }

    protected override void OnDisabled() => ReleaseHold();

    private void Navigate(InputState input, UiFocus focus)
    {
        var dir = Vector2.Zero;
        if (input.IsHeld(PadButton.DpadUp)) dir.Y -= 1f;
        if (input.IsHeld(PadButton.DpadDown)) dir.Y += 1f;
        if (input.IsHeld(PadButton.DpadLeft)) dir.X -= 1f;
        if (input.IsHeld(PadButton.DpadRight)) dir.X += 1f;
        if (dir == Vector2.Zero)
        {
            var stick = new Vector2(input.GetAxis(PadAxis.LeftX), input.GetAxis(PadAxis.LeftY));
            if (stick.Length() >= StickThreshold)
                // The stick moves along its nearer axis: a slightly tilted push is still a straight move.
                dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        }
        double now = Engine.Time.RealTime;
        if (dir == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        if (dir != _heldDirection)
        {
            _heldDirection = dir;
            _repeatAt = now + RepeatDelay;
            focus.Move(dir);
            return;
        }
        if (now < _repeatAt) return;
        _repeatAt = now + RepeatInterval;
        focus.Move(dir);
    }

    private void Press(InputState input, SceneObject target)
    {
        var area = target.GetComponent<UIButton_HoldToAttack>();
        if (area != null)
        {
            var controls = area.Owner.GetComponentInParent<UIPanel_AttackControls>();
            if (controls == null || !input.TryConsumePress(PadButton.A)) return;
            _holding = area;
            _holdingControls = controls;
            controls.SetPressed(true);
            return;
        }
        var button = target.GetComponent<Button>();
        if (button == null || !button.IsInteractableInHierarchy || !input.TryConsumePress(PadButton.A)) return;
        button.Click();
        Engine.Tweens.PunchScale(target.Transform, new Vector3(-0.06f, -0.06f, 0f), 0.22f).SetRealTime();
    }

    private void ReleaseHold()
    {
        var area = _holding;
        var controls = _holdingControls;
        _holding = null;
        _holdingControls = null;
        // A finger or Space still on the area keeps attacking.
        if (area != null && controls != null && !area.IsPressed && !Engine.Input.IsHeld(Key.Space) && controls.IsAttackPressed) controls.SetPressed(false);
    }

    private static RectTransform BuildRing(Transform canvas)
    {
        var root = UiObjects.CreateElement(canvas, "PadFocusRing", Vector2.Zero);
        root.SetAnchors(Vector2.Zero, Vector2.Zero);
        root.Pivot = Vector2.Zero;
        var gold = UIPalette.Gold;
        // Four bars: a border alone is not drawn without a fill under it.
        (Vector2 Min, Vector2 Max)[] sides = [(new(0, 1), new(1, 1)), (new(0, 0), new(1, 0)), (new(0, 0), new(0, 1)), (new(1, 0), new(1, 1))];
        for (int i = 0; i < sides.Length; i++)
        {
            var bar = UiObjects.CreateImage(root.Transform, "Side" + i, Vector2.Zero, gold);
            var (min, max) = sides[i];
            bar.RectTransform.SetAnchors(min, max);
            bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            // Along its side the bar spans the anchors plus the thickness, so the corners close.
            bar.RectTransform.SizeDelta = new Vector2(RingThickness, RingThickness);
            bar.RectTransform.AnchoredPosition = Vector2.Zero;
            bar.Shape = ImageShape.RoundedRectangle;
            bar.CornerRadius = RingThickness / 2f;
            bar.BorderWidth = 3f;
            bar.BorderColor = UIPalette.Ink;
            bar.RaycastTarget = false;
        }
        root.Owner.SetActive(false);
        return root;
    }

    private void ShowRing(SceneObject? target)
    {
        if (_ring == null || _ringCanvas == null) return;
        var rect = target?.GetComponent<RectTransform>();
        if (rect == null)
        {
            if (_ring.Owner.ActiveSelf) _ring.Owner.SetActive(false);
            return;
        }
        var b = rect.ScreenBounds;
        float scale = _ringCanvas.ScaleFactor;
        var bottomLeft = _ringCanvas.ScreenToCanvas(new Vector2(b.X, b.YMax));
        // A slow pulse outward, so the ring reads as the focus and not as part of the button.
        float pulse = RingInset + 6f * (0.5f + 0.5f * MathF.Sin((float)Engine.Time.RealTime * 6f));
        _ring.AnchoredPosition = bottomLeft - new Vector2(pulse, pulse);
        _ring.SizeDelta = new Vector2(b.Width, b.Height) / scale + new Vector2(pulse, pulse) * 2f;
        if (!_ring.Owner.ActiveSelf) _ring.Owner.SetActive(true);
    }
}
