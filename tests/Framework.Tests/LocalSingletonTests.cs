/*
 * Checks how an orchestrator discovers and initializes the singles of its scene, and how it
 * reports faults. Each test loads a scene through Load, builds it with the Single and Orchestrator
 * helpers, steps the host by hand and then reads the journal, the log and the error list. Frames
 * advance by a fixed time step, so the tests can count them. The constructor clears the static
 * state left by an earlier test, and Dispose ends the host.
 */
using System.Collections;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;

namespace Vesk.Tests.Framework;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the journal and SingleA's count event are static.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class LocalSingletonTests : IDisposable
{
    /// <summary>
    /// One eighth is exact in binary, so adding it up frame after frame brings no rounding drift
    /// and the timeout test can name the exact frame.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly CoreTestHost _t = new();

    public LocalSingletonTests()
    {
        // xUnit creates a new instance of this class for each test case, so this runs before each
        // one, theory rows included.
        TestSingle.Journal.Clear();
        SingleA.ClearCountListeners();
    }

    public void Dispose() => _t.Dispose();

    private Scene Load(string name, Action<Scene> build)
    {
        var scene = _t.Load(name, build);
        RoutinesRunner.Setup();
        return scene;
    }

    /// <summary>
    /// The default target equals the scene name "S" that the tests load, so only a test of the
    /// wrong-scene fault needs to pass another.
    /// </summary>
    private static TestOrchestrator Orchestrator(Scene s, string target = "S", Func<TestOrchestrator, IEnumerator>? manual = null)
    {
        var o = s.CreateObject("Orchestrator").AddComponent<TestOrchestrator>();
        o.targetSceneReference = target;
        o.Manual = manual;
        return o;
    }

    /// <summary>
    /// The fields are set after AddComponent returns, so they take effect only because set-up reads
    /// them later, once frames run. An inactive object still gets its component and its fields.
    /// </summary>
    private static T Single<T>(Scene s, Transform? parent = null, bool auto = true, int frames = 0, bool active = true) where T : TestSingle, new()
    {
        var single = s.CreateObject(typeof(T).Name, parent, active).AddComponent<T>();
        single.Auto = auto;
        single.FramesToFinish = frames;
        return single;
    }

    /// <summary>
    /// Builds a new query on each access, so a condition polled by RunUntil sees entries logged
    /// since the last frame.
    /// </summary>
    private IEnumerable<string> Infos => _t.Engine.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    /// <summary>
    /// Gives up after 200 frames and returns false, so callers assert the result where a stuck
    /// orchestrator should fail the test.
    /// </summary>
    private bool RunUntilFinished(TestOrchestrator o) => _t.Host.RunUntil(() => o.Finished, 200, Dt);

    [Fact]
    public void AutomaticSinglesRunOneAtATimeInSceneOrderThenTheManualPass()
    {
        TestOrchestrator o = null!;
        Load("S", s =>
        {
            var group = s.CreateObject("Managers");
            Single<SingleA>(s, group.Transform, frames: 2);
            Single<SingleB>(s, group.Transform, active: false); // inactive, still discovered
            Single<SingleM>(s, auto: false);
            o = Orchestrator(s, manual: x => x.Init<SingleM>());
        });
        // Both callbacks are registered before any frame has run, so they wait for their single
        // and land in the journal right after its name.
        TestOrchestrator.NotifyWhenInitialized<SingleA>(() => TestSingle.Journal.Add("cb:A"));
        TestOrchestrator.NotifyWhenInitialized<SingleM>(() => TestSingle.Journal.Add("cb:M"));

        Assert.True(RunUntilFinished(o));
        // SingleB is already initialized here, so the callback has to run at once; no further
        // frame is stepped before the journal is read.
        TestOrchestrator.NotifyWhenInitialized<SingleB>(() => TestSingle.Journal.Add("late:B"));

        // SingleA takes two frames; SingleB waits for it and for A's callback.
        Assert.Equal(["SingleA", "cb:A", "SingleB", "SingleM", "cb:M", "late:B"], TestSingle.Journal);
        Assert.True(TestOrchestrator.Get<SingleB>().IsInitialized);
        Assert.Equal(
            ["[TestOrchestrator] Running Automatic Singleton Inits", "[SingleA] Starting Initialize", "[SingleA] Finished Initialize",
             "[SingleB] Starting Initialize", "[SingleB] Finished Initialize", "[TestOrchestrator] Running Not Automatic Singleton Inits",
             "[SingleM] Starting Initialize", "[SingleM] Finished Initialize"],
            Infos.Where(m => m.Contains("Initialize") || m.Contains("Singleton Inits")));
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(1f, 24)]
    [InlineData(0.5f, 48)] // scaled time: twice the frames
    public void NeverFinishingSingleTimesOutOnceAndTheManualPassNeverComes(float timeScale, int framesToLimit)
    {
        TestOrchestrator o = null!;
        Load("S", s =>
        {
            Single<SingleA>(s, frames: -1);
            Single<SingleM>(s, auto: false);
            o = Orchestrator(s, manual: x => x.Init<SingleM>());
        });
        // The limit is counted in scaled time: 24 frames of 0.125 s at scale 1 and 48 frames at
        // scale 0.5 both make 3 seconds.
        _t.Engine.Time.TimeScale = timeScale;
        // Waits for the log line that marks the start of SingleA's set-up, so the frames counted
        // below begin there and not at the scene load.
        Assert.True(_t.Host.RunUntil(() => Infos.Contains("[SingleA] Starting Initialize"), 10, Dt));
        const string timeout = "[SingleA] Failed to initialized before expected time, and was Timeouted";

        // One frame short of the limit, 2.875 s at full scale, must still be silent; the single
        // step after it brings the error.
        _t.Host.Step(framesToLimit - 1, Dt);
        Assert.DoesNotContain(timeout, _t.Errors);
        _t.Host.Step(1, Dt);
        Assert.Equal([timeout], _t.Errors);

        // Many more frames prove that the timeout is reported once and that the orchestrator does
        // not carry on to the manual pass.
        _t.Host.Step(200, Dt);
        Assert.Equal([timeout], _t.Errors);
        Assert.DoesNotContain("[TestOrchestrator] Running Not Automatic Singleton Inits", Infos);
        Assert.DoesNotContain("SingleM", TestSingle.Journal);
        Assert.False(o.Finished);
    }

    /// <summary>
    /// Each value stands for one deviation from a valid scene, applied while the scene is built
    /// below.
    /// </summary>
    public enum Fault { SecondOrchestrator, WrongScene, TwoOfAKind, InitializedTwice, Forgotten }

    [Theory]
    [InlineData(Fault.SecondOrchestrator, "[TestOrchestrator] is meant to be unique in the Scene")]
    [InlineData(Fault.WrongScene, "[TestOrchestrator] is meant to be only in the scene called: Elsewhere")]
    [InlineData(Fault.TwoOfAKind, "[SingleA] is meant to be unique in the Scene, and multiple instances were found")]
    [InlineData(Fault.InitializedTwice, "Trying to Initialize a LocalSingleton of type <SingleM> that already started or finished its initialization")]
    [InlineData(Fault.Forgotten, "[TestOrchestrator] Local Singleton of type SingleM was NOT initialized")]
    public void FaultsStopTheirRoutineWithTheirMessage(Fault fault, string message)
    {
        TestOrchestrator o = null!;
        Load("S", s =>
        {
            // The valid base is one automatic SingleA, one manual SingleM and one orchestrator
            // that initializes SingleM; each fault changes just one part of it.
            Single<SingleA>(s);
            if (fault == Fault.TwoOfAKind) Single<SingleA>(s);
            Single<SingleM>(s, auto: false);
            o = Orchestrator(s, fault == Fault.WrongScene ? "Elsewhere" : "S", fault switch
            {
                Fault.InitializedTwice => x => Sequence(x.Init<SingleM>(), x.Init<SingleM>()),
                Fault.Forgotten => null,
                _ => x => x.Init<SingleM>(),
            });
            // The extra orchestrator is not stored, so the Finished flag checked below belongs to
            // the first one.
            if (fault == Fault.SecondOrchestrator) Orchestrator(s);
        });

        // A fixed number of steps is used because most of these faults leave Finished false, so
        // there is no end to wait for.
        _t.Host.Step(20, Dt);

        // Exactly one error is allowed, so a fault that also set off a second report would fail
        // here.
        var error = Assert.Single(_t.Errors);
        Assert.Contains(message, error);
        // Only the report of a forgotten single leaves the orchestrator running to its end (and the second of two
        // orchestrators fails while the first one goes on).
        Assert.Equal(fault is Fault.Forgotten or Fault.SecondOrchestrator, o.Finished);
        // A forgotten single is reported but stays uninitialized, so Get must still refuse to hand
        // it out.
        if (fault == Fault.Forgotten)
        {
            var get = Assert.Throws<InvalidOperationException>(() => TestOrchestrator.Get<SingleM>());
            Assert.Equal("Trying to Get a LocalSingleton of type <SingleM> that was not initialized yet", get.Message);
        }
    }

    /// <summary>
    /// Yields the routines one by one, so the second Init of the same type is reached only after
    /// the first one has been run.
    /// </summary>
    private static IEnumerator Sequence(params IEnumerator[] steps)
    {
        foreach (var step in steps) yield return step;
    }

    [Theory]
    [InlineData(0, 1, "No instance Located for type SingleB. Be sure to add one to the Scene.")] // inactive objects are not searched
    [InlineData(2, 0, "Multiple instances Located for type SingleB. Be sure to set only one in the Scene.")]
    [InlineData(1, 0, "Trying to Get a LocalSingleton of type <SingleB> that was not initialized yet")]
    public void GetOfAnUndiscoveredTypeSearchesActiveObjectsOnly(int active, int inactive, string message)
    {
        // The scene has no orchestrator, so nothing has been discovered and Get must search by
        // itself. One active SingleB is found, yet it still fails because nothing initialized it.
        Load("S", s =>
        {
            for (int i = 0; i < active; i++) Single<SingleB>(s);
            for (int i = 0; i < inactive; i++) Single<SingleB>(s, active: false);
        });

        var failure = Assert.Throws<InvalidOperationException>(() => TestOrchestrator.Get<SingleB>());
        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void ReloadedSceneGetsAFreshOrchestratorAndFreshSingles()
    {
        TestOrchestrator o = null!;
        SingleA a = null!;
        // Overwrites the captured variables on each load, so after the second load a and o refer
        // to the new scene's objects.
        void Build(Scene s)
        {
            a = Single<SingleA>(s);
            o = Orchestrator(s);
        }
        Load("S", Build);
        Assert.True(RunUntilFinished(o));
        var firstA = a;

        Load("S", Build);
        // Registered after the second load, so it must wait for the new SingleA; the journal shows
        // it behind the second "SingleA" entry.
        TestOrchestrator.NotifyWhenInitialized<SingleA>(() => TestSingle.Journal.Add("cb:A"));
        Assert.True(RunUntilFinished(o));

        Assert.NotSame(firstA, a);
        // Get is reached through static members, so this shows that no reference to the first
        // scene's single lingers there.
        Assert.Same(a, TestOrchestrator.Get<SingleA>());
        Assert.Equal(["SingleA", "SingleA", "cb:A"], TestSingle.Journal);
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void DestructionEmptiesTheEventsHeldInFields(bool keepListeners, int left)
    {
        SingleA a = null!;
        Load("S", s => a = Single<SingleA>(s));
        // Set before the object is destroyed, because the flag decides whether the listeners are
        // removed at that point.
        a.KeepListeners = keepListeners;
        a.onChanged.AddListener(() => { });
        SingleA.ListenToCount(_ => { });

        a.Owner.Destroy();
        // The counts are read after one more frame, so the test does not demand that Destroy
        // empties the events on the spot.
        _t.Host.Step(1, Dt);

        Assert.Equal(left, a.onChanged.QtyDelegates);
        Assert.Equal(left, SingleA.CountListeners);
    }

    [Fact]
    public void UpdatesRunOnlyOnceInitializedAndWhileTicking()
    {
        TestOrchestrator o = null!;
        SingleA a = null!;
        Load("S", s =>
        {
            a = Single<SingleA>(s, frames: 3);
            o = Orchestrator(s);
        });
        _t.Host.RunUntil(() => a.InitializationStarted, 10, Dt);
        // SingleA needs three frames, so after two it is still initializing and must not have been
        // updated.
        _t.Host.Step(2, Dt);
        Assert.Equal(0, a.Updates);

        Assert.True(RunUntilFinished(o));
        _t.Host.Step(3, Dt);
        // The count is taken before ticking is switched off; three more frames must then leave it
        // unchanged.
        int updates = a.Updates;
        a.tickIsEnabled = false;
        _t.Host.Step(3, Dt);

        // A lower bound, because SingleA may already have updated between its own finish and the
        // orchestrator's.
        Assert.True(updates >= 3);
        Assert.Equal(updates, a.Updates);
    }
}
