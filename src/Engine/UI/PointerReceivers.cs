using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>One pointer event: which pointer (mouse = <see cref="MousePointerId"/>, else the touch id), where, and what it hit.</summary>
public readonly record struct UiPointer(int PointerId, Vector2 ScreenPosition, Graphic? Hit)
{
    public const int MousePointerId = -1;
}

/// <summary>
/// Behaviours on a UI object (or above the graphic that was hit) get pointer events by implementing these.
/// Down goes to the nearest receiver above the hit; up goes to the receiver that got the down, wherever the
/// pointer is released; click goes to the nearest click receiver when down and up hit the same one.
/// </summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(in UiPointer pointer);
}

public interface IPointerUpReceiver
{
    void OnPointerUp(in UiPointer pointer);
}

public interface IPointerClickReceiver
{
    void OnPointerClick(in UiPointer pointer);
}
