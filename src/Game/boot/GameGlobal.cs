using Qf.Managers;
using Qf.Monetization;
using Quillfern.Framework.Core;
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
    public const string GameScene = "Game";

    /// <summary>Set by the launch scene from the install options.</summary>
    internal BootSteps Steps { get; set; } = new();

    protected override void OnCreated()
    {
        var store = Engine.Store;
        if (store.GetInt(DataVersionKey, 0) <= LastWipedDataVersion)
        {
            store.DeleteAll();
            store.SetInt(DataVersionKey, CurrentDataVersion);
        }
        BootSteps.Run(Steps.InitializeAccountStats, "the account statistics", nameof(GameGlobal), Engine);
        BootSteps.Run(Steps.InitializeWeapons, "the weapon collection", nameof(GameGlobal), Engine);
        Engine.Scenes.Load(GameScene);
        QfSplashScreen.doHide.Invoke();
    }
}
