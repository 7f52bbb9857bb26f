namespace Vesk.Engine.Animation;

/// <summary>
/// A component on the animated object that hears its clip events. Every enabled receiver on the
/// animator's object gets each event, in component order.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}
