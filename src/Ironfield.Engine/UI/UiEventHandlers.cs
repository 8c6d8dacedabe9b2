namespace Ironfield.Engine.UI;

// Components implement these to receive pointer events from the EventSystem. An event goes to the first object,
// from the one under the pointer up through its parents, that has an active component implementing the interface;
// every such component on that object receives it.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>A press and release on the same object, without a drag taking the press away in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Called at the press on the object that would be dragged; clear <see cref="PointerEventData.useDragThreshold"/> to drag at once.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>Called in every frame that a dragging pointer moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>The mouse wheel turned over the object (<see cref="PointerEventData.scrollDelta"/>).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler { void OnSelect(PointerEventData? eventData); }
public interface IDeselectHandler { void OnDeselect(PointerEventData? eventData); }
/// <summary>Called once per UI pass on the selected object (text fields read the keyboard here).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(); }
