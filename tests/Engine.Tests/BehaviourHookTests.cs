/*
 * Pins down when a behaviour's hooks run and in what order. Probes write each hook call as
 * "name:hook" into a shared journal, the tests step a headless host or change active and enabled
 * states, and the whole journal is then compared, so an extra, missing or misplaced call fails.
 * Several tests clear the journal after a warm-up frame to leave out the creation entries.
 */
using Vesk.Engine;
using Vesk.Engine.Resources;

namespace Vesk.Tests.Engine;

public class BehaviourHookTests
{
    [Fact]
    public void HooksRunInOrderAndFirstFrameComesBeforeAnyPerFrameCall()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        host.Engine.CreateObject("a").AddProbe(journal, "a");
        Assert.Equal(["a:created", "a:enabled"], journal);

        journal.Clear();
        host.Step(2, 0.02f); // one physics step per frame
        // Frame 1 has a physics step too, but the behaviour has not had its first frame yet.
        Assert.Equal(["a:first", "a:frame", "a:after", "a:step", "a:frame", "a:after"], journal);
    }

    [Fact]
    public void CreatedAndEnabledRunInsideAddComponentOnAnActiveObject()
    {
        var engine = new GameEngine();
        var probe = engine.CreateObject("a").AddComponent<Probe>();
        // No frame has been stepped, so both entries must have been written before AddComponent
        // returned.
        Assert.Equal(["p:created", "p:enabled"], probe.Journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void EnableDisableEnableCreatesOnceAndStartsOnce()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var obj = host.Engine.CreateObject("a");
        var probe = obj.AddProbe(journal, "a");
        // A frame of 0.001 s is too short to bring on a physics step, which keeps step entries out
        // of the expected list.
        host.Step(1, 0.001f);
        obj.SetActive(false);
        // The behaviour is already disabled through its object, so switching it off adds no second
        // "disabled" entry. It is enabled again only once both the object and the behaviour are
        // on.
        probe.Enabled = false;
        obj.SetActive(true); // behaviour still switched off
        probe.Enabled = true;
        host.Step(1, 0.001f);
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "a:after", "a:disabled", "a:enabled", "a:frame", "a:after"], journal);
    }

    [Fact]
    public void BehaviourOfAnInactiveObjectIsCreatedWhenItFirstBecomesActiveInHierarchy()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var parent = host.Engine.CreateObject("parent", active: false);
        var child = host.Engine.CreateObject("child", parent.Transform);
        child.AddProbe(journal, "c");
        host.Step(3);
        // The child is active itself, but its inactive parent holds back even the created hook,
        // however many frames pass.
        Assert.Empty(journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c:created", "c:enabled"], journal);
        host.Step(1);
        Assert.Equal(["c:created", "c:enabled", "c:first", "c:frame", "c:after"], journal);
    }

    [Fact]
    public void SwitchedOffBehaviourIsCreatedButNotEnabled()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var obj = host.Engine.CreateObject("a");
        // Without the hold, AddProbe would run created and enabled at once. Holding them lets
        // Enabled = false take effect first, so on release only created runs.
        using (host.Engine.HoldHooks())
        {
            var p = obj.AddProbe(journal, "a");
            p.Enabled = false;
        }
        host.Step(2);
        Assert.Equal(["a:created"], journal);
    }

    /// <summary>
    /// Records what is visible from inside OnCreated. The initial -1 differs from any value the
    /// test sets, so it shows whether the hook has run.
    /// </summary>
    private sealed class Weapon : Behaviour
    {
        public int Damage;
        public int DamageSeenAtCreation = -1;
        public bool ChildExistedAtCreation;
        public List<string>? Journal;
        protected override void OnCreated()
        {
            DamageSeenAtCreation = Damage;
            ChildExistedAtCreation = Transform.Find("Blade") != null;
            Journal?.Add("weapon:created");
        }
    }

    [Fact]
    public void TemplateBuildHoldsHooksBackUntilTheHierarchyIsBuiltThenRunsThemInCreationOrder()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var template = new ObjectTemplate<Weapon>("Sword", (e, parent) =>
        {
            var root = e.CreateObject("Sword", parent);
            var weapon = root.AddComponent<Weapon>();
            weapon.Journal = journal;
            // Set after AddComponent, yet OnCreated must see 7, which is possible only if the hook
            // waits until the build function has returned.
            weapon.Damage = 7;
            var blade = e.CreateObject("Blade", root.Transform);
            blade.AddProbe(journal, "blade");
            journal.Add("build done");
            return weapon;
        });

        var sword = template.Instantiate(engine);
        // "build done" comes first although both components were added before it. The held hooks
        // then run object by object, so the blade is created and enabled after the weapon's
        // created hook.
        Assert.Equal(["build done", "weapon:created", "blade:created", "blade:enabled"], journal);
        Assert.Equal(7, sword.DamageSeenAtCreation);
        Assert.True(sword.ChildExistedAtCreation);
        Assert.NotSame(sword, template.Instantiate(engine));
    }

    [Fact]
    public void BehaviourAddedDuringEachFrameGetsFirstFrameNextFrameBeforeItsFirstCall()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var spawner = host.Engine.CreateObject("spawner").AddProbe(journal, "s");
        spawner.OnFrameDo = p =>
        {
            // The warm-up step was frame 1, so this fires in the first of the two frames that
            // follow.
            if (host.Engine.Time.FrameCount == 2) host.Engine.CreateObject("new").AddProbe(journal, "n");
        };
        host.Step(1);
        journal.Clear();
        host.Step(2, 0.02f);
        // In frame 2 the new probe is created and enabled in the middle of the walk but gets
        // neither frame nor after. In frame 3 its first hook runs after the physics step and
        // before any frame hook.
        Assert.Equal(["s:step", "s:frame", "n:created", "n:enabled", "s:after",
                      "s:step", "n:first", "s:frame", "n:frame", "s:after", "n:after"], journal);
    }

    [Fact]
    public void BehavioursChangedDuringAWalkAreHandledSafely()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var a = host.Engine.CreateObject("a").AddProbe(journal, "a");
        var b = host.Engine.CreateObject("b").AddProbe(journal, "b");
        var c = host.Engine.CreateObject("c").AddProbe(journal, "c");
        host.Step(1);
        // a switches b off and c off and on again (c moves to the end of the list).
        a.OnFrameDo = _ =>
        {
            // The walk has not reached b yet, so b must lose its frame call in this same frame.
            b.Enabled = false;
            c.Enabled = false;
            c.Enabled = true;
            // Clearing the callback limits the changes to one frame, so the second frame shows the
            // settled order.
            a.OnFrameDo = null;
        };
        journal.Clear();
        host.Step(2, 0.001f);
        // Although c left and rejoined during the walk, it still gets exactly one frame call in
        // that frame.
        Assert.Equal(["a:frame", "b:disabled", "c:disabled", "c:enabled", "c:frame",
                      "a:after", "c:after", "a:frame", "c:frame", "a:after", "c:after"], journal);
    }

    [Fact]
    public void FailingHookIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var bad = host.Engine.CreateObject("bad");
        bad.AddProbe(journal, "bad").OnFrameDo = _ => throw new InvalidOperationException("boom");
        host.Engine.CreateObject("good").AddProbe(journal, "good");
        host.Step(2);
        Assert.Equal(2, journal.Count(e => e == "good:frame"));
        // The exception ends only that one hook call: the same behaviour still gets its after
        // hook, in both frames.
        Assert.Equal(2, journal.Count(e => e == "bad:after"));
        // The hook throws in both frames and each may be logged, so the check is narrowed to frame
        // 1. The context is the owning object, not the behaviour.
        var error = Assert.Single(host.Errors, e => e.Frame == 1);
        Assert.Same(bad, error.Context);
        Assert.Contains("OnFrame", error.Message);
        Assert.Contains("boom", error.Message);
    }
}
