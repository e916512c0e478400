using Derrick;

namespace Plumo.Utils;

/// <summary>Raises its bound event when a press begins on its element, for handles that act on the press itself.</summary>
public sealed class PointerDownTrigger : Component, IPointerDownReceiver
{
    [Authored] private BoundEvent onPointerDown = new();

    public BoundEvent OnPointerDown => onPointerDown;

    void IPointerDownReceiver.OnPointerDown(PointerEvent pointer) => onPointerDown.Invoke();
}
