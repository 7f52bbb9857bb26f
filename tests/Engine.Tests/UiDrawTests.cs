/*
 * Checks what the UI hands to a renderer: the canvas draw list, hit tests, text line breaking and
 * the geometry of partly filled images. The draw tests build a UiTestScene, step its host and then
 * read the DrawItems of its canvas. The text tests read their layout without stepping, and the
 * fill tests call FillGeometry directly with no scene at all. Canvas space has y pointing up,
 * while screen and fill coordinates have y pointing down, so signs flip between what a test sets
 * and what it expects.
 */
using Vesk.Engine;
using System.Numerics;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

public class UiDrawTests
{
    [Fact]
    public void TheDrawListFollowsTheHierarchyAndSkipsWhatIsHidden()
    {
        var ui = new UiTestScene(540, 960);
        var panel = ui.Box("panel", new Vector2(400, 400));
        var icon = ui.Box("icon", new Vector2(100, 100), parent: panel.Transform);
        var label = UiObjects.CreateText(panel.Transform, "label", "Hi", 40, new Vector2(300, 60));
        var hidden = ui.Box("hidden", new Vector2(50, 50), parent: panel.Transform);
        // Two ways to hide are covered: this one switches off the whole scene object, and the one
        // below only the graphic component.
        hidden.Owner.SetActive(false);
        var disabled = ui.Box("disabled", new Vector2(50, 50));
        disabled.Enabled = false;
        var later = ui.Box("later", new Vector2(50, 50));
        var nested = later.Owner.AddComponent<Canvas>(); // drawn with its parent's canvas, once
        nested.SortOrder = 10;
        ui.Host.Step();

        var items = ui.Canvas.DrawItems.ToArray();
        // The order is depth first, a parent before its children and siblings in creation order,
        // so later items are painted over earlier ones. The nested canvas keeps no items of its
        // own, and its sort order does not move its graphic.
        Assert.Equal(new Graphic[] { panel, icon, label, later }, items.Select(i => i.Graphic));
        Assert.Equal(0, nested.DrawItemCount);
        Assert.Equal(UiDrawKind.Text, items[2].Kind);

        // Picture pixels at half scale: the 400-unit panel is 200 pixels, centred on the 540×960 picture.
        var p = items[0];
        Assert.True(p.IsAxisAligned);
        // The origin is the top left corner: (540 - 200) / 2 = 170 across and (960 - 200) / 2 =
        // 380 down.
        Assert.Equal(new Vector2(170, 380), p.ScreenOrigin);
        Assert.Equal(new Vector2(200, 200), p.ScreenSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), p.Scale);
    }

    // A canvas group's alpha and the graphic's own fade its fill, its outline or border and a text's shadow alike.
    [Fact]
    public void GroupAndGraphicAlphaFadeFillOutlineAndShadowAlike()
    {
        var ui = new UiTestScene(540, 960);
        var panel = ui.Box("panel", new Vector2(400, 400));
        panel.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = UiObjects.CreateText(panel.Transform, "label", "Hi", 40, new Vector2(300, 60));
        label.Color = new Vector4(1, 1, 1, 0.5f);
        label.OutlineColor = new Vector4(0, 0, 1, 0.8f);
        label.ShadowColor = new Vector4(0, 0, 0, 0.4f);
        var framed = ui.Box("framed", new Vector2(100, 100), parent: panel.Transform);
        framed.Color = Vector4.One;
        framed.BorderColor = new Vector4(1, 0, 0, 1);
        ui.Host.Step();

        var items = ui.Canvas.DrawItems.ToArray();
        var text = items.Single(i => i.Graphic == label);
        // The group's 0.5 times the label's own 0.5 gives 0.25. That factor also scales the
        // outline, 0.8 × 0.25 = 0.2, and the shadow, 0.4 × 0.25 = 0.1, while their red, green and
        // blue stay as set.
        Assert.Equal(0.25f, text.Color.W, 5);
        Assert.Equal(new Vector3(0, 0, 1), new Vector3(text.OutlineColor.X, text.OutlineColor.Y, text.OutlineColor.Z));
        Assert.Equal(0.2f, text.OutlineColor.W, 5);
        Assert.Equal(0.1f, text.ShadowColor.W, 5);
        var image = items.Single(i => i.Graphic == framed);
        Assert.Equal(0.5f, image.Color.W, 5);
        // An image's border colour travels in the item's OutlineColor, faded like its fill. An
        // image has no shadow, so that field stays at its default.
        Assert.Equal(0.5f, image.OutlineColor.W, 5);
        Assert.Equal(default, image.ShadowColor);
    }

    /// <summary>
    /// Draws nothing and only counts calls, which is enough to give one engine a presenter while
    /// the other has none.
    /// </summary>
    private sealed class CountingPresenter : IFramePresenter
    {
        public int Frames;
        public void Present(GameEngine engine) => Frames++;
    }

    [Fact]
    public void AnUndrawnFrameHitTestsAndListsWhatADrawnFrameDoes()
    {
        // The same screen twice, one drawn each frame and one headless: after a pop-up opens over a button
        // and a panel slides, hit tests and the draw list must agree (the headless one is built on demand).
        var drawn = new UiTestScene(540, 960);
        var presenter = new CountingPresenter();
        drawn.Engine.Presenter = presenter;
        var headless = new UiTestScene(540, 960);
        (Button Button, Image Popup, Image Panel) Build(UiTestScene ui)
        {
            var button = ui.Button("play", new Vector2(300, 120), new Vector2(0, -200));
            var popup = ui.Box("popup", new Vector2(600, 600), new Vector2(0, -100));
            popup.Owner.SetActive(false);
            var panel = ui.Box("panel", new Vector2(200, 200), new Vector2(0, 500));
            return (button, popup, panel);
        }
        var a = Build(drawn);
        var b = Build(headless);
        // At half scale, canvas (0,-200) is screen (270,580), the button's centre, which the
        // pop-up later covers. The second point hits nothing. The third is the panel's first
        // place, and the fourth lies inside it once it has slid 150 pixels to the right.
        var probes = new[] { new Vector2(270, 580), new Vector2(270, 330), new Vector2(270, 230), new Vector2(400, 230) };
        void Compare()
        {
            // The two scenes hold different objects, so hits are matched by owner name. Hitting
            // nothing in both counts as agreement.
            foreach (var at in probes)
                Assert.Equal(drawn.Ui.HitTest(at)?.Owner.Name, headless.Ui.HitTest(at)?.Owner.Name);
            Assert.Equal(drawn.Canvas.DrawItems.ToArray().Select(i => (i.Graphic.Owner.Name, i.ScreenOrigin)),
                headless.Canvas.DrawItems.ToArray().Select(i => (i.Graphic.Owner.Name, i.ScreenOrigin)));
        }
        foreach (var ui in new[] { drawn, headless }) ui.Host.Step();
        Compare();

        foreach (var (ui, parts) in new[] { (drawn, a), (headless, b) })
        {
            parts.Popup.Owner.SetActive(true);
            parts.Panel.RectTransform.AnchoredPosition += new Vector2(300, 0);
            ui.Host.Step(2);
        }
        Compare();
        // Two scenes could agree and both be wrong, so this pins the real answer: the pop-up
        // opened last and lies over the button. The frame count proves that the other scene really
        // was presented.
        Assert.Equal("popup", headless.Ui.HitTest(new Vector2(270, 580))?.Owner.Name);
        Assert.True(presenter.Frames > 0);
    }

    [Fact]
    public void RotatedItemsReportAClockwiseScreenAngleAndTheirCorners()
    {
        var ui = new UiTestScene();
        var bar = ui.Box("bar", new Vector2(200, 20));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 30); // counter-clockwise in canvas space
        ui.Host.Step();

        var item = ui.Canvas.DrawItems[0];
        Assert.False(item.IsAxisAligned);
        // Canvas angles turn counter-clockwise with y up and screen angles clockwise with y down,
        // so +30 is reported as -30.
        Assert.Equal(-30f, item.Rotation, 3);
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);
        Span<Vector2> expected = stackalloc Vector2[4];
        // The item's corners must match the rect transform's own corners in the same order, since
        // they are compared index by index.
        bar.RectTransform.GetScreenCorners(expected);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, corners[i].X, 2);
            Assert.Equal(expected[i].Y, corners[i].Y, 2);
        }
        Assert.True(corners[1].Y < corners[0].Y); // the right end rose
    }

    [Fact]
    public void ARawImageDrawsARenderTexture()
    {
        var ui = new UiTestScene();
        var texture = new Vesk.Engine.Rendering.RenderTexture(256, 256);
        var raw = ui.Box("holder", new Vector2(256, 256)).Owner;
        // The region starts at x = 200 and is 100 wide, so it ends at 300, past the 256-pixel
        // texture, and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.FromTexture(texture, new UiRect(200, 0, 100, 100)));
        var child = UiObjects.CreateElement(raw.Transform, "raw", new Vector2(256, 256)).Owner.AddComponent<RawImage>();
        child.Texture = texture;
        ui.Host.Step();

        // The holder's image is in the draw list too, so the item is picked by its kind.
        var item = ui.Canvas.DrawItems.ToArray().Single(i => i.Kind == UiDrawKind.RawImage);
        Assert.Same(texture, item.RawImage!.Texture);
    }

    /// <summary>
    /// A width of 60 holds ten glyphs (55) but not eleven (60.5), so "tap to start" with its twelve
    /// has to break. A word too long for a line is cut between glyphs: five take 27.5 of 30, six
    /// would need 33. A newline breaks at any width, and with wrapping off the text runs past the
    /// box.
    /// </summary>
    public static TheoryData<string, float, bool, bool, string[]> Wrapping => new()
    {
        // text, box width (font 10: glyphs 5.5 wide), wrap, auto size → lines
        { "gold 123", 1000, true, false, ["gold 123"] },
        { "tap to start now", 60, true, false, ["tap to", "start now"] },
        { "one\ntwo three", 1000, true, false, ["one", "two three"] },
        { "abcdefghij", 30, true, false, ["abcde", "fghij"] },
        { "tap to start now", 60, false, false, ["tap to start now"] },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void TextBreaksIntoLinesThatFit(string value, float width, bool wrap, bool autoSize, string[] expected)
    {
        var ui = new UiTestScene();
        var text = UiObjects.CreateText(ui.Root, "t", value, 10, new Vector2(width, 200));
        text.Wrap = wrap;
        text.AutoSize = autoSize;

        // Lines are start and length ranges into the value, so the space or newline at a break
        // belongs to neither line.
        var lines = text.Lines.Select(l => value.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void AutoSizeShrinksATextUntilItFitsAndAlignmentPlacesTheLines()
    {
        var ui = new UiTestScene();
        var text = UiObjects.CreateText(ui.Root, "t", "123456789012", 100, new Vector2(330, 200));
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 10;

        Assert.InRange(text.ResolvedFontSize, 49f, 50f); // 12 glyphs × 0.55 × 50 = 330
        Assert.True(text.PreferredSize.X <= 330.01f);

        // The layout has already been read for the long text, so changing the value must bring a
        // new one. A single glyph fits at the full size of 100, where it is 55 wide, and right
        // alignment puts it at 330 - 55 = 275.
        text.Value = "1";
        text.Align = TextAlign.Right;
        text.VerticalAlign = TextVerticalAlign.Top;
        var line = Assert.Single(text.Lines);
        Assert.Equal(100f, text.ResolvedFontSize);
        Assert.Equal(330f - 55f, line.Offset.X, 3);
        Assert.Equal(0f, line.Offset.Y);
    }

    /// <summary>
    /// The expected numbers are x, y pairs: the centre, the start point in the middle of the
    /// origin's edge, each corner the sweep passes, then the end point. A quarter clockwise from
    /// the top passes the corner (100,0) and ends at (100,50). An eighth from the bottom ends right
    /// on a corner, so three points do.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, new[] { 50f, 50f, 50f, 0f, 100f, 0f, 100f, 50f })]
    [InlineData(FillOrigin.Top, false, 0.25f, new[] { 50f, 50f, 50f, 0f, 0f, 0f, 0f, 50f })]
    [InlineData(FillOrigin.Bottom, true, 0.125f, new[] { 50f, 50f, 50f, 100f, 0f, 100f })]
    [InlineData(FillOrigin.Left, true, 0.5f, new[] { 50f, 50f, 0f, 50f, 0f, 0f, 100f, 0f, 100f, 50f })]
    public void RadialFillIsAFanClippedToTheRectangle(FillOrigin origin, bool clockwise, float amount, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[7];
        int n = FillGeometry.Radial(new Vector2(100, 100), origin, clockwise, amount, points);
        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 3);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 3);
        }
        // A full turn needs the most points: the centre, the start, four corners and the end make
        // seven, the size of the buffer. An amount of zero yields no points, not a flat fan.
        Assert.Equal(7, FillGeometry.Radial(new Vector2(100, 100), origin, clockwise, 1f, points));
        Assert.Equal(0, FillGeometry.Radial(new Vector2(100, 100), origin, clockwise, 0f, points));
    }

    /// <summary>
    /// A quarter of the 100 × 50 box is 25 wide or 12.5 high. With y growing downwards, filling
    /// from the bottom starts at 50 - 12.5 = 37.5, and filling from the right starts at 100 - 25 =
    /// 75.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0f, 37.5f, 100f, 12.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0f, 0f, 100f, 12.5f)]
    public void LinearFillKeepsThePartNextToItsOrigin(FillMethod method, FillOrigin origin, float x, float y, float w, float h) =>
        Assert.Equal(new UiRect(x, y, w, h), FillGeometry.Linear(new Vector2(100, 50), method, origin, 0.25f));
}
