using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game;

/// <summary>
/// Tells the player about trouble with the save (a restore, a file moved to quarantine, progress not being
/// saved), on the splash and in the game: one notice at a time, each closed with its button. Kept across
/// scene loads; picks up notices the store or the backend add later. A save of a newer version is shown by
/// the splash itself, which stops the start.
/// </summary>
public sealed class UIStoreNotice : QfBehaviour
{
    // Set by the builder.
    internal SceneObject? _goPanel;
    internal Text? _textMessage;
    internal Button? _btnClose;

    private readonly Queue<string> _pending = new();
    private int _seen;

    /// <summary>The notice on screen, or null.</summary>
    public string? Showing { get; private set; }

    protected override void OnFirstFrame()
    {
        Owner.KeepAcrossLoads();
        _btnClose?.OnClick.AddListener(Dismiss);
        _goPanel?.SetActive(false);
        Poll();
    }

    protected override void OnUpdate() => Poll();

    /// <summary>Closes the notice on screen; the next one, if any, takes its place.</summary>
    public void Dismiss()
    {
        Showing = null;
        _goPanel?.SetActive(false);
        ShowNext();
    }

    private void Poll()
    {
        var notices = Engine.Store.Notices;
        if (notices.Count > _seen)
        {
            var newer = notices.NewerVersion;
            foreach (var message in notices.Since(_seen))
                if (message != newer) _pending.Enqueue(message);
            _seen = notices.Count;
        }
        if (Showing == null) ShowNext();
    }

    private void ShowNext()
    {
        if (!_pending.TryDequeue(out var message)) return;
        // Every notice says where the save is, so the player (or whoever helps them) can find the files.
        var folder = Engine.Store is Vesk.Engine.Storage.SqliteKeyValueStore sqlite ? sqlite.DataFolder : Engine.Application.DataFolder;
        if (!string.IsNullOrEmpty(folder) && !message.Contains(folder, StringComparison.Ordinal))
            message += $"\n\nYour save is in {folder}.";
        Showing = message;
        if (_textMessage != null) _textMessage.Value = message;
        _goPanel?.SetActive(true);
    }
}
