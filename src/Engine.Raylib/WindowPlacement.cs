namespace Vesk.Engine.Raylib;

/// <summary>Where the window sat, in screen points: kept between launches by the desktop entry.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The first window takes at most this share of its monitor's work area, leaving room for the title bar.</summary>
    public const float FirstWindowShare = 0.9f;

    /// <summary>
    /// The first window, when none is remembered: <paramref name="width"/> × <paramref name="height"/>, or its
    /// shape scaled down until it takes at most <see cref="FirstWindowShare"/> of the work area (x, y, width,
    /// height: the monitor less its task bars and docks) each way, centred there. Never below the minimum.
    /// </summary>
    public static WindowPlacement FirstWindow((int X, int Y, int Width, int Height) workArea, int width, int height, int minWidth, int minHeight)
    {
        float scale = MathF.Min(1f, MathF.Min(FirstWindowShare * workArea.Height / height, FirstWindowShare * workArea.Width / width));
        int h = Math.Max(minHeight, (int)MathF.Floor(height * scale));
        int w = Math.Max(minWidth, (int)MathF.Round(h * (float)width / height));
        // Centred, but a work area smaller than the minimum window keeps its top (the title bar) in view.
        int x = workArea.X + Math.Max(0, (workArea.Width - w) / 2);
        int y = workArea.Y + Math.Max(0, (workArea.Height - h) / 2);
        return new WindowPlacement(x, y, w, h, false);
    }

    /// <summary>
    /// This placement moved and shrunk as little as needed to lie inside one of <paramref name="workAreas"/>
    /// (x, y, width, height): the one it overlaps most, or the first (the main monitor) when it is off every
    /// one. A monitor unplugged or a resolution lowered since last time must not leave the window off screen
    /// or taller than the screen. A window too big is scaled down whole, keeping the shape it was given.
    /// </summary>
    public WindowPlacement KeptOnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> workAreas, int minWidth, int minHeight)
    {
        if (workAreas.Count == 0) return this;
        var best = workAreas[0];
        long bestOverlap = 0;
        foreach (var m in workAreas)
        {
            long ox = Math.Max(0, Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X));
            long oy = Math.Max(0, Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y));
            if (ox * oy > bestOverlap) { bestOverlap = ox * oy; best = m; }
        }
        int w = Math.Max(minWidth, Width), h = Math.Max(minHeight, Height);
        float shrink = MathF.Min(1f, MathF.Min((float)best.Width / w, (float)best.Height / h));
        if (shrink < 1f)
        {
            w = Math.Max(minWidth, (int)MathF.Floor(w * shrink));
            h = Math.Max(minHeight, (int)MathF.Floor(h * shrink));
        }
        int x = Math.Clamp(X, best.X, Math.Max(best.X, best.X + best.Width - w));
        // the top edge first: the title bar must stay reachable
        int y = Math.Clamp(Y, best.Y, Math.Max(best.Y, best.Y + best.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
