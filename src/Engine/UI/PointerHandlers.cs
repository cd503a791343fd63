namespace Engine.UI;

// The pointer callbacks a component can take; the event system looks for them from the hit graphic upwards.

/// <summary>Gets the press on it (or a child graphic without a handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Gets the release of a press it got, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Gets a click: press and release on the same handler, without a drag taking the press over.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Gets drags that start on it: after the pointer moved past the drag threshold, or at once when
/// <see cref="DragsImmediately"/> (sliders).</summary>
public interface IDragHandler
{
    bool DragsImmediately { get; }
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>Gets the mouse wheel while the pointer is over it.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
