/*
 * Pins down the order in which a panel's hooks and events run, and how the UI manager switches
 * between its root screens. The first tests use a bare panel that writes each hook and event into
 * a list, so order and repeats can be compared directly. The later ones start the real screens
 * through ScreensFixture and look at which root is active and whether a panel's closed event
 * fired.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class PanelFrameworkTests
{
    /// <summary>
    /// Notes the owner's active state in the before and after hooks, which shows on which side of
    /// the activation they run.
    /// </summary>
    private sealed class RecordingPanel : UIPanel
    {
        public readonly List<string> Calls = new();

        protected override void BeforeShow() => Calls.Add("before:" + (Owner.ActiveSelf ? "active" : "inactive"));
        protected override void AfterHide() => Calls.Add("after:" + (Owner.ActiveSelf ? "active" : "inactive"));
        protected override void OnEnableRuntime() => Calls.Add("enable");
        protected override void OnDisableRuntime() => Calls.Add("disable");

        public RecordingPanel Wire()
        {
            onOpened.AddListener(() => Calls.Add("opened"));
            onClosed.AddListener(() => Calls.Add("closed"));
            return this;
        }
    }

    /// <summary>
    /// Inactive by default, so adding the component records no enable call and the listeners are
    /// wired before the first Show.
    /// </summary>
    private static RecordingPanel Panel(GameTestHost t, bool active = false)
    {
        QfRuntime.Attach(t.Engine);
        var obj = t.Engine.CreateObject("Panel", active: active);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<RecordingPanel>().Wire();
    }

    [Fact]
    public void ShowFillsBeforeTheEnableHooksAndReportsAfterThemAndHideRunsTheOtherWay()
    {
        using var t = new GameTestHost();
        var panel = Panel(t);
        panel.Show();
        panel.Show(); // again: fills and reports again, stays active
        panel.Hide();
        panel.Hide(); // hidden already: cleans up and reports again
        // The four calls leave 3, 2, 3 and 2 entries. The repeats lack enable and disable because
        // the object's active state doesn't change, yet the hooks and events around them still
        // run.
        Assert.Equal(
            ["before:inactive", "enable", "opened", "before:active", "opened",
             "disable", "after:inactive", "closed", "after:inactive", "closed"],
            panel.Calls);
    }

    [Fact]
    public void OpenAndCloseButtonsCallTheirPanelOncePerClickHoweverOftenTheyAreEnabled()
    {
        using var t = new GameTestHost();
        var panel = Panel(t);
        var canvas = UiObjects.CreateCanvas(t.Engine);
        var open = UiObjects.CreateButton(canvas.Transform, "Open", new(200, 100), Vector4.One);
        open.Owner.AddComponent<UIButton_OpenPanel>()._targetPanel = panel;
        var close = UiObjects.CreateButton(canvas.Transform, "Close", new(200, 100), Vector4.One);
        close.Owner.AddComponent<UIButton_ClosePanel>()._targetPanel = panel;
        // A listener added at each enable without being removed would pile up here, and one click
        // would then report several times.
        for (int i = 0; i < 3; i++)
        {
            open.Owner.SetActive(false);
            open.Owner.SetActive(true);
        }
        open.Click();
        close.Click();
        Assert.Equal(1, panel.Calls.Count(c => c == "opened"));
        // Hide reports even on a hidden panel, so a doubled close call would count as 2.
        Assert.Equal(1, panel.Calls.Count(c => c == "closed"));
    }

    [Theory]
    [InlineData(0, "UI GameRun", true)] // the tutorial skips the main screen and asks for the banner
    [InlineData(4, "UI Main", false)]
    public void InitializationLeavesExactlyOneRootActive(int stage, string shown, bool banner)
    {
        using var f = new ScreensFixture(stage);
        var roots = new[] { f.Manager._uiMain!, f.Manager._uiGameRun!, f.Manager._uiDied!, f.Manager._uiVictory! };
        Assert.Equal([shown], roots.Where(r => r.ActiveSelf).Select(r => r.Name));
        // Single throws unless exactly one root is active; the manager's own record must be that
        // same object.
        Assert.Same(roots.Single(r => r.ActiveSelf), f.Manager.CurrentUI);
        Assert.Equal(banner, f.BannerShown);
        // The end roots were built hidden: their enable-time set-up (the victory count) never ran.
        Assert.Equal(0, f.Stats.victories);
        Assert.Equal(0, f.Stats.defeats);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void RevivingSwitchesFromTheDeathScreenToTheRunWithoutHidingTheDeathPanelThroughHide()
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Die();
        var dead = f.Screen<UIScreen_Dead>();
        int closed = 0;
        // Hide raises onClosed, so a count of 0 shows that the death screen was switched off
        // without it.
        dead.onClosed.AddListener(() => closed++);
        f.Manager.ShowGameRun();
        Assert.True(f.Manager._uiGameRun!.ActiveSelf);
        Assert.False(f.Manager._uiDied!.ActiveSelf);
        Assert.Equal(0, closed);
    }
}
