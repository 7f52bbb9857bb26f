/*
 * Guards the per-frame cost of the UI: once warm, a busy screen must step without allocating
 * managed memory. BuildHud makes the tree with its endless tweens, the test lets it run in and
 * warms the pointer path, and Allocations.Steady then measures runs of 40 frames that include
 * clicks. The click and draw counts at the end show that the measured frames did real work.
 */
using System.Numerics;
using Vesk.Engine.Tweens;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

public class UiSteadyStateTests
{
    /// <summary>A HUD-sized tree: 120 elements with groups, texts, fills, rotating and fading parts, and pressed buttons.</summary>
    internal static UiTestScene BuildHud(out List<Button> buttons)
    {
        var ui = new UiTestScene(540, 960);
        var tweens = ui.Engine.Tweens;
        buttons = new List<Button>();
        for (int panel = 0; panel < 10; panel++)
        {
            var root = ui.Box($"panel{panel}", new Vector2(500, 150), new Vector2(0, 800 - panel * 170));
            root.Owner.AddComponent<CanvasGroup>();
            root.Shape = ImageShape.RoundedRectangle;
            root.CornerRadius = 24;
            // Fades to 0.5 and not to 0, because elements at alpha 0 leave the draw list and the
            // count of drawn items would fall.
            tweens.Fade(root.Owner.GetComponent<CanvasGroup>()!, 0.5f, 1f).SetLoops(-1, LoopMode.Yoyo).SetRealTime();
            // A panel is 1 root plus 11 parts, so ten of them make 120 elements. Buttons come at i
            // = 3 and i = 7, two per panel, which puts buttons[3] in the second panel.
            for (int i = 0; i < 11; i++)
            {
                var at = new Vector2(-220 + i * 44, 0);
                switch (i % 4)
                {
                    case 0:
                        var text = UiObjects.CreateText(root.Transform, "label", $"gold {panel * 100 + i}", 28, new Vector2(40, 40), at);
                        text.OutlineWidth = 3;
                        break;
                    case 1:
                        var fill = ui.Box("fill", new Vector2(40, 40), at, root.Transform);
                        fill.FillMethod = FillMethod.Radial360;
                        tweens.Fill(fill, 0f, 0.7f).SetLoops(-1, LoopMode.Yoyo);
                        break;
                    case 2:
                        var spinner = ui.Box("spin", new Vector2(30, 30), at, root.Transform);
                        tweens.RotateLocal(spinner.Transform, new Vector3(0, 0, 360), 1.5f, RotateMode.Euler).SetLoops(-1);
                        break;
                    default:
                        buttons.Add(ui.Button("button", new Vector2(40, 40), at, root.Transform));
                        break;
                }
            }
        }
        return ui;
    }

    [Fact]
    public void AHudOf120ElementsLaysOutDrawsAndTweensWithoutAllocating()
    {
        var ui = BuildHud(out var buttons);
        var center = UiTestScene.CenterOf(buttons[3]);
        int clicks = 0;
        buttons[3].OnClick.AddListener(() => clicks++);

        ui.Host.Step(30);
        for (int i = 0; i < 3; i++) ui.Click(center); // warm the pointer path
        long allocated = Allocations.Steady(() =>
        {
            for (int frame = 0; frame < 40; frame++)
            {
                if (frame % 20 == 0) ui.Host.PointerDown(center);
                if (frame % 20 == 10) ui.Host.PointerUp(center);
                ui.Host.Step();
            }
        }, runs: 3);

        Assert.Equal(0, allocated);
        // Three warming clicks plus two in each of three runs: 3 + 2 × 3 = 9. A run lifts the
        // pointer at frame 30, so no press carries over into the next one.
        Assert.Equal(9, clicks);
        Assert.True(ui.Canvas.DrawItemCount >= 120);
    }
}
