using System.Numerics;
using Vesk.Game;
using _0Game.Scripts.Game;
using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;

namespace Vesk.Tests.Game;

/// <summary>
/// The real game booted on the headless host up to the loaded game scene, set up by its own session, with
/// the simulated ad networks stepped and quick (every load fills, videos last a second). Input goes in as
/// clicks at the elements' centres.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public GameTestHost T { get; }

    public ScreensFixture(int stage = 3, Action<GameTestHost>? before = null, string? config = null, bool adsFill = true)
    {
        T = new GameTestHost(config: config, ads: AdsTestKit.Quick(s =>
        {
            // Only the video network serves: its kept callback lets a test send a second answer.
            s.unitNet.off = true;
            s.placementNet.off = !adsFill;
        }));
        T.Store.SetInt("VN", 7); // else the launch wipes older saves, the stage with them
        T.Store.SetInt("StageNumber", stage);
        StandInWeaponModels();
        before?.Invoke(T);
        T.Boot();
        Assert.True(T.RunUntilLoaded(SceneNames.GAME), "the game scene never loaded");
        T.Step(3);
    }

    // A plain bar for every weapon whose model is not in the game yet, so the weapons pop-up builds quietly.
    private void StandInWeaponModels()
    {
        var list = T.Engine.Resources.Load<TextAsset>(WeaponsManager.RESOURCE_PATH)!;
        foreach (var config in Vesk.Engine.Json.Json.Read<List<WeaponConfig>>(list.Text, "weapons"))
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
    public Player Hero => Player.Get()!;
    public AdOverlay Overlay => T.Ads.Overlay;
    public bool BannerShown => Overlay.Banners.Any(b => b.IsVisible);

    /// <summary>The one T under the four roots, shown or not.</summary>
    public T1 Screen<T1>() where T1 : class
    {
        var m = Manager;
        return new[] { m._uiMain!, m._uiGameRun!, m._uiDied!, m._uiVictory! }
            .SelectMany(r => r.GetComponentsInChildren<T1>(includeInactive: true)).Single();
    }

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

    /// <summary>Steps until the condition holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 10f) =>
        Assert.True(T.Host.RunUntil(condition, (int)(seconds / GameTestHost.Dt), GameTestHost.Dt), what);

    public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Play on the main screen, as a player presses it.</summary>
    public void Play()
    {
        Click(Screen<UIScreen_Main>()._btnPlay!);
        Assert.True(GameSession.Get()!.RunStarted);
    }

    /// <summary>The hero falls (the state a missed wheel leads to) and the death screen comes up.</summary>
    public void Die()
    {
        Hero.GoToState(PlayerStates.STATE_DEATH);
        Until(() => Manager._uiDied!.ActiveSelf, "the death screen never came");
        T.Step();
    }

    /// <summary>On the death screen: Revive, then waits for its rewarded video to start.</summary>
    public UIScreen_Dead StartReviveVideo()
    {
        var dead = Screen<UIScreen_Dead>();
        Click(dead._btnViewAddContinue!);
        Assert.NotNull(T.AwaitAd());
        return dead;
    }

    /// <summary>The hero reaches the chest (the state the boss's defeat leads to) and the victory screen comes up.</summary>
    public UIScreen_Victory Win()
    {
        Hero.GoToState(PlayerStates.STATE_WIN);
        Until(() => Manager._uiVictory!.ActiveSelf, "the victory screen never came");
        return Screen<UIScreen_Victory>();
    }

    /// <summary>Waits for the full-screen ad, plays it to its end and closes it.</summary>
    public AdFormat WatchAd()
    {
        Assert.NotNull(T.AwaitAd());
        var format = Overlay.CurrentAd!.Format;
        T.WatchAndClose();
        return format;
    }

    /// <summary>The video network answers again with the callback it kept, as a real one may.</summary>
    public void SecondRewardedAnswer()
    {
        ((IPlacementNetListener)QfAdsManager.Get().PlacementService!)
            .OnPlacementFinish(Mediation_PlacementNet.PLACEMENT_REWARDED, PlacementShowResult.Finished);
        T.Step(2);
    }

    /// <summary>Steps until the game scene was loaded afresh and its session set it up.</summary>
    public void UntilReloaded(int loadsBefore)
    {
        Until(() => Engine.Scenes.LoadCount > loadsBefore, "the game scene was not loaded again");
        T.Step(3);
    }

    public void Dispose() => T.Dispose();
}
