/*
 * Turns pointer events on one UI element into gesture reports raised through OnSwipeClick. A press
 * records its start point, drags move the end point, and the distance between the two decides
 * between swipe and click. The press, drag, release and click handlers and the per-frame Update
 * share one reported flag, cleared only by the next press, so an early report silences the later
 * swipe and click checks.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Shell;

public enum ButtonActionType
{
    Click = 0,
    SwipeLeft = 1,
    SwipeRight = 2,
    SwipeUp = 3,
    SwipeDown = 4,
    PointerUp = 5,
    Hold = 6,
}

/// <summary>
/// Classifies the gestures on its UI element (click, swipe by direction, pointer up, hold) and reports at most one per
/// press, apart from the hold, which repeats every frame of the press.
/// </summary>
public class SwipeClickHandler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public ButtonActionType currentAction = ButtonActionType.Click;
    public float maxClickDistance = 20f;
    public float minSwipeDistance = 20f;
    public ButtonActionType allowedActions;

    private Vector3 _startPressPosition;
    private Vector3 _endPressPosition;
    private bool _isInvoked;
    private bool _isHold;

    /// <summary>
    /// Starts with an empty delegate, so it can be raised without a null check when nobody listens.
    /// </summary>
    public event Action<ButtonActionType> OnSwipeClick = delegate { };

    public bool IsSwipe => Vector3.Distance(_startPressPosition, _endPressPosition) >= minSwipeDistance;
    /// <summary>
    /// Both limits are inclusive: at the default 20, a distance of exactly 20 is a swipe and a
    /// click, and whichever is reported first wins.
    /// </summary>
    public bool IsClick => Vector3.Distance(_startPressPosition, _endPressPosition) <= maxClickDistance;

    // The mask treats the consecutive values as bits: an action passes when it has no bit outside the mask.
    public void AddAllowedAction(ButtonActionType action) => allowedActions |= action;
    public void RemoveAllowedAction(ButtonActionType action) => allowedActions ^= action;
    public void ReplaceAllowedAction(ButtonActionType oldAction, ButtonActionType newAction) => allowedActions = oldAction ^ (newAction | allowedActions);
    /// <summary>
    /// Click is 0 and has no bits, so it passes under any mask, even an empty one.
    /// </summary>
    public bool IsActionAllowed(ButtonActionType action) => (action & ~allowedActions) == 0;

    public ButtonActionType GetSwipeDirection() => Direction(_startPressPosition, _endPressPosition);

    public void SwipedClicked(ButtonActionType action)
    {
        // Set before the event is raised, so a listener that throws still leaves the press marked
        // as reported.
        _isInvoked = true;
        OnSwipeClick(action);
    }

    public void OnPointerDown(PointerEventData data)
    {
        _isInvoked = false;
        _isHold = true;
        // Equal points give distance 0, so a press without a drag cannot reuse the end of the
        // previous one.
        _startPressPosition = _endPressPosition = new Vector3(data.Position, 0f);
    }

    public void OnDrag(PointerEventData data)
    {
        // Any drag event ends the hold, even one too short to be a swipe.
        _isHold = false;
        _endPressPosition = new Vector3(data.Position, 0f);
        currentAction = GetSwipeDirection();
        if (IsSwipe && !_isInvoked && IsActionAllowed(currentAction)) SwipedClicked(currentAction);
    }

    public void OnPointerUp(PointerEventData data)
    {
        _isHold = false;
        if (IsSwipe && !_isInvoked && IsActionAllowed(currentAction)) SwipedClicked(ButtonActionType.PointerUp);
    }

    public void OnPointerClick(PointerEventData data)
    {
        currentAction = ButtonActionType.Click;
        if (IsClick && !_isInvoked && IsActionAllowed(ButtonActionType.Click)) SwipedClicked(ButtonActionType.Click);
    }

    protected override void Update()
    {
        if (_isHold && IsActionAllowed(ButtonActionType.Hold)) SwipedClicked(ButtonActionType.Hold);
    }

    private static ButtonActionType Direction(Vector3 start, Vector3 end)
    {
        // Ties go to the horizontal axis: from (0, 0) to (30, 30) is SwipeRight, to (10, 30)
        // SwipeUp.
        if (MathF.Abs(end.X - start.X) >= MathF.Abs(end.Y - start.Y))
            return end.X < start.X ? ButtonActionType.SwipeLeft : ButtonActionType.SwipeRight;
        return start.Y > end.Y ? ButtonActionType.SwipeDown : ButtonActionType.SwipeUp;
    }
}
