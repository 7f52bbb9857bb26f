using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.UI.Kit;

/// <summary>
/// A soft glow behind a button that breathes while <see cref="SetWorking"/> is on ("something new is
/// affordable"). Asking again for the state it is in does nothing, so it never restarts mid-pulse.
/// Runs in real time.
/// </summary>
public sealed class KitPulse : Behaviour
{
    private Image? _glow;
    private bool _working;
    private float _phase;

    public bool IsWorking => _working;

    public static KitPulse Create(Transform behind, Vector2 size, Vector4 color)
    {
        var glow = UiObjects.CreateImage(behind, "Glow", size, color);
        glow.Sprite = Sprite.Procedural("soft-circle");
        glow.RaycastTarget = false;
        var pulse = glow.Owner.AddComponent<KitPulse>();
        pulse._glow = glow;
        glow.Owner.SetActive(false);
        return pulse;
    }

    public void SetWorking(bool working)
    {
        if (working == _working) return;
        _working = working;
        _phase = 0f;
        Owner.SetActive(working);
    }

    protected override void OnFrame()
    {
        if (_glow == null) return;
        _phase += Engine.Time.UnscaledDelta;
        float wave = 0.5f + 0.5f * MathF.Sin(_phase * MathF.PI * 2f / 1.1f);
        _glow.Alpha = 0.35f + 0.5f * wave;
        float s = 0.92f + 0.16f * wave;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
