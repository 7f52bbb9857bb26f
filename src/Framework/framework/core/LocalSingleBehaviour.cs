using System.Collections;
using System.Reflection;
using Quillfern.Framework.Attributes;
using Quillfern.Framework.Events;
using Vesk.Engine;
using Vesk.Engine.Routines;

namespace Quillfern.Framework.Core;

/// <summary>
/// A scene-local single behaviour, initialized in order by its scene's <see cref="LocalSceneSingletons{TLocalSingle}"/>.
/// Set-up goes in <see cref="CustomInitialize"/>; set-up that spans frames overrides <see cref="CustomInitializeRoutine"/>
/// and ends with <see cref="FinishInitialization"/> (or by running <see cref="YieldFinishInitialization"/>).
/// A watchdog logs an error when that takes longer than <see cref="MAX_INITIALIZATION_TIME"/> seconds of game time,
/// but never gives up waiting. <see cref="OnUpdate"/> runs only once initialized.
/// </summary>
[SealMethodsClass]
public abstract class LocalSingleBehaviour : Behaviour
{
    private bool initializationStarted;
    private bool isInitialized;

    /// <summary>When false, <see cref="OnUpdate"/> is skipped.</summary>
    public bool tickIsEnabled = true;

    public bool InitializationStarted => initializationStarted;
    public bool IsInitialized => isInitialized;

    protected virtual float MAX_INITIALIZATION_TIME => 3f;

    /// <summary>True: the orchestrator's automatic pass initializes it; false: its manual pass must.</summary>
    public abstract bool ShouldAutoInitialize();

    /// <summary>Whether destruction empties every custom event held in this object's fields.</summary>
    protected virtual bool _autoRemoveAllEventIDListeners => true;

    protected virtual void CustomInitialize() { }

    protected virtual IEnumerator CustomInitializeRoutine()
    {
        yield return YieldFinishInitialization();
    }

    protected virtual void OnUpdate() { }

    [SealMethod]
    public IEnumerator Initialize()
    {
        initializationStarted = true;
        var log = Engine.Log;
        log.Info("[" + GetType().Name + "] Starting Initialize", Owner);
        // On the process-wide runner, so it keeps watching even if this object is inactive.
        var watchdog = RoutinesRunner.RunRoutine(Watchdog());
        CustomInitialize();
        yield return CustomInitializeRoutine();
        while (!isInitialized) yield return null;
        RoutinesRunner.KillRoutine(watchdog);
        log.Info("[" + GetType().Name + "] Finished Initialize", Owner);
    }

    protected void FinishInitialization() => isInitialized = true;

    protected IEnumerator YieldFinishInitialization()
    {
        isInitialized = true;
        yield break;
    }

    [SealMethod]
    protected sealed override void OnFrame()
    {
        if (isInitialized && tickIsEnabled) OnUpdate();
    }

    protected override void OnDestroyed()
    {
        if (_autoRemoveAllEventIDListeners) RemoveAllEventListeners();
    }

    private IEnumerator Watchdog()
    {
        float timer = 0f;
        while (timer < MAX_INITIALIZATION_TIME)
        {
            if (isInitialized) yield break;
            yield return null;
            timer += Engine.Time.Delta;
        }
        if (!isInitialized)
            Engine.Log.Error("[" + GetType().Name + "] Failed to initialized before expected time, and was Timeouted", Owner);
    }

    private const BindingFlags AllFields =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Every class between the concrete type and this one, so private events of intermediate bases are emptied too.
    private void RemoveAllEventListeners()
    {
        for (var type = GetType(); type != null && type != typeof(LocalSingleBehaviour); type = type.BaseType)
        {
            foreach (var field in type.GetFields(AllFields))
            {
                if (field.IsLiteral) continue;
                object? value = field.IsStatic ? field.GetValue(null) : field.GetValue(this);
                if (value is AbstractCustomEvent customEvent) customEvent.RemoveAllListeners();
            }
        }
    }
}
