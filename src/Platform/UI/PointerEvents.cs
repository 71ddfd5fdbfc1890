using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// The pointer as the UI sees it. Positions are screen pixels with the origin at the bottom left, y up (as in
/// <see cref="RectTransform"/>). One instance is reused for every event; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (for scroll events); +y is away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the topmost raycast target), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The deepest object that got the enter event.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (handles down, or else click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The raycast target the press landed on.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release now would click: cleared when a drag of another object begins.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether a drag waits for the pointer to move past the threshold; a handler of the drag's start may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    /// <summary>Time of the press, in unscaled seconds.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Objects under the pointer while it is held, deepest first.</summary>
    public IReadOnlyList<GameObject> Hovered => HoveredList;

    internal readonly List<GameObject> HoveredList = new(16);

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    internal void Clear()
    {
        Position = Delta = PressPosition = ScrollDelta = Vector2.Zero;
        PointerCurrentRaycast = PointerEnter = PointerPress = RawPointerPress = PointerDrag = null;
        Dragging = EligibleForClick = false;
        UseDragThreshold = true;
        ClickCount = 0;
        PressTime = 0f;
        HoveredList.Clear();
        Used = false;
    }
}

/// <summary>The pointer came over the object while held (on the desktop, while the left button is down).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }

/// <summary>The held pointer left the object, or was released over it.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }

/// <summary>The press that went down on the object ended, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Down and up on the same object, without another object's drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

/// <summary>A press found this object as its drag target; it may turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData data); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }

/// <summary>The pointer moved during a drag; <see cref="PointerEventData.Delta"/> is the movement in pixels.</summary>
public interface IDragHandler { void OnDrag(PointerEventData data); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>The mouse wheel turned over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData data); }
