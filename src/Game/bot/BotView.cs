using Qf.Managers;
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.Bot;

/// <summary>
/// What the bot looks at: the screens and controls of the loaded game scene, found once per scene load
/// through the references the scene was built with. Reading only; every action goes through the pointer.
/// </summary>
internal sealed class BotView
{
    private readonly GameEngine _engine;
    private int _loadCount = -1;

    public BotView(GameEngine engine) => _engine = engine;

    public UIManager? Screens { get; private set; }
    public UIScreen_Main? Main { get; private set; }
    public UIButton_OpenPanel? WeaponsOpener { get; private set; }
    public UIButton_ClosePanel? WeaponsCloser { get; private set; }
    public UIPopUp_Weapons? Weapons { get; private set; }
    public UIPanel_AttackControls? Attack { get; private set; }
    public UIPanel_StageProgress? Progress { get; private set; }
    // A list, not a read-only view: the bot walks it every frame of a run.
    public List<UIStatUpgradeBtn> Upgrades { get; private set; } = [];
    public UIWheelAction? Wheel { get; private set; }
    public UIScreen_Dead? Dead { get; private set; }
    public UIScreen_Victory? Victory { get; private set; }
    public StageManager? Stage { get; private set; }
    public EnemiesManager? Enemies { get; private set; }
    public Player? Hero { get; private set; }
    public UIStoreNotice? Notice { get; private set; }

    private WeaponsManager? _weaponsManager;

    /// <summary>
    /// The live weapons manager, as the engine's search would find it, without searching the whole scene
    /// every frame: the one seen at the last load while it lives, else a fresh search.
    /// </summary>
    public WeaponsManager? WeaponsManager
    {
        get
        {
            if (_weaponsManager is { IsDestroyed: false } known) return known.IsActiveAndEnabled ? known : null;
            return _weaponsManager = _engine.Find<WeaponsManager>();
        }
    }

    /// <summary>Counts the looks taken, so each reader of a shared view can tell a new scene from the last.</summary>
    public int Looks { get; private set; }

    /// <summary>Looks again after a scene load; true when it did.</summary>
    public bool Refresh()
    {
        int loads = _engine.Scenes.LoadCount;
        if (loads == _loadCount && (Stage == null || !Stage.IsDestroyed)) return false;
        _loadCount = loads;
        Looks++;
        Gather();
        Screens = Find<UIManager>();
        Main = Find<UIScreen_Main>();
        Weapons = Main?._popUpWeapons as UIPopUp_Weapons ?? Find<UIPopUp_Weapons>();
        WeaponsOpener = Weapons == null ? null : OpenerOf(Weapons);
        WeaponsCloser = All<UIButton_ClosePanel>().FirstOrDefault(b => Weapons != null && b._targetPanel == Weapons);
        Attack = Find<UIPanel_AttackControls>();
        Progress = Find<UIPanel_StageProgress>();
        Upgrades = All<UIStatUpgradeBtn>();
        Wheel = Find<UIWheelAction>();
        Dead = Find<UIScreen_Dead>();
        Victory = Find<UIScreen_Victory>();
        Stage = Find<StageManager>();
        Enemies = Find<EnemiesManager>();
        Hero = Find<Player>();
        Notice = Find<UIStoreNotice>();
        _weaponsManager = _engine.Find<WeaponsManager>();
        return true;
    }

    /// <summary>The button that opens <paramref name="panel"/>, if the scene had one at the last refresh.</summary>
    public UIButton_OpenPanel? OpenerOf(UIPanel panel) => All<UIButton_OpenPanel>().FirstOrDefault(b => b._targetPanel == panel);

    public bool Showing(SceneObject? root) => root != null && Screens?.CurrentUI == root && root.ActiveInHierarchy;

    public bool OnMain => Showing(Screens?._uiMain);
    public bool OnRun => Showing(Screens?._uiGameRun);
    public bool OnDeath => Showing(Screens?._uiDied);
    public bool OnVictory => Showing(Screens?._uiVictory);

    /// <summary>The full-screen ad on top of everything, if one is up.</summary>
    public AdOverlay? AdOnScreen => AdPlatform.FullScreenAdOn(_engine);

    /// <summary>The ad's close button once it shows.</summary>
    public Button? AdClose(AdOverlay overlay)
    {
        foreach (var b in overlay.Owner.GetComponentsInChildren<Button>())
            if (b.Owner.Name == "Close") return b;
        return null;
    }

    // Every component of the scenes as they were at the last refresh, inactive ones too: one walk per load
    // instead of one per thing looked for.
    private readonly List<Component> _components = new();

    private void Gather()
    {
        _components.Clear();
        foreach (var scene in _engine.Scenes.Loaded)
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(_components, includeInactive: true);
        foreach (var root in _engine.Scenes.Kept.Roots)
            root.GetComponentsInChildren(_components, includeInactive: true);
    }

    private T? Find<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T found) return found;
        return null;
    }

    private List<T> All<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T t) found.Add(t);
        return found;
    }
}
