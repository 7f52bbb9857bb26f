using Vesk.Engine;
using Vesk.Engine.Hosting;

namespace Vesk.Tests.Engine;

/// <summary>A behaviour that writes every hook it gets into a shared journal as "label:hook".</summary>
public class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action<Probe>? OnCreatedDo;
    public Action<Probe>? OnFrameDo;
    public Action<Probe>? OnFirstFrameDo;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void OnCreated() { Note("created"); OnCreatedDo?.Invoke(this); }
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() { Note("first"); OnFirstFrameDo?.Invoke(this); }
    protected override void OnFrame() { Note("frame"); OnFrameDo?.Invoke(this); }
    protected override void OnAfterFrame() => Note("after");
    protected override void OnPhysicsStep() => Note("step");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}

/// <summary>A behaviour with no per-frame hooks, for searches.</summary>
public class Marker : Behaviour
{
    public int Value;
}

public static class Fixture
{
    public static HeadlessHost Host(int seed = 1) => new(new GameEngine(seed: seed));

    public static Probe AddProbe(this SceneObject obj, List<string> journal, string label)
    {
        // Held back like a builder would, so the journal is in place before the first hook.
        using (obj.Engine.HoldHooks())
        {
            var p = obj.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            return p;
        }
    }
}
