namespace Vesk.Engine.Raylib;

/// <summary>Where the window sat, in screen points: kept between launches by the desktop entry.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>
    /// This placement moved and shrunk as little as needed to show at least most of the window on one of
    /// <paramref name="monitors"/> (x, y, width, height): a monitor unplugged since last time must not
    /// leave the window off screen.
    /// </summary>
    public WindowPlacement KeptOnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        var best = monitors[0];
        long bestOverlap = -1;
        foreach (var m in monitors)
        {
            long ox = Math.Max(0, Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X));
            long oy = Math.Max(0, Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y));
            if (ox * oy > bestOverlap) { bestOverlap = ox * oy; best = m; }
        }
        int w = Math.Clamp(Width, minWidth, Math.Max(minWidth, best.Width));
        int h = Math.Clamp(Height, minHeight, Math.Max(minHeight, best.Height));
        int x = Math.Clamp(X, best.X, Math.Max(best.X, best.X + best.Width - w));
        // leave the title bar reachable
        int y = Math.Clamp(Y, best.Y, Math.Max(best.Y, best.Y + best.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
