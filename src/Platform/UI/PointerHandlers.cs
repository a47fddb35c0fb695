namespace Platform.UI;

/// <summary>Receives a press on its object (or a child without a press handler of its own).</summary>
public interface IPressHandler
{
    void OnPress(PointerEvent e);
}

/// <summary>Receives the release of a press it took, wherever the pointer is.</summary>
public interface IReleaseHandler
{
    void OnRelease(PointerEvent e);
}

/// <summary>Receives a click: a press and release over the same object, without a drag.</summary>
public interface IClickHandler
{
    void OnClicked(PointerEvent e);
}

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IHoverEnterHandler
{
    void OnHoverEnter(PointerEvent e);
}

/// <summary>The pointer left the object and all its children.</summary>
public interface IHoverExitHandler
{
    void OnHoverExit(PointerEvent e);
}

/// <summary>A drag began from a press on the object.</summary>
public interface IDragStartHandler
{
    void OnDragStart(PointerEvent e);
}

/// <summary>The pointer moved while dragging; sent to the object that took the drag.</summary>
public interface IDragMoveHandler
{
    void OnDragMove(PointerEvent e);
}

/// <summary>The drag ended (the pointer was released).</summary>
public interface IDragEndHandler
{
    void OnDragEnd(PointerEvent e);
}

/// <summary>The mouse wheel turned over the object.</summary>
public interface IWheelHandler
{
    void OnWheel(PointerEvent e, float amount);
}

/// <summary>A press landed where this object could take a drag (a scroll view stops its glide).</summary>
public interface IDragReadyHandler
{
    void OnDragReady(PointerEvent e);
}
