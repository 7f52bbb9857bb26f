using System.Numerics;
using Vesk.Game.Debug;
using _0Game.Scripts.Game;
using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Game.Bot;

/// <summary>
/// A walk through every screen of the game for pictures. The bot plays; the tour waits for each screen,
/// holds the bot still while the picture is taken, and presses what a player would to reach the screens
/// the bot never opens (options, pause, a lost wheel, the debug panel). It steers only what would take a
/// player long: shards and gold for a draw and upgrades, a boss that outlasts two of its attacks and then
/// falls, an interstitial asked for at once, the debug panel started. Call <see cref="BeforeFrame"/> once
/// before every frame.
/// </summary>
public sealed class ScreenTour
{
    /// <summary>The pictures, in the order they are taken.</summary>
    public static readonly IReadOnlyList<string> ShotNames =
    [
        "main", "options", "weapons", "weapon-discovered", "weapon-details", "weapons-grid", "run", "kill", "pause", "boss-ready", "boss-intro", "special",
        "wheel", "dodge", "death", "ad-rewarded", "victory", "new-rank", "victory-rewards", "ad-interstitial", "debug-panel", "ad-test",
    ];

    /// <summary>The stage the tour plays: the last of the first rank, so the victory shows a new rank.</summary>
    public const int TourStage = 5;

    /// <summary>Ad settings for the tour: every ad fills, none fails, videos long enough to be seen.</summary>
    public const string TourAds = "fillRate=1,showFailureRate=0,videoSecondsMin=4,videoSecondsMax=4,closeButtonAfter=2.5";

    private readonly GameEngine _engine;
    private readonly Action<string> _shoot;
    private readonly PlayerBot _bot;
    private readonly BotView _view;
    private readonly IEnumerator<bool> _script;
    private readonly List<string> _taken = new();
    private bool _specialTaken, _introTaken;
    private double _specialSince = -1, _introSince = -1;

    // With a pad the tour's own presses go through it as well: B for Esc, A for Space, focus steps and A for clicks.
    private readonly BotPad? _pad;

    public ScreenTour(GameEngine engine, Action<string> shoot, bool usePad = false)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _shoot = shoot ?? throw new ArgumentNullException(nameof(shoot));
        _bot = new PlayerBot(engine, new BotSettings { MissRate = 0, Seed = 5, UsePad = usePad });
        if (usePad) _pad = new BotPad(engine, _bot.Stats);
        _view = _bot.View;
        _script = Script().GetEnumerator();
    }

    /// <summary>Puts the stage of the tour into a fresh store, before the boot.</summary>
    public static void Prepare(Vesk.Engine.Storage.IKeyValueStore store)
    {
        store.SetInt(GameGlobal.DataVersionKey, GameGlobal.CurrentDataVersion);
        store.SetInt(StageManager.KEY_STAGE_NUMBER, TourStage);
    }

    public IReadOnlyList<string> Taken => _taken;
    public bool Done { get; private set; }

    /// <summary>What the tour waited for when it gave up, or none.</summary>
    public string? Failure { get; private set; }

    private double Now => _engine.Time.RealTime;
    private Player? Hero => _view.Hero;

    public void BeforeFrame()
    {
        if (Done) return;
        _view.Refresh();
        WatchInPassing();
        bool botPlays;
        if (_script.MoveNext()) botPlays = _script.Current;
        else
        {
            Done = true;
            return;
        }
        if (botPlays) _bot.BeforeFrame();
        else _bot.FinishPress();
    }

    // Pictures of moments that come while the bot plays, whenever they come.
    private void WatchInPassing()
    {
        if (!_introTaken && Hero?.CurrentStateID == PlayerStates.STATE_BOSS_INTRO)
        {
            if (_introSince < 0) _introSince = Now;
            else if (Now - _introSince > 1.6) { Take("boss-intro"); _introTaken = true; }
        }
        if (!_specialTaken && Hero is { gameVars.isDoingSpecial: true } && _view.OnRun)
        {
            if (_specialSince < 0) _specialSince = Now;
            else if (Now - _specialSince > 0.5) { Take("special"); _specialTaken = true; }
        }
    }

    private void Take(string name)
    {
        if (_taken.Contains(name)) return;
        _taken.Add(name);
        _shoot(name);
    }

    // Each item is a frame: true lets the bot play it, false holds the bot still.
    private IEnumerable<bool> Script()
    {
        foreach (var f in Until(() => _view.OnMain && _view.Weapons != null, bot: false, 20, "the main screen")) yield return f;
        SteerWallet();
        foreach (var f in For(1.5, bot: false)) yield return f;
        foreach (var f in Shot("main")) yield return f;

        // Options: the button on the main screen, closed again with Esc.
        var options = _view.Main?.Owner.GetComponentInChildren<UIPanelOptions>(includeInactive: true);
        var opener = options == null ? null : _view.OpenerOf(options);
        foreach (var f in Click(opener)) yield return f;
        foreach (var f in Until(() => options is { IsShown: true }, bot: false, 5, "the options")) yield return f;
        foreach (var f in For(0.8, bot: false)) yield return f;
        foreach (var f in Shot("options")) yield return f;
        foreach (var f in Press(Vesk.Engine.Input.Key.Escape)) yield return f;
        foreach (var f in Until(() => options is not { IsShown: true }, bot: false, 5, "the options to close")) yield return f;

        // Weapons: the bot opens them for the draw the shards pay for.
        var popup = _view.Weapons!;
        foreach (var f in Until(() => popup.IsShown, bot: true, 10, "the weapons pop-up")) yield return f;
        foreach (var f in For(0.8, bot: false)) yield return f;
        foreach (var f in Shot("weapons")) yield return f;
        foreach (var f in Until(() => popup._popUpWeaponDiscovered is { IsShown: true }, bot: true, 10, "the new weapon")) yield return f;
        foreach (var f in For(1.2, bot: false)) yield return f;
        foreach (var f in Shot("weapon-discovered")) yield return f;
        foreach (var f in Until(() => popup._popUpWeaponDiscovered is not { IsShown: true }, bot: true, 10, "the new weapon to close")) yield return f;
        // The details of the weapon just drawn, opened from its slot.
        foreach (var f in For(0.6, bot: false)) yield return f;
        var slot = popup.Slots.LastOrDefault(s => s.Weapon is { level: > 0 } && s._btnSelect != null);
        foreach (var f in Click(slot?._btnSelect)) yield return f;
        foreach (var f in Until(() => popup._popUpWeaponDetails is { IsShown: true }, bot: false, 5, "the weapon details")) yield return f;
        foreach (var f in For(0.8, bot: false)) yield return f;
        foreach (var f in Shot("weapon-details")) yield return f;

        // A grown collection (as weeks of draws would bring): the grid with several weapons owned.
        var details = popup._popUpWeaponDetails;
        foreach (var f in Press(Vesk.Engine.Input.Key.Escape)) yield return f;
        foreach (var f in Until(() => details is not { IsShown: true }, bot: false, 5, "the weapon details to close")) yield return f;
        SteerCollection();
        popup.CheckUnlockedSlots();
        foreach (var f in For(0.6, bot: false)) yield return f;
        foreach (var f in Shot("weapons-grid")) yield return f;

        // The run: the bot equips, closes, plays.
        foreach (var f in Until(() => _view.OnRun, bot: true, 20, "the run")) yield return f;
        foreach (var f in For(3.0, bot: true)) yield return f;
        foreach (var f in Shot("run")) yield return f;
        // A kill a moment after the blow: the monster flies off to the side, the hero stays clear.
        int kills = _view.Enemies?.MinionsKilled ?? 0;
        foreach (var f in Until(() => (_view.Enemies?.MinionsKilled ?? 0) > kills, bot: true, 20, "a kill")) yield return f;
        foreach (var f in For(0.25, bot: true)) yield return f;
        foreach (var f in Shot("kill")) yield return f;

        var pause = _engine.Find<EscapeKey>()?._pause;
        foreach (var f in Press(Vesk.Engine.Input.Key.Escape)) yield return f;
        foreach (var f in Until(() => pause is { IsShown: true }, bot: false, 5, "the pause menu")) yield return f;
        foreach (var f in For(0.7, bot: false)) yield return f;
        foreach (var f in Shot("pause")) yield return f;
        foreach (var f in Press(Vesk.Engine.Input.Key.Escape)) yield return f;
        foreach (var f in Until(() => pause is not { IsShown: true }, bot: false, 5, "the pause menu to close")) yield return f;

        // The bar is full: the BOSS! button waits on the stage panel.
        var progress = _engine.Find<UIPanel_StageProgress>();
        foreach (var f in Until(() => progress?._goGoBossButton is { ActiveInHierarchy: true }, bot: true, 120, "the boss button")) yield return f;
        foreach (var f in For(0.6, bot: false)) yield return f;
        foreach (var f in Shot("boss-ready")) yield return f;

        // The boss: called by the bot; it lasts through two of its attacks.
        foreach (var f in Until(() => Boss() != null, bot: true, 120, "the boss")) yield return f;
        Boss()!.hp = new EnemyHP(new BigDouble(1e300));
        Boss()!._canvasHP?.Init(Boss()!.hp);

        var wheel = _view.Wheel!;
        foreach (var f in Until(() => wheel.IsDoingAction, bot: true, 60, "the timing wheel")) yield return f;
        foreach (var f in For(0.6, bot: false)) yield return f;
        foreach (var f in Shot("wheel")) yield return f;
        foreach (var f in Until(() => Hero != null && Hero.Transform.Position.Y > PlayerState_Running.RUN_Y + 1.2f, bot: true, 5, "the dodge")) yield return f;
        foreach (var f in Shot("dodge")) yield return f;
        foreach (var f in Until(() => _introTaken && _specialTaken, bot: true, 30, "the special")) yield return f;

        // The next attack is missed on purpose: Space over a fail section.
        foreach (var f in Until(() => wheel.IsDoingAction, bot: true, 30, "the second wheel")) yield return f;
        foreach (var f in Until(() => wheel.CurrentPointingResult() == ETapActionResult.MISS, bot: false, 10, "a fail section")) yield return f;
        foreach (var f in Press(Vesk.Engine.Input.Key.Space)) yield return f;
        foreach (var f in Until(() => _view.OnDeath, bot: false, 10, "the death screen")) yield return f;
        foreach (var f in For(1.3, bot: false)) yield return f;
        foreach (var f in Shot("death")) yield return f;

        // The bot asks for the revival; the video plays; the boss falls at the next blow.
        foreach (var f in Until(() => Showing(AdFormat.Rewarded, 1.5), bot: true, 15, "the rewarded video")) yield return f;
        foreach (var f in Shot("ad-rewarded")) yield return f;
        foreach (var f in Until(() => _view.OnRun && _view.AdOnScreen == null, bot: true, 20, "the revived run")) yield return f;
        if (Boss() is { } boss)
        {
            boss.hp = new EnemyHP(BigDouble.One);
            boss._canvasHP?.Init(boss.hp);
        }
        foreach (var f in Until(() => _view.OnVictory, bot: true, 40, "the victory")) yield return f;
        foreach (var f in For(1.0, bot: false)) yield return f;
        foreach (var f in Shot("victory")) yield return f;
        // Held still: the bonus video would cover the new rank's reveal.
        foreach (var f in Until(() => _view.Victory?._panelNewRank is { isShowing: true }, bot: false, 15, "the new rank")) yield return f;
        // The reveal ends with the accept button.
        foreach (var f in Until(() => _view.Victory?._panelNewRank?._btnAccept is { Owner.ActiveInHierarchy: true }, bot: false, 8, "the new rank's accept button")) yield return f;
        foreach (var f in For(0.5, bot: false)) yield return f;
        foreach (var f in Shot("new-rank")) yield return f;
        // Accepted: the victory's rewards have landed, the chest stands open, Play again waits.
        foreach (var f in Click(_view.Victory?._panelNewRank?._btnAccept)) yield return f;
        foreach (var f in Until(() => _view.Victory?._goDelayedContainer is { ActiveSelf: true }, bot: false, 8, "the victory's Play again")) yield return f;
        foreach (var f in For(0.6, bot: false)) yield return f;
        foreach (var f in Shot("victory-rewards")) yield return f;

        // Back in a run, an interstitial.
        foreach (var f in Until(() => (_view.OnRun || _view.OnMain) && _view.AdOnScreen == null, bot: true, 40, "the next stage")) yield return f;
        double asked = -10;
        foreach (var f in Until(() =>
        {
            if (_view.AdOnScreen == null && Now - asked > 2) { QfAdsManager.Get().ShowVideoAd(); asked = Now; }
            return Showing(AdFormat.Interstitial, 1.2);
        }, bot: false, 20, "the interstitial")) yield return f;
        foreach (var f in Shot("ad-interstitial")) yield return f;
        foreach (var f in Until(() => _view.AdOnScreen == null, bot: true, 20, "the interstitial to close")) yield return f;

        // The debug panel (as in a debug build) and the ad test screen it leads to.
        if (DebugOptionsPanel.Current == null) DebugOptionsPanel.Start(_engine);
        foreach (var f in For(0.2, bot: false)) yield return f;
        foreach (var f in Press(DebugOptionsPanel.ToggleKey)) yield return f;
        foreach (var f in Until(() => DebugOptionsPanel.Current is { IsOpen: true }, bot: false, 5, "the debug panel")) yield return f;
        foreach (var f in For(0.6, bot: false)) yield return f;
        foreach (var f in Shot("debug-panel")) yield return f;
        var adTest = DebugOptionsPanel.Current?._goPanel?.Transform.Find("Card/Option-AdTest")?.Owner.GetComponent<Button>();
        foreach (var f in Click(adTest)) yield return f;
        foreach (var f in Until(() => _engine.Scenes.LoadedNames().Contains(SceneNames.MEDIATION_TEST), bot: false, 10, "the ad test screen")) yield return f;
        foreach (var f in For(2.0, bot: false)) yield return f;
        foreach (var f in Shot("ad-test")) yield return f;
    }

    private EnemyBoss? Boss() => _view.Enemies?.GetBoss();

    private bool Showing(AdFormat format, double playedSeconds) =>
        _view.AdOnScreen is { } overlay && overlay.CurrentAd?.Format == format && overlay.CurrentElapsed >= playedSeconds;

    // Enough shards for one draw and gold for the first upgrades, as a few stages of play would bring.
    private void SteerWallet()
    {
        var wallet = PlayerWallet.Get();
        var weapons = _engine.Find<WeaponsManager>();
        for (int i = 0; i < 100 && weapons != null && !weapons.CanUnlockGatcha(); i++) wallet.AddWeaponShards(new BigDouble(10));
        wallet.AddMoney(new BigDouble(2000));
    }

    // Seven of the weapons owned, at a few levels, the equipped one kept.
    private void SteerCollection()
    {
        var weapons = _engine.Find<WeaponsManager>()?.Weapons;
        if (weapons == null) return;
        int owned = weapons.Count(w => w.level > 0);
        for (int i = 0; i < weapons.Count && owned < 7; i += 2)
        {
            if (weapons[i].level > 0) continue;
            weapons[i].level = 1 + i % 3;
            owned++;
        }
    }

    private IEnumerable<bool> Until(Func<bool> condition, bool bot, double seconds, string what)
    {
        double start = Now;
        while (!condition())
        {
            if (Now - start > seconds)
            {
                Fail(what);
                yield break;
            }
            yield return bot;
        }
    }

    // Frames for a while: the bot still (false) or playing (true).
    private IEnumerable<bool> For(double seconds, bool bot)
    {
        double start = Now;
        while (Now - start < seconds) yield return bot;
    }

    // The host saves the picture after the next frame is drawn.
    private IEnumerable<bool> Shot(string name)
    {
        Take(name);
        yield return false;
        yield return false;
    }

    private IEnumerable<bool> Press(Key key)
    {
        PadButton? pad = key switch { Key.Escape => PadButton.B, Key.Space => PadButton.A, _ => null };
        if (_pad != null && pad is { } b)
        {
            // A held on the attack area first comes up: the tap must be a fresh press.
            if (_engine.Input.IsHeld(b))
            {
                _engine.Input.ReleasePad(b);
                yield return false;
            }
            _pad.Tap(b);
            yield return false;
            _pad.FinishPress();
            yield return false;
            yield break;
        }
        _engine.Input.PressKey(key);
        yield return false;
        _engine.Input.ReleaseKey(key);
        yield return false;
    }

    private IEnumerable<bool> Click(Component? target)
    {
        if (target == null)
        {
            Fail("a button to press");
            yield break;
        }
        if (_pad != null)
        {
            for (int step = 0; ; step++)
            {
                if (step == 40)
                {
                    Fail($"the pad's focus on {target.Owner.Name} (it stayed on {_engine.Ui.Focus.Current?.Name ?? "nothing"})");
                    yield break;
                }
                bool pressed = _pad.PressOn(target);
                yield return false;
                _pad.FinishPress();
                yield return false;
                if (pressed) yield break;
            }
        }
        var at = BotPointer.Centre(target);
        _engine.Input.PressPointer(at);
        yield return false;
        _engine.Input.ReleasePointer(at);
        yield return false;
    }

    private void Fail(string what)
    {
        if (Failure != null) return;
        Failure = what;
        _engine.Log.Error($"[Tour] {what} never came; pictures so far: {string.Join(", ", _taken)}");
        Done = true;
    }
}
