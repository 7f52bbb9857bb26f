/*
 * Covers the base parts of the framework: the enable, disable and update hooks of QfBehaviour, the
 * sealing of marked methods, the two singletons that are not behaviours, Ref, and the runner that
 * keeps coroutines alive. Behaviour tests load a scene and step the host, then compare a journal
 * or a list of frame numbers with the exact expected order. The singletons and the runner live in
 * statics, so the class belongs to the collection that does not run in parallel, and CoreTestHost
 * resets the statics before and after each test.
 */
using System.Collections;
using System.Reflection;
using Quillfern.Framework.Attributes;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Routines;

namespace Vesk.Tests.Framework;

/// <summary>
/// Writes down each hook in the order it is called. OnDisableEditor is recorded as well, so a call
/// to it at run time would break the expected sequence.
/// </summary>
public sealed class HookProbe : QfBehaviour
{
    public readonly List<string> Journal = new();

    protected override void OnEnableFirstTime() => Journal.Add("first-time");
    protected override void OnEnableRuntime() => Journal.Add("enable");
    protected override void OnDisableRuntime() => Journal.Add("disable");
    protected override void OnDisableEditor() => Journal.Add("disable-editor");
    protected override void OnUpdate() => Journal.Add("update");
}

public sealed class Wallet : SimpleSingleton<Wallet>
{
    public int Gold;
}

public sealed class Tables : SerializedScriptableSingleton<Tables>
{
    public string Name = "";
}

[Collection(StaticsCollection.Name)]
public sealed class CoreBehaviourTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The first enable gives "first-time" and then "enable"; switching the object off and on adds
    /// only "disable" and "enable".
    /// </summary>
    [Fact]
    public void EnableHooksSeparateTheFirstEnableAndUpdateFollowsCanTick()
    {
        _t.Load("S");
        var probe = _t.Engine.CreateObject("Probe").AddComponent<HookProbe>();
        _t.Host.Step();
        probe.Owner.SetActive(false);
        probe.Owner.SetActive(true);
        probe.canTick = false;
        // These two frames must leave no "update" in the journal, since canTick is off.
        _t.Host.Step(2);
        probe.canTick = true;
        _t.Host.Step();

        Assert.Equal(["first-time", "enable", "update", "disable", "enable", "update"], probe.Journal);
        Assert.True(probe.firstTimeRan);
    }

    [Fact]
    public void EveryMarkedEntryPointIsSealedByTheCompiler()
    {
        // DeclaredOnly lists a method only at the type that declares it, so each check concerns
        // that type's own marks.
        var marked = typeof(QfBehaviour).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(SealMethodAttribute)))
            .ToList();

        // Assert.All passes on an empty list, so these two checks first prove that the search
        // finds marked methods. The singleton is matched by prefix because the reflection name of
        // a generic type ends in its arity.
        Assert.Contains(marked, m => m.DeclaringType == typeof(QfBehaviour) && m.Name == "OnFrame");
        Assert.Contains(marked, m => m.DeclaringType!.Name.StartsWith("QfMonoSingleton", StringComparison.Ordinal) && m.Name == "OnDestroyed");
        Assert.All(marked, m =>
        {
            // Non-virtual methods cannot be redefined either.
            Assert.True(!m.IsVirtual || m.IsFinal, $"{m.DeclaringType!.Name}.{m.Name} is marked but can be overridden");
            Assert.True(m.DeclaringType!.IsDefined(typeof(SealMethodsClassAttribute)), $"{m.DeclaringType.Name} lacks the class mark");
        });
    }

    [Fact]
    public void SimpleSingletonKeepsOneInstanceUntilTheReset()
    {
        Wallet.Get().Gold = 5;
        Assert.Equal(5, Wallet.Get().Gold);

        QfRuntime.ResetStatics();
        // Gold is back at its default of 0, which shows that Get made a new Wallet after the
        // reset.
        Assert.Equal(0, Wallet.Get().Gold);
    }

    [Fact]
    public void SerializedSingletonLoadsTheFirstAssetAndCachesNothingWhenThereIsNone()
    {
        // The failed lookup must not be remembered, or the Get after the registrations below would
        // fail too.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tables.Get());

        // B is registered before A and yet "a" is expected, so the first asset goes by path and
        // not by order of registration.
        _t.Engine.Resources.Register("Data/B", new Tables { Name = "b" });
        _t.Engine.Resources.Register("Data/A", new Tables { Name = "a" });
        Assert.Equal("a", Tables.Get().Name);

        // This path sorts before Data/A, so a new search would return "0"; getting "a" proves the
        // cached instance is used.
        _t.Engine.Resources.Register("Data/0", new Tables { Name = "0" });
        Assert.Equal("a", Tables.Get().Name);
    }

    [Fact]
    public void RefNotifiesOnEveryAssignmentEvenOfTheSameValue()
    {
        var value = new Ref<int>(3);
        int calls = 0;
        value.onChanged.AddListener(() => calls++);
        // Assigning the value already held still counts, which makes two calls in all.
        value.Value = 3;
        value.Value = 4;

        Assert.Equal(2, calls);
        Assert.Equal(4, value.Value);
    }

    /// <summary>
    /// Notes the frame number each time it is resumed and never ends by itself, so a gap or an end
    /// in the list shows when the routine was stopped.
    /// </summary>
    private static IEnumerator Ticker(List<long> ticks, GameEngine engine)
    {
        while (true)
        {
            ticks.Add(engine.Time.FrameCount);
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void RoutinesRunnerIsMadeAtStartUpAndItsRoutinesOutliveSceneLoads()
    {
        Assert.Throws<InvalidOperationException>(() => RoutinesRunner.RunRoutine(Ticker(new(), _t.Engine)));

        // The runner does not exist until the start-up hook has run with the first load, which is
        // why the call above throws. The hook has to be added before Load.
        _t.Engine.AddStartupHook(RoutinesRunner.Setup);
        _t.Load("A");
        var runnerObject = Assert.Single(_t.Engine.Scenes.Kept.Roots);
        Assert.Equal("RoutinesRunner", runnerObject.Name);

        var ticks = new List<long>();
        RoutinesRunner.RunRoutine(Ticker(ticks, _t.Engine));
        _t.Host.Step();
        _t.Load("B");
        _t.Host.Step();

        // Frame 0 is noted inside RunRoutine itself, which runs the routine up to its first yield;
        // the two steps add 1 and 2. Loading B in between neither stops the routine nor adds an
        // entry.
        Assert.Equal([0, 1, 2], ticks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillRoutineStopsByHandleOrByRoutine(bool byHandle)
    {
        _t.Engine.AddStartupHook(RoutinesRunner.Setup);
        _t.Load("A");
        var ticks = new List<long>();
        // Kept in a variable because killing by routine needs the same enumerator object that was
        // started.
        var routine = Ticker(ticks, _t.Engine);
        var handle = RoutinesRunner.RunRoutine(routine);

        if (byHandle) RoutinesRunner.KillRoutine(handle);
        else RoutinesRunner.KillRoutine(routine);
        _t.Host.Step(2);

        Assert.False(handle.IsRunning);
        // The 0 comes from the start of the routine, before the kill; the two later steps must add
        // nothing.
        Assert.Equal([0], ticks);
    }
}
