/*
 * Builds the desktop pop-ups and wires them to an interface that already exists. Build makes
 * settings, pause and quit on one canvas and the save import on a higher one, then gives EscapeKey
 * the roots, pop-ups and buttons it works with. Keys are tied to buttons by object name: AddKeys
 * walks two canvases and matches each button against the Keys table, so those screens and pop-ups
 * must be complete before it runs. One settings pop-up serves both the pause menu and the options
 * card. The pop-ups are created inactive, and their builders return the panel with its references
 * filled in.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;
using Vesk.Game.Progression;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>What a desktop player has beside the game's own screens: the settings, pause and quit pop-ups, keys.</summary>
internal static class DesktopObjects
{
    /// <summary>The pause menu and the settings lie over the run and its timing wheel, under the debug panel and the ads.</summary>
    public const int PopUpSortOrder = 100;

    /// <summary>
    /// Settings comes first because the pause menu takes a reference to it and its place among the
    /// siblings. The interface canvas has to hold its finished screens by now, since panels and
    /// buttons are looked up in it once, here; a panel added later gets no Esc handling or key from
    /// this method.
    /// </summary>
    public static void Build(Scene scene, ScreenRefs screens)
    {
        var popUps = UiObjects.CreateCanvas(scene.Engine, "DesktopPopUps", PopUpSortOrder);
        var top = popUps.Transform;
        var settings = BuildSettings(top);
        var pause = BuildPause(top, settings);
        var quit = BuildQuit(top);
        var esc = scene.Engine.CreateObject("EscapeKey", screens.Canvas.Transform).AddComponent<EscapeKey>();
        esc._pause = pause;
        esc._quit = quit;
        esc._runRoot = screens.GameRun.Owner;
        esc._mainRoot = screens.Main.Owner;
        // Inactive objects count too: a pop-up that is closed while this runs must still be known
        // to Esc.
        foreach (var panel in screens.Canvas.Owner.GetComponentsInChildren<UIPanel>(includeInactive: true))
        {
            if (panel is UIPanelOptions options) AddSettingsButton(options, settings);
            if (panel is UIPanelOptions or UIPopUp_Weapons or UIPopUp_WeaponDetails or UIPopUp_WeaponDiscovered)
                esc._popups.Add(panel);
        }
        // These three live on their own canvas, so the walk over the interface canvas above did
        // not meet them.
        esc._popups.Add(settings);
        esc._popups.Add(pause);
        esc._popups.Add(quit);
        // On the end screens Esc goes on the way the screen leads: the new rank's accept, then Play again.
        foreach (var name in new[] { "BtnAccept", "BtnPlayAgain" })
            foreach (var root in new[] { screens.Victory.Owner, screens.Dead.Owner })
                foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
                    if (button.Owner.Name == name) esc._continueButtons.Add(button);
        // The interface canvas goes first: AddKeys looks for the attack area in that one alone and
        // logs its errors against it. The import pop-up is built afterwards on a third canvas, so
        // its buttons get no key from the table.
        AddKeys(screens.Canvas.Owner, popUps.Owner);
        var import = BuildImportSave(scene.Engine);
        esc._popups.Add(import);
        scene.Engine.CreateObject("SaveDrop", screens.Canvas.Transform).AddComponent<SaveDrop>()._popup = import;
        PadObjects.Ensure(scene.Engine);
    }

    // Over the ads: the question waits for an answer whatever is on screen.
    public const int ImportSaveSortOrder = 4000;

    /// <summary>
    /// The question needs a canvas of its own, because the other pop-ups' canvas, at order 100,
    /// lies under the ads. The panel comes back inactive with an empty message; nothing is attached
    /// to its buttons here except the pad focus, the panel just receives references to them.
    /// </summary>
    private static UIPopUp_ImportSave BuildImportSave(GameEngine engine)
    {
        var canvas = UiObjects.CreateCanvas(engine, "ImportSaveCanvas", ImportSaveSortOrder);
        var obj = engine.CreateObject("PopUpImportSave", canvas.Transform, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        var panel = obj.AddComponent<UIPopUp_ImportSave>();
        Kit.Dim(obj.Transform, alpha: 0.75f);
        var card = Kit.Card(obj.Transform, "Card", new Vector2(900f, 720f), new Vector2(0f, 60f), UIPalette.CardNavy);
        card.Owner.AddComponent<KitEntrance>();
        Kit.Icon(card.Transform, "Icon", "icon-chest", 110f, new Vector2(0f, 230f));
        panel._textTitle = Kit.Label(card.Transform, "Title", "IMPORT SAVE", 76f, new Vector2(760f, 110f), new Vector2(0f, 120f), UIPalette.Gold);
        var message = UiObjects.CreateText(card.Transform, "Message", "", 46f, new Vector2(800f, 200f), new Vector2(0f, -40f));
        message.Color = UIPalette.White;
        message.Wrap = true;
        // A long message wraps inside the 800 by 200 box, and its font may shrink from 46 down to
        // 24 to fit, but no further.
        message.AutoSize = true;
        message.MinFontSize = 24f;
        message.RaycastTarget = false;
        panel._textMessage = message;
        panel._btnReplace = Kit.Button(card.Transform, "BtnReplace", new Vector2(360f, 130f), new Vector2(-200f, -240f), ButtonStyle.Danger, "REPLACE", 52f).Button;
        // Both buttons are 360 wide and centred 200 to either side of the middle, which leaves a
        // gap of 40 between them.
        var cancel = Kit.Button(card.Transform, "BtnKeep", new Vector2(360f, 130f), new Vector2(200f, -240f), ButtonStyle.Primary, "KEEP MINE", 52f);
        panel._btnCancel = cancel.Button;
        panel._textCancel = cancel.Label;
        // A pad's focus lands on keeping the progress, never on replacing it.
        cancel.Owner.AddComponent<Focusable>().Priority = 1;
        return panel;
    }

    // Which key presses which button, found by the button's name on the interface canvas and the pop-ups'.
    // A key given to several buttons reaches the one that is shown and on top. The stat upgrades' keys come
    // from the stat table. The cap goes beside the button, toward the middle of the picture unless a side is given.
    // A pad button given here presses the button too; the others are reached by the pad's focus and A.
    internal static readonly (string Button, Key Key, string Cap, KeyCapSide Side, PadButton? Pad, PadButton? PadAlt)[] Keys =
    [
        ("BtnPlay", Key.Enter, "Enter", KeyCapSide.Auto, null, null),
        ("BtnPlayAgain", Key.Enter, "Enter", KeyCapSide.Auto, null, null),
        ("BtnAccept", Key.Enter, "Enter", KeyCapSide.Auto, null, null),
        ("BtnEquip", Key.Enter, "Enter", KeyCapSide.Auto, null, null),
        ("BtnViewAdContinue", Key.R, "R", KeyCapSide.Auto, null, null),
        ("BtnAdBonus", Key.D3, "3", KeyCapSide.Auto, null, null),
        ("SpecialButton", Key.E, "E", KeyCapSide.Above, PadButton.X, null),   // its left is the fury bar
        ("BtnGoBoss", Key.B, "B", KeyCapSide.Auto, PadButton.Y, null),
        .. StatTable.Rows.Select(stat => (stat.ButtonName, stat.Key, stat.KeyCap, KeyCapSide.Auto, PadOf(stat).Pad, PadOf(stat).Alt)),
        ("BtnWeapons", Key.W, "W", KeyCapSide.Auto, null, null),
        ("BtnDraw", Key.D, "D", KeyCapSide.Auto, null, null),
        ("BtnOptions", Key.O, "O", KeyCapSide.Auto, null, null),
        ("BtnResume", Key.Enter, "Enter", KeyCapSide.Auto, null, null),
        ("BtnPauseOptions", Key.O, "O", KeyCapSide.Auto, null, null),
        ("BtnQuit", Key.Q, "Q", KeyCapSide.Auto, null, null),
        ("BtnQuitYes", Key.Enter, "Enter", KeyCapSide.Auto, null, null),
        ("BtnQuitStay", Key.Escape, "Esc", KeyCapSide.Auto, null, null),
    ];

    // On a pad the left shoulder and trigger buy the left column's upgrades, the right shoulder (or trigger)
    // the right column's: the n-th of a column takes the shoulder first, the trigger second.
    private static (PadButton? Pad, PadButton? Alt) PadOf(StatRow stat)
    {
        // One pass finds two numbers: ofColumn counts the rows of this column, and inColumn keeps
        // what that count was when the row itself came by, which is its index from 0. The row is
        // recognised by reference, so it must be the very object in StatTable.Rows; an equal copy
        // would leave inColumn at 0 and be given the shoulder.
        int inColumn = 0, ofColumn = 0;
        foreach (var row in StatTable.Rows)
        {
            if (row.Column != stat.Column) continue;
            if (ReferenceEquals(row, stat)) inColumn = ofColumn;
            ofColumn++;
        }
        bool left = stat.Column == StatColumn.Left;
        var shoulder = left ? PadButton.LeftShoulder : PadButton.RightShoulder;
        var trigger = left ? PadButton.LeftTrigger : PadButton.RightTrigger;
        // In a column of one, the row gets the shoulder with the trigger as its alternative. In a
        // column of three, the first gets the shoulder, the second the trigger and the third no
        // pad button of its own.
        return inColumn switch
        {
            0 => (shoulder, ofColumn == 1 ? trigger : null),
            1 => (trigger, null),
            _ => (null, null),
        };
    }

    /// <summary>
    /// Names are compared exactly and the search does not stop at the first match, so two buttons
    /// with one name both get the shortcut, as with BtnPlayAgain on the death and victory screens.
    /// At least one canvas must be passed, because the first is used for logging and for the attack
    /// area.
    /// </summary>
    private static void AddKeys(params SceneObject[] canvases)
    {
        var found = new HashSet<string>();
        foreach (var canvas in canvases)
            foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
                foreach (var (name, key, cap, side, pad, padAlt) in Keys)
                    if (button.Owner.Name == name)
                    {
                        KeyShortcut.Add(button.Owner, key, cap, side, pad, padAlt);
                        found.Add(name);
                    }
        var first = canvases[0];
        // A row that matched no button is logged rather than thrown, so a renamed button loses its
        // own key and the others keep theirs.
        foreach (var (name, _, _, _, _, _) in Keys)
            if (!found.Contains(name))
                first.Engine.Log.Error($"[DesktopObjects] no button named {name} for its key", first);

        // With no attack area the error is logged and the loop below does nothing; with several,
        // each gets its own SpaceHold.
        var areas = first.GetComponentsInChildren<UIButton_HoldToAttack>(includeInactive: true);
        if (areas.Count == 0) first.Engine.Log.Error("[DesktopObjects] no attack area for Space", first);
        foreach (var area in areas)
        {
            area.Owner.AddComponent<SpaceHold>()._area = area;
            // The run's first stop for the pad's focus: A then holds it.
            area.Owner.AddComponent<Focusable>().Priority = 1;
        }
    }

    // The main screen's options card opens the desktop settings too, under its last row.
    private static void AddSettingsButton(UIPanelOptions options, UIPopUp_Settings settings)
    {
        // The card is found by its name among the pop-up's children. If it is renamed, this button
        // is left out with an error in the log, and the rest of the build goes on.
        var card = options.Owner.Transform.Find("Card");
        if (card == null)
        {
            options.Engine.Log.Error("[DesktopObjects] the options pop-up has no Card to hold the settings button", options.Owner);
            return;
        }
        var more = Kit.Button(card, "BtnSettings", new Vector2(560f, 110f), new Vector2(0f, -372f), ButtonStyle.Info, "MORE SETTINGS", 44f);
        more.Owner.AddComponent<UIButton_OpenPanel>()._targetPanel = settings;
    }

    /// <summary>
    /// Needs the settings pop-up to be a child of the same parent already. If settings is at index
    /// 0 and the new pause object at 1, taking index 0 moves settings up to 1, and the later
    /// sibling is drawn on top.
    /// </summary>
    private static UIPopUp_Pause BuildPause(Transform parent, UIPopUp_Settings settings)
    {
        var engine = parent.Owner.Engine;
        var obj = engine.CreateObject("PopUpPause", parent, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        // Under the settings pop-up, so Options opens over it.
        obj.Transform.SiblingIndex = settings.Owner.Transform.SiblingIndex;
        var panel = obj.AddComponent<UIPopUp_Pause>();
        panel._settings = settings;
        Kit.Dim(obj.Transform, alpha: 0.7f);

        var card = Kit.Card(obj.Transform, "Card", new Vector2(760f, 900f), new Vector2(0f, 40f), UIPalette.CardPlum);
        card.Owner.AddComponent<KitEntrance>();
        Kit.Label(card.Transform, "Title", "PAUSED", 110f, new Vector2(640f, 140f), new Vector2(0f, 320f), UIPalette.Gold);
        // The three buttons span 205 to 35, 5 to -145 and -175 to -325 around the card's centre,
        // so 30 is left between neighbours; a change to one height or position has to keep that in
        // mind.
        panel._btnResume = Kit.Button(card.Transform, "BtnResume", new Vector2(560f, 170f), new Vector2(0f, 120f), ButtonStyle.Primary, "RESUME", 70f).Button;
        // The name differs from BtnOptions because each has its own row in Keys, though both are
        // pressed with O.
        panel._btnOptions = Kit.Button(card.Transform, "BtnPauseOptions", new Vector2(560f, 150f), new Vector2(0f, -70f), ButtonStyle.Info, "OPTIONS", 60f).Button;
        panel._btnQuit = Kit.Button(card.Transform, "BtnQuit", new Vector2(560f, 150f), new Vector2(0f, -250f), ButtonStyle.Danger, "QUIT GAME", 60f).Button;
        return panel;
    }

    /// <summary>
    /// Created after settings and pause on the same parent, so it lies over both.
    /// </summary>
    private static UIPopUp_Quit BuildQuit(Transform parent)
    {
        var engine = parent.Owner.Engine;
        var obj = engine.CreateObject("PopUpQuit", parent, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        var panel = obj.AddComponent<UIPopUp_Quit>();
        Kit.Dim(obj.Transform, alpha: 0.7f);

        var card = Kit.Card(obj.Transform, "Card", new Vector2(760f, 640f), new Vector2(0f, 40f), UIPalette.CardPlum);
        card.Owner.AddComponent<KitEntrance>();
        Kit.Label(card.Transform, "Title", UIPopUp_Quit.TITLE, 110f, new Vector2(640f, 140f), new Vector2(0f, 200f), UIPalette.Gold);
        Kit.Label(card.Transform, "Saved", "Your progress is saved.", 46f, new Vector2(640f, 70f), new Vector2(0f, 90f), outline: 4f);
        // The names of these two buttons carry their keys: through the Keys table Enter presses
        // BtnQuitYes and Escape presses BtnQuitStay. Renaming one without its row drops the
        // shortcut.
        panel._btnQuit = Kit.Button(card.Transform, "BtnQuitYes", new Vector2(560f, 150f), new Vector2(0f, -40f), ButtonStyle.Danger, "QUIT", 64f).Button;
        panel._btnStay = Kit.Button(card.Transform, "BtnQuitStay", new Vector2(560f, 150f), new Vector2(0f, -210f), ButtonStyle.Primary, "STAY", 64f).Button;
        return panel;
    }

    /// <summary>
    /// Each setting is a row with two functions: Read turns the settings data into the text for the
    /// button, and Step changes that same data object in place to the next value. The builder only
    /// stores these pairs in the panel's _rows; it neither reads nor changes a setting itself.
    /// </summary>
    public static UIPopUp_Settings BuildSettings(Transform parent)
    {
        var engine = parent.Owner.Engine;
        var obj = engine.CreateObject("PopUpSettings", parent, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        var panel = obj.AddComponent<UIPopUp_Settings>();
        Kit.Dim(obj.Transform);

        var card = Kit.Card(obj.Transform, "Card", new Vector2(940f, 1480f), new Vector2(0f, 40f), UIPalette.CardNavy);
        card.Owner.AddComponent<KitEntrance>();
        Kit.Label(card.Transform, "Title", "SETTINGS", 92f, new Vector2(760f, 120f), new Vector2(0f, 630f), UIPalette.Gold);

        // Row captures this variable and lowers it by 106 after each call, so the order of the
        // calls is the order on the card. Ten rows run from 480 down to -474 and leave y at -580;
        // the export button then lands at -620 and the export text at -740. Another row pushes
        // both down by 106, while the card's height stays fixed.
        float y = 480f;
        void Row(string name, string caption, Func<GameSettingsData, string> read, Action<GameSettingsData> step)
        {
            var label = Kit.Label(card.Transform, name + "Caption", caption, 50f, new Vector2(440f, 90f), new Vector2(-200f, y), outline: 5f);
            // With a width of 440 centred on -200, left-aligned captions start at -420 in every
            // row, whatever their length.
            label.Align = TextAlign.Left;
            var button = Kit.Button(card.Transform, "Btn" + name, new Vector2(330f, 94f), new Vector2(250f, y), ButtonStyle.Info, "", 44f);
            button.Label = Kit.Label(button.Content.Transform, "Label", "", 46f, new Vector2(300f, 80f));
            button.Label.RectTransform.Stretch();
            panel._rows.Add(new UIPopUp_Settings.Row { Button = button, Read = read, Step = step });
            y -= 106f;
        }

        Row("Volume", "Volume", d => UIPopUp_Settings.Percent(d.masterVolume), d => d.masterVolume = UIPopUp_Settings.NextVolume(d.masterVolume));
        Row("Effects", "Effects volume", d => UIPopUp_Settings.Percent(d.effectsVolume), d => d.effectsVolume = UIPopUp_Settings.NextVolume(d.effectsVolume));
        Row("FrameCap", "Frame cap", d => UIPopUp_Settings.FrameCap(d.frameCap), d => d.frameCap = UIPopUp_Settings.NextFrameCap(d.frameCap));
        Row("VSync", "Vertical sync", d => UIPopUp_Settings.OnOff(d.vsync), d => d.vsync = !d.vsync);
        // Both samples show the same number, 12500, in the two notations. Any stored value other
        // than the scientific one is shown as suffixes, and a step from it goes to scientific.
        Row("Notation", "Numbers", d => d.notation == GameSettings.NOTATION_SCIENTIFIC ? "1.25e4" : "12.5K",
            d => d.notation = d.notation == GameSettings.NOTATION_SCIENTIFIC ? GameSettings.NOTATION_SUFFIXES : GameSettings.NOTATION_SCIENTIFIC);
        Row("Flashes", "Reduced flashes", d => UIPopUp_Settings.OnOff(d.reducedFlashes), d => d.reducedFlashes = !d.reducedFlashes);
        // The stored flag is the negative of what is shown: true means Hidden, so false reads as
        // Shown.
        Row("FloatingTexts", "Floating texts", d => d.hideFloatingTexts ? "Hidden" : "Shown", d => d.hideFloatingTexts = !d.hideFloatingTexts);
        Row("KeyHints", "Key hints", d => d.keyHints == GameSettings.KEY_HINTS_ALWAYS ? "Always" : "On hover",
            d => d.keyHints = d.keyHints == GameSettings.KEY_HINTS_ALWAYS ? GameSettings.KEY_HINTS_HOVER : GameSettings.KEY_HINTS_ALWAYS);
        Row("WheelColours", "Wheel colours", d => d.colourSafeWheel ? "Colour-safe" : "Standard", d => d.colourSafeWheel = !d.colourSafeWheel);
        Row("Background", "Play in background", d => UIPopUp_Settings.OnOff(d.runInBackground), d => d.runInBackground = !d.runInBackground);

        var export = Kit.Button(card.Transform, "BtnExportSave", new Vector2(420f, 120f), new Vector2(-210f, y - 40f), ButtonStyle.Spend, "EXPORT SAVE", 48f);
        panel._btnExport = export;
        var drop = Kit.Label(card.Transform, "ImportHint", "To import a save, drop its file onto the window", 32f, new Vector2(380f, 120f), new Vector2(220f, y - 40f), outline: 3f);
        drop.Wrap = true;
        drop.AutoSize = false;
        // Starts empty and belongs to the panel, which receives it below. Automatic sizing is off,
        // so a long text wraps at size 30 instead of shrinking.
        var exported = Kit.Label(card.Transform, "Exported", "", 30f, new Vector2(860f, 110f), new Vector2(0f, y - 160f), UIPalette.Lighten(UIPalette.Info, 0.6f), outline: 3f);
        exported.Wrap = true;
        exported.AutoSize = false;
        panel._textExported = exported;

        var close = Kit.Button(card.Transform, "BtnClose", new Vector2(130f, 130f), Vector2.Zero, ButtonStyle.Danger);
        // Replaces the zero position given above: the button is anchored to the card's top-right
        // corner and shifted 30 right and 30 up, so it follows the corner if the card is resized.
        close.Owner.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(30f, 30f));
        Kit.Icon(close.Content.Transform, "Icon", "icon-close", 80f);
        close.Owner.AddComponent<UIButton_ClosePanel>()._targetPanel = panel;
        return panel;
    }
}
