// Which section the pointer stands over.
public partial class UIWheelAction
{
    /// <summary>The pointer angle at the middle of <paramref name="section"/>.</summary>
    public float SectionCentreAngle(int section) => _initialSectionAngle + 90f - _sectionSeparationAngle * (section + 0.5f);

    public ETapActionResult CurrentPointingResult() => ResultFor(PointedSection(PointerAngle, _initialSectionAngle, _sectionSeparationAngle));

    /// <summary>
    /// Section i covers T − S(i+1) ≤ a ≤ T − S·i with T = initial angle + 90; section 0 also takes every angle
    /// above T and section 12 every angle below its lower bound. A boundary belongs to the lower index.
    /// </summary>
    public static int PointedSection(float angle, float initialSectionAngle, float separation)
    {
        float top = initialSectionAngle + 90f;
        for (int i = 0; i < TOTAL_SECTIONS; i++)
        {
            float upper = top - separation * i;
            float lower = top - separation * (i + 1);
            bool covers = (angle >= lower || i == TOTAL_SECTIONS - 1) && (angle <= upper || i == 0);
            if (covers) return i;
        }
        return -1;
    }

    private ETapActionResult ResultFor(int section)
    {
        if (section < 0) return ETapActionResult.MISS;
        if (section == _criticalIndex) return ETapActionResult.CRITICAL;
        return section < _selectedConfig.Length && _selectedConfig[section] == 1 ? ETapActionResult.HIT : ETapActionResult.MISS;
    }

    // Tests pin the pattern instead of drawing one.
    internal void UsePattern(int[] pattern)
    {
        _selectedConfig = (int[])pattern.Clone();
        PaintSections();
    }
}
