namespace Engine.Events;

/// <summary>Marks a component that takes pointer events; the UI looks for these on the object under the pointer and its parents.</summary>
public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Released over the same object the press began on.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>Every frame the pointer moves while pressed, with the movement since the last call.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>
/// Called once per frame by the UI, after pointer events and before any frame hook, for controls that must
/// report every frame (on-screen sticks feed their axes this way). Register with UiSystem while enabled.
/// </summary>
public interface IUiFrameHandler { void OnUiFrame(); }
