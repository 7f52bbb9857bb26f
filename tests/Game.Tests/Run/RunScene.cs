using System.Numerics;
using _0Game.Scripts.Game;
using Vesk.Engine.UI;

namespace Vesk.Tests.Game;

/// <summary>The real game booted up to a loaded "Game" scene, with handles on the run's objects and input on its controls.</summary>
internal sealed class RunScene : IDisposable
{
    public RunScene(int? stageNumber = null, Action<GameTestHost>? beforeBoot = null)
    {
        T = new GameTestHost();
        if (stageNumber is { } n)
        {
            T.Store.SetInt("VN", 7);    // else the launch wipes older saves, the stage with them
            T.Store.SetInt("StageNumber", n);
        }
        beforeBoot?.Invoke(T);
        T.Boot();
        Assert.True(T.RunUntilLoaded("Game"), "the game scene never loaded");
        T.Step(2);
    }

    public GameTestHost T { get; }
    public Player Hero => Player.Get()!;
    public EnemiesManager Enemies => EnemiesManager.Get()!;
    public StageManager Stage => StageManager.Get()!;
    public UIPanel_AttackControls Controls => UIPanel_AttackControls.Get()!;
    public PlayerState_CommonAttack Attack => Hero.GetState<PlayerState_CommonAttack>(PlayerStates.STATE_ATTACK_COMMON)!;
    public PlayerGameVars Vars => Hero.gameVars;
    public string? State => Hero.CurrentStateID;

    public IEnumerable<string> Errors => T.Errors;

    public Vector2 AreaCentre => Controls._canvasGroupTouchAttack!.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center;
    public Vector2 SpecialCentre => Controls._specialButton!.RectTransform.ScreenBounds.Center;

    public void Seconds(float seconds) => T.Host.StepSeconds(seconds, GameTestHost.Dt);

    /// <summary>Steps until the hero is fighting (the tutorial reaches its first minion at once).</summary>
    public void UntilFighting()
    {
        Assert.True(T.Host.RunUntil(() => State == PlayerStates.STATE_ATTACK_COMMON, 600, GameTestHost.Dt), "the hero never reached a minion");
    }

    /// <summary>Gives the minion being fought more health than any blow takes, so blows can be counted.</summary>
    public void ToughenFront()
    {
        var enemy = Enemies.GetFirstEnemy()!;
        enemy.hp.max = Quillfern.Framework.Numeric.BigDouble.Normalize(1, 40);
        enemy.hp.current = enemy.hp.max;
    }

    public void PressArea()
    {
        T.Host.MovePointer(AreaCentre);
        T.Host.PointerDown(AreaCentre);
        T.Step();
    }

    public void Dispose() => T.Dispose();
}
