/*
 * Turns touch events into the list of fingers that the game reads during a frame. ApplyFrame calls
 * BeginTouchFrame to age the tracks, ApplyTouch for each queued touch event, then EndTouchFrame to
 * rebuild the public list. Tracks live across frames, while the list is a snapshot that changes
 * only at that last step.
 */
using System.Numerics;

namespace Vesk.Engine.Input;

public sealed partial class InputState
{
    private sealed class TouchTrack
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FrameStart;
        public TouchPhase Phase;
        public TouchPhase? EndNextFrame; // ended in the frame it began: Began now, Ended next frame
        /// <summary>
        /// Also true while Phase still reads Began but an end is waiting, so later moves and ends
        /// for that finger are ignored and a new begin with the same id gets its own track.
        /// </summary>
        public bool Finished => Phase is TouchPhase.Ended or TouchPhase.Cancelled || EndNextFrame != null;
    }

    private readonly List<TouchTrack> _tracks = new();
    private readonly Stack<TouchTrack> _spareTracks = new();
    private readonly List<Touch> _touches = new();

    /// <summary>Fingers this frame in the order they touched down; ended ones are listed for one frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>
    /// Takes a place in this frame's list, not a finger id; places shift when an earlier finger
    /// leaves.
    /// </summary>
    public Touch GetTouch(int index) => _touches[index];

    public void BeginTouch(int id, Vector2 position) => Feed(InputEvent.TouchBegin(id, position));
    public void MoveTouch(int id, Vector2 position) => Feed(InputEvent.TouchMove(id, position));
    public void EndTouch(int id) => Feed(InputEvent.TouchEnd(id));

    private void BeginTouchFrame()
    {
        // Runs backwards so that RemoveAt does not make the loop skip a track.
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            var t = _tracks[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                _tracks.RemoveAt(i);
                _spareTracks.Push(t);
                continue;
            }
            t.FrameStart = t.Position;
            // A tap that begins and ends within frame 5 shows as Began in 5, turns Ended here in
            // 6, and is removed in 7.
            if (t.EndNextFrame is { } end)
            {
                t.Phase = end;
                t.EndNextFrame = null;
            }
            else t.Phase = TouchPhase.Stationary;
        }
    }

    private void ApplyTouch(in InputEvent e)
    {
        var track = FindTrack(e.Code);
        switch (e.Kind)
        {
            case InputEventKind.TouchBegin:
                if (track != null && !track.Finished)
                {
                    _engine.Log.Warning($"[Input] touch {e.Code} began twice; treated as a move");
                    Move(track, e.Position);
                    return;
                }
                track = _spareTracks.Count > 0 ? _spareTracks.Pop() : new TouchTrack();
                track.Id = e.Code;
                // Equal start and position give a zero delta; a move from (10,10) to (14,10) in
                // the same frame then yields (4,0).
                track.Position = track.FrameStart = e.Position;
                track.Phase = TouchPhase.Began;
                track.EndNextFrame = null;
                _tracks.Add(track);
                LastDevice = InputDevice.KeyboardMouse;
                break;
            case InputEventKind.TouchMove:
                if (track != null && !track.Finished) Move(track, e.Position);
                break;
            case InputEventKind.TouchEnd:
            case InputEventKind.TouchCancel:
                // An end for an unknown or finished finger does nothing, such as a real lift
                // arriving after ReleaseAll has cancelled the touch.
                if (track == null || track.Finished) return;
                var end = e.Kind == InputEventKind.TouchEnd ? TouchPhase.Ended : TouchPhase.Cancelled;
                if (track.Phase == TouchPhase.Began) track.EndNextFrame = end;
                else track.Phase = end;
                break;
        }
    }

    private static void Move(TouchTrack track, Vector2 position)
    {
        track.Position = position;
        // Began outranks Moved, so a finger that lands and slides in one frame is still seen as
        // new.
        if (track.Phase != TouchPhase.Began) track.Phase = TouchPhase.Moved;
    }

    private TouchTrack? FindTrack(int id)
    {
        // The newest track with this id: an ended one may still be listed this frame.
        for (int i = _tracks.Count - 1; i >= 0; i--)
            if (_tracks[i].Id == id) return _tracks[i];
        return null;
    }

    private void EndTouchFrame()
    {
        _touches.Clear();
        foreach (var t in _tracks) _touches.Add(new Touch(t.Id, t.Position, t.Position - t.FrameStart, t.Phase));
    }
}
