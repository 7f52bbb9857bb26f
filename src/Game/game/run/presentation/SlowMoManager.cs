using Quillfern.Framework.Core;

// Slows game time almost to a stop while the timing wheel waits: a short entry in real time down to 0.01,
// then a slow sink towards 0 (never below). The entry runs in the physics steps, so at a high frame rate
// it spans more frames than its nominal 0.1 s: steps grow rarer as the time scale falls.
public class SlowMoManager : QfMonoSingleton<SlowMoManager>
{
    public const float TARGET_SLOW_MO = 0.01f;
    public const float TRANSITION_TIME = 0.1f;
    public const float SINK_PER_GAME_SECOND = 0.25f;

    private readonly float _targetSlowMo = TARGET_SLOW_MO;
    private readonly float _slowMoTransitionTime = TRANSITION_TIME;
    private bool _doingSlowMo;
    private float _currentSlowMo = 1f;
    private float _slowMoEnterTimer;
    private float _decreaseBySecond;

    public bool IsDoingSlowMo => _doingSlowMo;
    public bool IsEntering => _doingSlowMo && _slowMoEnterTimer > 0f;
    public float CurrentSlowMo => _currentSlowMo;

    public void SlowMoBegin()
    {
        _doingSlowMo = true;
        _slowMoEnterTimer = _slowMoTransitionTime;
        _decreaseBySecond = (1f - _targetSlowMo) / _slowMoTransitionTime;
        _currentSlowMo = 1f;
    }

    public void SlowMoEnd()
    {
        _doingSlowMo = false;
        _slowMoEnterTimer = 0f;
        Engine.Time.TimeScale = 1f;
    }

    protected override void OnPhysicsStep()
    {
        if (!_doingSlowMo || _slowMoEnterTimer <= 0f) return;
        float real = Engine.Time.UnscaledDelta;
        _slowMoEnterTimer -= real;
        _currentSlowMo -= _decreaseBySecond * real;
        if (_currentSlowMo >= _targetSlowMo)
        {
            Engine.Time.TimeScale = _currentSlowMo;
        }
        else
        {
            _currentSlowMo = _targetSlowMo;
            _slowMoEnterTimer = 0f;
        }
    }

    protected override void OnAfterFrame()
    {
        if (!_doingSlowMo || _slowMoEnterTimer > 0f) return;
        _currentSlowMo = MathF.Max(0f, _currentSlowMo - SINK_PER_GAME_SECOND * Engine.Time.Delta);
        Engine.Time.TimeScale = _currentSlowMo;
    }

    // A scene change in the middle of a wheel (a reload, a debug reset) must not leave the next scene frozen.
    protected override void DoOnDestroyed()
    {
        if (_doingSlowMo) SlowMoEnd();
    }
}
