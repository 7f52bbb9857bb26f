/*
 * Checks that destruction is deferred: Destroy only marks its target, and the end of the frame
 * runs the disabled and destroyed hooks and removes it. Probes log their hooks into a journal
 * while a headless host steps frames, so the tests can compare the state before and after that
 * point. The frames are mostly 0.001 s long, which keeps physics steps out of the journals.
 */
using Vesk.Engine;

namespace Vesk.Tests.Engine;

public class DestroyTests
{
    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenDisablesAndDestroysTheWholeSubtree()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var parent = host.Engine.CreateObject("parent");
        var child = host.Engine.CreateObject("child", parent.Transform);
        parent.AddProbe(journal, "p");
        child.AddProbe(journal, "c");
        host.Step(1, 0.001f);

        journal.Clear();
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyPending);
        // The pending mark reaches the children at once, although nobody called Destroy on them.
        Assert.True(child.IsDestroyPending);
        Assert.Same(parent.GetComponent<Probe>(), host.Engine.Find<Probe>()); // still alive until the end of the frame

        host.Step(1, 0.001f);
        // The whole subtree is disabled before any part of it is destroyed, parent before child in
        // both passes, so a destroyed hook finds its relatives already disabled.
        Assert.Equal(["p:frame", "c:frame", "p:after", "c:after", "p:disabled", "c:disabled", "p:destroyed", "c:destroyed"], journal);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.False(parent.IsDestroyPending);
        // A destroyed object still hands out its components, which lets callers ask them whether
        // they are destroyed.
        Assert.True(child.GetComponent<Probe>()!.IsDestroyed);
        Assert.DoesNotContain(parent, host.Engine.Scenes.ActiveScene.Roots);
        Assert.Null(host.Engine.Find<Probe>());

        journal.Clear();
        host.Step(1);
        // A further frame must reach neither probe, which shows that they have left the hook
        // lists.
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyDuringTheWalkLetsTheFrameFinishAndCleansUpAfter()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var killer = host.Engine.CreateObject("killer").AddProbe(journal, "k");
        var victim = host.Engine.CreateObject("victim").AddProbe(journal, "v");
        host.Step(1, 0.001f);
        killer.OnFrameDo = k =>
        {
            victim.Owner.Destroy();
            k.Owner.Destroy();
            k.Owner.Destroy(); // twice is harmless
        };
        journal.Clear();
        host.Step(2, 0.001f);
        // Separate requests are finished one at a time in the order they were made, so the victim
        // gets both hooks before the killer gets its own. The repeated request adds nothing.
        Assert.Equal(["k:frame", "v:frame", "k:after", "v:after", "v:disabled", "v:destroyed", "k:disabled", "k:destroyed"], journal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObject()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var obj = host.Engine.CreateObject("a");
        var probe = obj.AddProbe(journal, "a");
        var marker = obj.AddComponent<Marker>();
        probe.Destroy();
        host.Step(1);
        Assert.True(probe.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Equal([marker], obj.Components);
        // Destroying a single component is deferred as well: the probe still gets its full first
        // frame before it is disabled and destroyed.
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "a:after", "a:disabled", "a:destroyed"], journal);
    }

    [Fact]
    public void ObjectThatNeverBecameActiveIsDestroyedWithoutHooks()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var obj = host.Engine.CreateObject("a", active: false);
        obj.AddProbe(journal, "a");
        obj.Destroy();
        host.Step(1);
        // Created never ran for this probe, so neither disabled nor destroyed may run.
        Assert.Empty(journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ChangingADestroyedObjectThrows()
    {
        var host = Fixture.Host();
        var obj = host.Engine.CreateObject("a");
        obj.Destroy();
        // The object is only pending until this frame ends; the exceptions below are expected of
        // one that is really destroyed.
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Marker>());
        Assert.Throws<InvalidOperationException>(() => obj.SetActive(false));
        Assert.Throws<InvalidOperationException>(() => host.Engine.CreateObject("b", obj.Transform));
    }
}
