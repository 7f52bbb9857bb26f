/*
 * Copies the attack state's fill ratio to the ring image on each update, once Show has supplied
 * that state.
 */
using _0Game.Scripts.Game;
using Quillfern.Framework.Core;
using Vesk.Engine.UI;

// The ring that fills up to the next automatic blow; hidden while the attack area is held.
public class UIAttackTimerPanel : QfMonoSingleton<UIAttackTimerPanel>
{
    internal Image? _imgFillAttackTimer;
    private PlayerState_CommonAttack? _playerState;

    protected override void CustomInitialize()
    {
        instance = this;
        Hide();
    }

    public void Show(PlayerState_CommonAttack playerState)
    {
        _playerState = playerState;
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);

    protected override void OnUpdate()
    {
        if (_imgFillAttackTimer == null || _playerState == null) return;
        _imgFillAttackTimer.FillAmount = _playerState.AttackFillRatio;
        bool held = UIPanel_AttackControls.Require().IsAttackPressed;
        // Equal flags mean the ring is in the wrong state: active while held, or inactive while
        // released. For example, held = true with an active ring calls SetActive(false); otherwise
        // nothing is switched.
        if (_imgFillAttackTimer.Owner.ActiveSelf == held) _imgFillAttackTimer.Owner.SetActive(!held);
    }
}
