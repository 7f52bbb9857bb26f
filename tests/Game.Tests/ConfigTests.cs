/*
 * Boots the game with different general configuration texts and checks what QfConfigs reads, which
 * scene the boot goes on to, and how an unusable file stops the start. A test hands its JSON to
 * GameTestHost, or nothing to use the shipped file, then calls Boot and reads the parsed values
 * through QfConfigs.Get().
 */
using Qf.Managers;
using Qf.Monetization;
using Vesk.Engine.Diagnostics;
using Vesk.Game;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class ConfigTests
{
    /// <summary>
    /// An empty object shows the defaults: scene Game, debug on, an empty backend ID and no Android
    /// block. The other cases add keys in odd casing, an unknown key, and a comment with a trailing
    /// comma, none of which may make the read fail.
    /// </summary>
    [Theory]
    [InlineData("{}", "Game", true, "", false)]
    [InlineData("""{ "backendID": "t1", "monetizationAndroid": { "BANNER_UNIT_ID": "b" } }""", "Game", true, "t1", true)]
    [InlineData("""{ "SCENEAFTERBOOT": "Global", "DebugMode": false, "backendid": "t2", "extra": [1, 2] }""", "Global", false, "t2", false)]
    [InlineData("""
        // hand-edited
        { "sceneAfterBoot": "Global", "debugMode": false, }
        """, "Global", false, "", false)]
    public void KeysMatchInAnyCaseAndMissingOnesKeepTheirDefaults(string json, string sceneAfterBoot, bool debugMode, string backendId, bool android)
    {
        using var t = new GameTestHost(config: json);
        t.Boot();
        var config = QfConfigs.Get()!.Config;

        Assert.Equal(sceneAfterBoot, config.sceneAfterBoot);
        Assert.Equal(debugMode, config.debugMode);
        Assert.Equal(backendId, config.backendID);
        Assert.Equal(android, config.monetizationAndroid != null);
        if (android) Assert.Equal("b", config.monetizationAndroid!.BANNER_UNIT_ID);
        // A successful read is kept, so later reads return the same object without parsing again.
        Assert.Same(config, QfConfigs.Get()!.Config);
    }

    [Fact]
    public void TheShippedFileGoesThroughGlobalWithDebugOff()
    {
        using var t = new GameTestHost();
        t.Boot();
        var config = QfConfigs.Get()!.Config;

        Assert.Equal(("Global", false, "vesk"), (config.sceneAfterBoot, config.debugMode, config.backendID));
        Assert.NotNull(config.monetizationAndroid);
    }

    [Fact]
    public void WithoutSceneAfterBootAndDebugModeTheBootGoesToGameWithDebugOn()
    {
        int debugPanels = 0;
        // The debug panel's start is replaced by a counter, so the test sees that debug mode is on
        // without building the panel.
        using var t = new GameTestHost(config: """{ "backendID": "vesk" }""", steps: new BootSteps { StartDebugPanel = () => debugPanels++ });
        var loads = new List<string>();
        t.Engine.Scenes.SceneLoaded += s => loads.Add(s.Name);
        t.Boot();

        Assert.True(t.RunUntilLoaded("Game"));
        // Global is skipped altogether, which is why its once-per-launch set-up has not run.
        Assert.Equal(["Boot", "Game"], loads);
        Assert.Equal(1, debugPanels);
        Assert.False(t.Store.HasKey("VN")); // GameGlobal is only in "Global"

        // Nothing else takes the splash down on this road: the boot does, and says why.
        t.Step(2);
        Assert.Empty(t.Engine.FindAll<QfSplashScreen>());
        Assert.Contains(t.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("skips the once-per-launch set-up"));
    }

    // The start stops with a message on the splash that names the file (and where it is wrong), and the log says the same.
    [Theory]
    [InlineData("{\n  \"debugMode\": tru\n}", "content/Resources/qfGeneralConfigs.json: invalid JSON at line 2, byte")]
    [InlineData("{ \"debugMode\": \"yes\" }", "content/Resources/qfGeneralConfigs.json: invalid JSON at line 1, byte 21 ($.debugMode)")]
    [InlineData("[]", "content/Resources/qfGeneralConfigs.json: invalid JSON at line 1")]
    [InlineData(GameTestHost.NoConfig, "content/Resources/qfGeneralConfigs.json: the general configuration file is missing")]
    [InlineData("""{ "sceneAfterBoot": "Nowhere" }""", "content/Resources/qfGeneralConfigs.json: sceneAfterBoot names the scene 'Nowhere'")]
    // Booting the boot scene again would start over every 3 s, piling up kept boots and splashes.
    [InlineData("""{ "sceneAfterBoot": "Boot" }""", "content/Resources/qfGeneralConfigs.json: sceneAfterBoot names the boot scene 'Boot'")]
    public void AConfigurationThatCannotBeUsedShowsWhyInsteadOfHanging(string json, string problem)
    {
        using var t = new GameTestHost(config: json);
        t.Boot();
        // Ten seconds, turned into frames. That is well over the three-second boot wait, so a
        // start that wrongly went on would have loaded a second scene by now.
        t.Step((int)(10 / GameTestHost.Dt));

        Assert.Equal(["Boot"], t.LoadedScenes);
        var splash = Assert.Single(t.Engine.FindAll<QfSplashScreen>());
        // Where the JSON is at fault the message must point at the spot: in the "yes" case byte
        // 21, counted from 1, is the one right after the closing quote of the bad value.
        Assert.Contains(problem, splash.ErrorMessage);
        var error = Assert.Single(t.Errors);
        // Single also makes sure the error is logged once and not again on each frame.
        Assert.StartsWith("[GameBoot] The game cannot start: " + problem, error);
    }

    [Fact]
    public void AFailedReadIsTriedAgainOnTheNextRead()
    {
        using var t = new GameTestHost(config: "{ oops");
        t.Boot();
        var holder = QfConfigs.Get()!;
        // The holder exists in spite of the broken text, since parsing waits until Config is read.
        Assert.Throws<Vesk.Engine.Json.JsonDataException>(() => holder.Config);

        t.Engine.Resources.RegisterText(QfConfigs.ResourceName, """{ "sceneAfterBoot": "Global" }""");
        // The same holder parses the new text, so a failure must not be remembered the way a
        // success is.
        Assert.Equal("Global", holder.Config.sceneAfterBoot);
    }
}
