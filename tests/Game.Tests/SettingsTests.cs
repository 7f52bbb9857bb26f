/*
 * Checks that game settings reach the engine and the disk, and that a damaged settings file cannot
 * stop a launch. One test changes settings through the shared instance, looks at the engine and
 * the static flags, then reads the file again. The other plants a bad file and calls the reader
 * directly. Both need a live host first, and since the settings touch static state, the collection
 * keeps these tests from running beside others that share it.
 */
using Quillfern.Framework.Numeric;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class SettingsTests
{
    [Fact]
    public void AChangeIsWrittenAppliedAndReadBackOnTheNextLaunch()
    {
        using var host = new GameTestHost();
        GameSettings.Get().Change(d =>
        {
            d.masterVolume = 0.5f;
            d.effectsVolume = 0.5f;
            d.notation = GameSettings.NOTATION_SCIENTIFIC;
            d.reducedFlashes = true;
            d.frameCap = 120;
        });
        // The engine gets 0.25 while the file keeps 0.5, so the stored volume is not passed on
        // unchanged.
        Assert.Equal(0.25f, host.Engine.Audio.MasterVolume, 3);
        Assert.True(BigDoubleTools.ScientificNotation);
        Assert.True(GameConfigs.NO_CRAZY_FLASHES);

        var read = GameSettings.Read(host.Engine, Path.Combine(host.DataFolder, GameSettings.FILE_NAME));
        Assert.Equal((0.5f, GameSettings.NOTATION_SCIENTIFIC, true, 120), (read.masterVolume, read.notation, read.reducedFlashes, read.frameCap));
        Assert.Equal(0, host.Engine.Log.WarningCount);
    }

    /// <summary>
    /// The first two texts cannot be read as a settings object, so the file is moved aside. The
    /// third parses, but its values are out of range: each falls back to its default and the file
    /// stays in place.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("[1,2,3]", true)]
    [InlineData("""{"masterVolume": 7, "frameCap": 45, "notation": "roman", "window": {"width": 0, "height": 9}}""", false)]
    public void ABadFileGivesDefaultsWithAWarningAndAnUnreadableOneIsKeptAside(string text, bool keptAside)
    {
        using var host = new GameTestHost();
        var path = Path.Combine(host.DataFolder, GameSettings.FILE_NAME);
        File.WriteAllText(path, text);

        var read = GameSettings.Read(host.Engine, path);

        Assert.Equal((1f, 60, GameSettings.NOTATION_SUFFIXES), (read.masterVolume, read.frameCap, read.notation));
        Assert.Null(read.window);
        Assert.True(host.Engine.Log.WarningCount > 0);
        // The search pattern allows for a suffix after "unreadable-"; exactly one such copy must
        // exist when the file was set aside.
        Assert.Equal(keptAside, Directory.GetFiles(host.DataFolder, GameSettings.FILE_NAME + ".unreadable-*").Length == 1);
        Assert.Equal(!keptAside, File.Exists(path));
    }
}
