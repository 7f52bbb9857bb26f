using System.Numerics;
using Vesk.Engine.UI;

namespace Vesk.Game.Desktop;

/// <summary>Which side of its button a key cap (or a pad's button glyph) sits on.</summary>
public enum KeyCapSide { Auto, Right, Left, Above, Below }

/// <summary>
/// Where a button's key cap goes: beside the button, just outside its edge, so it never covers the button's
/// label or a badge pinned on the button. One rule for every hint drawn in that slot, keys and pad buttons alike.
/// </summary>
public static class KeyCapPlacement
{
    /// <summary>Canvas units between the button's edge and the cap.</summary>
    public const float Gap = 12f;

    /// <summary>
    /// <see cref="KeyCapSide.Auto"/> turns the cap toward the middle of the picture: a button on the right half
    /// gets it on its left, any other on its right.
    /// </summary>
    public static KeyCapSide Resolve(KeyCapSide side, UiRect buttonOnScreen, float screenWidth) =>
        side != KeyCapSide.Auto ? side : buttonOnScreen.Center.X > screenWidth * 0.6f ? KeyCapSide.Left : KeyCapSide.Right;

    /// <summary>Pins <paramref name="cap"/>, a child of the button, beside the button on <paramref name="side"/>.</summary>
    public static void Place(RectTransform cap, Vector2 capSize, KeyCapSide side)
    {
        ArgumentNullException.ThrowIfNull(cap);
        switch (side)
        {
            case KeyCapSide.Left: cap.Place(new Vector2(0f, 0.5f), capSize, new Vector2(-Gap, 0f), new Vector2(1f, 0.5f)); break;
            case KeyCapSide.Above: cap.Place(new Vector2(0.5f, 1f), capSize, new Vector2(0f, Gap), new Vector2(0.5f, 0f)); break;
            case KeyCapSide.Below: cap.Place(new Vector2(0.5f, 0f), capSize, new Vector2(0f, -Gap), new Vector2(0.5f, 1f)); break;
            default: cap.Place(new Vector2(1f, 0.5f), capSize, new Vector2(Gap, 0f), new Vector2(0f, 0.5f)); break;
        }
    }
}
