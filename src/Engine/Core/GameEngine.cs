// The engine loop, headless: no window, no native code.
//
// Behaviour hooks, in order:
//   created → enabled → first frame → (each physics step, each frame, after each frame)* → disabled → destroyed
//   trigger begin/end arrive from physics between them. Created/enabled run at once for active objects,
//   but are held back while a template or scene builder builds a hierarchy and then run in creation order.
//   Per-frame hooks never run before the behaviour's first-frame hook.
//
// One frame (RunFrame):
//   1. clock advances (real delta capped at Time.MaxDelta), main-thread queue drained, input applied,
//      systems of FrameSlot.AfterInput
//   2. physics steps (0.02 s of scaled time each, 0..MaxPhysicsStepsPerFrame): each-step hooks, then
//      systems of FrameSlot.PhysicsStep
//   3. first-frame hooks of behaviours enabled since the last frame
//   4. each-frame hooks
//   5. routines resume
//   6. FrameSlot.Tweens, then FrameSlot.Animation
//   7. after-frame hooks
//   8. FrameSlot.BeforeDraw, then the presenter draws
//   9. end of frame: destroys, pending scene load (then start-up hooks after the first load),
//      FrameSlot.EndOfFrame
//
// Frame systems (RegisterSystems, the only place one is added; games may add their own with AddSystem):
//   slot         order  system
//   AfterInput       0  Ui         pointer routing, press feedback
//   PhysicsStep      0  Physics    integrate bodies, resolve contacts, trigger begin/end
//   Tweens           0  Tweens
//   Animation        0  Animation  animation controllers, clip events
//   BeforeDraw       0  Particles  simulate particle systems
//   BeforeDraw     500  Ui         layout, draw and hit lists
// Engine services outside the frame: Render (live cameras, lights, renderers; read by the presenter) and
// Audio (one-shot plays, volume).
//
// No statics: each engine owns its clock, input, random, log, store, queue and systems.
using Vesk.Engine.Animation;
using Vesk.Engine.Audio;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Hosting;
using Vesk.Engine.Particles;
using Vesk.Engine.Physics;
using Vesk.Engine.Platform;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.Routines;
using Vesk.Engine.Storage;
using Vesk.Engine.Threading;
using Vesk.Engine.Tweens;
using Vesk.Engine.UI;
using InputState = Vesk.Engine.Input.InputState;

namespace Vesk.Engine;

public sealed partial class GameEngine
{
    private readonly List<Action> _startupHooks = new();
    private bool _startupDone;
    private Action<Exception>? _onPostedFailure;

    public GameEngine(IKeyValueStore? store = null, IApplication? application = null, int? seed = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        Application = application ?? new HeadlessApplication();
        Random = new EngineRandom(seed);
        Input = new InputState(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry(this);
        Routines = new RoutineHost(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenSystem(this);
        Animation = new AnimationSystem();
        Particles = new ParticleSimulation(this);
        Render = new RenderWorld();
        Audio = new AudioService(this);
        RegisterSystems();
    }

    // The table at the top of this file.
    private void RegisterSystems()
    {
        AddSystem(Ui, FrameSlot.AfterInput);
        AddSystem(Physics, FrameSlot.PhysicsStep);
        AddSystem(Tweens, FrameSlot.Tweens);
        AddSystem(Animation, FrameSlot.Animation);
        AddSystem(Particles, FrameSlot.BeforeDraw);
        AddSystem(Ui, FrameSlot.BeforeDraw, order: 500);
    }

    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; }
    public TweenSystem Tweens { get; }
    public AnimationSystem Animation { get; }
    public ParticleSimulation Particles { get; }
    public RenderWorld Render { get; }
    public AudioService Audio { get; }

    public EngineTime Time { get; } = new();
    public InputState Input { get; }
    public EngineRandom Random { get; }
    public Logger Log { get; } = new();
    public IKeyValueStore Store { get; }
    public IApplication Application { get; }
    public MainThreadQueue MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; }

    /// <summary>Process-wide routines: they outlive scene loads.</summary>
    public RoutineHost Routines { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Draws each frame; null runs without drawing.</summary>
    public IFramePresenter? Presenter { get; set; }

    /// <summary>True from the start of RunFrame to its end.</summary>
    public bool IsInFrame { get; private set; }

    public bool StartupHooksRan => _startupDone;

    /// <summary>Runs once right after the first scene has loaded; added later, it runs at once.</summary>
    public void AddStartupHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (_startupDone) RunGuarded(hook, "start-up hook");
        else _startupHooks.Add(hook);
    }

    /// <summary>A new root in the active scene, or a child of <paramref name="parent"/> at its local origin.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true) =>
        CreateObjectIn(Scenes.ActiveScene, name, parent, active);

    internal SceneObject CreateObjectIn(Scene scene, string name, Transform? parent, bool active)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new SceneObject(this, name, active);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        else
        {
            scene.AddRoot(obj);
            obj.RefreshActiveInHierarchy();
        }
        return obj;
    }

    /// <summary>Runs one frame with <paramref name="realDelta"/> seconds of real time; the order is at the top of this file.</summary>
    public void RunFrame(float realDelta)
    {
        if (IsInFrame) throw new InvalidOperationException("RunFrame called from inside a frame");
        IsInFrame = true;
        try
        {
            Time.BeginFrame(realDelta);
            Log.Frame = Time.FrameCount;

            MainThread.Drain(_onPostedFailure ??= ex => Log.Error($"[MainThread] posted action failed: {ex}"));
            Input.ApplyFrame();
            RunSystems(FrameSlot.AfterInput);

            for (int step = 0; step < Time.PhysicsStepsThisFrame; step++)
            {
                RunList(_stepList, Hook.PhysicsStep);
                RunSystems(FrameSlot.PhysicsStep);
            }

            RunFirstFrameHooks();
            RunList(_frameList, Hook.Frame);
            Routines.Step();
            RunSystems(FrameSlot.Tweens);
            RunSystems(FrameSlot.Animation);
            RunList(_afterList, Hook.AfterFrame);

            RunSystems(FrameSlot.BeforeDraw);
            if (Presenter != null)
            {
                try { Presenter.Present(this); }
                catch (Exception ex) { Log.Error($"[GameEngine] presenter failed: {ex}"); }
            }

            ProcessDestroys();
            Scenes.ApplyPending();
            ProcessDestroys();
            RunSystems(FrameSlot.EndOfFrame);
        }
        finally
        {
            IsInFrame = false;
        }
    }

    internal void RunStartupHooksOnce()
    {
        if (_startupDone) return;
        _startupDone = true;
        foreach (var hook in _startupHooks) RunGuarded(hook, "start-up hook");
        _startupHooks.Clear();
    }

    internal void RunGuarded(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) { Log.Error($"[GameEngine] {what} failed: {ex}"); }
    }
}
