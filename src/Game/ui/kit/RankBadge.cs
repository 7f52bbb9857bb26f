/*
 * Builds the badge's layers once, back to front, then restyles them by changing sprites, colours,
 * sizes and visibility, so a new rank needs no new objects. Create ends by calling SetIcon with a
 * default RankIcon, so Icon is set before the caller receives the badge. SetIcon relies on the
 * layers Create stored, so badges have to be made through Create.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Progression;

namespace Vesk.Game.UI.Kit;

/// <summary>
/// A rank's emblem drawn from its description: optional rays, the badge outline in the rim colour, the
/// fill, a gloss, and one to three emblems. <see cref="SetIcon"/> restyles it in place.
/// </summary>
public sealed class RankBadge : Behaviour
{
    private Image _rays = null!, _rim = null!, _fill = null!, _gloss = null!;
    private readonly Image[] _emblems = new Image[3];

    public RankIcon? Icon { get; private set; }

    public static RankBadge Create(Transform parent, string name, float size, Vector2 position = default)
    {
        var rect = UiObjects.CreateElement(parent, name, new Vector2(size), position);
        var badge = rect.Owner.AddComponent<RankBadge>();
        var t = rect.Transform;
        badge._rays = Kit.Icon(t, "Rays", "rays", size * 1.5f);
        badge._rim = Kit.Icon(t, "Rim", "badge-shield", size);
        badge._fill = Kit.Icon(t, "Fill", "badge-shield", size * 0.8f);
        badge._gloss = Kit.Icon(t, "Gloss", "badge-shield", size * 0.8f);
        // For a badge of size 100 this is a 56 by 30 area, 20 units above the centre.
        badge._gloss.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.56f, size * 0.3f), new Vector2(0f, size * 0.2f));
        badge._gloss.Sprite = Sprite.Procedural("soft-circle");
        for (int i = 0; i < badge._emblems.Length; i++) badge._emblems[i] = Kit.Icon(t, "Emblem" + i, "chevron", size * 0.42f);
        badge.SetIcon(new RankIcon());
        return badge;
    }

    public void SetIcon(RankIcon icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        Icon = icon;
        string shape = "badge-" + icon.shape;
        _rim.Sprite = Sprite.Procedural(shape);
        _rim.Color = ToColor(icon.rim);
        _fill.Sprite = Sprite.Procedural(shape);
        _fill.Color = ToColor(icon.fill);
        _gloss.Color = new Vector4(1f, 1f, 1f, 0.35f);
        _rays.Owner.SetActive(icon.rays > 0);
        _rays.Color = new Vector4(1f, 0.93f, 0.6f, 0.55f);

        // EMBLEM_NONE hides all three slots; otherwise a count of 0 still shows one emblem and 5
        // shows three.
        int count = icon.emblem == RankIcon.EMBLEM_NONE ? 0 : Math.Clamp(icon.emblemCount, 1, _emblems.Length);
        // The fill's width, 0.8 of the size given to Create, so the emblems scale with the badge.
        float size = _fill.RectTransform.SizeDelta.X;
        float step = size * (count > 2 ? 0.24f : 0.3f);
        for (int i = 0; i < _emblems.Length; i++)
        {
            var e = _emblems[i];
            bool on = i < count;
            e.Owner.SetActive(on);
            if (!on) continue;
            e.Sprite = Sprite.Procedural("emblem-" + icon.emblem);
            e.Color = ToColor(icon.emblemColor);
            float em = size * (count == 1 ? 0.5f : 0.36f);
            e.RectTransform.SizeDelta = new Vector2(em);
            // Centres the row: with a fill of 80, two emblems sit at x -12 and 12, three at -19.2,
            // 0 and 19.2.
            e.RectTransform.AnchoredPosition = new Vector2((i - (count - 1) * 0.5f) * step, -size * 0.02f);
        }
    }

    private static Vector4 ToColor(RgbaColor c) => new(c.r, c.g, c.b, c.a);
}
