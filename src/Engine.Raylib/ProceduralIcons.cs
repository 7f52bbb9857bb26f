/*
 * Computes icons as functions of a point, with no stored pixels: the caller picks a function by
 * name and evaluates it wherever it needs a colour or a distance. Points run from about -1 to 1
 * with y upwards, and distances are negative inside a shape. Painters combine distances from
 * IconShapes, then stack them as layers in a Paint, ink first and highlights late, and return
 * straight alpha. The functions keep no state between calls, so points can be evaluated in any
 * order.
 */
using System.Numerics;
using static Vesk.Engine.Raylib.IconShapes;

namespace Vesk.Engine.Raylib;

/// <summary>
/// The interface's icons, painted in colour in one style: a thick dark outline, a base colour with a
/// darker shade on the lower side, and a white highlight. Names start with "icon-". Shapes for tinted
/// badges ("badge-…", "emblem-…", "rays") are single-tone coverage, tinted by the image colour.
/// </summary>
internal static class ProceduralIcons
{
    /// <summary>
    /// Each name here has a case in Painter. A new icon needs both, since Painter returns null for
    /// a name it does not know.
    /// </summary>
    public static readonly string[] Names =
    [
        "icon-coin", "icon-shard", "icon-sword", "icon-gear", "icon-sound-on", "icon-sound-off", "icon-play",
        "icon-video", "icon-chat", "icon-skull", "icon-close", "icon-arrow-up", "icon-star", "icon-chest",
    ];

    /// <summary>
    /// Dark colour of the outlines, laid down before the other layers so that only its rim stays
    /// visible.
    /// </summary>
    private static readonly Vector4 Ink = Rgb(0x1E1530);
    private const float Outline = 0.11f;

    /// <summary>
    /// Takes the bytes as red, green, blue: 0xFFCE3A becomes about (1, 0.81, 0.23). Alpha comes
    /// only from the second argument.
    /// </summary>
    public static Vector4 Rgb(int hex, float a = 1f) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);

    /// <summary>Single-tone shapes by name (distance, negative inside), or null.</summary>
    public static Func<Vector2, float>? Shape(string name) => name switch
    {
        "badge-shield" => Shield,
        "badge-circle" => p => Circle(p, Vector2.Zero, 0.92f),
        "badge-hexagon" => p => RegularPolygon(p, 6, 0.95f) - 0.02f,
        "badge-star" => p => Star(p, 0.98f, 0.55f) - 0.02f,
        "badge-diamond" => p => (MathF.Abs(p.X) * 1.15f + MathF.Abs(p.Y) - 0.95f) * 0.66f,
        "emblem-chevron" => Chevron,
        "emblem-star" => p => Star(p, 0.9f, 0.4f),
        "emblem-swords" => Swords,
        "emblem-crown" => Crown,
        "emblem-flame" => Flame,
        "emblem-skull" => Skull,
        _ => null,
    };

    /// <summary>Soft light rays: 12 wedges with blurred edges fading out towards the rim.</summary>
    public static float RaysCoverage(Vector2 p)
    {
        float r = p.Length();
        // All wedges meet at the centre, where the angle means nothing, so it is simply full.
        if (r < 0.001f) return 1f;
        float a = MathF.Atan2(p.Y, p.X);
        // The cosine peaks 12 times a turn, every 30 degrees. The next line maps 0.45 to 0 and
        // 0.70 to 1, which sets the width of a ray and the blur of its sides.
        float wedge = 0.5f + 0.5f * MathF.Cos(a * 12f);
        float edge = Math.Clamp((wedge - 0.45f) / 0.25f, 0f, 1f);
        float fade = Math.Clamp(1f - r, 0f, 1f);
        // Smoothstep on the fade: on a ray's axis at radius 0.5 this gives 0.25 * 2 = 0.5, and
        // from radius 1 outwards 0.
        return edge * fade * fade * (3f - 2f * fade);
    }

    /// <summary>Colour (straight alpha) at a point of the named icon, or null when there is no such icon.</summary>
    public static Func<Vector2, Vector4>? Painter(string name) => name switch
    {
        "icon-coin" => Coin,
        "icon-shard" => ShardCrystal,
        "icon-sword" => Sword,
        "icon-gear" => Gear,
        "icon-sound-on" => p => Speaker(p, on: true),
        "icon-sound-off" => p => Speaker(p, on: false),
        "icon-play" => Play,
        "icon-video" => Video,
        "icon-chat" => Chat,
        "icon-skull" => p => Solid(p, Skull(p * 1.12f) / 1.12f, Rgb(0xF4EEDD), Rgb(0xC9BFA4)),
        "icon-close" => p => Solid(p, Union(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.16f), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.16f)), Rgb(0xFFFFFF), Rgb(0xD9D9E8)),
        "icon-arrow-up" => p => Solid(p, Union(Polygon(p, [new(0f, 0.8f), new(0.62f, 0.1f), new(-0.62f, 0.1f)]) - 0.06f, Box(p, new(0f, -0.28f), new(0.24f, 0.45f), 0.06f)), Rgb(0x7BE35A), Rgb(0x3FA82E)),
        "icon-star" => p => Solid(p, Star(p, 0.86f, 0.42f) - 0.04f, Rgb(0xFFD23F), Rgb(0xF09A12)),
        "icon-chest" => Chest,
        _ => null,
    };

    // Premultiplied "over" of a layer whose inside is distance < 0.
    private struct Paint
    {
        public Vector4 C; // premultiplied
        /// <summary>
        /// Width of the soft border in shape units, centred on distance 0.
        /// </summary>
        private readonly float _edge;

        public Paint(float edge) { C = Vector4.Zero; _edge = edge; }

        /// <summary>
        /// Changes the struct in place, so a Paint must stay in one local: layers added to a copy
        /// are lost to the first.
        /// </summary>
        public void Layer(float distance, Vector4 color)
        {
            // Coverage is one half exactly on the border, full at half an edge inside and none at
            // half an edge outside. The colour's own alpha then scales it.
            float a = Math.Clamp(0.5f - distance / _edge, 0f, 1f) * color.W;
            if (a <= 0f) return;
            var src = new Vector4(color.X * a, color.Y * a, color.Z * a, a);
            C = src + C * (1f - a);
        }

        /// <summary>
        /// Divides the alpha back out. Nearly empty points return zero, which avoids dividing by
        /// zero.
        /// </summary>
        public readonly Vector4 Straight => C.W <= 0.0001f ? Vector4.Zero : new Vector4(C.X / C.W, C.Y / C.W, C.Z / C.W, C.W);
    }

    /// <summary>
    /// A picture 2 units wide over Size pixels makes one pixel 2 / Size; the border is 1.2 pixels
    /// wide. At a size of 128 that would be 0.01875.
    /// </summary>
    private const float Edge = 2f / ProceduralSprites.Size * 1.2f;

    // Outline, base, shade below the light (upper left), highlight.
    private static Vector4 Solid(Vector2 p, float d, Vector4 baseColor, Vector4 shade)
    {
        var paint = new Paint(Edge);
        // Subtracting from a distance grows the shape, so the ink reaches 0.11 beyond the base
        // colour.
        paint.Layer(d - Outline, Ink);
        paint.Layer(d, baseColor);
        // The negated circle keeps what lies outside it. The point (0.5, -0.5) is about 1.27 from
        // the circle's centre, beyond 1.05, and is shaded; the middle of the icon is not. Adding
        // 0.02 pulls the shade in from the border.
        paint.Layer(Intersect(d + 0.02f, Circle(p, new(-0.35f, 0.45f), 1.05f) * -1f), shade);
        paint.Layer(Intersect(d + 0.12f, Circle(p, new(-0.32f, 0.38f), 0.2f)), new Vector4(1f, 1f, 1f, 0.55f));
        return paint.Straight;
    }

    private static Vector4 Coin(Vector2 p)
    {
        var paint = new Paint(Edge);
        float d = Circle(p, Vector2.Zero, 0.78f);
        paint.Layer(d - Outline, Ink);
        paint.Layer(d, Rgb(0xF0A818));
        // Shifted to the upper left, so the darker gold beneath shows as a rim about 0.12 wide at
        // the lower right and disappears on the opposite side.
        paint.Layer(Circle(p, new(-0.04f, 0.05f), 0.72f), Rgb(0xFFCE3A));
        paint.Layer(Ring(p, Vector2.Zero, 0.5f, 0.07f), Rgb(0xD98A0E));
        paint.Layer(Box(p, Vector2.Zero, new(0.09f, 0.28f), 0.06f), Rgb(0xD98A0E));
        // The second distance is negative where y - x exceeds 0.25, which keeps only the upper
        // left arc. The factor 0.7071 undoes the √2 slope of y - x, so the cut is as soft as other
        // borders.
        paint.Layer(Intersect(Ring(p, Vector2.Zero, 0.62f, 0.08f), (0.25f - (p.Y - p.X)) * 0.7071f), new Vector4(1f, 1f, 1f, 0.6f));
        return paint.Straight;
    }

    private static Vector4 ShardCrystal(Vector2 p)
    {
        var paint = new Paint(Edge);
        Span<Vector2> gem = [new(0f, 0.92f), new(0.52f, 0.3f), new(0.3f, -0.88f), new(-0.3f, -0.88f), new(-0.52f, 0.3f)];
        float d = Polygon(p, gem);
        paint.Layer(d - Outline, Ink);
        paint.Layer(d, Rgb(0x62D9FF));
        // Darkens the right side, split along the slightly slanted line x = 0.15 y. The bright
        // facet comes next and covers the seam.
        paint.Layer(Intersect(d, -(p.X - p.Y * 0.15f)), Rgb(0x2F98E6));
        paint.Layer(Intersect(d, Polygon(p, [new(0f, 0.92f), new(0.22f, 0.3f), new(0f, -0.88f), new(-0.22f, 0.3f)])), Rgb(0xA5EEFF));
        paint.Layer(Intersect(d + 0.08f, Circle(p, new(-0.2f, 0.45f), 0.14f)), new Vector4(1f, 1f, 1f, 0.8f));
        return paint.Straight;
    }

    private static Vector4 Sword(Vector2 p)
    {
        // Turning the point instead of the shapes lets the parts be laid out upright. Shading must
        // use q too, or it would not turn with the sword.
        var q = Rotate(p, -45f); // blade along +y
        float blade = Union(Box(q, new(0f, 0.2f), new(0.14f, 0.52f), 0.02f), Polygon(q, [new(-0.14f, 0.7f), new(0.14f, 0.7f), new(0f, 0.95f)]));
        float guard = Box(q, new(0f, -0.36f), new(0.4f, 0.075f), 0.06f);
        float grip = Box(q, new(0f, -0.6f), new(0.075f, 0.2f), 0.04f);
        float pommel = Circle(q, new(0f, -0.86f), 0.11f);
        // The parts are joined for a single ink layer, so no outline runs between them. The grip
        // is painted before guard and pommel, which cover its ends.
        float all = Union(Union(blade, guard), Union(grip, pommel));
        var paint = new Paint(Edge);
        paint.Layer(all - Outline * 0.9f, Ink);
        paint.Layer(blade, Rgb(0xE9F0F8));
        paint.Layer(Intersect(blade, -q.X), Rgb(0xA9B7CC));
        paint.Layer(Box(q, new(0f, 0.2f), new(0.025f, 0.45f)), Rgb(0x8E9DB5));
        paint.Layer(grip, Rgb(0x8A4B24));
        paint.Layer(guard, Rgb(0xFFC43A));
        // The guard is centred on y = -0.36, so this shades its lower half.
        paint.Layer(Intersect(guard, q.Y + 0.36f), Rgb(0xD88B10));
        paint.Layer(pommel, Rgb(0xFFC43A));
        return paint.Straight;
    }

    private static Vector4 Gear(Vector2 p)
    {
        float body = Circle(p, Vector2.Zero, 0.6f);
        for (int i = 0; i < 8; i++)
        {
            // Eight turns of 45 degrees give eight evenly spaced teeth from one box.
            var q = Rotate(p, i * 45f);
            body = Union(body, Box(q, new(0f, 0.7f), new(0.15f, 0.16f), 0.05f));
        }
        // Cut after the teeth are joined. The ink then grows inwards as well, narrowing the hole
        // from radius 0.24 to about 0.13.
        float d = Cut(body, Circle(p, Vector2.Zero, 0.24f));
        return Solid(p, d, Rgb(0xD6DEEA), Rgb(0x96A3BA));
    }

    private static Vector4 Speaker(Vector2 p, bool on)
    {
        float box = Box(p, new(-0.55f, 0f), new(0.16f, 0.22f), 0.05f);
        float horn = Polygon(p, [new(-0.45f, 0.22f), new(-0.05f, 0.6f), new(-0.05f, -0.6f), new(-0.45f, -0.22f)]) - 0.04f;
        float speaker = Union(box, horn);
        var paint = new Paint(Edge);
        // A distance of 1 is far outside, so the variant not in use adds nothing to the joint
        // outline.
        float waves = 1f, cross = 1f;
        if (on)
        {
            // Negative to the right of x = 0.05, which leaves only the half of the rings facing
            // away from the speaker.
            float side = -(p.X - 0.05f);
            waves = Union(Intersect(Ring(p, new(-0.05f, 0f), 0.38f, 0.13f), side), Intersect(Ring(p, new(-0.05f, 0f), 0.68f, 0.13f), side));
            waves = Intersect(waves, MathF.Abs(p.Y) - 0.75f);
        }
        else
        {
            cross = Union(Segment(p, new(0.22f, -0.3f), new(0.78f, 0.3f), 0.1f), Segment(p, new(0.22f, 0.3f), new(0.78f, -0.3f), 0.1f));
        }
        // One ink layer goes under both symbol and speaker before any colour, so neither outline
        // can cover the other's fill.
        paint.Layer(Union(speaker, Union(waves, cross)) - Outline, Ink);
        paint.Layer(speaker, Rgb(0xFFFFFF));
        paint.Layer(Intersect(speaker, p.Y + 0.05f), Rgb(0xD3D7E6));
        if (on) paint.Layer(waves, Rgb(0xFFFFFF));
        else paint.Layer(cross, Rgb(0xF0465A));
        return paint.Straight;
    }

    private static Vector4 Play(Vector2 p)
    {
        // The subtraction grows the triangle by 0.08 and rounds its corners.
        float d = Polygon(p, [new(-0.45f, 0.7f), new(0.72f, 0f), new(-0.45f, -0.7f)]) - 0.08f;
        return Solid(p, d, Rgb(0xFFFFFF), Rgb(0xDDE6D6));
    }

    private static Vector4 Video(Vector2 p)
    {
        float body = Box(p, new(-0.15f, 0f), new(0.52f, 0.4f), 0.14f);
        float lens = Polygon(p, [new(0.3f, 0f), new(0.85f, 0.38f), new(0.85f, -0.38f)]) - 0.04f;
        float d = Union(body, lens);
        var paint = new Paint(Edge);
        paint.Layer(d - Outline, Ink);
        paint.Layer(d, Rgb(0xFFFFFF));
        // Only points below y = -0.12 are darkened, and the play mark is painted afterwards so
        // that it keeps its full colour.
        paint.Layer(Intersect(d, p.Y + 0.12f), Rgb(0xD3D7E6));
        paint.Layer(Polygon(p, [new(-0.32f, 0.2f), new(0.02f, 0f), new(-0.32f, -0.2f)]) - 0.03f, Rgb(0xF0465A));
        return paint.Straight;
    }

    private static Vector4 Chat(Vector2 p)
    {
        // The tail starts inside the bubble, so the union has no gap or inner outline.
        float bubble = Union(Box(p, new(0f, 0.12f), new(0.78f, 0.5f), 0.3f), Polygon(p, [new(-0.45f, -0.2f), new(-0.05f, -0.2f), new(-0.5f, -0.75f)]));
        var paint = new Paint(Edge);
        paint.Layer(bubble - Outline, Ink);
        paint.Layer(bubble, Rgb(0x8C9BFF));
        paint.Layer(Intersect(bubble, p.Y + 0.12f), Rgb(0x6374E8));
        // Three dots at x = -0.32, 0 and 0.32, level with the middle of the bubble.
        for (int i = -1; i <= 1; i++) paint.Layer(Circle(p, new(i * 0.32f, 0.12f), 0.1f), Rgb(0xFFFFFF));
        return paint.Straight;
    }

    private static Vector4 Chest(Vector2 p)
    {
        float body = Box(p, new(0f, -0.25f), new(0.78f, 0.45f), 0.08f);
        float lid = Box(p, new(0f, 0.38f), new(0.78f, 0.28f), 0.22f);
        float d = Union(body, lid);
        var paint = new Paint(Edge);
        paint.Layer(d - Outline, Ink);
        paint.Layer(d, Rgb(0xB8672E));
        // Limited to the body, below y = -0.45, so the lid keeps the plain wood colour.
        paint.Layer(Intersect(body, p.Y + 0.45f), Rgb(0x8C4A1E));
        // The band hides the joint between lid and body; the latch follows so that it lies on top.
        paint.Layer(Box(p, new(0f, 0.1f), new(0.8f, 0.06f)), Rgb(0xFFC43A));
        paint.Layer(Box(p, new(0f, 0f), new(0.12f, 0.16f), 0.04f), Rgb(0xFFC43A));
        return paint.Straight;
    }
}
