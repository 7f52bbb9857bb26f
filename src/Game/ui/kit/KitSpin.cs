using System.Numerics;
using Vesk.Engine;

namespace Vesk.Game.UI.Kit;

/// <summary>Turns its object slowly in real time (light rays behind rewards).</summary>
public sealed class KitSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 14f;

    protected override void OnFrame()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + DegreesPerSecond * Engine.Time.UnscaledDelta) % 360f);
    }
}
