/*
 * Checks how UI rectangles are laid out: anchors, pivots, stretching, canvas scaling, parent
 * transforms and conversion between two coordinate spaces. Canvas space has its origin at the
 * lower left with y up, while picture space starts at the top left with y down, so expected values
 * often hold a flip such as 1920 - y. Tests build their own UiTestScene, place elements on its
 * canvas and compare the result with numbers worked out by hand. Sizes and anchored positions are
 * in canvas units, pointer positions and ScreenBounds in picture pixels.
 */
using System.Numerics;
using Vesk.Engine.Tweens;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

public class UiLayoutTests
{
    /// <summary>
    /// The pivot is the point of the rectangle that lands on anchor plus position. In the third row
    /// the lower-right corner goes to (1070, 1910) on the picture, so the rectangle starts at x =
    /// 1070 - 300 = 770 and y = 1910 - 80 = 1830.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchor, pivot, size, anchored position → screen rectangle on a 1080×1920 picture (x, y = top-left)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new UiRect(440, 910, 200, 100) },
        { new(0f, 1f), new(0f, 1f), new(100, 50), new(20, -30), new UiRect(20, 30, 100, 50) },
        { new(1f, 0f), new(1f, 0f), new(300, 80), new(-10, 10), new UiRect(770, 1830, 300, 80) },
        { new(0.5f, 1f), new(0.5f, 0.5f), new(100, 100), new(0, -100), new UiRect(490, 50, 100, 100) },
        // y up: a positive position moves the element up the picture
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), new(0, 50), new UiRect(535, 905, 10, 10) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndPositionPlaceTheRectangle(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, UiRect expected)
    {
        var ui = new UiTestScene();
        var box = ui.Box("box", size);
        box.RectTransform.Place(anchor, size, position, pivot);

        AssertRect(expected, box.RectTransform.ScreenBounds);
        Assert.True(box.RectTransform.ContainsScreenPoint(expected.Center));
        // Two pixels up and left of the corner, so a hit area that is too large fails here.
        Assert.False(box.RectTransform.ContainsScreenPoint(expected.Position - new Vector2(2, 2)));
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentAndKeepTheirInsets()
    {
        var ui = new UiTestScene();
        var panel = ui.Box("panel", new Vector2(400, 300));
        var inner = ui.Box("inner", Vector2.Zero, parent: panel.Transform);
        inner.RectTransform.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        // The centred 400 × 300 panel has its top-left at (340, 810). The insets leave a width of
        // 400 - 40 = 360 and a height of 300 - 60 = 240, and the top inset sets y because the
        // picture counts down.
        AssertRect(new UiRect(340 + 10, 810 + 40, 360, 240), inner.RectTransform.ScreenBounds);

        // Widening about the centre pivot moves the left edge from 340 to 240, and the unchanged
        // insets make the inner width 600 - 40 = 560.
        panel.RectTransform.SizeDelta = new Vector2(600, 300);
        AssertRect(new UiRect(240 + 10, 810 + 40, 560, 240), inner.RectTransform.ScreenBounds);
        Assert.Equal(new Vector2(10, 20), inner.RectTransform.OffsetMin);
        // OffsetMax is measured from the parent's upper-right corner, so the right and top insets
        // come out negative.
        Assert.Equal(new Vector2(-30, -40), inner.RectTransform.OffsetMax);
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    // A wider picture: the canvas keeps the reference height and grows sideways.
    [InlineData(1440, 1920, 1f, 1440, 1920)]
    // A taller one: it keeps the width and grows up.
    [InlineData(720, 1600, 2f / 3f, 1080, 2400)]
    public void CanvasFitsTheReferenceResolutionIntoThePicture(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiTestScene(width, height);
        // The expected scale is the smaller of width / 1080 and height / 1920. For 720 × 1600 that
        // is 2/3 rather than 5/6, and dividing the picture by it gives a canvas of 1080 × 2400.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 2);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 2);

        // A corner element stays in its corner of the picture at the picture's scale.
        var corner = ui.Box("corner", new Vector2(100, 100), new Vector2(-50, 50), anchor: new Vector2(1f, 0f));
        // With a centred pivot, the offset of (-50, 50) puts the 100 × 100 box flush with the
        // lower-right corner.
        AssertRect(new UiRect(width - 100 * scale, height - 100 * scale, 100 * scale, 100 * scale), corner.RectTransform.ScreenBounds);
    }

    [Fact]
    public void HitTestingFollowsAPictureResizeAndTheLetterboxedScale()
    {
        var ui = new UiTestScene();
        var button = ui.Button("button", new Vector2(200, 100), new Vector2(0, -400));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(540, 1360));
        Assert.Equal(1, clicks);

        // The window shrank: the backend letterboxes into a 9:16 picture of 450×800 and hands pointer positions in it.
        ui.Engine.Screen.Width = 450;
        ui.Engine.Screen.Height = 800;
        // The scale is about 0.417, so the 60-unit step further down is 25 pixels, past the
        // button's half height of about 21.
        float s = 450f / 1080f;
        var center = new Vector2(540 * s, 1360 * s);
        ui.Click(center);
        Assert.Equal(2, clicks);
        ui.Click(center + new Vector2(0, 60 * s)); // 60 reference pixels below: outside the 100-high button
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void RotationAndScaleOfAParentCarryToItsChildren()
    {
        var ui = new UiTestScene();
        var parent = ui.Box("parent", new Vector2(10, 10));
        var child = ui.Box("child", new Vector2(200, 20), new Vector2(150, 0), parent: parent.Transform);

        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise: +x turns to up
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var bounds = child.RectTransform.ScreenBounds;
        // The child's offset of 150 is doubled and turned to 300 up, which centres it at (540,
        // 660). Its 200 × 20 becomes 40 wide and 400 high, so the top edge is at 460.
        AssertRect(new UiRect(540 - 20, 960 - 300 - 200, 40, 400), bounds);
        Assert.True(child.RectTransform.ContainsScreenPoint(new Vector2(540, 960 - 300)));
        // Where the child would lie if the parent's scale were applied without its rotation.
        Assert.False(child.RectTransform.ContainsScreenPoint(new Vector2(540 + 300, 960)));
    }

    [Fact]
    public void WorldPositionOfAnElementIsItsCanvasPointAndStaysInStepWithTheAnchoredPosition()
    {
        var ui = new UiTestScene();
        var panel = ui.Box("panel", new Vector2(400, 400), new Vector2(100, 0));
        var item = ui.Box("item", new Vector2(10, 10), parent: panel.Transform, anchor: new Vector2(0f, 0f));

        // Anchored to the panel's lower-left corner: canvas (540 + 100 - 200, 960 - 200).
        Assert.Equal(new Vector3(440, 760, 0), item.Transform.Position);

        item.Transform.Position = new Vector3(500, 900, 0); // as a floating text placed at a canvas point
        // Measured from the panel's lower-left corner at (440, 760).
        Assert.Equal(new Vector2(60, 140), item.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(500, 1920 - 900), item.RectTransform.ScreenBounds.Center);

        // The parent grows from its centre: its lower-left corner moves and the item keeps its offset from it.
        panel.RectTransform.SizeDelta = new Vector2(600, 600);
        ui.Host.Step();
        Assert.Equal(new Vector2(60, 140), item.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector3(340 + 60, 660 + 140, 0), item.Transform.Position);

        // The item keeps its lower-left anchor, which now refers to the canvas corner at (0, 0),
        // so the anchored and world positions become equal.
        item.Transform.SetParent(ui.Root, keepWorld: true);
        Assert.Equal(new Vector3(400, 800, 0), item.Transform.Position);
        Assert.Equal(new Vector2(400 - 0, 800 - 0), item.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void ATextPlacedAtAPicturePointRisesUnderAWorldYTween()
    {
        var ui = new UiTestScene(540, 960);
        var container = ui.Box("container", Vector2.Zero);
        container.RectTransform.Stretch();
        var label = UiObjects.CreateText(container.Transform, "hit", "123", 40, new Vector2(200, 60));
        var projected = new Vector2(300, 400); // where a camera put a monster, picture pixels

        label.RectTransform.ScreenPosition = projected;
        Assert.Equal(projected.X, label.RectTransform.ScreenBounds.Center.X, 2);
        Assert.Equal(projected.Y, label.RectTransform.ScreenBounds.Center.Y, 2);

        var tweens = ui.Engine.Tweens;
        tweens.MoveY(label.Transform, label.Transform.Position.Y + 50, 1f);
        // Runs past the one-second tween, so the label is at its end value. The 50 canvas units
        // are 25 pixels at this scale, which takes the centre from y = 400 to 375.
        ui.Host.StepSeconds(1.1f);
        Assert.Equal(projected.Y - 50 * 0.5f, label.RectTransform.ScreenBounds.Center.Y, 2); // up the picture
    }

    [Fact]
    public void CanvasSpaceConvertsToPicturePixelsAndBack()
    {
        var ui = new UiTestScene(540, 960);
        var screen = new Vector2(100, 200);
        var canvasPoint = ui.Canvas.ScreenToCanvas(screen);
        // Dividing by the scale of 0.5 gives (200, 400), and y is then flipped against the canvas
        // height.
        Assert.Equal(new Vector2(200, 1920 - 400), canvasPoint);
        Assert.Equal(screen, ui.Canvas.CanvasToScreen(canvasPoint));
    }

    /// <summary>
    /// Compares to a number of decimals instead of exactly, because scales such as 2/3 leave float
    /// error in the bounds.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual, int precision = 2)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }
}
