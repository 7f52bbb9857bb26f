using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.Bot;

/// <summary>
/// Plays the game as a player would, with the mouse only: it looks at what is on screen and clicks
/// buttons at their centres, holds the attack area, taps the timing wheel. Call <see cref="BeforeFrame"/>
/// once before every frame; what it feeds is applied at that frame's input step.
/// </summary>
public sealed partial class PlayerBot
{
    /// <summary>How long a button must have been on screen before the bot presses it (a player's reaction).</summary>
    public const float ReactionSeconds = 0.25f;

    private readonly GameEngine _engine;
    private readonly BotPointer _pointer;
    // With a pad the bot never touches the mouse: every press goes through the pad.
    private readonly BotPad? _pad;
    private readonly BotView _view;
    private int _looksSeen;
    private readonly Random _random;
    private readonly Dictionary<Component, double> _seenSince = new(ReferenceEqualityComparer.Instance);

    public PlayerBot(GameEngine engine, BotSettings? settings = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? new BotSettings();
        Stats = new BotStats();
        _pointer = new BotPointer(engine, Stats);
        if (Settings.UsePad) _pad = new BotPad(engine, Stats);
        _view = new BotView(engine);
        _random = new Random(Settings.Seed);
    }

    public BotSettings Settings { get; }
    public BotStats Stats { get; }

    /// <summary>What the bot sees of the loaded scene; the tour reads the same.</summary>
    internal BotView View => _view;

    /// <summary>Raised once per stage won, after the victory screen came up.</summary>
    public event Action<StageRecord>? StageWon;

    /// <summary>Raised at the moments a watcher may want to see: the boss called, a death, a revival (the text says which).</summary>
    public event Action<string>? Noted;

    /// <summary>What the bot did last (for a stuck report).</summary>
    public string LastAction { get; private set; } = "nothing yet";

    private double Now => _engine.Time.RealTime;

    /// <summary>
    /// Lets the bot play in any host's frame loop (the window too): it looks at the end of each frame and
    /// feeds what it decides for the next, as <see cref="BeforeFrame"/> would.
    /// </summary>
    public void PlayEveryFrame() => _engine.AddSystem(new FrameHook(this), FrameSlot.EndOfFrame, order: 1000);

    private sealed class FrameHook(PlayerBot bot) : IEngineSystem
    {
        public void Run(GameEngine engine, FrameSlot slot) => bot.BeforeFrame();
    }

    public void BeforeFrame()
    {
        // The view may have looked already this frame for someone else who reads it (the tour).
        _view.Refresh();
        if (_view.Looks != _looksSeen)
        {
            _looksSeen = _view.Looks;
            OnSceneLoaded();
        }
        Observe();
        if (_pointer.FinishClick() || _pad?.FinishPress() == true) return;

        if (_view.AdOnScreen is { } ad)
        {
            if (LetGo()) return;
            // Looked for only once the ad may close: not on every frame of the video.
            if (ad.CanClose && _view.AdClose(ad) is { } close) TryClick(close, "closes the ad");
            return;
        }
        if (_view.Notice is { Showing: not null } notice && TryClickOrWait(notice._btnClose, "closes the save notice")) return;
        if (_view.Wheel is { IsDoingAction: true } wheel)
        {
            TapWheel(wheel);
            return;
        }
        _wheelPlan = null;

        if (_view.OnRun) PlayRun();
        else
        {
            LetGo();
            if (_view.OnDeath) OnDeathScreen();
            else if (_view.OnVictory) OnVictoryScreen();
            else if (_view.OnMain) OnMainScreen();
        }
    }

    /// <summary>Lets go of a click or pad press begun last frame, while the bot is held still.</summary>
    internal void FinishPress()
    {
        if (!_pointer.FinishClick()) _pad?.FinishPress();
    }

    // A click at the centre of a button that has been reachable for the reaction time; false while waiting.
    private bool TryClick(Component? c, string what)
    {
        if (!_pointer.Reaches(c))
        {
            if (c != null) _seenSince.Remove(c);
            return false;
        }
        if (!_seenSince.TryGetValue(c!, out var since))
        {
            _seenSince[c!] = Now;
            return false;
        }
        if (Now - since < ReactionSeconds) return false;
        if (LetGo())
        {
            _pressLanded = false;
            return true;
        }
        if (_pad != null)
        {
            // Focus steps keep the reaction already spent; only the press itself ends it.
            if (!_pad.PressOn(c!))
            {
                _pressLanded = false;
                LastAction = "moves the focus: " + what;
                return true;
            }
        }
        else _pointer.Click(BotPointer.Centre(c!));
        _seenSince.Remove(c!);
        _pressLanded = true;
        LastAction = what;
        return true;
    }

    // As TryClick, but true (the frame is taken) while the button is reachable and the reaction runs.
    private bool TryClickOrWait(Component? c, string what)
    {
        if (TryClick(c, what)) return true;
        return c != null && _seenSince.ContainsKey(c);
    }

    // Whether the last TryClick that took the frame pressed its button (not only moved the pad's focus).
    private bool _pressLanded;

    private bool LetGo() => _pad?.LetGo() ?? _pointer.LetGo();

    private bool Holding => _pad?.Holding ?? _pointer.Holding;
}

/// <summary>How the bot plays.</summary>
public sealed record BotSettings
{
    /// <summary>The share of wheel taps aimed at a fail section on purpose (0..1).</summary>
    public double MissRate { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Plays with a game pad instead of the mouse.</summary>
    public bool UsePad { get; init; }
}
