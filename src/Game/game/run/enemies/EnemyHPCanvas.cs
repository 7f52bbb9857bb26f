using Vesk.Engine.UI;

// The health bar over an enemy: fills to current / max every frame.
public class EnemyHPCanvas : Quillfern.Framework.Core.QfBehaviour
{
    public Image? _fillImage;
    private EnemyHP? _hp;

    public EnemyHP? HP => _hp;

    public void Init(EnemyHP hp) => _hp = hp;

    protected override void OnUpdate()
    {
        if (_fillImage != null && _hp != null) _fillImage.FillAmount = (float)_hp.Ratio;
    }

    public void HideAndDestroy() => Owner.Destroy();
}
