/*
 * Holds a number between two bounds and lets the pointer drag it. A press starts the drag, each
 * frame then converts the pointer's position into a share of the element's width, and release or
 * disabling ends it. Every change passes through SetValueWithoutNotify, which limits the value and
 * updates the fill; only the Value setter, which NormalizedValue also uses, raises OnValueChanged.
 */
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Quillfern.Framework.Components;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>, built on the UI toolkit: pressing
/// and dragging across the element sets it from the pointer's position. <see cref="FillImage"/> shows the share.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _dragging;

    public RectTransform RectTransform { get; private set; } = null!;

    public Image? FillImage { get; set; }

    public bool Interactable { get; set; } = true;

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        // Moving a bound limits the value again silently: with value 0.8, lowering the maximum to
        // 0.5 leaves 0.5 and raises no event.
        set { _min = value; SetValueWithoutNotify(_value); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; SetValueWithoutNotify(_value); }
    }

    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value != before) OnValueChanged.Invoke(Engine, this, _value);
        }
    }

    /// <summary>0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so the share is 0 then.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed bounds are sorted
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // NaN would pass through Math.Clamp and, never equal to itself, would notify on every set.
        if (float.IsNaN(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        _value = value;
        if (FillImage != null && !FillImage.IsDestroyed) FillImage.FillAmount = NormalizedValue;
    }

    void IPointerDownReceiver.OnPointerDown(in UiPointer pointer)
    {
        if (!ControlSupport.CanInteract(this, Interactable)) return;
        _dragging = true;
        FollowPointer(pointer.ScreenPosition);
    }

    void IPointerUpReceiver.OnPointerUp(in UiPointer pointer) => _dragging = false;

    protected override void OnAttached() => RectTransform = ControlSupport.EnsureRect(Owner);

    protected override void OnFrame()
    {
        // Polling the pointer keeps the drag going after it leaves the element.
        if (_dragging) FollowPointer(Engine.Input.PointerPosition);
    }

    protected override void OnDisabled() => _dragging = false;

    private void FollowPointer(System.Numerics.Vector2 screen)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || !RectTransform.ScreenToLocal(screen, out var local)) return;
        // With rect.X -100 and width 200, a local X of 50 gives 150 / 200 = 0.75.
        NormalizedValue = (local.X - rect.X) / rect.Width;
    }
}
