using Quillfern.Framework.Events;
using Vesk.Engine;
using Vesk.Engine.Animation;

// Sits on an animated model and hands its clip events on by name.
public class AnimationEventsDispatcher : Behaviour, IAnimationEventReceiver
{
    public const string EVENT_AttackHit = "AttackHit";
    public const string EVENT_AttackFinished = "AttackFinished";
    public const string EVENT_BossIntroDone = "BossIntroDone";
    // The clips use this value; the words are in another order than the constant's name.
    public const string EVENT_JumpReachedTop = "JumpTopReached";

    public readonly CustomEventT<string> onEvent = new();

    public void TriggerEvent(string eventName) => onEvent.Dispatch(eventName);

    void IAnimationEventReceiver.OnAnimationEvent(string eventName) => TriggerEvent(eventName);
}
