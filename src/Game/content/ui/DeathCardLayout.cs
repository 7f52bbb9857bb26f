using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>
/// Keeps the death card whole: without the revive button (no video ready, or the revival already used)
/// Play again moves up into its place and the card closes up under it, instead of leaving a hole.
/// </summary>
public sealed class DeathCardLayout : Behaviour
{
    public const float SLIDE_SECONDS = 0.2f;

    internal RectTransform? _card;
    internal SceneObject? _revive;
    internal RectTransform? _playAgain;
    internal float _top;
    internal float _fullHeight;
    internal float _reviveRow;
    internal float _playAgainFromTop;

    private float _shown = -1f;   // 1 = with the revive row, 0 = without; −1 before the first frame

    /// <summary>The card's height now.</summary>
    public float Height => _card?.SizeDelta.Y ?? 0f;

    protected override void OnEnabled() => _shown = -1f;

    protected override void OnFrame()
    {
        if (_card == null || _playAgain == null) return;
        float target = _revive is { ActiveSelf: true } ? 1f : 0f;
        if (_shown == target) return;
        // The first frame of a showing takes its shape at once; later changes slide.
        _shown = _shown < 0f ? target : MoveTowards(_shown, target, Engine.Time.UnscaledDelta / SLIDE_SECONDS);
        float lost = (1f - _shown) * _reviveRow;
        float height = _fullHeight - lost;
        _card.SizeDelta = new Vector2(_card.SizeDelta.X, height);
        _card.AnchoredPosition = new Vector2(_card.AnchoredPosition.X, _top - height * 0.5f);
        _playAgain.AnchoredPosition = new Vector2(_playAgain.AnchoredPosition.X, -(_playAgainFromTop - lost));
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
