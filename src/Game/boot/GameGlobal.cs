using Qf.Managers;
using Qf.Monetization;
using Quillfern.Framework.Core;
using Vesk.Engine.Storage;
using Vesk.Game;

/// <summary>
/// The once-per-launch set-up, on creation of the scene after boot: wipes stored data of layouts before
/// <see cref="CurrentDataVersion"/>, initializes the account statistics and the weapons, loads "Game" and
/// dismisses the splash. It must not sit in "Game" itself.
/// </summary>
public sealed class GameGlobal : QfMonoSingleton<GameGlobal>
{
    public const string DataVersionKey = "VN";
    public const int CurrentDataVersion = 7;
    public const int LastWipedDataVersion = 6;

    /// <summary>Set by the launch scene from the install options.</summary>
    internal BootSteps Steps { get; set; } = new();

    protected override void OnCreated()
    {
        var store = Engine.Store;
        if (store.GetInt(DataVersionKey, 0) <= LastWipedDataVersion)
        {
            KeepCopyBeforeWipe(store);
            store.DeleteAll();
            store.SetInt(DataVersionKey, CurrentDataVersion);
        }
        BootSteps.Run(Steps.InitializeAccountStats, "the account statistics", nameof(GameGlobal), Engine);
        BootSteps.Run(Steps.InitializeWeapons, "the weapon collection", nameof(GameGlobal), Engine);
        Engine.Scenes.Load(SceneNames.GAME);
        QfSplashScreen.doHide.Invoke();
    }

    // The wipe is how old layouts are retired; a store that holds progress besides the version and the
    // player id (a damaged or foreign "VN", say) is copied aside first, so nothing goes without a trace.
    private void KeepCopyBeforeWipe(IKeyValueStore store)
    {
        var keys = store.Snapshot().Keys.Where(k => k is not (DataVersionKey or GameBoot.PlayerIdKey)).ToList();
        if (keys.Count == 0) return;
        var found = store.KindOf(DataVersionKey) switch
        {
            StoredKind.None => "no data version it can read",
            StoredKind.Text => $"the data version as a text (\"{store.GetString(DataVersionKey)}\")",
            _ => $"data version {store.GetInt(DataVersionKey)}",
        };
        var folder = store.KeepCopyAside("wiped");
        if (folder == null)
        {
            Engine.Log.Error($"[GameGlobal] The save holds {found}, so its {keys.Count} value(s) are wiped as an old layout; no copy could be kept.");
            return;
        }
        var message = $"The save holds {found}, so it was reset as a save of an old version. "
            + $"A copy of its {keys.Count} value(s) was kept in {folder}.";
        Engine.Log.Warning($"[GameGlobal] {message}");
        store.Notices.Add(message);
    }
}
