/*
 * Builds the boot splash in code and gives QfSplashScreen the four things it works with: the mark
 * to turn, the loading group, the message panel and its text. The pieces are layered in the order
 * they are created, so backgrounds come first and the disc that cuts the ring's hole comes after
 * the arc. The loading group and the message panel are centred on the same spot, and the panel
 * starts inactive so that the loading ring is what shows first.
 */
using System.Numerics;
using Qf.Monetization;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

public static partial class BootScene
{
    public const int SplashSortOrder = 1000;

    /// <summary>
    /// Also the boot camera's clear colour and the colour of the ring's hole, so the three stay
    /// alike when it changes.
    /// </summary>
    internal static readonly Vector4 SplashBackground = Material.Hex("#1B2470");
    /// <summary>
    /// Drawn at alpha 0.09 by twelve discs, from 1150 down to 1150 - 11 * 70 = 380 across. With
    /// ordinary blending the strength builds towards the middle, where all twelve overlap and cover
    /// about 68 percent (1 - 0.91^12).
    /// </summary>
    private static readonly Vector4 Glow = Material.Hex("#3348C8");
    private static readonly Vector4 Gold = Material.Hex("#FFD23F");
    private static readonly Vector4 Ember = Material.Hex("#FF6A2B");
    private static readonly Vector4 Ink = Material.Hex("#1A0E05");

    /// <summary>The splash: title over a glow, a turning loading ring, and a hidden message for a failed start.</summary>
    private static QfSplashScreen BuildSplash(Scene scene)
    {
        var canvas = UiObjects.CreateCanvas(scene.Engine, "SplashScreen", SplashSortOrder);
        var root = canvas.Transform;
        var splash = canvas.Owner.AddComponent<QfSplashScreen>();

        UiObjects.CreateImage(root, "Background", Vector2.Zero, SplashBackground).RectTransform.Stretch();
        // A soft glow behind the title: rings of falling strength.
        for (int i = 0; i < 12; i++)
            Disc(root, "Glow" + i, 1150 - i * 70, Glow with { W = 0.09f }, new Vector2(0, 230));

        var title = UiObjects.CreateText(root, "Title", "VESK", 260, new Vector2(1000, 320), new Vector2(0, 260));
        title.Bold = true;
        title.Color = Gold;
        title.OutlineColor = Ink;
        title.OutlineWidth = 12;
        var ribbon = UiObjects.CreateImage(root, "Ribbon", new Vector2(860, 104), Ember, new Vector2(0, 40));
        ribbon.Shape = ImageShape.RoundedRectangle;
        // Half the ribbon's height of 104, which makes its ends half circles.
        ribbon.CornerRadius = 52;
        ribbon.BorderWidth = 6;
        ribbon.BorderColor = Ink;
        var tagline = UiObjects.CreateText(ribbon.Transform, "Tagline", "Run. Strike. Slay the dragon.", 54, new Vector2(860, 104));
        tagline.Bold = true;
        tagline.OutlineColor = Ink;
        tagline.OutlineWidth = 4;

        var loading = UiObjects.CreateElement(root, "Loading", new Vector2(400, 320), new Vector2(0, -520));
        Disc(loading.Transform, "Track", 150, Vector4.One with { W = 0.18f });
        // An empty pivot centred where Track and Hole are, at (0, 60). Turning it turns the arc
        // round the ring's centre, so the arc must sit at zero inside it; Disc's default position
        // would push it 60 units off centre.
        var mark = UiObjects.CreateElement(loading.Transform, "Mark", new Vector2(150, 150), new Vector2(0, 60));
        var arc = Disc(mark.Transform, "Arc", 150, Ember, Vector2.Zero);
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = FillOrigin.Top;
        // Three tenths of the circle, an arc of 108 degrees.
        arc.FillAmount = 0.3f;
        // Covers the middle of the track and arc in the background colour, leaving a ring (150 -
        // 104) / 2 = 23 units thick. It is a sibling of the mark, so it does not turn with it.
        Disc(loading.Transform, "Hole", 104, SplashBackground);
        var label = UiObjects.CreateText(loading.Transform, "Label", "Loading", 46, new Vector2(400, 70), new Vector2(0, -80));
        label.Color = Vector4.One with { W = 0.85f };

        var version = UiObjects.CreateText(root, "Version", "v" + scene.Engine.Application.Version, 34, new Vector2(600, 60));
        // Replaces the centred placement with one at the bottom middle, 70 units up, so the
        // version keeps to the screen's lower edge whatever its height.
        version.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600, 60), new Vector2(0, 70));
        version.Color = Vector4.One with { W = 0.5f };

        var panel = UiObjects.CreateImage(root, "MessagePanel", new Vector2(960, 640), Ink with { W = 0.8f }, new Vector2(0, -520));
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 40;
        panel.BorderWidth = 6;
        panel.BorderColor = Ember;
        var message = UiObjects.CreateText(panel.Transform, "Message", "", 46, Vector2.Zero);
        // Fills the panel less 40 on each side, 880 by 560, which replaces the zero size given
        // above; long messages shrink from 46 towards 24 to fit.
        message.RectTransform.Stretch(40, 40, 40, 40);
        message.AutoSize = true;
        message.MinFontSize = 24;
        panel.Owner.SetActive(false);

        splash._loadingMark = mark;
        splash._goLoading = loading.Owner;
        splash._goMessage = panel.Owner;
        splash._textMessage = message;
        return splash;
    }

    /// <summary>
    /// The default position is the ring's centre within the loading group, shared by Track and
    /// Hole. Discs with another parent or place pass their own.
    /// </summary>
    private static Image Disc(Transform parent, string name, float size, Vector4 color, Vector2? position = null)
    {
        var disc = UiObjects.CreateImage(parent, name, new Vector2(size), color, position ?? new Vector2(0, 60));
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        return disc;
    }
}
