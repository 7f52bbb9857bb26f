using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;
using Vesk.Engine.UI;
using Vesk.Game;
using Vesk.Game.Content;
using Vesk.Game.UI.Kit;
using Picture = Raylib_cs.Image;
using static Vesk.Tests.EndToEnd.WindowShots;

namespace Vesk.Tests.EndToEnd;

/// <summary>Runs only with VESK_WINDOW_TESTS=1 and a display (CI: under xvfb-run): it opens a real window.</summary>
public sealed class ScreenWindowFactAttribute : FactAttribute
{
    public ScreenWindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VESK_WINDOW_TESTS") != "1") Skip = "window tests run only with VESK_WINDOW_TESTS=1 (under a display or xvfb-run)";
        else if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}

/// <summary>
/// Its window takes the display's focus, and games that lose focus pause: it runs alone, after the tests that
/// start windowed copies of the game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "In-process window";
}

/// <summary>Every screen drawn in a window, saved as a picture and checked for its key colours.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ScreensWindowTests() : InProcessWindowTest("screens-data")
{
    // Kept after the run for people to look at (VESK_SHOT_DIR puts them elsewhere).
    public static readonly string ShotFolder = Environment.GetEnvironmentVariable("VESK_SHOT_DIR") is { Length: > 0 } dir
        ? dir : Path.Combine(Path.GetTempPath(), "vesk-screens");

    [ScreenWindowFact]
    public void EveryScreenIsDrawnWithItsKeyColours()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("StageNumber", 5); // the last stage of the first rank: the victory reveals a new rank
        var (engine, host) = OpenGameScene(ShotFolder, store);
        using var _ = host;
        host.Step(); // the session initializes the scene on its first frame
        PlayerWallet.Get().AddMoney(new BigDouble(1234));
        var main = engine.Find<UIScreen_Main>()!;

        Shot(host, "main", 40, image =>
        {
            AssertColor(host, image, main._btnPlay!.Owner.GetComponent<KitButton>()!.Face, new(0.08f, 0.75f), UIPalette.Primary, "Play");
            AssertColor(host, image, Kit(main, "RankCard/Face"), new(0.1f, 0.5f), UIPalette.CardNavy, "rank card");
        });

        var options = main.Owner.GetComponentInChildren<UIPanelOptions>(includeInactive: true)!;
        options.Show();
        Shot(host, "options", 40, image =>
            AssertColor(host, image, options._btnSoundOn!.Owner.GetComponent<KitButton>()!.Face, new(0.05f, 0.75f), UIPalette.Primary, "sound on"));
        options.Hide();
        host.Run(30);

        // The weapons pop-up with a draw in reach: the orange draw button, the hero on his stage.
        PlayerWallet.Get().AddWeaponShards(new BigDouble(40));
        var weapons = (UIPopUp_Weapons)main._popUpWeapons!;
        weapons.Show();
        Shot(host, "weapons", 40, image =>
        {
            AssertColor(host, image, weapons._kitUnlock!.Face, new(0.1f, 0.75f), UIPalette.Spend, "draw button");
            AssertColor(host, image, Kit(weapons, "Window/Face"), new(0.015f, 0.5f), UIPalette.CardNavy, "weapons window");
            AssertNotFlat(host, image, weapons._rawImagePlayer!, "hero view");
        });

        var selected = WeaponsManager.Get()!.SelectedWeapon;
        var details = weapons._popUpWeaponDetails!;
        details.Show(new UIPopUp_WeaponDetails_Payload { weapon = selected, iconRenderer = weapons.Renderers[selected.config.id] });
        Shot(host, "weapon-details", 40, image =>
        {
            AssertColor(host, image, details._btnEquip!.Owner.GetComponent<KitButton>()!.Face, new(0.06f, 0.75f), UIPalette.Primary, "equip");
            AssertColor(host, image, Kit(details, "Window/Face"), new(0.04f, 0.5f), UIPalette.CardPlum, "details card");
            AssertNotFlat(host, image, details._rawImageWeapon!, "weapon icon");
        });
        details.Hide();
        host.Run(30);

        weapons.OnClick_UnlockGatcha();
        var discovered = weapons._popUpWeaponDiscovered!;
        Assert.True(discovered.Owner.ActiveInHierarchy, "a draw shows what it gave");
        Shot(host, "weapon-discovered", 40, image =>
        {
            AssertColor(host, image, discovered._btnAccept!.Owner.GetComponent<KitButton>()!.Face, new(0.06f, 0.75f), UIPalette.Primary, "accept");
            AssertNotFlat(host, image, discovered._rawImageWeapon!, "weapon icon");
        });
        discovered.Hide();
        weapons.Hide();
        host.Run(30);

        PlayerWallet.Get().RemoveMoney(new BigDouble(1034)); // 200: the first power level is affordable, gold is not
        UIManager.Get()!.ShowGameRun();
        var top = engine.Find<UIPanel_GameRunTopPanels>()!;
        Shot(host, "run", 40, image =>
        {
            AssertColor(host, image, top._btnUpgrade_AttackPower!._look!.Face, new(0.04f, 0.5f), UIPalette.Spend, "affordable upgrade");
            AssertColor(host, image, top._btnUpgrade_GoldMultiplier!._look!.Face, new(0.04f, 0.5f), UIPalette.Shade(UIPalette.Disabled, 0.8f), "unaffordable upgrade");
        });

        UIManager.Get()!.ShowDied();
        var dead = engine.Find<UIScreen_Dead>()!;
        Shot(host, "dead", 40, image =>
            AssertColor(host, image, dead._btnPlayAgain!.Owner.GetComponent<KitButton>()!.Face, new(0.05f, 0.75f), UIPalette.Primary, "Play again"));

        UIManager.Get()!.ShowVictory();
        var victory = engine.Find<UIScreen_Victory>()!;
        var rank = victory._panelNewRank!;
        RunUntil(host, () => rank._btnAccept!.Owner.ActiveInHierarchy, 8f);
        Shot(host, "newrank", 30, image =>
            AssertColor(host, image, rank._btnAccept!.Owner.GetComponent<KitButton>()!.Face, new(0.05f, 0.75f), UIPalette.Primary, "accept"));
        rank.Click_Accept();
        RunUntil(host, () => victory._goDelayedContainer!.ActiveInHierarchy, 4f);
        Shot(host, "victory", 40, image =>
            AssertColor(host, image, victory._btnPlayAgain!.Owner.GetComponent<KitButton>()!.Face, new(0.05f, 0.75f), UIPalette.Primary, "Play again"));

        // Weapon models that are not in the game yet leave empty icons in the weapons pop-up; nothing else may fail.
        Assert.DoesNotContain(engine.Log.Errors, e => !e.Message.StartsWith("[Weapon] No Resource found for skin", StringComparison.Ordinal));
    }

    private static Graphic Kit(Component root, string path) =>
        root.Owner.Transform.Find(path)?.Owner.GetComponent<Graphic>() ?? throw new InvalidOperationException("no " + path);

    private static void RunUntil(RaylibHost host, Func<bool> done, float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds * 4 + 5);
        while (!done() && DateTime.UtcNow < until) host.Step();
        Assert.True(done(), "the screen never got there");
    }

    internal static void Shot(RaylibHost host, string name, int frames, Action<Picture> check) =>
        WindowShots.Shot(host, ShotFolder, name, frames, check);

    // A picture (a render texture shown by a raw image) really shows something: its pixels are not one colour.
    private static void AssertNotFlat(RaylibHost host, Picture image, Graphic g, string what)
    {
        var drawn = Drawn(g, what);
        var seen = new HashSet<int>();
        for (int y = 1; y < 10; y++)
            for (int x = 1; x < 10; x++)
            {
                var c = PixelAt(host, image, drawn, new Vector2(x / 10f, y / 10f));
                seen.Add((c.R / 24) << 16 | (c.G / 24) << 8 | c.B / 24);
            }
        Assert.True(seen.Count >= 4, $"{what} looks empty ({seen.Count} colours)");
    }
}
