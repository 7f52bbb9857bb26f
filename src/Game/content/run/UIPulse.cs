using System.Numerics;
using Vesk.Engine;

namespace Vesk.Game.Content;

/// <summary>Breathes its element's scale in real time while it is shown (glows round ready buttons).</summary>
public sealed class UIPulse : Behaviour
{
    public float Speed = 5f;
    public float Amount = 0.08f;

    protected override void OnFrame()
    {
        float s = 1f + Amount * MathF.Sin((float)Engine.Time.RealTime * Speed);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
