namespace Vesk.Game.Progression;

// Plain RGBA in 0..1, as the rank table writes it.
public class RgbaColor
{
    public float r;
    public float g;
    public float b;
    public float a = 1f;

    public RgbaColor() { }

    public RgbaColor(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public override string ToString() => FormattableString.Invariant($"({r}, {g}, {b}, {a})");
}

// A rank icon is drawn in code from this description, not loaded from an image.
public class RankIcon
{
    // Outline of the badge.
    public const string SHAPE_SHIELD = "shield";
    public const string SHAPE_CIRCLE = "circle";
    public const string SHAPE_HEXAGON = "hexagon";
    public const string SHAPE_STAR = "star";
    public const string SHAPE_DIAMOND = "diamond";

    // What sits in the middle of the badge.
    public const string EMBLEM_NONE = "none";
    public const string EMBLEM_CHEVRON = "chevron";
    public const string EMBLEM_STAR = "star";
    public const string EMBLEM_SWORDS = "swords";
    public const string EMBLEM_CROWN = "crown";
    public const string EMBLEM_FLAME = "flame";
    public const string EMBLEM_SKULL = "skull";

    public string id = "";
    public string shape = SHAPE_SHIELD;
    public RgbaColor fill = new(0.6f, 0.6f, 0.6f);
    public RgbaColor rim = new(0.3f, 0.3f, 0.3f);
    public string emblem = EMBLEM_NONE;
    public RgbaColor emblemColor = new(1f, 1f, 1f);

    // How many emblems side by side (three chevrons, two stars …).
    public int emblemCount = 1;

    // Rays behind the badge for the top ranks; 0 for none.
    public int rays;

    public static readonly string[] Shapes = [SHAPE_SHIELD, SHAPE_CIRCLE, SHAPE_HEXAGON, SHAPE_STAR, SHAPE_DIAMOND];
    public static readonly string[] Emblems = [EMBLEM_NONE, EMBLEM_CHEVRON, EMBLEM_STAR, EMBLEM_SWORDS, EMBLEM_CROWN, EMBLEM_FLAME, EMBLEM_SKULL];
}
