using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

/// <summary>A headless engine with one canvas on a picture of the chosen size, and pointer helpers in picture pixels.</summary>
public sealed class UiTestScene
{
    public UiTestScene(int pictureWidth = 1080, int pictureHeight = 1920)
    {
        Host = Fixture.Host();
        Engine.Screen.Width = pictureWidth;
        Engine.Screen.Height = pictureHeight;
        Canvas = UiObjects.CreateCanvas(Engine);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public UiSystem Ui => Engine.Ui;
    public Transform Root => Canvas.Transform;

    /// <summary>An image anchored at one point of its parent (default: the canvas centre) with a centred pivot.</summary>
    public Image Box(string name, Vector2 size, Vector2 position = default, Transform? parent = null, Vector2? anchor = null)
    {
        var image = UiObjects.CreateImage(parent ?? Root, name, size, Vector4.One, position);
        if (anchor is { } a) image.RectTransform.SetAnchors(a, a);
        return image;
    }

    public Button Button(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var image = Box(name, size, position, parent);
        return image.Owner.AddComponent<Button>();
    }

    /// <summary>Down in one frame, up in the next, at picture pixels.</summary>
    public void Click(Vector2 at) => Host.Click(at);

    public void Press(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.PointerUp(at);
        Host.Step();
    }

    /// <summary>The centre of an element on the picture.</summary>
    public static Vector2 CenterOf(Component c) => c.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center;
}
