namespace Vesk.Engine.Raylib;

public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Vesk";
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public int MinWindowWidth { get; init; } = 270;
    public int MinWindowHeight { get; init; } = 480;

    /// <summary>
    /// The fixed portrait picture the game draws into (the engine's screen); letterboxed into the window.
    /// 720 × 1280 keeps edges smooth in the default window and stays sharp full screen on 1080p.
    /// </summary>
    public int PictureWidth { get; init; } = 720;
    public int PictureHeight { get; init; } = 1280;

    /// <summary>Frame cap; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Stop stepping the game (keep drawing) while the window has lost focus.</summary>
    public bool PauseWhenUnfocused { get; init; } = true;

    public bool Audio { get; init; } = true;

    /// <summary>Game time per engine frame whatever the wall clock says (scripted pictures); null: the real delta.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Where the font package sits; null looks next to our assemblies.</summary>
    public string? FontPackagePath { get; init; }

    /// <summary>Where built glyph atlases are kept between launches; null: "cache" in the game's data folder.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Where to open the window (kept inside a work area if the monitors changed); null: the default size.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>
    /// Without a <see cref="Placement"/>: shrink the default size (keeping its shape) to fit the monitor's work
    /// area and centre it there. Off for tests and benchmarks, which want the size they asked for.
    /// </summary>
    public bool FitToScreen { get; init; }

    /// <summary>The window icon: square RGBA pixels.</summary>
    public (byte[] Rgba, int Size)? Icon { get; init; }

    internal void Validate()
    {
        if (WindowWidth < 1 || WindowHeight < 1) throw new ArgumentOutOfRangeException(nameof(WindowWidth), "window size must be positive");
        if (PictureWidth < 16 || PictureHeight < 16 || PictureWidth > 4096 || PictureHeight > 4096)
            throw new ArgumentOutOfRangeException(nameof(PictureWidth), "picture size must be 16..4096 pixels a side");
        if (FixedDelta is { } fixedDelta && !(fixedDelta > 0f && fixedDelta <= 0.25f))
            throw new ArgumentOutOfRangeException(nameof(FixedDelta), "a fixed step must be above 0 and at most 0.25 s");
        if (TargetFps < 0) throw new ArgumentOutOfRangeException(nameof(TargetFps), "frame cap must not be negative");
    }
}

/// <summary>No window can be opened here (no display).</summary>
public sealed class DisplayUnavailableException : InvalidOperationException
{
    public DisplayUnavailableException(string message) : base(message) { }
}
