namespace Vesk.Engine.Raylib;

/// <summary>
/// Finds the left clicks the window library never reported: it reads the button as a state once a frame, so a
/// press and a release that arrive together (a touchpad's tap-to-click) leave no edge at all. The system's
/// own button events are counted beside the library's edges; a finished press the library did not see
/// becomes a click of its own. Main thread, once per frame.
/// </summary>
internal sealed class LostClicks
{
    private long _rawPresses, _rawReleases, _seenPresses;

    /// <summary>The system reported the left button going down (<paramref name="down"/>) or up.</summary>
    public void Raw(bool down)
    {
        if (down) _rawPresses++;
        else _rawReleases++;
    }

    /// <summary>
    /// After the library's edges of this frame: how many whole clicks it missed (0 or 1 a frame; more wait).
    /// <paramref name="pressedByLibrary"/> is its press edge this frame, <paramref name="heldByLibrary"/> its
    /// state; <paramref name="ours"/> is false while the press is not the window's (unfocused, pointer outside),
    /// and such presses are forgotten.
    /// </summary>
    public int Missed(bool pressedByLibrary, bool heldByLibrary, bool ours)
    {
        if (pressedByLibrary) _seenPresses++;
        if (!ours)
        {
            _seenPresses = _rawPresses;
            return 0;
        }
        // The library may see a slow press a frame after the system does: only a press already released,
        // with the button up, is one it will never report.
        if (heldByLibrary || _rawReleases < _rawPresses || _seenPresses >= _rawPresses) return 0;
        _seenPresses++;
        return 1;
    }
}
