using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>Short ways to build UI objects from code (scenes and templates build the whole UI this way).</summary>
public static class UiObjects
{
    /// <summary>A root object with a canvas.</summary>
    public static Canvas CreateCanvas(GameEngine engine, string name = "Canvas", int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = engine.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, anchored at its centre.</summary>
    public static RectTransform CreateElement(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.Owner.Engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), size, position);
        return rect;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 size, Vector4 color, Vector2 position = default)
    {
        var image = CreateElement(parent, name, size, position).Owner.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text CreateText(Transform parent, string name, string value, float fontSize, Vector2 size, Vector2 position = default)
    {
        var text = CreateElement(parent, name, size, position).Owner.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    /// <summary>A button with a rounded background image and a centred label child.</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 size, Vector4 color, string label = "", Vector2 position = default)
    {
        var background = CreateImage(parent, name, size, color, position);
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = MathF.Min(size.X, size.Y) * 0.2f;
        var button = background.Owner.AddComponent<Button>();
        if (label.Length > 0)
        {
            var text = CreateText(background.Transform, "Label", label, size.Y * 0.45f, size);
            text.RectTransform.Stretch();
            text.RaycastTarget = false;
            text.Bold = true;
        }
        return button;
    }
}
