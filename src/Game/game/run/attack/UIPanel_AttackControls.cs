/*
 * Runs the attack controls and turns the player's state into what they show. A press arrives
 * through SetPressed, and other code reads it back through IsAttackPressed. OnUpdate polls
 * gameVars each frame for the button, bar, particles and touch area alpha, so a click on the
 * special only has to set isDoingSpecial there. Show and Hide switch the whole object on and off,
 * with a fade on the way in that OnUpdate leaves alone until it ends.
 */
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

// The run screen's attack controls: the hold-to-attack area, the special button and its bar.
public class UIPanel_AttackControls : QfMonoSingleton<UIPanel_AttackControls>
{
    public const float SHOW_FADE_SECONDS = 0.9f;
    public const float PRESSED_ALPHA = 0.3f;

    internal CanvasGroup? _canvasGroupTouchAttack;
    internal Button? _specialButton;
    internal Image? _specialBarFill;
    internal SceneObject? _particlesSparks;
    internal SceneObject? _particlesFire;
    internal UIButton_HoldToAttack? _holdToAttack;

    private bool _isAttackPressed;
    private bool _prevSpecialIsReady;
    private bool _prevDoingSpecial;
    private Action? _onSpecialClick;

    public bool IsAttackPressed => _isAttackPressed;

    protected override void CustomInitialize()
    {
        // Get() only finds active objects, and this panel hides itself right away.
        instance = this;
        Hide();
        _prevDoingSpecial = false;
        _isAttackPressed = false;
        _prevSpecialIsReady = false;
        _particlesSparks?.SetActive(false);
        _particlesFire?.SetActive(false);
        if (_specialButton != null)
        {
            // Kept in a field so DoOnDestroyed can remove the same listener, and can tell by null
            // that none was added.
            _onSpecialClick = OnClick_StartSpecial;
            _specialButton.OnClick.AddListener(_onSpecialClick);
        }
    }

    public void Show()
    {
        if (Owner.ActiveSelf) return;
        if (_canvasGroupTouchAttack != null) _canvasGroupTouchAttack.Alpha = 0f;
        Owner.SetActive(true);
        if (_canvasGroupTouchAttack != null)
        {
            Engine.Tweens.Kill(_canvasGroupTouchAttack);
            Engine.Tweens.Fade(_canvasGroupTouchAttack, 1f, SHOW_FADE_SECONDS).SetRealTime();
        }
    }

    // A release can't reach a hidden area, so a hold must not outlive the hiding.
    public void Hide()
    {
        // Runs before the early return, so a hold is dropped even when the panel is already off.
        // It also has to precede the alpha of 0 below, because SetPressed(false) puts the alpha
        // back to 1.
        EndPress();
        if (!Owner.ActiveSelf) return;
        if (_canvasGroupTouchAttack != null)
        {
            Engine.Tweens.Kill(_canvasGroupTouchAttack);
            _canvasGroupTouchAttack.Alpha = 0f;
        }
        Owner.SetActive(false);
    }

    protected override void OnDisableRuntime() => EndPress();

    private void EndPress()
    {
        _holdToAttack?.CancelPress();
        // The check keeps a release from being logged when there was no press, or twice for one
        // press.
        if (_isAttackPressed) SetPressed(false);
    }

    public void SetPressed(bool newPressed)
    {
        _isAttackPressed = newPressed;
        if (_canvasGroupTouchAttack != null) _canvasGroupTouchAttack.Alpha = newPressed ? PRESSED_ALPHA : 1f;
        if (newPressed) VeskAnalytics.Log_AttackPressed();
        else VeskAnalytics.Log_AttackReleased();
    }

    protected override void OnUpdate()
    {
        var vars = Player.Require().gameVars;
        if (vars == null) return;
        // A full bar is not enough: with specialFillRatio at 1 while a special runs, ready stays
        // false and the button cannot start another.
        bool ready = !vars.isDoingSpecial && vars.specialFillRatio >= 1f;
        if (_specialButton != null) _specialButton.Interactable = ready;
        _particlesSparks?.SetActive(ready);
        _particlesFire?.SetActive(vars.isDoingSpecial);
        if (_specialBarFill != null) _specialBarFill.FillAmount = vars.specialFillRatio;
        // Writing the alpha during the fade from Show would cancel its effect. Afterwards the
        // special wins over the press: 0 during a special even if held, else 0.3 while held and 1
        // when free.
        if (_canvasGroupTouchAttack != null && !Engine.Tweens.IsTweening(_canvasGroupTouchAttack))
            _canvasGroupTouchAttack.Alpha = vars.isDoingSpecial ? 0f : _isAttackPressed ? PRESSED_ALPHA : 1f;

        // Events are logged on a change between two frames, not on each frame a state lasts, so
        // the previous values are stored only after this comparison.
        if (ready && !_prevSpecialIsReady) VeskAnalytics.Log_SpecialBarReady();
        else if (!vars.isDoingSpecial && _prevDoingSpecial) VeskAnalytics.Log_SpecialFinished();
        _prevSpecialIsReady = ready;
        _prevDoingSpecial = vars.isDoingSpecial;
    }

    public void OnClick_StartSpecial()
    {
        VeskAnalytics.Log_SpecialActivated();
        var player = Player.Get();
        if (player == null) return;
        player.gameVars.isDoingSpecial = true;
        PlayerVFXReferences.Require().Start_AuraVFX();
    }

    protected override void DoOnDestroyed()
    {
        if (_specialButton != null && _onSpecialClick != null) _specialButton.OnClick.RemoveListener(_onSpecialClick);
    }
}
