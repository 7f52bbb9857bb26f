/*
 * Drops files onto a running game and checks the question it asks, the import that follows and the
 * refusals. OnMainScreen boots a game saved at stage 3, SaveFile exports a second save to disk,
 * and Drop feeds a path to the input and returns the popup. Accepting restarts the game on the new
 * save and leaves a backup; refusing or cancelling must leave stage 3 in the store.
 */
using Quillfern.Framework.Numeric;
using Vesk.Engine.Storage;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

/// <summary>A save file dropped onto the game: asked about with its stage and gold, imported through the file checks.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveDropTests
{
    /// <summary>
    /// Stage 3 is the marker by which the tests tell the player's own progress from an imported
    /// save. The version number must be stored with it, or the launch wipes the save.
    /// </summary>
    private static GameTestHost OnMainScreen()
    {
        var t = new GameTestHost(ads: AdsTestKit.Quick());
        t.Store.SetInt("VN", 7);
        t.Store.SetInt("StageNumber", 3);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Host.StepSeconds(1f, GameTestHost.Dt);
        return t;
    }

    /// <summary>
    /// Fills a store of its own, so making the file does not touch the running game, and exports it
    /// through SaveTransfer so that its checksum is valid.
    /// </summary>
    private static string SaveFile(GameTestHost t, string name, int stage, string money)
    {
        var other = new InMemoryKeyValueStore();
        other.SetInt("VN", 7);
        other.SetInt("StageNumber", stage);
        other.SetString("Money", money);
        string path = Path.Combine(t.DataFolder, name);
        File.WriteAllText(path, SaveTransfer.Export(other, "test"));
        return path;
    }

    private static UIPopUp_ImportSave Drop(GameTestHost t, string path)
    {
        t.Engine.Input.DropFiles([path]);
        // The popup is read after two steps, which give the game time to take up the drop and open
        // it.
        t.Step(2);
        return t.Engine.Find<SaveDrop>()!._popup!;
    }

    [Fact]
    public void ADroppedSaveIsAskedAboutWithItsStageAndGoldAndReplacingItRestartsOnIt()
    {
        using var t = OnMainScreen();
        var popup = Drop(t, SaveFile(t, "friend.json", 12, new BigDouble(12500).ToString()));
        Assert.True(popup.IsAsking);
        Assert.Equal("Replace your progress with this save? (stage 12, gold 12.5K)", popup.Message);
        Assert.True(t.Engine.Time.Paused);

        popup._btnReplace!.Click();
        t.Step();
        // The order matters: passing through Boot first proves a real restart, since the Game
        // scene was already loaded before the click.
        Assert.True(t.RunUntilLoaded("Boot") && t.RunUntilLoaded("Game"), "the game did not start again on the imported save");
        t.Step(3);
        Assert.Equal(12, t.Store.GetInt("StageNumber", 0));
        Assert.Equal(12, StageManager.Get()!.StageNumber);
        Assert.False(t.Engine.Time.Paused);
        // What it replaced is kept, in a form that imports back.
        var backup = Assert.Single(Directory.GetFiles(Path.Combine(t.DataFolder, SaveTransfer.BACKUP_FOLDER), "before-import-*.json"));
        // The backup must hold stage 3, the progress that was replaced, not the imported stage 12.
        Assert.Contains(SaveTransfer.Read(File.ReadAllText(backup)), kv => kv.Key == "StageNumber" && (int)kv.Value == 3);
    }

    /// <summary>
    /// For "missing" nothing is written, so the path leads nowhere; "folder" puts a directory where
    /// the file should be.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("changed", "checksum does not match")]
    [InlineData("missing", "no such file")]
    [InlineData("folder", "a folder")]
    public void AFileThatFailsTheChecksIsRefusedWithItsReasonAndNothingChanges(string what, string reason)
    {
        using var t = OnMainScreen();
        string path = Path.Combine(t.DataFolder, "drop.json");
        if (what == "not json") File.WriteAllText(path, "{ nope");
        if (what == "folder") Directory.CreateDirectory(path);
        // Edits the stage from 40 to 41 after the export, so the file is still valid JSON but no
        // longer matches its checksum.
        if (what == "changed") File.WriteAllText(path, File.ReadAllText(SaveFile(t, "x.json", 40, "1")).Replace("\"int\": 40", "\"int\": 41"));
        var popup = Drop(t, path);
        Assert.True(popup.IsShown);
        // The popup is shown as a message, not a question, and so it offers no Replace button.
        Assert.False(popup.IsAsking);
        Assert.Contains(reason, popup.Message);
        Assert.False(popup._btnReplace!.Owner.ActiveSelf);
        popup._btnCancel!.Click();
        t.Step();
        Assert.False(popup.IsShown);
        Assert.Equal(3, t.Store.GetInt("StageNumber", 0));
        Assert.True(t.Engine.Log.Contains(Vesk.Engine.Diagnostics.LogLevel.Warning, "was refused"));
    }

    [Fact]
    public void KeepingMineClosesTheQuestionAndTheGameGoesOn()
    {
        using var t = OnMainScreen();
        var popup = Drop(t, SaveFile(t, "friend.json", 30, "5"));
        Assert.True(popup.IsAsking);
        // B (or Esc) answers as Keep does.
        t.Engine.Input.PressPad(Vesk.Engine.Input.PadButton.B);
        t.Step(2);
        Assert.False(popup.IsShown);
        // The question pauses the game, so closing it has to let time run again.
        Assert.False(t.Engine.Time.Paused);
        Assert.Equal(3, t.Store.GetInt("StageNumber", 0));
    }
}
