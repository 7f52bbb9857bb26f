using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Game.Bot;

/// <summary>
/// The bot's pad: it reaches a button the way a player with a pad does, through the button's own pad
/// shortcut, or by stepping the focus toward it with the d-pad and pressing A. A press is down one frame and
/// up the next; A held on the attack area stays down until let go. It reads the focus to aim, and acts
/// only through pad input.
/// </summary>
internal sealed class BotPad
{
    private readonly GameEngine _engine;
    private PadButton? _releaseNext;
    private SceneObject? _stepFrom;
    private int _stuckSteps;

    private readonly BotStats _stats;

    public BotPad(GameEngine engine, BotStats stats)
    {
        _engine = engine;
        _stats = stats;
    }

    public bool Holding { get; private set; }

    /// <summary>Lets go of the button pressed last frame; true when it did (the frame's input is spent).</summary>
    public bool FinishPress()
    {
        if (_releaseNext is not { } b) return false;
        _engine.Input.ReleasePad(b);
        _releaseNext = null;
        return true;
    }

    public void Tap(PadButton button)
    {
        _engine.Input.PressPad(button);
        _stats.PadPresses++;
        _releaseNext = button;
    }

    /// <summary>One step toward pressing <paramref name="target"/>; true when this step is the press itself.</summary>
    public bool PressOn(Component target)
    {
        var shortcut = target.Owner.GetComponent<KeyShortcut>();
        if (shortcut is { pad: { } own })
        {
            Tap(own);
            return true;
        }
        if (_engine.Ui.Focus.Current == target.Owner && _engine.Input.LastDevice == InputDevice.Pad)
        {
            Tap(PadButton.A);
            return true;
        }
        StepToward(target.Owner);
        return false;
    }

    /// <summary>Holds A on <paramref name="area"/> once the focus is there; steps the focus toward it until then.</summary>
    public bool HoldOn(Component area)
    {
        if (_engine.Ui.Focus.Current != area.Owner || _engine.Input.LastDevice != InputDevice.Pad)
        {
            StepToward(area.Owner);
            return false;
        }
        _engine.Input.PressPad(PadButton.A);
        _stats.PadPresses++;
        Holding = true;
        return true;
    }

    public bool LetGo()
    {
        if (!Holding) return false;
        _engine.Input.ReleasePad(PadButton.A);
        Holding = false;
        return true;
    }

    // A d-pad press along the larger distance to the target; the other axis when that one did not move the
    // focus (the layout can leave nothing straight that way).
    private void StepToward(SceneObject target)
    {
        var from = _engine.Ui.Focus.Current;
        if (from == null || from.IsDestroyed)
        {
            // Any press wakes the pad's focus; the next step aims.
            Tap(PadButton.DpadDown);
            return;
        }
        _stuckSteps = from == _stepFrom ? _stuckSteps + 1 : 0;
        _stepFrom = from;
        var d = Centre(target) - Centre(from);
        bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
        if (_stuckSteps % 2 == 1) horizontal = !horizontal;
        if (horizontal && MathF.Abs(d.X) < 1f) horizontal = false;
        if (!horizontal && MathF.Abs(d.Y) < 1f) horizontal = true;
        Tap(horizontal ? (d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp));
    }

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()?.ScreenBounds.Center ?? Vector2.Zero;
}
