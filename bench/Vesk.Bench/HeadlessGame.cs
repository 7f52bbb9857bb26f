using System.Linq.Expressions;
using System.Reflection;
using _0Game.Scripts.Game;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Rendering;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Backend;

namespace Vesk.Bench;

/// <summary>
/// The shipped game booted headless at phone size in a throw-away data folder, with its embedded backend:
/// what the run benchmarks measure. Disposing shuts the game down and removes the folder.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Dt = 1f / 60f;
    private static readonly Action<PlayerState_CommonAttack, float> SetAutoAttackTimer = AutoAttackTimerSetter();
    private readonly string _folder;
    private readonly RenderFrame _frame = new();
    private PlayerState_CommonAttack? _attack;

    /// <param name="name">Names the data folder.</param>
    /// <param name="beforeLoad">Switches set once the game is installed, before its first scene loads.</param>
    public HeadlessGame(string name, Action? beforeLoad = null)
    {
        QfRuntime.ResetStatics();
        _folder = NewDataFolder(name);
        Engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bench", "bench", _folder), seed: 5);
        Engine.Screen.Width = 720;
        Engine.Screen.Height = 1280;
        Host = new HeadlessHost(Engine);
        GameEntry.Install(Engine, new GameInstallOptions { Backend = new EmbeddedBackend(_folder, Engine.MainThread, Engine.Log) });
        beforeLoad?.Invoke();
        Engine.Scenes.LoadNow(GameEntry.FirstScene);
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }

    /// <summary>Steps until the hero is fighting in the "Game" scene.</summary>
    public void UntilFirstFight(int maxFrames) => Until(() => Fighting(Engine), maxFrames, "the run never reached its first fight");

    /// <summary>The hero is fighting in the "Game" scene.</summary>
    public static bool Fighting(GameEngine engine) =>
        engine.Scenes.LoadedNames().Contains("Game") && Player.Get()?.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON;

    /// <summary>A new, empty data folder in the temp folder, named after <paramref name="name"/>.</summary>
    public static string NewDataFolder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"vesk-{name}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public void Until(Func<bool> done, int maxFrames, string failure)
    {
        if (!Host.RunUntil(done, maxFrames, Dt)) throw new InvalidOperationException(failure);
    }

    /// <summary>One frame as the window runs it, without the GPU: the loop, then working out what to draw.</summary>
    public void Frame()
    {
        Engine.RunFrame(Dt);
        _frame.Build(Engine.Render);
    }

    /// <summary>Fills the hero's automatic attack timer, which holds the next blow back.</summary>
    public void HoldNextBlow() => HoldNextBlow(_attack ??= AttackState());

    /// <summary>The hero's fighting state, whose automatic timer <see cref="HoldNextBlow(PlayerState_CommonAttack)"/> fills.</summary>
    public static PlayerState_CommonAttack AttackState() =>
        Player.Get()!.GetState<PlayerState_CommonAttack>(PlayerStates.STATE_ATTACK_COMMON)!;

    public static void HoldNextBlow(PlayerState_CommonAttack attack) => SetAutoAttackTimer(attack, 1f);

    private static Action<PlayerState_CommonAttack, float> AutoAttackTimerSetter()
    {
        var field = typeof(PlayerState_CommonAttack).GetField("_autoAttackTimer", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var state = Expression.Parameter(typeof(PlayerState_CommonAttack));
        var value = Expression.Parameter(typeof(float));
        return Expression.Lambda<Action<PlayerState_CommonAttack, float>>(Expression.Assign(Expression.Field(state, field), value), state, value).Compile();
    }

    public void Dispose()
    {
        GameEntry.Shutdown(Engine);
        QfRuntime.ResetStatics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
