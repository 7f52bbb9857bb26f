/*
 * Enabling hands the transform and a CanvasGroup, added if the object has none, to Kit.PopIn;
 * disabling ends a half-played scale.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.UI.Kit;

/// <summary>Plays the kit's scale-and-fade entrance every time its object is shown.</summary>
public sealed class KitEntrance : Behaviour
{
    public float From { get; set; } = 0.8f;

    protected override void OnEnabled()
    {
        var group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        Kit.PopIn(Engine, Transform, group, From);
    }

    protected override void OnDisabled()
    {
        // Killed first, so a running tween cannot overwrite the reset scale.
        Engine.Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
    }
}
