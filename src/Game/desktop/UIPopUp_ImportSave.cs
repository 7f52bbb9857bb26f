using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Debug;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Desktop;

/// <summary>
/// A save file dropped onto the window: the file is checked as <c>--import-save</c> checks it, then the
/// player is asked "Replace your progress with this save? (stage N, gold X)". Replacing keeps the current
/// progress in backups/ first and starts the game again from the boot on the imported save; a file that
/// fails the checks is refused with the reason, and nothing changes. The game's clock stands still while it asks.
/// </summary>
public sealed class UIPopUp_ImportSave : UIPanel
{
    internal Text? _textTitle;
    internal Text? _textMessage;
    internal Button? _btnReplace;
    internal Button? _btnCancel;
    internal Text? _textCancel;
    private string? _text;
    private string? _path;
    private bool _holdsClock;
    private bool _wired;

    /// <summary>The question of the file waiting for an answer, or the reason it was refused.</summary>
    public string Message => _textMessage?.Value ?? "";

    public bool IsAsking => IsShown && _text != null;

    /// <summary>Checks the file at <paramref name="path"/> and asks about it, or says why it cannot be imported.</summary>
    public void Offer(string path)
    {
        _path = path;
        _text = null;
        try
        {
            // The same reading and checks as --import-save: a regular file of a save's size, then every value.
            string text = SaveTransfer.ReadFile(path);
            var (stage, gold) = Peek(SaveTransfer.Read(text));
            _text = text;
            Ask($"Replace your progress with this save? (stage {stage}, gold {BigDoubleTools.ToScreenString(gold, 2)})");
        }
        catch (SaveTransfer.SaveFileException ex) { Refuse(ex.Message); }
    }

    /// <summary>The stage and the gold a checked save holds (0 for what it leaves out).</summary>
    public static (int Stage, BigDouble Gold) Peek(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        int stage = 0;
        var gold = BigDouble.Zero;
        foreach (var (key, value) in values)
        {
            if (key == StageManager.KEY_STAGE_NUMBER && value is int n) stage = n;
            else if (key == "Money" && value is string s && BigDoubleTools.TryFromSaveString(s, out var g)) gold = g;
        }
        return (stage, gold);
    }

    private void Ask(string question)
    {
        Wire();
        if (_textTitle != null) _textTitle.Value = "IMPORT SAVE";
        if (_textMessage != null) _textMessage.Value = question;
        _btnReplace?.Owner.SetActive(true);
        if (_textCancel != null) _textCancel.Value = "KEEP MINE";
        Show();
    }

    private void Refuse(string reason)
    {
        Engine.Log.Warning($"[UIPopUp_ImportSave] {_path} was refused: {reason}; nothing was changed");
        _text = null;
        Wire();
        if (_textTitle != null) _textTitle.Value = "NOT A SAVE";
        if (_textMessage != null) _textMessage.Value = $"This file can't be imported: {reason}. Nothing was changed.";
        _btnReplace?.Owner.SetActive(false);
        if (_textCancel != null) _textCancel.Value = "OK";
        Show();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        _btnReplace?.OnClick.AddListener(Replace);
        _btnCancel?.OnClick.AddListener(Hide);
    }

    private void Replace()
    {
        if (_text == null) return;
        string backup;
        try
        {
            backup = SaveTransfer.Import(Engine.Store, Engine.Application.Version, Engine.Application.DataFolder, _text);
        }
        catch (SaveTransfer.SaveFileException ex)
        {
            Refuse(ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The backup comes first: when it cannot be written, the store was not touched.
            Refuse("the current progress could not be kept in backups/ (" + ex.Message + ")");
            return;
        }
        Engine.Log.Info($"[UIPopUp_ImportSave] imported {_path}; the progress it replaced is in {backup}");
        _text = null;
        Hide();
        // What sits in memory in front of the store was read from the old save: start again from the boot.
        DebugResets.ForgetForRestart(Engine);
        Engine.Scenes.Load("Boot");
    }

    // Holds the clock as the pause menu does; one the pause menu holds already is left to it.
    protected override void BeforeShow()
    {
        if (_holdsClock || Engine.Time.Paused) return;
        _holdsClock = true;
        Engine.Time.Paused = true;
    }

    protected override void AfterHide()
    {
        _text = null;
        if (!_holdsClock) return;
        _holdsClock = false;
        Engine.Time.Paused = false;
    }

    protected override void OnDestroyed()
    {
        // A scene left while it asks must not leave the next one frozen.
        if (_holdsClock) Engine.Time.Paused = false;
    }
}

/// <summary>Hands a file dropped onto the window to the import pop-up (the first one, when several come at once).</summary>
public sealed class SaveDrop : Behaviour
{
    internal UIPopUp_ImportSave? _popup;

    protected override void OnFrame()
    {
        var dropped = Engine.Input.DroppedFiles;
        if (dropped.Count == 0 || _popup == null) return;
        if (dropped.Count > 1) Engine.Log.Info($"[SaveDrop] {dropped.Count} files dropped; only the first, {dropped[0]}, is looked at");
        _popup.Offer(dropped[0]);
    }
}
