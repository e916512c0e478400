namespace Derrick;

// Components implement the kinds of pointer event they want. An event goes to the nearest component on the
// hit object or its ancestors that implements its kind.

/// <summary>A press began on this element.</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>A pointer pressed on this element moved; sent even after it left the element.</summary>
public interface IPointerDragReceiver
{
    void OnDrag(PointerEvent pointer);
}

/// <summary>A press that began on this element ended, wherever the pointer is now.</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>A pointer came over this element.</summary>
public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent pointer);
}

/// <summary>A pointer left this element.</summary>
public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent pointer);
}

/// <summary>A press began and ended on this element without turning into a drag.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>The mouse wheel turned over this element.</summary>
public interface IPointerScrollReceiver
{
    void OnScroll(PointerEvent pointer);
}
