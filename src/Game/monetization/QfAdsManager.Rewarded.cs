using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;

namespace Qf.Monetization;

public sealed partial class QfAdsManager
{
    private RewardedRequest? _pending;

    /// <summary>A rewarded request still waiting for its answer (tests, the ad test screen).</summary>
    public bool HasPendingRewarded => _pending is { IsAnswered: false };

    /// <summary>
    /// Once a frame (the ad overlay calls it): a waiting request's clock runs while no full-screen ad is on
    /// screen; past the timeout it is answered false, so no caller waits for ever on a quiet network.
    /// </summary>
    internal void Tick(float realDelta, bool adOnScreen, double timeoutSeconds)
    {
        var request = _pending;
        if (request == null) return;
        if (request.IsAnswered)
        {
            _pending = null;
            return;
        }
        if (adOnScreen) return;
        request.Waited += realDelta;
        if (request.Waited < timeoutSeconds) return;
        request.Engine.Log.Warning($"[QfAdsManager] Rewarded got no answer in {timeoutSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s; it counts as not watched");
        request.Answer(false);
        _pending = null;
    }

    /// <summary>One caller's request: the first answer is passed on, later ones are dropped.</summary>
    private sealed class RewardedRequest(Action<bool> callback, GameEngine engine)
    {
        public GameEngine Engine { get; } = engine;
        public bool IsAnswered { get; private set; }
        public double Waited { get; set; }

        public void Answer(bool watched)
        {
            if (IsAnswered) return;
            IsAnswered = true;
            callback(watched);
        }
    }
}
