/*
 * Checks how pointer movement, buttons and the wheel become touches, mouse readings and axes. Each
 * test queues changes on Script and calls Step to poll them; positions and deltas are compared
 * between polls, not between script calls. AssertTouch holds the checks shared by the touch
 * phases.
 */
using System.Numerics;

namespace Throttlevale.Input.Tests;

public sealed class PointerTests : InputTest
{
    [Fact]
    public void The_left_button_is_finger_zero_through_every_phase()
    {
        Script.MovePointer(10, 20);
        Step();
        Assert.Equal(0, GameInput.TouchCount);
        Assert.Equal(new Vector2(10, 20), GameInput.MousePosition);

        // The pointer moves by (2, 2) in the frame of the press, yet a beginning touch reports no
        // delta.
        Script.MovePointer(12, 22);
        Script.PointerDown();
        Step();
        AssertTouch(TouchPhase.Began, new(12, 22), Vector2.Zero);

        Step();
        AssertTouch(TouchPhase.Stationary, new(12, 22), Vector2.Zero);

        // The delta is measured from the last polled position: (17, 20) - (12, 22) = (5, -2).
        Script.MovePointer(17, 20);
        Step();
        AssertTouch(TouchPhase.Moved, new(17, 20), new(5, -2));

        // Moving and releasing in one frame reports Ended rather than Moved, and the last movement
        // of (5, 0) is still delivered.
        Script.MovePointer(22, 20);
        Script.PointerUp();
        Step();
        AssertTouch(TouchPhase.Ended, new(22, 20), new(5, 0));

        Step();
        Assert.Equal(0, GameInput.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameInput.GetTouch(0));
    }

    [Fact]
    public void A_click_within_one_frame_begins_then_ends()
    {
        Script.MovePointer(50, 60);
        Script.PointerDown();
        Script.PointerUp();
        // Press and release reach the same poll, so the end is held back one frame and both phases
        // can be seen.
        Step();
        AssertTouch(TouchPhase.Began, new(50, 60), Vector2.Zero);
        Assert.True(GameInput.GetMouseButtonDown(0));

        Step();
        AssertTouch(TouchPhase.Ended, new(50, 60), Vector2.Zero);
        Assert.True(GameInput.GetMouseButtonUp(0));
    }

    [Fact]
    public void Other_buttons_are_not_touches()
    {
        Script.PointerDown(1);
        Script.PointerDown(2);
        Step();
        Assert.Equal(0, GameInput.TouchCount);
        Assert.True(GameInput.GetMouseButton(1));
        Assert.True(GameInput.GetMouseButton(2));
        Assert.False(GameInput.GetMouseButton(0));
        // Button 3 is out of range and throws instead of reading as released.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameInput.GetMouseButton(3));
    }

    [Fact]
    public void The_first_poll_after_an_install_has_no_movement()
    {
        Script.MovePointer(400, 300);
        Step();
        var next = new ScriptedInput();
        next.MovePointer(30, 40);
        // Compared with the old backend's (400, 300), the new position would read as a jump of
        // (-370, -260); the first poll has to start from the new position.
        InputSystem.Install(next);
        Step();
        Assert.Equal(0f, GameInput.GetAxisRaw("Mouse X"));
        Assert.Equal(0f, GameInput.GetAxisRaw("Mouse Y"));
    }

    [Fact]
    public void The_wheel_adds_up_within_a_frame_and_lasts_one_frame()
    {
        Script.Scroll(1f);
        Script.Scroll(2f, dx: -1f);
        Step();
        // Both scrolls are summed: x is 0 - 1 = -1 and y is 1 + 2 = 3.
        Assert.Equal(new Vector2(-1, 3), GameInput.MouseScrollDelta);
        Step();
        Assert.Equal(Vector2.Zero, GameInput.MouseScrollDelta);
    }

    /// <summary>
    /// Needs exactly one touch, with finger id 0.
    /// </summary>
    private static void AssertTouch(TouchPhase phase, Vector2 position, Vector2 delta)
    {
        Assert.Equal(1, GameInput.TouchCount);
        Touch touch = GameInput.GetTouch(0);
        Assert.Equal(0, touch.FingerId);
        Assert.Equal(phase, touch.Phase);
        Assert.Equal(position, touch.Position);
        Assert.Equal(delta, touch.DeltaPosition);
    }
}
