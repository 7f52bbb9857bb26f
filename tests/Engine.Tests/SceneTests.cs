/*
 * Checks how scenes are registered, loaded and replaced, and what happens to their objects on the
 * way. A scene is a name with a builder callback: Load queues the switch for the end of the frame,
 * while LoadNow performs it at once and is refused inside a frame. TwoScenes supplies a host with
 * "Boot" and "Game" registered, plus a journal shared by their builders and probes, so that tests
 * can compare the exact order of events. Other tests cover startup hooks, failing builders and the
 * search order of FindAll.
 */
using Vesk.Engine;

namespace Vesk.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// Registers both scenes but loads neither, so each test chooses how the first load happens.
    /// The builders write their journal line last, which shows whether object hooks run during or
    /// after building.
    /// </summary>
    private static (Vesk.Engine.Hosting.HeadlessHost host, List<string> journal) TwoScenes()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        host.Engine.Scenes.Register("Boot", s =>
        {
            var boot = s.CreateObject("GameBoot");
            boot.AddProbe(journal, "boot");
            s.CreateObject("Splash").AddProbe(journal, "splash");
            journal.Add("Boot built");
        });
        host.Engine.Scenes.Register("Game", s =>
        {
            s.CreateObject("Session").AddProbe(journal, "session");
            journal.Add("Game built");
        });
        return (host, journal);
    }

    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var (host, journal) = TwoScenes();
        var engine = host.Engine;
        var loaded = new List<string>();
        engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        engine.Scenes.LoadNow("Boot");
        // Valid straight away because LoadNow has already built the scene; GameBoot is the first
        // root since its builder creates it first.
        var boot = engine.Scenes.ActiveScene.Roots[0];
        boot.KeepAcrossLoads();
        host.Step(1, 0.001f);

        // Drops the entries from the first load and step, leaving just the frame that performs the
        // switch.
        journal.Clear();
        engine.Scenes.Load("Game");
        // Load has only queued the change, so the old scene is still the loaded one until the step
        // below.
        Assert.Equal(["Boot"], engine.Scenes.LoadedNames());
        host.Step(1, 0.001f);

        Assert.Equal(["Game"], engine.Scenes.LoadedNames());
        Assert.Equal(["Boot", "Game"], loaded);
        // The old scene finishes its frame first. Then splash is disabled and destroyed, while
        // boot has no such entries because it is kept. The new builder runs to its end before the
        // hooks of the objects it made.
        Assert.Equal(["boot:frame", "splash:frame", "boot:after", "splash:after",
                      "splash:disabled", "splash:destroyed", "Game built", "session:created", "session:enabled"], journal);
        Assert.False(boot.IsDestroyed);
        Assert.True(boot.IsKeptAcrossLoads);
        // Kept objects come after those of the active scene, although boot is older than session.
        Assert.Equal(["session", "boot"], engine.FindAll<Probe>().Select(p => p.Label));
    }

    [Fact]
    public void StartupHooksRunOnceAfterTheFirstSceneHasLoaded()
    {
        var (host, journal) = TwoScenes();
        var engine = host.Engine;
        engine.AddStartupHook(() => journal.Add($"startup with {engine.FindAll<Probe>().Count} probes"));
        engine.Scenes.Load("Boot");
        Assert.DoesNotContain(journal, e => e.StartsWith("startup"));
        host.Step(1);
        engine.Scenes.Load("Game");
        host.Step(1);
        engine.Scenes.Load("Boot");
        host.Step(1);
        // Three loads but one entry: the hook ran after the first load, when boot and splash were
        // the two probes present.
        Assert.Equal(["startup with 2 probes"], journal.Where(e => e.StartsWith("startup")));

        bool late = false;
        // Once startup has passed, a new hook is run inside AddStartupHook itself instead of
        // waiting for a load that may not come.
        engine.AddStartupHook(() => late = true);
        Assert.True(late);
    }

    [Fact]
    public void UnknownSceneThrowsAndLoadNowRefusesInsideAFrame()
    {
        var (host, _) = TwoScenes();
        // The name is checked when Load is called, so a wrong one throws at the caller and not
        // later at the end of the frame.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("Nope"));
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadNow("Nope"));
        Assert.Throws<InvalidOperationException>(() => host.Engine.Scenes.Register("Boot", _ => { }));
        // The refusal is thrown inside a frame hook, where the engine catches and logs it, so Step
        // itself does not throw and the test looks in the error list.
        host.Engine.CreateObject("x").AddComponent<Probe>().OnFrameDo = _ => host.Engine.Scenes.LoadNow("Game");
        host.Step(1);
        Assert.Contains(host.Errors, e => e.Message.Contains("LoadNow"));
    }

    [Fact]
    public void FailingSceneBuilderIsLoggedAndTheSceneStillLoads()
    {
        var host = Fixture.Host();
        host.Engine.Scenes.Register("Broken", s =>
        {
            // Created before the builder throws, and it stays: the scene loads with this one root
            // and the error is logged.
            s.CreateObject("half");
            throw new InvalidOperationException("bad content");
        });
        host.Engine.Scenes.Load("Broken");
        host.Step(1);
        Assert.Equal(["Broken"], host.Engine.Scenes.LoadedNames());
        Assert.Single(host.Engine.Scenes.ActiveScene.Roots);
        Assert.Contains(host.Errors, e => e.Message.Contains("bad content"));
    }

    [Fact]
    public void FindAllWalksScenesDepthFirstSkippingInactiveObjectsAndDisabledBehaviours()
    {
        var engine = new GameEngine();
        Marker Add(SceneObject o, int v) { var m = o.AddComponent<Marker>(); m.Value = v; return m; }
        var a = engine.CreateObject("a");
        Add(a, 1);
        var a1 = engine.CreateObject("a1", a.Transform);
        Add(a1, 2);
        Add(engine.CreateObject("a1x", a1.Transform), 3);
        var off = engine.CreateObject("off", a.Transform);
        // This object is active itself but sits under one that is switched off, which must be
        // enough to hide its marker from FindAll.
        Add(engine.CreateObject("under-off", off.Transform), 99);
        off.SetActive(false);
        // Here the object stays active and just the behaviour is disabled, the other way for a
        // marker to be skipped.
        Add(engine.CreateObject("a2", a.Transform), 4).Enabled = false;
        var b = engine.CreateObject("b");
        Add(b, 5);
        Add(b, 6);
        var kept = engine.CreateObject("kept");
        Add(kept, 7);
        kept.KeepAcrossLoads();
        Add(engine.CreateObject("c"), 8);

        // Depth first: a, a1, a1x, then b with its two markers in the order they were added, then
        // c. 99 and 4 are skipped, and 7 comes last because "kept" has left the active scene's
        // list.
        Assert.Equal([1, 2, 3, 5, 6, 8, 7], engine.FindAll<Marker>().Select(m => m.Value));
        Assert.Equal(1, engine.Find<Marker>()!.Value);
        Assert.Equal(99, a.GetComponentsInChildren<Marker>(includeInactive: true).Single(m => m.Value == 99).Value);
        Assert.DoesNotContain(a.GetComponentsInChildren<Marker>(), m => m.Value == 99);
        Assert.Null(engine.Find<Probe>());
    }

    [Fact]
    public void ObjectsMadeByDestroyedHooksDuringALoadDoNotLinger()
    {
        var (host, _) = TwoScenes();
        host.Engine.Scenes.LoadNow("Boot");
        var leaver = host.Engine.CreateObject("leaver").AddComponent<LeavesSomethingBehind>();
        host.Engine.Scenes.Load("Game");
        host.Step(1);
        Assert.Equal(["Game"], host.Engine.Scenes.LoadedNames());
        // The object made during teardown must not slip into the new scene, so Session is the
        // single root and the leftover is destroyed as well.
        Assert.Equal(["Session"], host.Engine.Scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.True(leaver.LeftBehind!.IsDestroyed);
    }

    private sealed class LeavesSomethingBehind : Behaviour
    {
        public SceneObject? LeftBehind;
        /// <summary>
        /// Creates an object while its own scene is being torn down, and keeps the reference so
        /// that the test can check it was destroyed too.
        /// </summary>
        protected override void OnDestroyed() => LeftBehind = Engine.CreateObject("left behind");
    }
}
