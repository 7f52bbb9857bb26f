/*
 * Registers a "run" section with the headless host, through a callback that finds the stage,
 * enemies and player afresh whenever it runs. An object missing from the scene yields null or zero
 * figures instead of an exception.
 */
using _0Game.Scripts.Game;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Hosting;

namespace Vesk.Game.Run;

// The run's figures in the headless report: which stage, how far, how much gold, what the hero is doing.
public static class RunReport
{
    public static void AddTo(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var engine = host.Engine;
        host.AddReportSection("run", w =>
        {
            var stage = engine.Find<StageManager>();
            var enemies = engine.Find<EnemiesManager>();
            var player = engine.Find<Player>();
            var attack = player?.GetState<PlayerState_CommonAttack>(PlayerStates.STATE_ATTACK_COMMON);
            // Null marks a missing stage manager, because 0 is already the tutorial's stage
            // number.
            if (stage == null) w.WriteNull("stageNumber");
            else w.WriteNumber("stageNumber", stage.StageNumber);
            w.WriteNumber("kills", enemies?.MinionsKilled ?? 0);
            w.WriteNumber("killsNeeded", enemies?.TotalMinionsToKill ?? 0);
            // Gold is written as text, since a BigDouble can exceed the range of an ordinary
            // double.
            w.WriteString("goldEarned", BigDoubleTools.ToSaveString(stage?.AccumulatedStageGold ?? BigDouble.Zero));
            w.WriteNumber("blows", attack?.BlowsDealt ?? 0);
            if (player?.CurrentStateID is { } state) w.WriteString("playerState", state);
            else w.WriteNull("playerState");
            w.WriteBoolean("autoPlay", CheatsManager.autoPlay);
        });
    }
}
