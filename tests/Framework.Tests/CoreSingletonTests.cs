/*
 * Tests the lookup, one-time set-up and teardown of QfMonoSingleton through three small
 * subclasses. A test builds a scene from a lambda on CoreTestHost, finds the instance with Get,
 * calls Initialize itself where set-up matters, and often compares the engine's logged errors with
 * the exact messages expected. Instance, initialized state and waiting listeners are static, so
 * the class belongs to the collection that switches parallel running off, and the host resets the
 * statics before and after. Manager.Journal is static as well and is cleared in the constructor,
 * which xUnit runs anew for each test.
 */
using Quillfern.Framework.Components;
using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Vesk.Tests.Framework;

public sealed class Manager : QfMonoSingleton<Manager>
{
    /// <summary>
    /// Static, so that one list shows the order of events across a destroyed Manager and its
    /// replacement; the call counter below is per instance.
    /// </summary>
    public static readonly List<string> Journal = new();
    public int CustomInitializeCalls;

    protected override void CustomInitialize()
    {
        CustomInitializeCalls++;
        Journal.Add("custom");
    }

    protected override void DoOnDestroyed() => Journal.Add("destroyed");
}

public sealed class KeptManager : QfMonoSingleton<KeptManager>
{
    /// <summary>
    /// With this true, Get puts a DontDestroyOnLoadThis component on the object it finds, which
    /// carries it over scene loads.
    /// </summary>
    protected override bool _persistBetweenScenes => true;
}

/// <summary>Registers itself before hiding its object, as panels do, so Get keeps finding it.</summary>
public sealed class HidingManager : QfMonoSingleton<HidingManager>
{
    protected override void CustomInitialize()
    {
        instance = this;
        Owner.SetActive(false);
    }
}

[Collection(StaticsCollection.Name)]
public sealed class CoreSingletonTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public CoreSingletonTests() => Manager.Journal.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Names count up from Manager0 in creation order; the test with two instances relies on that
    /// to tell which one Get returned.
    /// </summary>
    private static void Managers(Scene s, int count)
    {
        for (int i = 0; i < count; i++) s.CreateObject("Manager" + i).AddComponent<Manager>();
    }

    [Fact]
    public void GetCachesTheInstanceAndDoesNotSearchAgain()
    {
        _t.Load("S", s => Managers(s, 1));
        var first = Manager.Get();
        _t.Engine.CreateObject("Late").AddComponent<Manager>();

        Assert.NotNull(first);
        Assert.Same(first, Manager.Get());
        Assert.Empty(_t.Errors); // a second search would have found two
    }

    [Theory]
    [InlineData(0, "No instance found for type <Manager>")]
    [InlineData(2, "Singleton multiple instances found of type: Vesk.Tests.Framework.Manager")]
    public void GetLogsWhenThereIsNotExactlyOneInstance(int count, string error)
    {
        _t.Load("S", s => Managers(s, count));
        var found = Manager.Get();

        Assert.Equal([error], _t.Errors);
        // With two instances Get logs the error and still returns the one created first; with none
        // it returns null.
        if (count == 0) Assert.Null(found);
        else Assert.Equal("Manager0", found!.Owner.Name);
    }

    [Fact]
    public void RequireReturnsTheInstanceAndThrowsNamingTheTypeWhenThereIsNone()
    {
        _t.Load("S", s => Managers(s, 1));
        Assert.Same(Manager.Get(), Manager.Require());

        // Loading T takes the Manager of S away, so the reference cached by the calls above must
        // not satisfy Require.
        _t.Load("T", _ => { });
        var e = Assert.Throws<InvalidOperationException>(() => Manager.Require());
        Assert.Contains("<Manager>", e.Message);
    }

    [Fact]
    public void InactiveObjectsAreNotFoundButAnInstanceThatRegisteredItselfIs()
    {
        _t.Load("S", s =>
        {
            s.CreateObject("Off", active: false).AddComponent<Manager>();
            s.CreateObject("Panel").AddComponent<HidingManager>();
        });
        Assert.Null(Manager.Get());

        // The panel is still active at this point, so the search finds it. Initialize then runs
        // CustomInitialize, which hides the object, and the second Get has to rely on the
        // registered reference.
        var panel = HidingManager.Get()!;
        panel.Initialize();
        Assert.False(panel.Owner.ActiveInHierarchy);
        Assert.Same(panel, HidingManager.Get());
        Assert.Equal(["No instance found for type <Manager>"], _t.Errors);
    }

    [Fact]
    public void TheInstanceOfAReloadedSceneIsFoundAndInitializedAfresh()
    {
        _t.Load("S", s => Managers(s, 1));
        var first = Manager.Get()!;
        first.Initialize();

        // S is already registered, so Load runs the stored builder again: the old Manager is
        // destroyed and a new one is created.
        _t.Load("S");
        Assert.True(first.IsDestroyed);
        var second = Manager.Get()!;
        second.Initialize();

        Assert.NotSame(first, second);
        Assert.Equal(1, first.CustomInitializeCalls);
        Assert.Equal(1, second.CustomInitializeCalls);
        // Initialize on the first writes "custom", the reload writes "destroyed", and Initialize
        // on the second writes "custom" again.
        Assert.Equal(["custom", "destroyed", "custom"], Manager.Journal);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void AnInstanceThatNeverBecameActiveIsForgottenWithItsScene()
    {
        // A screen built hidden is set up by its owner; its object is destroyed without ever having been created.
        var built = new List<HidingManager>();
        // Collects the instances as they are built, because Get does not find inactive objects:
        // built[0] comes from the first load and built[1] from the reload.
        void Build(Scene s) => built.Add(s.CreateObject("Hidden", active: false).AddComponent<HidingManager>());
        _t.Load("S", Build);
        built[0].Initialize();

        _t.Load("S");
        Assert.True(built[0].IsDestroyed);
        var second = built[1];
        // If the initialized state of the first panel had outlived it, this call would log the
        // already-initialized error and the check for an empty log would fail.
        second.Initialize();

        Assert.Same(second, HidingManager.Get());
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void ADestroyedInstanceCountsAsAbsent()
    {
        _t.Load("S", s => Managers(s, 1));
        var manager = Manager.Get()!;
        manager.Owner.Destroy();
        Assert.Same(manager, Manager.Get()); // destroy waits for the end of the frame
        // The step ends the frame and carries out the destroy, after which the cached reference no
        // longer counts as an instance.
        _t.Host.Step();

        Assert.Null(Manager.Get());
        Assert.Equal(["No instance found for type <Manager>"], _t.Errors);
    }

    [Fact]
    public void InitializingTwiceLogsAndRunsTheSetUpOnce()
    {
        _t.Load("S", s => Managers(s, 1));
        var manager = Manager.Get()!;
        manager.Initialize();
        // The repeated call logs an error and returns; it neither throws nor runs CustomInitialize
        // again.
        manager.Initialize();

        Assert.Equal(1, manager.CustomInitializeCalls);
        Assert.Equal(["Trying to initialize an instance of Singleton <Manager> that's already initialized."], _t.Errors);
    }

    [Fact]
    public void ListenersWaitingForInitializationRunOnceAfterTheSetUpAndReRegistrationsAreDropped()
    {
        _t.Load("S", s => Managers(s, 1));
        var calls = new List<string>();
        // This listener registers another while the waiting ones are being run. The inner one is
        // expected to be dropped, so "re-registered" must never show up in calls.
        Manager.NotifyWhenInitialized(() =>
        {
            calls.Add("early");
            Manager.NotifyWhenInitialized(() => calls.Add("re-registered"));
        });
        // The count is read when the listener runs, not when it is registered, so a 1 proves that
        // CustomInitialize had already written its entry.
        Manager.NotifyWhenInitialized(() => calls.Add($"second after {Manager.Journal.Count} journal entries"));
        Assert.Empty(calls);

        Manager.Get()!.Initialize();
        Assert.Equal(["early", "second after 1 journal entries"], calls);

        // Initialization is over, so the listener runs at once inside this call.
        Manager.NotifyWhenInitialized(() => calls.Add("late"));
        Assert.Equal("late", calls[^1]);

        // Neither the dropped nor the immediate listener was kept for the next initialization.
        calls.Clear();
        _t.Load("S");
        Manager.Get()!.Initialize();
        Assert.Empty(calls);
    }

    [Fact]
    public void APersistentSingletonGetsKeptAcrossLoadsWhenFound()
    {
        _t.Load("S", s => s.CreateObject("Kept").AddComponent<KeptManager>());
        var kept = KeptManager.Get()!;
        Assert.NotNull(kept.GetComponent<DontDestroyOnLoadThis>());

        _t.Load("Other");
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, KeptManager.Get());
        // The second Get must not add the component again.
        Assert.Single(kept.Owner.GetComponents<DontDestroyOnLoadThis>());
    }

    [Fact]
    public void TheResetPointForgetsInstancesAndFlags()
    {
        _t.Load("S", s => Managers(s, 1));
        Manager.Get()!.Initialize();
        var ran = false;

        // The reset also calls for a new Attach, in the same order as in the CoreTestHost
        // constructor. The scene stays loaded, so its Manager can be found by a fresh search.
        QfRuntime.ResetStatics();
        QfRuntime.Attach(_t.Engine);
        Manager.NotifyWhenInitialized(() => ran = true);

        Assert.False(ran); // the flag went with the reset, so the listener waits
        // This is the same Manager being initialized a second time. No error is logged, because
        // the flag is held statically and not on the object.
        Manager.Get()!.Initialize();
        Assert.True(ran);
        Assert.Empty(_t.Errors);
    }
}
