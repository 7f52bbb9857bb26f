/*
 * Builds the simulated banner and the shapes it shares with the full-screen ads.
 * AdBannerStrip.Build lays out the whole strip under a given parent and returns it hidden; after
 * that SetVisible switches it, Animate pulses its icon, and Destroy removes it and tells the
 * overlay to forget it. The root scene object is the one record of whether the strip is visible or
 * destroyed, so no separate flags have to be kept in step. AdArt holds no changing state: its
 * methods add images and labels to the parent they are given, or style the one passed in.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>One banner on screen: a strip across the top or the bottom with a made-up product and an "Ad" badge.</summary>
public sealed class AdBannerStrip
{
    public const float Height = 150f; // a standard banner's share of a phone's height

    private static readonly Vector4 Ink = Material.Hex("#1A1330");

    /// <summary>
    /// Build fills these three fields; an instance made any other way would hold null in them.
    /// </summary>
    private AdOverlay _overlay = null!;
    private SceneObject _root = null!;
    private RectTransform _icon = null!;

    public string Network { get; private set; } = "";
    public bool AtTop { get; private set; }
    public string Title { get; private set; } = "";
    public bool IsDestroyed => _root.IsDestroyPending;
    public bool IsVisible => !_root.IsDestroyPending && _root.ActiveSelf;

    internal static AdBannerStrip Build(AdOverlay overlay, Transform parent, string network, bool top, bool testMode, AdCreatives.Creative art)
    {
        var strip = new AdBannerStrip { _overlay = overlay, Network = network, AtTop = top, Title = art.Title };
        var frame = UiObjects.CreateImage(parent, $"Banner-{network}", Vector2.Zero, Ink);
        // The same point, y 1 for the top and 0 for the bottom, is used on the parent and on the
        // strip, so a zero offset puts the strip's own edge on the parent's edge.
        frame.RectTransform.Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(1080f, Height), Vector2.Zero, new Vector2(0.5f, top ? 1f : 0f));
        strip._root = frame.Owner;

        var card = UiObjects.CreateImage(frame.Transform, "Card", Vector2.Zero, art.Top);
        card.RectTransform.Stretch(10, 10, 10, 10);
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 26;
        // Insets of 10 leave the card 130 high; the 66 kept free here leaves 64 for the shade. At
        // 0.85 opacity a little of the card's top colour still shows through it.
        var lower = UiObjects.CreateImage(card.Transform, "Shade", Vector2.Zero, art.Bottom with { W = 0.85f });
        lower.RectTransform.Stretch(0, 0, 0, 66);
        lower.Shape = ImageShape.RoundedRectangle;
        lower.CornerRadius = 26;
        lower.RaycastTarget = false;

        var iconBack = UiObjects.CreateImage(card.Transform, "IconBack", new Vector2(104, 104), Vector4.One);
        // Offsets are taken to the centre: the icon plate spans 22 to 126 from the card's left
        // edge, and the texts, 560 wide around 420, span 140 to 700. Widening one means moving the
        // other.
        iconBack.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(104, 104), new Vector2(74, 0));
        iconBack.Shape = ImageShape.RoundedRectangle;
        iconBack.CornerRadius = 26;
        iconBack.BorderWidth = 5;
        iconBack.BorderColor = Ink;
        strip._icon = AdArt.Icon(iconBack.Transform, art, 74).RectTransform;

        var title = UiObjects.CreateText(card.Transform, "Title", art.Title, 46, new Vector2(560, 56));
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(560, 56), new Vector2(420, 22));
        title.Align = TextAlign.Left;
        title.Bold = true;
        title.OutlineColor = Ink;
        title.OutlineWidth = 4;
        var line = UiObjects.CreateText(card.Transform, "Tagline", art.Tagline, 30, new Vector2(560, 44));
        line.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(560, 44), new Vector2(420, -28));
        line.Align = TextAlign.Left;
        // A long tagline shrinks from 30 down to 22 to fit its box; the title above keeps its
        // size.
        line.AutoSize = true;
        line.MinFontSize = 22;

        var cta = UiObjects.CreateImage(card.Transform, "Action", new Vector2(210, 80), Material.Hex("#3DDC84"));
        cta.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(210, 80), new Vector2(-128, 0));
        cta.Shape = ImageShape.RoundedRectangle;
        // Called after Place, because ActionLabel reads the button's height to round its ends.
        var ctaText = AdArt.ActionLabel(cta, art.Action, 5, 32, new Vector2(196, 70), 3);
        ctaText.AutoSize = true;
        ctaText.MinFontSize = 20;

        // The longer text makes a wider badge, so it is set further from the left edge.
        AdArt.Badge(card.Transform, testMode ? "Test Ad" : "Ad", new Vector2(0f, 1f), new Vector2(testMode ? 62 : 34, -20));
        // Stays hidden until SetVisible(true), so a banner can be built before it is wanted.
        frame.Owner.SetActive(false);
        return strip;
    }

    public void SetVisible(bool visible)
    {
        if (!_root.IsDestroyPending) _root.SetActive(visible);
    }

    public void Destroy()
    {
        // A second call ends here, so the overlay is told to forget the strip once.
        if (_root.IsDestroyPending) return;
        _root.Destroy();
        _overlay.Forget(this);
    }

    // A gentle breathing of the icon, so the strip reads as a live ad.
    internal void Animate(double realTime)
    {
        if (!IsVisible) return;
        // The scale swings between 0.94 and 1.06, one breath in about 2.1 seconds (a full turn of
        // 6.28 divided by 3). It is worked out from the time alone, so frames skipped while hidden
        // leave no drift.
        float s = 1f + 0.06f * MathF.Sin((float)realTime * 3f);
        _icon.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Shapes shared by the banners and the full-screen ads.</summary>
internal static class AdArt
{
    private static readonly Vector4 Ink = Material.Hex("#1A1330");

    /// <summary>The product's icon from a few shapes, centred in <paramref name="parent"/>.</summary>
    public static Image Icon(Transform parent, AdCreatives.Creative art, float size)
    {
        // Everything below is a fraction of size, so an icon keeps its proportions at any size.
        // The cases then reshape this square.
        var root = UiObjects.CreateImage(parent, "Icon", new Vector2(size), art.Top);
        root.RaycastTarget = false;
        switch (art.Shape)
        {
            case AdCreatives.Icon.Gem:
                root.Shape = ImageShape.RoundedRectangle;
                root.CornerRadius = size * 0.18f;
                // The square stands on its corner: at size 74 its diagonal is about 105 before
                // rounding, roughly the width of the banner's 104 plate. The accent added below is
                // a child, so it turns too and its offset runs along the turned axes.
                root.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                root.BorderWidth = size * 0.06f;
                root.BorderColor = Ink;
                Part(root.Transform, new Vector2(size * 0.45f), art.Accent, new Vector2(-size * 0.1f, size * 0.1f), ImageShape.RoundedRectangle);
                break;
            case AdCreatives.Icon.Planet:
                root.Shape = ImageShape.Ellipse;
                root.BorderWidth = size * 0.06f;
                root.BorderColor = Ink;
                // A band across the planet, a shine and a small moon.
                var band = Part(root.Transform, new Vector2(size * 0.9f, size * 0.16f), Ink with { W = 0.25f }, new Vector2(0, -size * 0.08f), ImageShape.RoundedRectangle);
                band.Transform.LocalEulerAngles = new Vector3(0, 0, -15);
                Part(root.Transform, new Vector2(size * 0.22f), Vector4.One with { W = 0.8f }, new Vector2(-size * 0.18f, size * 0.2f), ImageShape.Ellipse);
                // The moon's centre lies about 0.6 of size from the planet's centre, beyond the
                // planet's radius of 0.5. Its own radius of 0.15 reaches back to 0.45, so it
                // overlaps the rim.
                var moon = Part(root.Transform, new Vector2(size * 0.3f), Material.Hex("#FFE45C"), new Vector2(size * 0.45f, size * 0.4f), ImageShape.Ellipse);
                moon.BorderWidth = size * 0.04f;
                moon.BorderColor = Ink;
                break;
            case AdCreatives.Icon.Leaf:
                root.Shape = ImageShape.Ellipse;
                // Narrows the square made above to a leaf: at size 74 it becomes 51.8 by 74. The
                // vein is a child, so it follows the tilt.
                root.RectTransform.SizeDelta = new Vector2(size * 0.7f, size);
                root.Transform.LocalEulerAngles = new Vector3(0, 0, -30);
                root.BorderWidth = size * 0.06f;
                root.BorderColor = Ink;
                Part(root.Transform, new Vector2(size * 0.07f, size * 0.8f), art.Accent, Vector2.Zero, ImageShape.RoundedRectangle);
                break;
            // Any icon value without a case of its own is drawn like this, so a new one shows a
            // bolt rather than failing.
            default:
                root.Shape = ImageShape.Ellipse;
                root.BorderWidth = size * 0.06f;
                root.BorderColor = Ink;
                var bolt = Part(root.Transform, new Vector2(size * 0.22f, size * 0.7f), art.Accent, Vector2.Zero, ImageShape.RoundedRectangle);
                bolt.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
                break;
        }
        return root;
    }

    /// <summary>A small yellow tag with the given text in a corner of <paramref name="parent"/>.</summary>
    public static Image Badge(Transform parent, string text, Vector2 anchor, Vector2 position)
    {
        // Estimated from the character count, spaces included, not measured: "Ad" gives 82 and
        // "Test Ad" 212.
        float width = 26 * text.Length + 30;
        var badge = UiObjects.CreateImage(parent, "AdBadge", new Vector2(width, 44), Material.Hex("#FFD23F"));
        badge.RectTransform.Place(anchor, new Vector2(width, 44), position);
        badge.Shape = ImageShape.RoundedRectangle;
        badge.CornerRadius = 12;
        badge.BorderWidth = 3;
        badge.BorderColor = Ink;
        badge.RaycastTarget = false;
        var label = UiObjects.CreateText(badge.Transform, "Label", text, 30, new Vector2(width, 44));
        label.Bold = true;
        label.Color = Ink;
        label.OutlineWidth = 0;
        return badge;
    }

    /// <summary>Rounds and outlines the call-to-action pill <paramref name="cta"/> and writes its label.</summary>
    public static Text ActionLabel(Image cta, string text, float border, float fontSize, Vector2 labelSize, float outline)
    {
        // Half the height makes the ends full half circles, 40 for a button 80 high. The button
        // must have its final size before this call.
        cta.CornerRadius = cta.RectTransform.SizeDelta.Y / 2f;
        cta.BorderWidth = border;
        cta.BorderColor = Ink;
        var label = UiObjects.CreateText(cta.Transform, "Label", text, fontSize, labelSize);
        label.Bold = true;
        label.OutlineColor = Ink;
        label.OutlineWidth = outline;
        return label;
    }

    /// <summary>
    /// Adds one decorative shape that is no raycast target, so it does not catch input meant for
    /// what lies under it.
    /// </summary>
    public static Image Part(Transform parent, Vector2 size, Vector4 color, Vector2 position, ImageShape shape)
    {
        var image = UiObjects.CreateImage(parent, "Part", size, color, position);
        image.Shape = shape;
        image.RaycastTarget = false;
        return image;
    }
}
