using System.Numerics;

namespace Vesk.Engine.UI;

[Flags]
public enum PressFeedback
{
    None = 0,
    /// <summary>Shrinks the control while held and springs back on release.</summary>
    Scale = 1,
    /// <summary>Darkens the target graphic while held.</summary>
    Tint = 2,
    ScaleAndTint = Scale | Tint,
}

/// <summary>
/// Base of controls the pointer presses (buttons, toggles). Press feedback is drawn, not written into the
/// transform, so it never fights tweens or moves the hit area; it runs in real time.
/// </summary>
public abstract class Selectable : Behaviour
{
    private float _pressScale = 1f;
    private float _pressVelocity;

    protected Selectable() => UiPart = UiPart.Selectable;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>False keeps the control from reacting; it still catches the pointer and draws <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while pressed or not interactable; the first graphic on this object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public PressFeedback Feedback { get; set; } = PressFeedback.ScaleAndTint;

    /// <summary>Scale while fully pressed.</summary>
    public float PressedScale { get; set; } = 0.9f;

    /// <summary>Multiplies the target graphic's colour while pressed.</summary>
    public Vector4 PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Multiplies the target graphic's colour while not interactable.</summary>
    public Vector4 DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>A pointer went down on this control and has not come up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public bool IsInteractableInHierarchy => Interactable && UiBuilder.GroupsAllowInteraction(Owner);

    /// <summary>The scale the feedback draws the control at this frame.</summary>
    public float VisualScale => _pressScale;

    internal Vector4 CurrentTint
    {
        get
        {
            if (!IsInteractableInHierarchy) return DisabledTint;
            return IsPressed && (Feedback & PressFeedback.Tint) != 0 ? PressedTint : Vector4.One;
        }
    }

    internal Graphic? ResolvedTarget => TargetGraphic ?? Owner.GetComponent<Graphic>();

    internal void SetPressed(bool pressed) => IsPressed = pressed;

    internal abstract void PointerClick(in UiPointer pointer);

    /// <summary>A damped spring toward the pressed or released scale, in real seconds.</summary>
    internal void Animate(float realDelta)
    {
        float target = IsPressed && (Feedback & PressFeedback.Scale) != 0 ? PressedScale : 1f;
        if (_pressScale == target && _pressVelocity == 0f) return;
        const float stiffness = 900f, damping = 30f;
        // A few sub-steps keep the spring stable at low frame rates.
        float dt = MathF.Min(realDelta, 0.1f) / 4f;
        for (int i = 0; i < 4; i++)
        {
            float accel = stiffness * (target - _pressScale) - damping * _pressVelocity;
            _pressVelocity += accel * dt;
            _pressScale += _pressVelocity * dt;
        }
        if (MathF.Abs(_pressScale - target) < 0.0005f && MathF.Abs(_pressVelocity) < 0.005f)
        {
            _pressScale = target;
            _pressVelocity = 0f;
        }
    }

    protected override void OnAttached()
    {
        RectTransform = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
        Engine.Ui.Track(this);
    }

    protected override void OnDetached() => Engine.Ui.Untrack(this);

    protected override void OnDisabled()
    {
        // A control that goes away while held forgets the press; nothing fires later.
        IsPressed = false;
        _pressScale = 1f;
        _pressVelocity = 0f;
        Engine.Ui.CancelPressesOn(Owner);
    }
}
