using System.Numerics;
using _0Game.Scripts.Game;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Input;
using Vesk.Engine.Storage;
using Vesk.Engine.UI;
using Vesk.Game;
using Vesk.Game.Desktop;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// A run played with a pad, in a real window: the buttons' caps are drawn as pad glyphs in their colours and
/// the focus ring is drawn round the attack area. The pictures stay in the temp folder for people to look at.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PadWindowTests : IDisposable
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "vesk-pad-shots");
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-pad-").FullName;

    public void Dispose()
    {
        QfRuntime.ResetStatics();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [ScreenWindowFact]
    public void OnAPadTheRunShowsPadGlyphsAndTheFocusRing()
    {
        QfRuntime.ResetStatics();
        Directory.CreateDirectory(ShotFolder);
        var store = new InMemoryKeyValueStore();
        store.SetInt("VN", 7);
        store.SetInt("StageNumber", 3);
        var engine = new GameEngine(store, new HeadlessApplication("pad-window", "test", _dataDir), seed: 5);
        using var host = WindowShots.OpenWindow(engine);
        GameEntry.Install(engine);
        engine.Scenes.LoadNow(GameEntry.FirstScene);
        bool FastForward(Func<bool> until, float seconds) => WindowShots.FastForward(engine, seconds, until);
        void Tap(PadButton b)
        {
            engine.Input.PressPad(b);
            engine.RunFrame(1f / 60f);
            engine.Input.ReleasePad(b);
            engine.RunFrame(1f / 60f);
        }

        Assert.True(FastForward(() => engine.Scenes.LoadedNames().Contains("Game") && UIManager.Get()?._uiMain is { ActiveInHierarchy: true }, 10f));
        // The window reports where the mouse rests once, at its first frames: the pad comes after.
        host.Run(2);
        FastForward(() => false, 1f);
        Tap(PadButton.A); // Play, where the focus wakes
        Assert.True(FastForward(() => Player.Get()?.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, 20f));
        PlayerWallet.Get().AddMoney(new BigDouble(1e9));
        Player.Get()!.gameVars.specialFillRatio = 1f;
        EnemiesManager.Get()!.completionRatio = 1f;
        engine.Input.PressPad(PadButton.A);
        FastForward(() => false, 1f);

        var top = UIPanel_GameRunTopPanels.Get()!;
        var special = UIPanel_AttackControls.Get()!._specialButton!;
        WindowShots.Shot(host, ShotFolder, "pad-run", 1, image =>
        {
            foreach (var (button, pad) in new (Component, PadButton)[]
                     {
                         (top._btnUpgrade_AttackPower!._btnUpgrade!, PadButton.LeftShoulder), (top._btnUpgrade_AttackPower2!._btnUpgrade!, PadButton.LeftTrigger),
                         (top._btnUpgrade_GoldMultiplier!._btnUpgrade!, PadButton.RightShoulder), (special, PadButton.X),
                         (engine.Find<UIPanel_StageProgress>()!._goGoBossButton!.GetComponent<Button>()!, PadButton.Y),
                     })
            {
                var cap = button.Owner.Transform.Find("Key Cap")!.Owner.GetComponent<Image>()!;
                Assert.Equal(PadGlyphs.For(pad).Label, cap.Owner.GetComponentInChildren<Text>()!.Value);
                // The cap's face, between its border and its letters.
                WindowShots.AssertColor(host, image, cap, new Vector2(0.5f, 0.16f), PadGlyphs.For(pad).Fill, pad + " glyph");
            }
        });
        Assert.True(engine.Find<PadControls>()!.RingShown);
        Assert.Same(UIPanel_AttackControls.Get()!._holdToAttack!.Owner, engine.Ui.Focus.Current);
        engine.Input.ReleasePad(PadButton.A);

        // The settings, reached by pad from the pause menu, with the wheel colours row and the drop note.
        Tap(PadButton.Start);
        var settings = engine.Find<EscapeKey>()!._pause!._settings!;
        settings.Show();
        FastForward(() => false, 0.8f);
        WindowShots.Shot(host, ShotFolder, "pad-settings", 1, _ => { });

        // A save dropped onto the window: the question comes over everything, the focus on keeping the progress.
        var other = new InMemoryKeyValueStore();
        other.SetInt("StageNumber", 12);
        other.SetString("Money", new BigDouble(12500).ToString());
        string file = Path.Combine(_dataDir, "friend.json");
        File.WriteAllText(file, SaveTransfer.Export(other, "test"));
        engine.Input.DropFiles([file]);
        FastForward(() => false, 0.8f);
        var import = engine.Find<SaveDrop>()!._popup!;
        WindowShots.Shot(host, ShotFolder, "pad-import", 1, _ => WindowShots.Drawn(import._textMessage!, "the question"));
        Assert.Same(import._btnCancel!.Owner, engine.Ui.Focus.Current);
        Assert.Equal([], engine.Log.Errors.Select(e => e.Message).ToArray());
    }
}
