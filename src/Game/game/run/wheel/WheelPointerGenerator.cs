/*
 * Builds the fan of wheel bars out of the object this component sits on, which becomes the middle
 * bar. OnClickGenerate turns that bar upright, has Copy make a pair of neighbours per step, then
 * sorts the bars by name and renumbers their sibling positions. UIWheelAction reads its section
 * images in hierarchy order, so this order decides which bar shows which section.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

// Lays out the wheel's 13 bars from the middle one: 4.6 degrees apart, named Pivot-Bar01 (highest angle)
// to Pivot-Bar13, ordered among their siblings so section 0 comes first.
public class WheelPointerGenerator : QfBehaviour
{
    public const float BAR_SEPARATION = 4.6f;
    public const int BARS_PER_SIDE = 6;

    public void OnClickGenerate()
    {
        var bar = Owner;
        var parent = Transform.Parent ?? throw new InvalidOperationException("[WheelPointerGenerator] The middle bar needs a parent.");
        Transform.LocalEulerAngles = Vector3.Zero;
        bar.Name = "Pivot-Bar07";
        var random = Engine.Random;
        var bars = new List<SceneObject> { bar };
        for (int k = 1; k <= BARS_PER_SIDE; k++)
        {
            // Step 1 gives Bar06 at +4.6 and Bar08 at -4.6 degrees; step 6 gives Bar01 at +27.6
            // and Bar13 at -27.6.
            bars.Add(Copy(parent, $"Pivot-Bar{7 - k:00}", +BAR_SEPARATION * k, random));
            bars.Add(Copy(parent, $"Pivot-Bar{7 + k:00}", -BAR_SEPARATION * k, random));
        }
        // The two-digit numbers make ordinal order equal to numeric order; unpadded, Bar10 would
        // sort before Bar2.
        bars.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        // Numbering starts at the lowest index the bars already hold, so siblings in front of them
        // stay in front.
        int first = bars.Min(b => b.Transform.SiblingIndex);
        for (int i = 0; i < bars.Count; i++) bars[i].Transform.SiblingIndex = first + i;
    }

    private SceneObject Copy(Transform parent, string name, float angle, EngineRandom random)
    {
        var source = Owner.GetComponent<RectTransform>()!;
        var image = Owner.GetComponent<Image>();
        var copy = Engine.CreateObject(name, parent);
        var rect = copy.AddComponent<RectTransform>();
        rect.SetAnchors(source.AnchorMin, source.AnchorMax);
        rect.Pivot = source.Pivot;
        rect.SizeDelta = source.SizeDelta;
        rect.AnchoredPosition = source.AnchoredPosition;
        copy.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        // The copy gets an Image even when the middle bar has none, since the wheel counts its
        // sections by their images.
        var copyImage = copy.AddComponent<Image>();
        if (image != null)
        {
            copyImage.Shape = image.Shape;
            copyImage.CornerRadius = image.CornerRadius;
            copyImage.BorderWidth = image.BorderWidth;
            copyImage.BorderColor = image.BorderColor;
            copyImage.RaycastTarget = image.RaycastTarget;
        }
        copyImage.Color = new Vector4(random.Value, random.Value, random.Value, 1f);
        return copy;
    }
}
