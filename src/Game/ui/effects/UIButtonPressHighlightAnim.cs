using System.Collections;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Routines;
using Vesk.Engine.UI;

// A ring that bursts out of a button every couple of seconds to draw the eye (the weapons button while a
// draw is affordable). Runs on real time so it keeps its beat whatever the game's time scale.
public class UIButtonPressHighlightAnim : QfBehaviour
{
    public const float BURST_SCALE = 1.3f, BURST_ALPHA = 0.1f, BURST_TIME = 0.2f, PAUSE_TIME = 2f;

    internal Image? _image;
    private RoutineHandle? _effectRoutine;

    public bool IsWorking => _effectRoutine != null;

    protected override void OnEnableRuntime()
    {
        if (_image != null) return;
        _image = GetComponent<Image>();
        if (_image != null) _image.Enabled = false;
    }

    // The object going inactive ends the routine; forgetting its handle lets a later start run it again.
    protected override void OnDisableRuntime() => _effectRoutine = null;

    public void SetWorking(bool isWorking)
    {
        if (isWorking) StartEffect();
        else StopEffect();
    }

    private void StartEffect()
    {
        if (_effectRoutine != null) return;
        if (!Owner.ActiveInHierarchy) return;
        if (_image != null) _image.Enabled = true;
        var handle = StartRoutine(EffectRoutine());
        _effectRoutine = handle.IsRunning ? handle : null;
    }

    private void StopEffect()
    {
        if (_effectRoutine == null) return;
        _effectRoutine.Stop();
        _effectRoutine = null;
    }

    private IEnumerator EffectRoutine()
    {
        var tweens = Engine.Tweens;
        while (true)
        {
            if (_image != null) _image.Alpha = 1f;
            Transform.LocalScale = System.Numerics.Vector3.One;
            yield return Wait.NextFrame;

            tweens.Scale(Transform, BURST_SCALE, BURST_TIME).SetRealTime();
            if (_image != null) tweens.Fade(_image, BURST_ALPHA, BURST_TIME).SetRealTime();
            yield return Wait.RealSeconds(BURST_TIME);

            tweens.Kill(Transform);
            Transform.LocalScale = System.Numerics.Vector3.Zero;
            yield return Wait.RealSeconds(PAUSE_TIME);
        }
    }
}
