using Quillfern.Framework.Core;

// The run screen's top area: one panel at a time (the stage progress) and an upgrade button per stat.
public class UIPanel_GameRunTopPanels : QfMonoSingleton<UIPanel_GameRunTopPanels>
{
    internal UIPanel_StageProgress? _panelStageProgress;
    private UIPanel? _currentPanel;
    internal UIStatUpgradeBtn? _btnUpgrade_AttackPower;
    internal UIStatUpgradeBtn? _btnUpgrade_AttackPower2;
    internal UIStatUpgradeBtn? _btnUpgrade_GoldMultiplier;
    // Every stat's button, in the stat table's order; the three above are among them.
    internal readonly List<UIStatUpgradeBtn> _upgrades = new();

    public UIPanel? CurrentPanel => _currentPanel;

    // The top area's own set-up, separate from the singleton's one-time initialization.
    public new void Initialize()
    {
        _panelStageProgress?.Initialize();
        var stats = PlayerStats.Get();
        bool tutorial = StageManager.Get() is { StageNumber: 0 };
        foreach (var button in _upgrades)
        {
            if (stats != null) button.Initialize(stats.For(button._statId));
            // The tutorial offers no upgrades.
            if (tutorial) button.Owner.SetActive(false);
        }
        if (_panelStageProgress != null) ShowPanel(_panelStageProgress);
    }

    public void ShowPanel(UIPanel panel)
    {
        _currentPanel?.Hide();
        _currentPanel = panel;
        panel.Show();
    }

    public void ShowStageProgress()
    {
        if (_panelStageProgress != null) ShowPanel(_panelStageProgress);
    }
}
