namespace Widgets.CanvasUI;

// What canvas elements implement to receive the pointer. Each event goes to the nearest object, from the
// one hit up the parent chain, that has an enabled component with the handler.

public interface ICanvasEventHandler { }
public interface IPointerDownHandler : ICanvasEventHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : ICanvasEventHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : ICanvasEventHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : ICanvasEventHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : ICanvasEventHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : ICanvasEventHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : ICanvasEventHandler { void OnScroll(PointerEventData eventData); }
/// <summary>Told when a press elsewhere takes the keyboard focus away.</summary>
public interface IDeselectHandler : ICanvasEventHandler { void OnDeselect(); }
