/*
 * Routes ten kinds of pointer event to listeners, keeping one event object per kind in an array
 * indexed by the enum value. Listeners are added and removed through the indexer, which hands the
 * slot by reference to UIEvents.Of. Incoming events take another path: each handler method passes
 * its kind to Run, which reads the slot directly and invokes what it finds there.
 */
namespace Throttlevale.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll, InitializePotentialDrag }

/// <summary>
/// A pointer area: runs listeners for the pointer events it gets (put a raycast-target graphic on the same object or
/// below it, e.g. a transparent image). Handling drags makes it the drag target of presses on it.
/// </summary>
public sealed class EventTrigger : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Derived from the last enum member (9 + 1 = 10), so InitializePotentialDrag must stay last: a
    /// kind declared after it would index past the end of the array.
    /// </summary>
    private const int Kinds = (int)EventTriggerType.InitializePotentialDrag + 1;
    private readonly UIEvent<PointerEventData>?[] _events = new UIEvent<PointerEventData>?[Kinds];

    /// <summary>The listeners of one kind of event.</summary>
    public UIEvent<PointerEventData> this[EventTriggerType type] => UIEvents.Of(ref _events[(int)type], this);

    public void Add(EventTriggerType type, Action<PointerEventData> listener) => this[type].AddListener(listener);

    public void Remove(EventTriggerType type, Action<PointerEventData> listener) => this[type].RemoveListener(listener);

    public void RemoveAll()
    {
        for (int i = 0; i < Kinds; i++) this[(EventTriggerType)i].RemoveAllListeners();
    }

    private void Run(EventTriggerType type, PointerEventData data)
    {
        // Read without the indexer, so a kind nobody has asked for stays null and its events do
        // nothing. An event whose Owner is another object is not run either.
        UIEvent<PointerEventData>? e = _events[(int)type];
        if (e is not null && ReferenceEquals(e.Owner, this)) e.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData data) => Run(EventTriggerType.PointerEnter, data);
    public void OnPointerExit(PointerEventData data) => Run(EventTriggerType.PointerExit, data);
    public void OnPointerDown(PointerEventData data) => Run(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Run(EventTriggerType.PointerUp, data);
    public void OnPointerClick(PointerEventData data) => Run(EventTriggerType.PointerClick, data);
    public void OnBeginDrag(PointerEventData data) => Run(EventTriggerType.BeginDrag, data);
    public void OnDrag(PointerEventData data) => Run(EventTriggerType.Drag, data);
    public void OnEndDrag(PointerEventData data) => Run(EventTriggerType.EndDrag, data);
    public void OnScroll(PointerEventData data) => Run(EventTriggerType.Scroll, data);
    public void OnInitializePotentialDrag(PointerEventData data) => Run(EventTriggerType.InitializePotentialDrag, data);
}
