/*
 * Builds the scene behaviours that the local-singleton tests work with. Each single writes its
 * type name to a shared static journal when its custom set-up runs, then finishes at once, after
 * some frames or never, as its fields say. The orchestrator starts Initialize on its first frame
 * and runs a routine handed in by the test as the manual pass. The journal and SingleA's count
 * event are static, so they outlive a scene and have to be cleared between tests.
 */
using System.Collections;
using Quillfern.Framework.Core;
using Quillfern.Framework.Events;
using Vesk.Engine.Routines;

namespace Vesk.Tests.Framework;

/// <summary>A single behaviour whose set-up is described by fields: auto or manual, and how many frames it takes.</summary>
public abstract class TestSingle : LocalSingleBehaviour
{
    public static readonly List<string> Journal = new();

    public bool Auto = true;

    /// <summary>0: finishes at once; N: after N frames; -1: never.</summary>
    public int FramesToFinish;

    public int Updates;

    public override bool ShouldAutoInitialize() => Auto;

    protected override void CustomInitialize() => Journal.Add(GetType().Name);

    protected override IEnumerator CustomInitializeRoutine()
    {
        // The condition stays false, so a negative count parks the routine here and
        // FinishInitialization is not reached.
        if (FramesToFinish < 0) yield return Wait.Until(() => false);
        for (int i = 0; i < FramesToFinish; i++) yield return null;
        FinishInitialization();
    }

    protected override void OnUpdate() => Updates++;
}

public sealed class SingleA : TestSingle
{
    public readonly CustomEvent onChanged = new();
    /// <summary>
    /// Static and private, unlike onChanged, so a test can check both kinds of event field; the
    /// static helpers below are its only access.
    /// </summary>
    private static readonly CustomEventT<int> onCount = new();
    public bool KeepListeners;

    public static int CountListeners => onCount.QtyDelegates;
    public static void ListenToCount(Action<int> listener) => onCount.AddListener(listener);
    public static void ClearCountListeners() => onCount.RemoveAllListeners();

    protected override bool _autoRemoveAllEventIDListeners => !KeepListeners;
}

public sealed class SingleB : TestSingle;

public sealed class SingleM : TestSingle;

/// <summary>Starts on its first frame; the manual pass runs whatever the test hands it.</summary>
public sealed class TestOrchestrator : LocalSceneSingletons<TestSingle>
{
    public Func<TestOrchestrator, IEnumerator>? Manual;
    public bool Finished;

    protected override void OnFirstFrame() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Initialize();
        // Set only when Initialize runs to its end, so a routine that stops on an error or a
        // timeout leaves it false.
        Finished = true;
    }

    protected override IEnumerator RunNotAutomaticInits()
    {
        if (Manual != null) yield return Manual(this);
    }

    public IEnumerator Init<T>() where T : TestSingle => YieldInitializeInstanceOfType<T>();

    public static bool HasInstance => LocalInstance != null;
}
