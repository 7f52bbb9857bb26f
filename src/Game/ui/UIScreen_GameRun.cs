using Quillfern.Framework.Core;
using Vesk.Engine;

// The heads-up display of a run: attack controls and timers, the top area (stage progress and the three
// upgrades) and the counters.
public class UIScreen_GameRun : UIDialog
{
    internal SceneObject? _debugPanel;
    internal UIAttackTimerPanel? _panelAttackTimer;
    internal UIAttackTimerBoss? _panelAttackTimerBoss;
    internal UIPanel_GameRunTopPanels? _panelTopPanels;
    internal UIPanel_AttackControls? _panelAttackControls;

    public override void Initialize()
    {
        _debugPanel?.SetActive(UIManager.IsDebugMode(Engine));
        _panelAttackTimer?.Initialize();
        _panelAttackTimerBoss?.Initialize();
        _panelTopPanels?.Initialize();
        _panelAttackControls?.Initialize();
    }
}
