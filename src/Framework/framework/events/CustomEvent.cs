namespace Quillfern.Framework.Events;

/// <summary>
/// Listeners without an argument, unique and in order of addition. Dispatch walks the list by index and
/// re-reads its length at every step: a listener added meanwhile runs in the same dispatch; a removal
/// shifts the rest down at once, so the listener right after a removed earlier (or current) one is skipped
/// this time. Two callbacks are the same listener when they call the same method on the same receiver.
/// </summary>
public sealed class CustomEvent : AbstractCustomEvent
{
    private readonly List<Action> allActions = new();
    private readonly HashSet<Action> mapActions = new();

    public int QtyDelegates => allActions.Count;

    public void AddListener(Action? callback)
    {
        if (callback == null || !mapActions.Add(callback)) return;
        allActions.Add(callback);
    }

    public void RemoveListener(Action? callback)
    {
        if (callback == null || !mapActions.Remove(callback)) return;
        allActions.Remove(callback);
    }

    public void Dispatch()
    {
        for (int i = 0; i < allActions.Count; i++) allActions[i]();
    }

    public override void RemoveAllListeners()
    {
        allActions.Clear();
        mapActions.Clear();
    }
}
