using Quillfern.Framework.Core;
using Vesk.Engine.UI;

// The bar that fills up to the boss's next attack; hidden while it attacks and once it is dead.
public class UIAttackTimerBoss : QfMonoSingleton<UIAttackTimerBoss>
{
    internal Image? _imgFillAttackTimer;
    private EnemyBoss? _boss;

    public EnemyBoss? Boss => _boss;
    public bool IsShown => Owner.ActiveSelf;

    protected override void CustomInitialize()
    {
        // Kept so Get() still finds the panel while it is hidden.
        instance = this;
        Hide();
    }

    // Hidden from the start even if the run screen has not set it up yet: no empty bar before the boss.
    protected override void OnFirstFrame()
    {
        if (_boss != null) return;
        instance = this;
        Hide();
    }

    public void Show(EnemyBoss boss)
    {
        ArgumentNullException.ThrowIfNull(boss);
        _boss = boss;
        if (_imgFillAttackTimer != null) _imgFillAttackTimer.FillAmount = 0f;
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);

    protected override void OnUpdate()
    {
        if (_boss == null || _imgFillAttackTimer == null) return;
        _imgFillAttackTimer.FillAmount = Math.Clamp(_boss.attackFillRatio, 0f, 1f);
    }
}
