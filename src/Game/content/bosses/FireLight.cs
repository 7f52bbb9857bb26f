using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>
/// The breath lights the scene: while the dragon's fire plays, the sun warms toward flame orange and
/// brightens a little, and eases back to the place's own light when the fire is out.
/// </summary>
public sealed class FireLight : Behaviour
{
    public static readonly Vector3 FireColor = new(1f, 0.62f, 0.3f);
    public const float PEAK_MIX = 0.55f;
    public const float PEAK_BOOST = 0.25f;
    // Seconds to warm up and to cool down.
    public const float RISE = 0.25f;
    public const float FALL = 0.5f;

    internal ParticleSystem? _fire;
    private DirectionalLight? _light;
    private Vector3 _restColor;
    private float _restIntensity;
    private float _amount;

    protected override void OnFrame()
    {
        if (_fire == null) return;
        bool burning = _fire.IsEmitting;
        if (!burning && _amount <= 0f) return;
        if (_light == null || _light.IsDestroyed)
        {
            // The light the scene is shaded with.
            _light = Engine.Render.MainLight;
            if (_light == null) return;
            _amount = 0f;
        }
        // The place's light, read while the fire is not touching it.
        if (_amount <= 0f)
        {
            _restColor = _light.Color;
            _restIntensity = _light.Intensity;
        }
        float dt = Engine.Time.Delta;
        _amount = burning ? MathF.Min(1f, _amount + dt / RISE) : MathF.Max(0f, _amount - dt / FALL);
        float k = _amount * _amount * (3f - 2f * _amount);
        _light.Color = Vector3.Lerp(_restColor, FireColor, k * PEAK_MIX);
        _light.Intensity = _restIntensity * (1f + k * PEAK_BOOST);
    }

    protected override void OnDestroyed()
    {
        if (_light != null && !_light.IsDestroyed && _amount > 0f)
        {
            _light.Color = _restColor;
            _light.Intensity = _restIntensity;
        }
    }
}
