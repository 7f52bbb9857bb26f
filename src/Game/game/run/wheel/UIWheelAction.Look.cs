using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;
using Vesk.Game.Run;

// How a section shows hit or miss: not by hue alone. A hit bar is light, full width, with a white dot at
// its tip; a miss bar is dark, narrower, cut across by dark bands.
public partial class UIWheelAction
{
    public const float HIT_BAR_WIDTH = 44f;
    public const float MISS_BAR_WIDTH = 30f;
    public const string MARK_NAME = "Mark";
    public const string HATCH_NAME = "Hatch";

    /// <summary>The colours the sections take now: the scene's, or the colour-safe pair when the setting asks.</summary>
    public (Vector4 Hit, Vector4 Miss) SectionColours()
    {
        bool safe = GameSettings.Get().Data.colourSafeWheel;
        return safe ? WheelPalette.For(true) : (_colorHit, _colorFail);
    }

    private void PaintSections()
    {
        var (hit, miss) = SectionColours();
        for (int i = 0; i < _selectedConfig.Length && i < _imageSections.Count; i++)
        {
            bool isHit = _selectedConfig[i] == 1;
            var bar = _imageSections[i];
            bar.Color = isHit ? hit : miss;
            var rect = bar.RectTransform;
            rect.SizeDelta = new Vector2(isHit ? HIT_BAR_WIDTH : MISS_BAR_WIDTH, rect.SizeDelta.Y);
            var children = bar.Owner.Transform.Children;
            for (int c = 0; c < children.Count; c++)
            {
                var child = children[c].Owner;
                if (child.Name == MARK_NAME) child.SetActive(isHit);
                else if (child.Name.StartsWith(HATCH_NAME, StringComparison.Ordinal)) child.SetActive(!isHit);
            }
        }
    }
}
