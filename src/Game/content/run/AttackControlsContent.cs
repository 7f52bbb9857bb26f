/*
 * Builds the run screen's attack interface out of UI objects and returns its two panels with their
 * references already filled in. Build makes the ring first and then the controls, both under the
 * same parent. BuildControls and BuildTimer each create a root, add the panel component to it,
 * make the images and texts, and store the ones the panel needs in its fields. Halo, SwordMark and
 * Piece are drawing helpers that add no behaviour. Nothing here reacts to input or moves a fill:
 * both fills start at zero and change only through the panels that hold them.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>
/// The run screen's attack controls and the automatic-attack ring, built under the run screen's root:
/// the hold-to-attack area across the bottom, the special button with its bar at the bottom right, the
/// ring under the hero. The run screen keeps the two panels and initializes them.
/// </summary>
public static class AttackControlsContent
{
    public static readonly Vector2 AreaSize = new(1000f, 560f);
    public static readonly Vector2 AreaPosition = new(0f, 340f);      // from the bottom edge
    /// <summary>
    /// The special button and its bar both use this offset, so changing it moves the two together.
    /// </summary>
    public static readonly Vector2 SpecialPosition = new(-150f, 410f); // from the bottom-right corner
    public const float SpecialSize = 210f;
    public static readonly Vector2 RingPosition = new(-250f, -230f);    // from the centre, beside the hero
    public const float RingSize = 120f;

    public static readonly Vector4 Ink = Material.Hex("#1A1420");
    /// <summary>
    /// W is the alpha: the pane is 16% white while its edge is 55%, so the border reads more
    /// clearly than the fill.
    /// </summary>
    public static readonly Vector4 AreaTint = Material.Hex("#FFFFFF") with { W = 0.16f };
    public static readonly Vector4 AreaEdge = Material.Hex("#FFFFFF") with { W = 0.55f };
    public static readonly Vector4 SpecialReady = Material.Hex("#9B5DE5");
    public static readonly Vector4 SpecialBar = Material.Hex("#FFD23F");
    public static readonly Vector4 Fire = Material.Hex("#FF5A1F");
    public static readonly Vector4 RingFill = Material.Hex("#FFFFFF");

    /// <summary>
    /// The parent is checked before anything is created, so a null leaves no half-built objects
    /// behind. Initialize the returned panels only after this returns, since their fields are set
    /// during the build.
    /// </summary>
    public static (UIPanel_AttackControls Controls, UIAttackTimerPanel Timer) Build(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var timer = BuildTimer(parent.Transform);
        var controls = BuildControls(parent.Transform);
        return (controls, timer);
    }

    private static UIPanel_AttackControls BuildControls(Transform parent)
    {
        // The zero size is only a starting value: Stretch makes the root fill the parent, so the
        // bottom and corner anchors used below refer to the parent's own edges.
        var root = UiObjects.CreateElement(parent, "AttackControls", Vector2.Zero);
        root.Stretch();
        // The panel is added before its parts exist because the hold component below needs a
        // reference to it. Its own fields stay unset until the end of this method.
        var controls = root.Owner.AddComponent<UIPanel_AttackControls>();

        // The hold area: a soft frosted pane with a sword mark and the hint.
        var area = UiObjects.CreateImage(root.Transform, "TouchAttack", AreaSize, AreaTint);
        area.RectTransform.Place(new Vector2(0.5f, 0f), AreaSize, AreaPosition);
        area.Shape = ImageShape.RoundedRectangle;
        area.CornerRadius = 48f;
        area.BorderWidth = 6f;
        area.BorderColor = AreaEdge;
        // The group sits on the pane itself, so it also covers the hint and the sword, which are
        // the pane's children.
        var group = area.Owner.AddComponent<CanvasGroup>();
        var hold = area.Owner.AddComponent<UIButton_HoldToAttack>();
        hold._attackControls = controls;
        var hint = UiObjects.CreateText(area.Transform, "Hint", "HOLD TO ATTACK", 58f, new Vector2(900f, 90f), new Vector2(0f, -110f)); // clear of the bottom banner
        hint.Bold = true;
        hint.OutlineColor = Ink;
        hint.OutlineWidth = 6f;
        // The text lies over the pane, so it must not take the touches meant for the pane, which
        // carries the hold component.
        hint.RaycastTarget = false;
        SwordMark(area.Transform, new Vector2(0f, 40f));

        // The special: a round button that glows when the bar is full, its bar beside it.
        var special = UiObjects.CreateButton(root.Transform, "SpecialButton", new Vector2(SpecialSize), SpecialReady);
        special.RectTransform.Place(new Vector2(1f, 0f), new Vector2(SpecialSize), SpecialPosition);
        // This relies on CreateButton putting an Image on the button's own object. Without one,
        // the next line would fail on a null reference.
        var face = special.Owner.GetComponent<Image>()!;
        face.Shape = ImageShape.Ellipse;
        face.BorderWidth = 8f;
        face.BorderColor = Ink;
        var label = UiObjects.CreateText(special.Transform, "Label", "SPECIAL", 40f, new Vector2(200f, 60f), new Vector2(0f, -14f));
        label.Bold = true;
        label.OutlineColor = Ink;
        label.OutlineWidth = 5f;
        label.RaycastTarget = false;
        var star = UiObjects.CreateImage(special.Transform, "Star", new Vector2(70f), Material.Hex("#FFFFFF"), new Vector2(0f, 38f));
        star.Shape = ImageShape.Ellipse;
        star.RaycastTarget = false;

        var barBack = UiObjects.CreateImage(root.Transform, "SpecialBarBack", new Vector2(54f, 300f), Ink with { W = 0.85f });
        // The bar has the button's anchor and sits 150 further left: -150 - 150 = -300 from the
        // right edge, at the same height of 410.
        barBack.RectTransform.Place(new Vector2(1f, 0f), new Vector2(54f, 300f), SpecialPosition + new Vector2(-150f, 0f));
        barBack.Shape = ImageShape.RoundedRectangle;
        barBack.CornerRadius = 27f;
        barBack.RaycastTarget = false;
        // The fill leaves an 8 unit margin all round: 54 - 2 × 8 = 38 wide and 300 - 2 × 8 = 284
        // high. Both corner radii are half the width (27 and 19), which makes the ends full half
        // circles. If one size changes, its radius has to follow.
        var barFill = UiObjects.CreateImage(barBack.Transform, "Fill", new Vector2(38f, 284f), SpecialBar);
        barFill.Shape = ImageShape.RoundedRectangle;
        barFill.CornerRadius = 19f;
        barFill.FillMethod = FillMethod.Vertical;
        barFill.FillOrigin = FillOrigin.Bottom;
        // The bar starts empty and grows upwards from the bottom as the amount rises to 1.
        barFill.FillAmount = 0f;
        barFill.RaycastTarget = false;

        // The halos are 270 and 290 across against the button's 210, so they reach 30 and 40 units
        // past its edge. Each puts itself first among the siblings, so the fire, made last, ends
        // up ahead of the sparks, and both come before the label and the star.
        var sparks = Halo(special.Transform, "Sparks", SpecialSize + 60f, Material.Hex("#FFF3B0") with { W = 0.75f });
        var fire = Halo(special.Transform, "Fire", SpecialSize + 80f, Fire with { W = 0.8f });
        sparks.Owner.AddComponent<UIPulse>();
        // UIPulse feeds time × Speed to a sine, so 9 gives a beat of about 0.7 seconds, against
        // about 1.26 for the sparks at the default of 5.
        fire.Owner.AddComponent<UIPulse>().Speed = 9f;

        controls._canvasGroupTouchAttack = group;
        controls._specialButton = special;
        controls._specialBarFill = barFill;
        controls._particlesSparks = sparks.Owner;
        controls._particlesFire = fire.Owner;
        controls._holdToAttack = hold;
        return controls;
    }

    private static UIAttackTimerPanel BuildTimer(Transform parent)
    {
        var root = UiObjects.CreateElement(parent, "AttackTimer", new Vector2(RingSize), RingPosition);
        var panel = root.Owner.AddComponent<UIAttackTimerPanel>();
        // A clock face: a dark disc with a white rim, the fill sweeping round it.
        var track = UiObjects.CreateImage(root.Transform, "Track", new Vector2(RingSize), Ink with { W = 0.5f });
        track.Shape = ImageShape.Ellipse;
        track.BorderWidth = 6f;
        track.BorderColor = RingFill;
        track.RaycastTarget = false;
        // The disc is 22 smaller than the track, 98 against 120, which leaves 11 units of rim and
        // dark track showing all round.
        var fill = UiObjects.CreateImage(root.Transform, "Fill", new Vector2(RingSize - 22f), RingFill with { W = 0.9f });
        fill.Shape = ImageShape.Ellipse;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        panel._imgFillAttackTimer = fill;
        return panel;
    }

    /// <summary>
    /// Makes a ring rather than a disc: the inside gets alpha 0 and only the 14 unit border keeps
    /// the given colour. As the first sibling it stays behind the parent's other children.
    /// </summary>
    private static Image Halo(Transform parent, string name, float size, Vector4 color)
    {
        var halo = UiObjects.CreateImage(parent, name, new Vector2(size), color);
        halo.Shape = ImageShape.Ellipse;
        halo.Color = color with { W = 0f };
        halo.BorderWidth = 14f;
        halo.BorderColor = color;
        halo.RaycastTarget = false;
        halo.Transform.SetAsFirstSibling();
        return halo;
    }

    // A blade with a guard and a pommel, drawn in the pane's white.
    private static void SwordMark(Transform parent, Vector2 at)
    {
        var white = Vector4.One with { W = 0.9f };
        var mark = UiObjects.CreateElement(parent, "Sword", new Vector2(120f, 200f), at);
        // The tilt is on the parent, so the pieces below are placed as if the sword stood upright
        // and then turn as one.
        mark.Transform.LocalEulerAngles = new Vector3(0f, 0f, -35f);
        // The pieces overlap so that no gap shows. Taking positions as centres, the blade spans
        // -45 to 105, the guard -60 to -36, the grip -103 to -53 and the pommel -125 to -91.
        // Moving one piece means checking its neighbours.
        Piece(mark.Transform, new Vector2(34f, 150f), new Vector2(0f, 30f), white, 10f);
        Piece(mark.Transform, new Vector2(110f, 24f), new Vector2(0f, -48f), white, 12f);
        Piece(mark.Transform, new Vector2(22f, 50f), new Vector2(0f, -78f), white, 8f);
        var pommel = Piece(mark.Transform, new Vector2(34f, 34f), new Vector2(0f, -108f), white, 17f);
        // Piece makes rounded rectangles, so the shape is replaced afterwards.
        pommel.Shape = ImageShape.Ellipse;
    }

    private static Image Piece(Transform parent, Vector2 size, Vector2 at, Vector4 color, float radius)
    {
        var piece = UiObjects.CreateImage(parent, "Piece", size, color, at);
        piece.Shape = ImageShape.RoundedRectangle;
        piece.CornerRadius = radius;
        // The sword lies on the hold area too, so its pieces let touches through to the pane.
        piece.RaycastTarget = false;
        return piece;
    }
}
