namespace Vesk.Engine.Input;

// Files dropped onto the window, listed for the one frame after the drop.
public sealed partial class InputState
{
    private List<string> _droppedPending = new();
    private List<string> _dropped = new();

    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Paths dropped onto the window; they show in the next frame's <see cref="DroppedFiles"/>.</summary>
    public void DropFiles(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (var p in paths) if (!string.IsNullOrEmpty(p)) _droppedPending.Add(p);
    }

    private void BeginFilesFrame()
    {
        _dropped.Clear();
        (_dropped, _droppedPending) = (_droppedPending, _dropped);
    }
}
