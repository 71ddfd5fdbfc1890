/*
 * Runs 120 scripted frames of mixed key, pointer, scroll, stick and trigger input, and expects the
 * managed bytes allocated on this thread not to grow.
 */
namespace Throttlevale.Input.Tests;

public sealed class AllocationTests : InputTest
{
    [Fact]
    public void A_frame_allocates_nothing_in_steady_state()
    {
        Tilt.Enable();
        Script.Press(Key.W);
        Script.Press(Key.D);
        Script.PointerDown();
        Script.SetStick(0.5f, 0.2f);
        Script.SetTriggers(0.1f, 0.9f);
        Step(10);
        // One full frame beforehand gets the costs of first calls out of the way before counting
        // starts.
        RunFrame(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 120; i++) RunFrame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Summing the readings into a field keeps them in use, so the calls cannot be optimised away.
    /// </summary>
    private float _sink;

    private void RunFrame(int i)
    {
        Script.MovePointer(100 + i % 7, 200 - i % 5);
        Script.Scroll(i % 3);
        if (i % 4 == 0) Script.Tap(Key.C);
        if (i % 6 == 0) Script.Release(Key.W); else Script.Press(Key.W);
        Step();
        _sink += GameInput.GetAxis("Horizontal") + GameInput.GetAxisRaw("Mouse X") + Tilt.X + DesktopControls.Steering
            + GameInput.GetTouch(0).Position.X + GameInput.MouseScrollDelta.Y
            + (GameInput.GetButtonDown("ChangeView") ? 1 : 0) + (GameInput.GetKeyDown(Key.W) ? 1 : 0) + (GameInput.BackKeyDown ? 1 : 0);
    }
}
