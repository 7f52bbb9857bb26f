using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

public class UiFocusTests
{
    // A 2 × 2 grid of buttons and a wide one under it, all on the canvas centre's coordinates (y up).
    private static (UiTestScene Ui, Dictionary<string, Button> Buttons) Grid()
    {
        var ui = new UiTestScene();
        var b = new Dictionary<string, Button>
        {
            ["tl"] = ui.Button("tl", new Vector2(300, 150), new Vector2(-200, 300)),
            ["tr"] = ui.Button("tr", new Vector2(300, 150), new Vector2(200, 300)),
            ["bl"] = ui.Button("bl", new Vector2(300, 150), new Vector2(-200, 100)),
            ["br"] = ui.Button("br", new Vector2(300, 150), new Vector2(200, 100)),
            ["wide"] = ui.Button("wide", new Vector2(800, 200), new Vector2(0, -200)),
        };
        ui.Host.Step();
        return (ui, b);
    }

    private static readonly Vector2 Up = new(0, -1), Down = new(0, 1), Left = new(-1, 0), Right = new(1, 0);

    [Theory]
    [InlineData("tl", "right", "tr")]
    [InlineData("tl", "down", "bl")]
    [InlineData("bl", "down", "wide")]
    [InlineData("br", "down", "wide")]
    [InlineData("tr", "left", "tl")]
    [InlineData("wide", "up", "bl")] // both above are as near; the left one is first by the tie-break on side offset
    [InlineData("tl", "up", "tl")]   // nothing that way: the focus stays
    [InlineData("wide", "left", "wide")]
    public void TheFocusMovesToTheNearestButtonThatWay(string from, string way, string to)
    {
        var (ui, b) = Grid();
        Assert.True(ui.Ui.Focus.FocusOn(b[from].Owner));
        var d = way switch { "up" => Up, "down" => Down, "left" => Left, _ => Right };
        bool moved = ui.Ui.Focus.Move(d);
        Assert.Equal(to != from, moved);
        Assert.Same(b[to].Owner, ui.Ui.Focus.Current);
    }

    [Fact]
    public void APopUpTakesTheFocusAndGivesItBackWhenItCloses()
    {
        var (ui, b) = Grid();
        ui.Ui.Focus.FocusOn(b["tr"].Owner);
        ui.Ui.Focus.Move(Down);
        Assert.Same(b["br"].Owner, ui.Ui.Focus.Current);

        // A veil over the screen with one small and one large button on it.
        var veil = ui.Box("veil", new Vector2(1080, 1920));
        var small = ui.Button("close", new Vector2(100, 100), new Vector2(400, 800), veil.Transform);
        var ok = ui.Button("ok", new Vector2(400, 160), new Vector2(0, -100), veil.Transform);
        ui.Host.Step();
        Assert.Same(ok.Owner, ui.Ui.Focus.Refresh());
        // Buttons under the veil are out of reach in every direction.
        Assert.True(ui.Ui.Focus.Move(Up));
        Assert.Same(small.Owner, ui.Ui.Focus.Current);
        Assert.False(ui.Ui.Focus.Move(Up));

        veil.Owner.SetActive(false);
        ui.Host.Step();
        Assert.Same(b["br"].Owner, ui.Ui.Focus.Refresh());
    }

    [Fact]
    public void ADisabledButtonIsSkippedAndAFocusableAreaWithButtonsOverItsMiddleStillTakesTheFocus()
    {
        var ui = new UiTestScene();
        var area = ui.Box("area", new Vector2(1000, 1200));
        area.Owner.AddComponent<Focusable>();
        ui.Button("middle", new Vector2(300, 300), Vector2.Zero);
        var off = ui.Button("off", new Vector2(200, 100), new Vector2(0, 800));
        off.Interactable = false;
        ui.Host.Step();

        Assert.Same(area.Owner, ui.Ui.Focus.Refresh());
        Assert.NotNull(ui.Ui.Focus.ReachPoint(area.Owner));
        Assert.False(ui.Ui.Focus.FocusOn(off.Owner));
        Assert.False(ui.Ui.Focus.Move(Up));
    }
}
