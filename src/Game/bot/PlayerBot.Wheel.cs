namespace Vesk.Game.Bot;

// The timing wheel: one tap, aimed at a hit section, or on purpose at a fail section at the miss rate.
public sealed partial class PlayerBot
{
    /// <summary>A player needs a moment to see the wheel before tapping.</summary>
    public const float WheelReactionSeconds = 0.35f;

    /// <summary>A wheel the bot found no moment for is tapped anyway after this long.</summary>
    public const float WheelGiveUpSeconds = 8f;

    private sealed record WheelPlan(bool Miss, double Since);

    private WheelPlan? _wheelPlan;

    private void TapWheel(UIWheelAction wheel)
    {
        // The tap must be a fresh press: lift a hold first (the game may have hidden the area under it).
        if (LetGo()) return;
        _wheelPlan ??= new WheelPlan(_random.NextDouble() < Settings.MissRate, Now);
        double waited = Now - _wheelPlan.Since;
        if (waited < WheelReactionSeconds) return;

        // The tap lands in the next frame, after the pointer has moved once more.
        float now = wheel.PointerAngle;
        float next = now + wheel._pointerSpeed * wheel.PointerDirection * _engine.Time.UnscaledDelta;
        bool nowHit = IsHit(wheel, now), nextHit = IsHit(wheel, next);
        bool good = _wheelPlan.Miss ? !nowHit && !nextHit : nowHit && nextHit;
        if (!good && waited < WheelGiveUpSeconds) return;

        if (_pad != null) _pad.Tap(Vesk.Engine.Input.PadButton.A);
        else _pointer.Click(BotPointer.Centre((Vesk.Engine.Component?)wheel._tapBlocker ?? wheel));
        LastAction = _wheelPlan.Miss ? "taps the wheel on a fail section" : "taps the wheel on a hit section";
        if (_wheelPlan.Miss) Stats.WheelMissesAimed++;
        else Stats.WheelHitsAimed++;
        _wheelPlan = _wheelPlan with { Since = double.MaxValue };
    }

    private static bool IsHit(UIWheelAction wheel, float angle)
    {
        int section = UIWheelAction.PointedSection(angle, wheel._initialSectionAngle, wheel._sectionSeparationAngle);
        var config = wheel.SelectedConfig;
        return section >= 0 && section < config.Count && config[section] == 1;
    }
}
