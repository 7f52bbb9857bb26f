using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.UI.Kit;

/// <summary>
/// Builders of the interface's look, used by every screen: rounded cards with depth, styled buttons,
/// bold outlined labels, icons drawn in code, bars. Sizes and positions are canvas units (1080 × 1920
/// reference, y up); positions are from the parent's centre unless an anchor is given.
/// </summary>
public static class Kit
{
    public const float OutlineWidth = 6f;
    public const float ButtonDepth = 12f;
    public const float CardRadius = 40f;

    /// <summary>
    /// A rounded card (a shape; a panel is a screen or pop-up of the panel framework): drop shadow,
    /// darker border, lighter top edge, darker bottom edge. Children added
    /// to the returned rectangle draw over the face.
    /// </summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, Vector2 position, Vector4 face, float radius = CardRadius)
    {
        var root = UiObjects.CreateElement(parent, name, size, position);
        var t = root.Transform;
        Layer(t, "Shadow", new Vector4(0f, 0f, 0f, 0.32f), radius, -2f, -18f, -2f, 10f, raycast: false);
        Layer(t, "Border", UIPalette.Shade(face, 0.35f), radius, 0f, 0f, 0f, 0f, raycast: true);
        Layer(t, "Lower", UIPalette.Shade(face, 0.72f), radius - 5f, 5f, 5f, 5f, 5f, raycast: false);
        Layer(t, "Upper", UIPalette.Lighten(face, 0.45f), radius - 5f, 5f, 19f, 5f, 5f, raycast: false);
        Layer(t, "Face", face, radius - 6f, 5f, 19f, 5f, 11f, raycast: false);
        return root;
    }

    /// <summary>A full-screen dark veil (blocks the pointer below it).</summary>
    public static Image Dim(Transform parent, string name = "Dim", float alpha = 0.62f)
    {
        var image = UiObjects.CreateImage(parent, name, Vector2.One, UIPalette.Dim with { W = alpha });
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A styled button. <paramref name="label"/> empty leaves the face for the caller's content.</summary>
    public static KitButton Button(Transform parent, string name, Vector2 size, Vector2 position, ButtonStyle style,
        string label = "", float fontSize = 0f)
    {
        var rect = UiObjects.CreateElement(parent, name, size, position);
        var obj = rect.Owner;
        var kit = obj.AddComponent<KitButton>();
        float radius = MathF.Min(size.X, size.Y) * 0.3f;
        var t = rect.Transform;
        Layer(t, "Shadow", new Vector4(0f, 0f, 0f, 0.3f), radius, -1f, -12f, -1f, 8f, raycast: false);
        var baseImage = Layer(t, "Base", Vector4.One, radius, 0f, 0f, 0f, 0f, raycast: true);
        baseImage.BorderWidth = 5f;
        baseImage.BorderColor = UIPalette.Ink;
        var face = Layer(t, "Face", Vector4.One, radius - 5f, 5f, ButtonDepth, 5f, 5f, raycast: false);
        var gloss = Layer(face.Transform, "Gloss", new Vector4(1f, 1f, 1f, 0.22f), radius - 10f, 8f, 0f, 8f, 6f, raycast: false);
        gloss.RectTransform.AnchorMin = new Vector2(0f, 0.52f);
        var content = UiObjects.CreateElement(t, "Content", size);
        content.Stretch(10f, ButtonDepth, 10f, 4f);

        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        button.PressedTint = new Vector4(0.82f, 0.82f, 0.82f, 1f);
        button.DisabledTint = new Vector4(0.8f, 0.8f, 0.8f, 1f);

        kit.Button = button;
        kit.Base = baseImage;
        kit.Face = face;
        kit.Content = content;
        if (label.Length > 0)
        {
            var text = Label(content.Transform, "Label", label, fontSize > 0f ? fontSize : (size.Y - ButtonDepth) * 0.42f, size);
            text.RectTransform.Stretch();
            kit.Label = text;
        }
        kit.Style = style;
        return kit;
    }

    /// <summary>A bold white text with the dark outline and a soft drop shadow (numbers, titles, captions).</summary>
    public static Text Label(Transform parent, string name, string value, float fontSize, Vector2 size, Vector2 position = default,
        Vector4? color = null, float outline = OutlineWidth)
    {
        var text = UiObjects.CreateText(parent, name, value, fontSize, size, position);
        text.Bold = true;
        text.Color = color ?? UIPalette.White;
        text.OutlineWidth = outline;
        text.OutlineColor = UIPalette.Ink;
        text.ShadowColor = new Vector4(0f, 0f, 0f, 0.35f);
        text.ShadowOffset = new Vector2(0f, -MathF.Max(3f, fontSize * 0.07f));
        text.AutoSize = true;
        text.MinFontSize = MathF.Max(12f, fontSize * 0.5f);
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A plain text (body copy on light cards): bold, dark, no outline.</summary>
    public static Text Body(Transform parent, string name, string value, float fontSize, Vector2 size, Vector2 position = default, Vector4? color = null)
    {
        var text = UiObjects.CreateText(parent, name, value, fontSize, size, position);
        text.Bold = true;
        text.Color = color ?? UIPalette.Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>One of the icons drawn in code; white keeps its own colours, any other colour tints it.</summary>
    public static Image Icon(Transform parent, string name, string icon, float size, Vector2 position = default)
    {
        var image = UiObjects.CreateImage(parent, name, new Vector2(size), UIPalette.White, position);
        image.Sprite = Sprite.Procedural(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded bar: dark track, coloured fill (returned, fill amount 0..1) with a gloss, a frame.</summary>
    public static Image Bar(Transform parent, string name, Vector2 size, Vector2 position, Vector4 fill)
    {
        float radius = size.Y * 0.5f;
        var track = UiObjects.CreateImage(parent, name, size, UIPalette.BarTrack, position);
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = radius;
        track.BorderWidth = 5f;
        track.BorderColor = UIPalette.Ink;
        var image = Layer(track.Transform, "Fill", fill, radius - 6f, 6f, 6f, 6f, 6f, raycast: false);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>A small red notification dot with a "!" (badges on buttons).</summary>
    public static Image NotificationBadge(Transform parent, string name, float size, Vector2 position)
    {
        var dot = UiObjects.CreateImage(parent, name, new Vector2(size), UIPalette.Danger, position);
        dot.Shape = ImageShape.Ellipse;
        dot.BorderWidth = 5f;
        dot.BorderColor = UIPalette.Ink;
        dot.RaycastTarget = false;
        var mark = Label(dot.Transform, "Mark", "!", size * 0.7f, new Vector2(size));
        mark.RectTransform.Stretch();
        return dot;
    }

    /// <summary>Anchors an element to a point of its parent (0..1 each axis) with the pivot there too.</summary>
    public static RectTransform Anchor(this RectTransform rect, Vector2 anchor, Vector2 offset)
    {
        rect.Place(anchor, rect.SizeDelta, offset, anchor);
        return rect;
    }

    /// <summary>Scale-and-fade entrance over 0.25 s of real time (screens and pop-ups never just pop).</summary>
    public static void PopIn(GameEngine engine, Transform target, CanvasGroup? fade = null, float from = 0.8f)
    {
        engine.Tweens.Kill(target);
        if (fade != null) engine.Tweens.Kill(fade);
        target.LocalScale = new Vector3(from, from, 1f);
        engine.Tweens.Scale(target, 1f, 0.28f).SetEase(Vesk.Engine.Tweens.Ease.OutBack).SetRealTime();
        if (fade != null)
        {
            fade.Alpha = 0f;
            engine.Tweens.Fade(fade, 1f, 0.2f).SetRealTime();
        }
    }

    // An image stretched over the parent with insets (left, bottom, right, top), rounded.
    private static Image Layer(Transform parent, string name, Vector4 color, float radius, float left, float bottom, float right, float top, bool raycast)
    {
        var image = UiObjects.CreateImage(parent, name, Vector2.One, color);
        image.RectTransform.Stretch(left, bottom, right, top);
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = MathF.Max(radius, 1f);
        image.RaycastTarget = raycast;
        return image;
    }
}
