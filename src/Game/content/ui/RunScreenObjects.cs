using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Progression;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>
/// The run's heads-up display: stage progress on top, then the counters and the stat upgrades in two side
/// columns, so the lane's middle shows the enemy queue and the hero; the bottom belongs to the attack controls.
/// </summary>
internal static class RunScreenObjects
{
    // The run shows a banner along the top edge: the HUD starts below it.
    public const float TopInset = 196f;
    public const float CounterRowTop = TopInset + 218f;
    public const float UpgradeColumnTop = CounterRowTop + 226f;
    public const float ColumnMargin = 16f;
    public static readonly Vector2 BossButtonSize = new(400f, 140f);

    public static UIScreen_GameRun Build(Transform root, out RectTransform controls)
    {
        var engine = root.Owner.Engine;
        var screen = root.Owner.AddComponent<UIScreen_GameRun>();

        // The run's own controls sit under everything else of the HUD.
        controls = UiObjects.CreateElement(root, "Controls", Vector2.One);
        controls.Stretch();

        var topObj = engine.CreateObject("TopPanels", root);
        topObj.AddComponent<RectTransform>().Stretch();
        var top = topObj.AddComponent<UIPanel_GameRunTopPanels>();
        screen._panelTopPanels = top;
        top._panelStageProgress = BuildStageProgress(topObj.Transform);

        ScreenObjects.Counter(root, "Gold", "icon-coin", new Vector2(0f, 1f), new Vector2(56f, -CounterRowTop), 290f).Owner.AddComponent<UIText_PlayerGold>();
        ScreenObjects.Counter(root, "Shards", "icon-shard", new Vector2(0f, 1f), new Vector2(56f, -CounterRowTop - 108f), 240f).Owner.AddComponent<UIText_PlayerWeaponShards>();
        ScreenObjects.Counter(root, "AttackPower", "icon-sword", new Vector2(1f, 1f), new Vector2(-ColumnMargin, -CounterRowTop), 280f).Owner.AddComponent<UIText_AttackPower>();

        // The stat table's cards, each column filled from the top in the table's order.
        float step = UpgradeObjects.Size.Y + 20f;
        int leftCount = 0, rightCount = 0;
        foreach (var stat in StatTable.Rows)
        {
            bool isLeft = stat.Column == StatColumn.Left;
            int row = isLeft ? leftCount++ : rightCount++;
            var position = new Vector2(isLeft ? ColumnMargin : -ColumnMargin, -UpgradeColumnTop - row * step);
            top._upgrades.Add(UpgradeObjects.Build(topObj.Transform, stat, new Vector2(isLeft ? 0f : 1f, 1f), position));
        }
        top._btnUpgrade_AttackPower = top._upgrades.Find(u => u._statId == PlayerStatValues.ATTACK_POWER);
        top._btnUpgrade_AttackPower2 = top._upgrades.Find(u => u._statId == PlayerStatValues.ATTACK_POWER_2);
        top._btnUpgrade_GoldMultiplier = top._upgrades.Find(u => u._statId == PlayerStatValues.GOLD_MULTIPLIER);
        // Drawn over the rest of the top area: the boss button hangs under the bar.
        top._panelStageProgress.Owner.Transform.SetAsLastSibling();

        screen._debugPanel = BuildDebugPanel(root);
        return screen;
    }

    private static UIPanel_StageProgress BuildStageProgress(Transform parent)
    {
        var engine = parent.Owner.Engine;
        var obj = engine.CreateObject("StageProgress", parent, active: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 200f), new Vector2(0f, -TopInset), new Vector2(0.5f, 1f));
        var panel = obj.AddComponent<UIPanel_StageProgress>();

        var card = Kit.Card(obj.Transform, "Card", new Vector2(1000f, 200f), Vector2.Zero, UIPalette.CardNavy, 44f);
        card.Stretch();

        var eloObj = engine.CreateObject("EloStage", card.Transform);
        eloObj.AddComponent<RectTransform>().Stretch();
        var elo = eloObj.AddComponent<UIPanel_EloStage>();
        elo._imgIconRank = RankBadge.Create(eloObj.Transform, "RankIcon", 150f, new Vector2(-400f, 6f));
        elo._textEloStage = Kit.Label(eloObj.Transform, "TextElo", "", 48f, new Vector2(600f, 64f), new Vector2(-10f, 44f), UIPalette.Gold);
        elo._textEloStage.Align = TextAlign.Left;
        elo._textEloStage.RectTransform.Pivot = new Vector2(0f, 0.5f);
        elo._textEloStage.RectTransform.AnchoredPosition = new Vector2(-300f, 44f);
        panel._panelEloData = elo;
        panel._textTutorial = Kit.Label(card.Transform, "TextTutorial", "TUTORIAL", 52f, new Vector2(600f, 64f), new Vector2(-10f, 44f), UIPalette.Gold);
        panel._textTutorial.Align = TextAlign.Left;
        panel._textTutorial.RectTransform.Pivot = new Vector2(0f, 0.5f);
        panel._textTutorial.RectTransform.AnchoredPosition = new Vector2(-430f, 44f);
        panel._textTutorial.Owner.SetActive(false);

        panel._fillStageProgress = Kit.Bar(card.Transform, "Progress", new Vector2(640f, 58f), new Vector2(20f, -30f), UIPalette.Rgb(0xFF9F2E));
        var bossMark = Kit.Icon(card.Transform, "BossMark", "icon-skull", 100f, new Vector2(390f, -26f));
        bossMark.Transform.LocalEulerAngles = new Vector3(0f, 0f, -8f);

        // Shown once the bar is full: the only way to call the boss. It takes the full bar's place on the
        // panel (over the skull it fills towards), clear of the counters under the panel.
        var go = Kit.Button(obj.Transform, "BtnGoBoss", BossButtonSize, Vector2.Zero, ButtonStyle.Danger);
        go.Owner.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), BossButtonSize, new Vector2(-22f, -22f), new Vector2(1f, 0.5f));
        ScreenObjects.IconCaption(go, "icon-skull", "BOSS!", 70f);
        var glow = KitPulse.Create(go.Owner.Transform, BossButtonSize + new Vector2(80f, 40f), UIPalette.Rgb(0xFF6A4A, 0.7f));
        glow.Owner.Transform.SetAsFirstSibling();
        glow.SetWorking(true);
        go.Owner.SetActive(false);
        panel._goGoBossButton = go.Owner;
        return panel;
    }

    private static SceneObject BuildDebugPanel(Transform root)
    {
        var engine = root.Owner.Engine;
        var obj = engine.CreateObject("DebugPanel", root, active: false);
        obj.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(230f, 560f), new Vector2(-16f, -185f), new Vector2(1f, 0.5f));
        // A dark card so the buttons read over any scenery, with a heading saying what they are.
        Kit.Card(obj.Transform, "Card", new Vector2(230f, 560f), Vector2.Zero, UIPalette.CardNavy, 36f);
        Kit.Label(obj.Transform, "Heading", "DEBUG", 40f, new Vector2(210f, 56f), new Vector2(0f, 230f), UIPalette.Gold, 4f);
        var debug = obj.AddComponent<UIPanel_DebugGameRun>();
        debug._btnAutoWin = Small(obj.Transform, "BtnAutoWin", "WIN", 110f);
        debug._btnToggleAutoPlay = Small(obj.Transform, "BtnToggleAutoPlay", "AUTO", -30f);
        debug._btnToggleCrazyFlashes = Small(obj.Transform, "BtnToggleCrazyFlashes", "FLASH", -170f);
        return obj;
    }

    /// <summary>
    /// The y value is measured from the panel's centre to the button's centre. Only the Button is
    /// returned, since the debug panel needs nothing else from the kit.
    /// </summary>
    private static Button Small(Transform parent, string name, string label, float y) =>
        Kit.Button(parent, name, new Vector2(190f, 120f), new Vector2(0f, y), ButtonStyle.Info, label, 40f).Button;
}
