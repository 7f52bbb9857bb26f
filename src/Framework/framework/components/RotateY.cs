using System.Numerics;
using Vesk.Engine;

/// <summary>Spins its object about the world's vertical axis, one degree per second of game time.</summary>
public sealed class RotateY : Behaviour
{
    protected override void OnFrame()
    {
        float radians = Engine.Time.Delta * (MathF.PI / 180f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians) * Transform.Rotation;
    }
}
