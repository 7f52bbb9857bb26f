using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>
/// The victory's rewards, paid in front of the player: the wallet counters at the top start at what the
/// player had before the stage, then coins fly from the gold earned and the shard from the shard won into
/// them, each landing ticking its counter up with a punch. A granted bonus flies in the same way. The bonus
/// button's tag says what the bonus adds. Real time: the screen also plays over a stopped game clock.
/// </summary>
public sealed class VictoryRewards : Behaviour
{
    public const float START_DELAY = 0.6f;
    public const float COIN_STAGGER = 0.07f;
    public const float FLIGHT_SECONDS = 0.55f;
    public const float PUNCH_SECONDS = 0.18f;

    internal UIScreen_Victory? _victory;
    internal Text? _goldCounter;
    internal Text? _shardCounter;
    internal RectTransform? _goldTarget;
    internal RectTransform? _shardTarget;
    internal RectTransform? _goldSource;
    internal RectTransform? _shardSource;
    internal Text? _shardWon;
    internal Text? _bonusTag;
    internal readonly List<RectTransform> _coins = new();
    internal RectTransform? _shardFlyer;
    internal Transform? _goldPill;
    internal Transform? _shardPill;

    private bool _started;
    private float _clock;
    private float _goldPunch = -1f, _shardPunch = -1f;
    private BigDouble _goldShown, _goldStep, _goldFinal;
    private BigDouble _shardShown, _shardFinal;
    private int _shardsWon;
    private int _coinsLanded, _coinsLaunched;
    private float _coinsFrom;
    private bool _shardLanded;
    private bool _bonusPaid;
    private BigDouble _lastGoldWritten = BigDouble.NaN, _lastShardWritten = BigDouble.NaN;

    /// <summary>What the gold counter shows now (the wallet before the stage, rising to the wallet).</summary>
    public BigDouble GoldShown => _goldShown;
    public BigDouble ShardsShown => _shardShown;
    public int ShardsWon => _shardsWon;
    /// <summary>Every reward so far has landed in its counter.</summary>
    public bool AllLanded => _started && _coinsLanded == _coins.Count && _coinsLaunched == _coins.Count && (_shardsWon == 0 || _shardLanded);

    protected override void OnEnabled()
    {
        _started = false;
        foreach (var c in _coins) c.Owner.SetActive(false);
        _shardFlyer?.Owner.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!_started) Begin();
        float dt = Engine.Time.UnscaledDelta;
        _clock += dt;
        if (!_bonusPaid && _victory is { BoostAdUsed: true }) PayBonus();

        FlyCoins();
        FlyShard();
        Punch(_goldPill, ref _goldPunch, dt);
        Punch(_shardPill, ref _shardPunch, dt);
        WriteCounters();
    }

    private void Begin()
    {
        _started = true;
        _clock = 0f;
        _bonusPaid = false;
        _shardLanded = false;
        var wallet = PlayerWallet.Get();
        var earned = _victory?.GoldEarned ?? BigDouble.Zero;
        _shardsWon = VFXManager.Require().ShardsCollected;
        _goldFinal = wallet.Money;
        _shardFinal = wallet.WeaponShards;
        _goldShown = Max0(_goldFinal - earned);
        _shardShown = Max0(_shardFinal - _shardsWon);
        if (_shardWon != null) _shardWon.Value = "+" + _shardsWon;
        if (_bonusTag != null) _bonusTag.Value = "+" + BigDoubleTools.ToScreenString(earned * 3, 0) + " GOLD";
        Launch(START_DELAY);
    }

    // The bonus went to the wallet: a second wave of coins carries it to the counter.
    private void PayBonus()
    {
        _bonusPaid = true;
        _goldShown = _goldFinal;
        _goldFinal = PlayerWallet.Get().Money;
        Launch(_clock + 0.1f);
    }

    private void Launch(float at)
    {
        _coinsFrom = at;
        _coinsLaunched = 0;
        _coinsLanded = 0;
        _goldStep = _coins.Count == 0 ? BigDouble.Zero : (_goldFinal - _goldShown) / _coins.Count;
        if (_coins.Count == 0) _goldShown = _goldFinal;
    }

    private void FlyCoins()
    {
        if (_goldSource == null || _goldTarget == null) return;
        for (int i = 0; i < _coins.Count; i++)
        {
            float t = (_clock - _coinsFrom - i * COIN_STAGGER) / FLIGHT_SECONDS;
            var coin = _coins[i];
            if (t < 0f) continue;
            if (i + 1 > _coinsLaunched) _coinsLaunched = i + 1;
            if (t >= 1f)
            {
                if (i >= _coinsLanded) Land(i);
                if (coin.Owner.ActiveSelf) coin.Owner.SetActive(false);
                continue;
            }
            if (!coin.Owner.ActiveSelf) coin.Owner.SetActive(true);
            // Each coin takes its own arc: out and up from the card, then into the counter.
            var from = _goldSource.AnchoredPosition + new Vector2((i % 3 - 1) * 60f, 0f);
            Place(coin, from, _goldTarget.AnchoredPosition, t, 260f + 40f * (i % 4));
        }
    }

    private void Land(int index)
    {
        _coinsLanded = index + 1;
        _goldShown = _coinsLanded >= _coins.Count ? _goldFinal : _goldShown + _goldStep;
        _goldPunch = 0f;
    }

    private void FlyShard()
    {
        if (_shardFlyer == null || _shardSource == null || _shardTarget == null || _shardsWon == 0 || _shardLanded && !_shardFlyer.Owner.ActiveSelf) return;
        float t = (_clock - START_DELAY - 0.25f) / (FLIGHT_SECONDS * 1.3f);
        if (t < 0f) return;
        if (t >= 1f)
        {
            _shardFlyer.Owner.SetActive(false);
            if (!_shardLanded)
            {
                _shardLanded = true;
                _shardShown = _shardFinal;
                _shardPunch = 0f;
            }
            return;
        }
        if (!_shardFlyer.Owner.ActiveSelf) _shardFlyer.Owner.SetActive(true);
        Place(_shardFlyer, _shardSource.AnchoredPosition, _shardTarget.AnchoredPosition, t, 320f);
        _shardFlyer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 360f * t);
    }

    private static void Place(RectTransform flyer, Vector2 from, Vector2 to, float t, float lift)
    {
        float e = t * t * (3f - 2f * t);
        var p = Vector2.Lerp(from, to, e) + new Vector2(0f, lift * 4f * t * (1f - t));
        flyer.AnchoredPosition = p;
        float s = 1f + 0.35f * MathF.Sin(MathF.PI * t) - 0.3f * t * t;
        flyer.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static void Punch(Transform? target, ref float since, float dt)
    {
        if (target == null || since < 0f) return;
        since += dt;
        float u = MathF.Min(1f, since / PUNCH_SECONDS);
        float s = 1f + 0.28f * MathF.Sin(MathF.PI * u);
        target.LocalScale = new Vector3(s, s, 1f);
        if (u >= 1f) since = -1f;
    }

    private void WriteCounters()
    {
        if (_goldCounter != null && _goldShown != _lastGoldWritten)
        {
            _lastGoldWritten = _goldShown;
            _goldCounter.Value = BigDoubleTools.To10kOrMoreString(_goldShown);
        }
        if (_shardCounter != null && _shardShown != _lastShardWritten)
        {
            _lastShardWritten = _shardShown;
            _shardCounter.Value = BigDoubleTools.ToScreenString(_shardShown, 0);
        }
    }

    private static BigDouble Max0(BigDouble v) => v < BigDouble.Zero ? BigDouble.Zero : v;
}
