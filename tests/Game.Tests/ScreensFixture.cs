using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;
using Vesk.Game.Content;

namespace Vesk.Tests.Game;

/// <summary>
/// The real game scene on the headless host, set up the way the session does it (stage, stats, screens),
/// with the ads scripted: rewarded answers are kept and given back when the test says so.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public GameTestHost T { get; }
    public List<Action<bool>> RewardedAsks { get; } = new();
    public bool RewardedReady { get; set; }
    public int Interstitials { get; private set; }
    public int RunsStarted { get; private set; }
    public int Revives { get; private set; }
    public int BossesCalled { get; private set; }
    public float Completion { get; set; }
    public List<bool> Banner { get; } = new();

    public ScreensFixture(int stage = 3, Action<GameTestHost>? before = null, string? config = null)
    {
        T = new GameTestHost(config: config);
        T.Store.SetInt("StageNumber", stage);
        before?.Invoke(T);
        UiLinks.RewardedReady = () => RewardedReady;
        UiLinks.ShowRewardedHook = RewardedAsks.Add;
        UiLinks.ShowVideoAdHook = () => Interstitials++;
        UiLinks.BannerHook = Banner.Add;
        UiLinks.StartRunHook = () =>
        {
            RunsStarted++;
            UIManager.Get()!.ShowGameRun();
        };
        UiLinks.ReviveHook = () => Revives++;
        UiLinks.SpawnBossHook = () => BossesCalled++;
        UiLinks.CompletionRatioHook = () => Completion;

        // What the boot and the once-per-launch scene leave behind.
        PlayerAccountStats.Get().Initialize();
        var configs = T.Engine.CreateObject("Configs");
        configs.KeepAcrossLoads();
        configs.AddComponent<Qf.Managers.QfConfigs>();
        var weapons = ProgressionObjects.AddWeaponsManager(T.Engine);
        StandInWeaponModels(weapons);
        weapons.Initialize();
        LoadGame();
    }

    // A plain bar for every weapon whose model is not in the game yet, so the weapons pop-up builds quietly.
    private void StandInWeaponModels(WeaponsManager weapons)
    {
        foreach (var config in Vesk.Engine.Json.Json.Read<List<WeaponConfig>>(weapons._jsonConfig!.Text, "weapons"))
        {
            string path = Weapon.PATH_MESH_ASSET + config.artID;
            if (T.Engine.Resources.Contains(path)) continue;
            T.Engine.Resources.Register(path, new ObjectTemplate<SceneObject>("Weapon-" + config.artID, (engine, parent) =>
            {
                var obj = engine.CreateObject("Weapon-" + config.artID, parent);
                obj.AddComponent<Vesk.Engine.Rendering.MeshRenderer>().Primitive = Vesk.Engine.Rendering.PrimitiveType.Box;
                return obj;
            }));
        }
    }

    public GameEngine Engine => T.Engine;
    public UIManager Manager => UIManager.Get()!;
    public AccountStats Stats => PlayerAccountStats.Get().stats;

    /// <summary>The one T under the four roots, shown or not.</summary>
    public T1 Screen<T1>() where T1 : class
    {
        var m = Manager;
        return new[] { m._uiMain!, m._uiGameRun!, m._uiDied!, m._uiVictory! }
            .SelectMany(r => r.GetComponentsInChildren<T1>(includeInactive: true)).Single();
    }

    /// <summary>Loads the game scene and initializes it in the session's order.</summary>
    public void LoadGame()
    {
        Engine.Scenes.LoadNow(GameScene.Name);
        InitScene();
    }

    /// <summary>Runs the loaded game scene's first frame, where the session initializes it.</summary>
    public void InitScene() => T.Step();

    public void Money(double gold) => Wallet.AddMoney(new BigDouble(gold) - Wallet.Money);

    public PlayerWallet Wallet => PlayerWallet.Get();

    /// <summary>Presses and releases the pointer at the centre of the element on screen, a frame each.</summary>
    public void Click(Component element)
    {
        var rect = element.Owner.GetComponent<RectTransform>() ?? throw new ArgumentException($"{element.Owner.Name} is not a UI element");
        Assert.True(element.Owner.ActiveInHierarchy, $"{element.Owner.Name} is not shown");
        var b = rect.ScreenBounds;
        var at = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
        Engine.Input.PressPointer(at);
        T.Step();
        Engine.Input.ReleasePointer(at);
        T.Step();
    }

    /// <summary>Steps frames for this many seconds of game time.</summary>
    public void Wait(float seconds) => T.Step((int)MathF.Ceiling(seconds / GameTestHost.Dt));

    public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    public void Dispose() => T.Dispose();
}
