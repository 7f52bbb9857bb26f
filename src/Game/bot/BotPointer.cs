using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Game.Bot;

/// <summary>
/// The bot's one finger: the left mouse button, fed to the engine's input as a window would feed it.
/// A click is a press this frame and a release the next; a hold stays down until let go.
/// </summary>
internal sealed class BotPointer
{
    private readonly GameEngine _engine;
    private Vector2 _at;
    private bool _releaseNext;

    private readonly BotStats? _stats;

    public BotPointer(GameEngine engine, BotStats? stats = null)
    {
        _engine = engine;
        _stats = stats;
    }

    /// <summary>The button is down and held on purpose (the attack area).</summary>
    public bool Holding { get; private set; }

    /// <summary>Finishes a click begun last frame; true when it did (the frame's input is spent).</summary>
    public bool FinishClick()
    {
        if (!_releaseNext) return false;
        _engine.Input.ReleasePointer(_at);
        _releaseNext = false;
        return true;
    }

    public void Click(Vector2 at)
    {
        _at = at;
        _engine.Input.PressPointer(at);
        if (_stats != null) _stats.MousePresses++;
        _releaseNext = true;
    }

    public void Hold(Vector2 at)
    {
        _at = at;
        _engine.Input.PressPointer(at);
        if (_stats != null) _stats.MousePresses++;
        Holding = true;
    }

    /// <summary>Lets go of a hold; true when there was one (the frame's input is spent).</summary>
    public bool LetGo()
    {
        if (!Holding) return false;
        _engine.Input.ReleasePointer(_at);
        Holding = false;
        return true;
    }

    public static Vector2 Centre(Component c) =>
        c.Owner.GetComponent<RectTransform>()?.ScreenBounds.Center ?? throw new ArgumentException($"{c.Owner.Name} is not a UI element");

    /// <summary>A click at the element's centre would land on it (or on one of its children) now.</summary>
    public bool Reaches(Component? c)
    {
        if (!MayReach(c)) return false;
        var rect = c!.Owner.GetComponent<RectTransform>();
        return rect != null && Lands(rect.ScreenBounds.Center, c);
    }

    /// <summary>Shown and taking presses; whether nothing covers it takes a hit test (<see cref="Reaches"/>).</summary>
    public static bool MayReach(Component? c)
    {
        if (c == null || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return false;
        return c is not Selectable s || (s.IsActiveAndEnabled && s.IsInteractableInHierarchy);
    }

    /// <summary>
    /// A point of a large element that a press would reach: its centre, or else the first free point of a
    /// grid over it (buttons drawn over part of it take presses there). None when it is covered or hidden.
    /// </summary>
    public Vector2? FreeSpot(Component? c)
    {
        if (c == null || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return null;
        var rect = c.Owner.GetComponent<RectTransform>();
        if (rect == null) return null;
        var b = rect.ScreenBounds;
        if (Lands(b.Center, c)) return b.Center;
        const int Steps = 6;
        for (int row = Steps - 1; row >= 1; row--)
            for (int col = 1; col < Steps; col++)
            {
                var p = new Vector2(b.X + b.Width * col / Steps, b.Y + b.Height * row / Steps);
                if (Lands(p, c)) return p;
            }
        return null;
    }

    private bool Lands(Vector2 at, Component c) => _engine.Ui.Reaches(c.Owner.Transform, at);
}
