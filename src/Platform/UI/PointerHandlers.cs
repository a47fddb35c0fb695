namespace Platform;

/// <summary>Receives a press on its object (or a child without a press handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the release of a press it took, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives a click: a press and release over the same object, without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

/// <summary>The pointer left the object and all its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>A drag began from a press on the object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>The pointer moved while dragging; sent to the object that took the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>The drag ended (the pointer was released).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>The mouse wheel turned over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e, float amount);
}

/// <summary>A press landed where this object could take a drag (a scroll view stops its glide).</summary>
public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEvent e);
}
