/*
 * Checks how a 720 × 1280 picture is scaled and centred in windows of other shapes, and that
 * points map both ways between the two.
 */
using System.Numerics;
using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0, 0)]      // the default window: exact fit
    [InlineData(1920, 1080, 0.84375f, 656, 0)] // landscape full screen: bars left and right
    [InlineData(720, 2000, 1f, 0, 360)]      // tall: bars top and bottom
    public void PictureFitsByTheSmallerRatioAndIsCentred(int w, int h, float scale, float ox, float oy)
    {
        // For 1920 × 1080 the ratios are 2.667 and 0.84375. The smaller makes the picture 607.5
        // wide, leaving 656.25 on each side, which is expected as the whole number 656.
        var box = Letterbox.Fit(new Vector2(720, 1280), new Vector2(w, h));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
    }

    [Fact]
    public void WindowPointsMapBackIntoThePictureAndBarsFallOutside()
    {
        var box = Letterbox.Fit(new Vector2(720, 1280), new Vector2(1920, 1080));
        var picturePoint = new Vector2(360, 640);
        var window = box.PictureToWindow(picturePoint);
        // The whole-number offset puts the centre at 959.75 rather than 960, hence the tolerance.
        Assert.True(Vector2.Distance(new Vector2(960, 540), window) < 1f, $"{window}");
        Assert.True(Vector2.Distance(picturePoint, box.WindowToPicture(window)) < 1e-3f);
        Assert.True(box.Contains(window));
        Assert.False(box.Contains(new Vector2(100, 540)), "a click on the left bar landed in the picture");
    }

    [Fact]
    public void MinimisedWindowStillGivesAUsableTransform()
    {
        // A zero window would give scale 0, and mapping back would divide by it.
        var box = Letterbox.Fit(new Vector2(720, 1280), Vector2.Zero);
        Assert.True(box.Scale > 0 && float.IsFinite(box.WindowToPicture(Vector2.Zero).X));
    }
}
