/*
 * Lets code clear an event's listeners without knowing their argument type.
 */
namespace Quillfern.Framework.Events;

public abstract class AbstractCustomEvent
{
    public abstract void RemoveAllListeners();
}
