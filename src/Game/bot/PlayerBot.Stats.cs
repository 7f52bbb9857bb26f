/*
 * Counts what happens in play by watching which screen is up. Observe compares the current screen
 * with the last one seen and, on a change, updates BotStats and the counters of the stage in play;
 * a victory turns those counters into a StageRecord and raises StageWon. OnSceneLoaded forgets the
 * last screen but keeps the stage counters, so tries add up when a stage is replayed after a load.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Game.Bot;

/// <summary>One stage as the bot won it.</summary>
public sealed record StageRecord(int Stage, int Tries, int Deaths, int Revivals, double GameSeconds, BigDouble Gold);

/// <summary>The bot's tally so far.</summary>
public sealed class BotStats
{
    public int StagesWon { get; internal set; }
    public int Deaths { get; internal set; }
    public int Revivals { get; internal set; }
    public int Draws { get; internal set; }
    public int Runs { get; internal set; }
    public int WheelHitsAimed { get; internal set; }
    public int WheelMissesAimed { get; internal set; }
    /// <summary>Presses the bot made with each device: a pad run must make none with the mouse.</summary>
    public int MousePresses { get; internal set; }
    public int PadPresses { get; internal set; }
    public int LastStageWon { get; internal set; } = -1;
    public List<StageRecord> Stages { get; } = new();
}

// Watching the screens change, to count what happened.
public sealed partial class PlayerBot
{
    private enum Screen { None, Main, Run, Death, Victory }

    private Screen _shown;
    private int _stage = -1;
    private int _tries, _stageDeaths, _stageRevivals;
    private double _stageStarted;
    /// <summary>
    /// TotalUnlocks when a weapons manager was first seen; -1 until then. With 5 at the start and 8
    /// now, Draws is 3.
    /// </summary>
    private int _unlocksAtStart = -1;

    private void OnSceneLoaded()
    {
        // With no screen remembered, the new scene's first screen counts as a change even if it is
        // the same one as before.
        _shown = Screen.None;
        _bossFight = false;
        _weaponsOpened = false;
        _seenSince.Clear();
        _wheelPlan = null;
        // A hold does not survive the scene it was made on.
        LetGo();
    }

    /// <summary>
    /// The state at the last look, so a boss fight is noted once, when it begins.
    /// </summary>
    private bool _bossFight;

    private void Note(string what) => Noted?.Invoke($"stage {_view.Stage?.StageNumber ?? -1}: {what}");

    private void Observe()
    {
        bool boss = _view.Enemies is { IsDestroyed: false, State: EEnemiesManagerState.FIGHTING_BOSS };
        if (boss && !_bossFight) Note("the boss is called");
        _bossFight = boss;
        var now = _view.OnVictory ? Screen.Victory : _view.OnDeath ? Screen.Death : _view.OnRun ? Screen.Run : _view.OnMain ? Screen.Main : Screen.None;
        if (_view.WeaponsManager is { } weapons)
        {
            if (_unlocksAtStart < 0) _unlocksAtStart = weapons.TotalUnlocks;
            Stats.Draws = weapons.TotalUnlocks - _unlocksAtStart;
        }
        // A screen that stays up for many frames is counted once.
        if (now == _shown) return;
        var before = _shown;
        _shown = now;
        int stage = _view.Stage?.StageNumber ?? -1;
        switch (now)
        {
            // Must come before the plain Run case: going straight from death to the run is a
            // revival, not a new try.
            case Screen.Run when before == Screen.Death:
                Stats.Revivals++;
                _stageRevivals++;
                Note("revived");
                break;
            case Screen.Run:
                if (stage != _stage)
                {
                    _stage = stage;
                    _tries = 0;
                    _stageDeaths = 0;
                    _stageRevivals = 0;
                    _stageStarted = Now;
                }
                _tries++;
                Stats.Runs++;
                break;
            case Screen.Death:
                Stats.Deaths++;
                _stageDeaths++;
                Note("the hero died");
                break;
            case Screen.Victory:
                Stats.StagesWon++;
                Stats.LastStageWon = stage;
                var record = new StageRecord(stage, Math.Max(1, _tries), _stageDeaths, _stageRevivals, Now - _stageStarted,
                    _view.Stage?.AccumulatedStageGold ?? BigDouble.Zero);
                Stats.Stages.Add(record);
                // Makes the next run start fresh counters, even on the same stage number.
                _stage = -1;
                // Raised last, since BotRunner's handler reads the updated StagesWon.
                StageWon?.Invoke(record);
                break;
        }
    }
}
