/*
 * Plays the inherited visit with one input device per class, once for each of the three answers to
 * the continue popup. The base class runs the script and calls Choose and Throttle whenever the
 * person has to act. Both classes turn those calls into raw key or pointer input and step the host
 * so that the interface can react, never invoking a button directly.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Visit;

/// <summary>The whole visit with the keys alone: the focus moves with Tab, Enter presses, W opens the throttle.</summary>
public sealed class KeysOnlyVisitTests : BootedVisit
{
    [Theory]
    [InlineData(Answer.Coins)]
    [InlineData(Answer.Video)]
    [InlineData(Answer.Countdown)]
    public void The_keys_alone_take_a_fresh_player_from_the_gift_through_a_race_and_its_result_back_to_a_working_home(Answer answer) => RideTheWholeVisit(answer);

    protected override void Choose(Selectable button)
    {
        // A button that already has the focus needs no Tab. The limit of 12 turns an unreachable
        // button into a failed assert instead of an endless loop.
        for (int tabs = 0; UIFocus.Current != button; tabs++)
        {
            Assert.True(tabs < 12, button.GameObject.Name + " takes the focus by Tab");
            Tap(Key.Tab);
        }
        Tap(Key.Enter);
    }

    protected override void Throttle(bool open)
    {
        // W stays down across frames until the matching call with false; the caller's own stepping
        // makes the bike ride.
        if (open) Input.Press(Key.W);
        else Input.Release(Key.W);
    }

    private void Tap(Key key)
    {
        Input.Tap(key);
        Host.Step(3);
    }
}

/// <summary>The whole visit with the mouse alone: a click on each button, the throttle held on the screen's GO pedal.</summary>
public sealed class MouseOnlyVisitTests : BootedVisit
{
    [Theory]
    [InlineData(Answer.Coins)]
    [InlineData(Answer.Video)]
    [InlineData(Answer.Countdown)]
    public void The_mouse_alone_takes_a_fresh_player_from_the_gift_through_a_race_and_its_result_back_to_a_working_home(Answer answer) => RideTheWholeVisit(answer);

    protected override void Choose(Selectable button)
    {
        // The pointer rests on the button for a frame before it goes down, and press and release
        // fall in separate frames.
        PointerTo(button);
        Input.PointerDown();
        Host.Step();
        Input.PointerUp();
        Host.Step(3);
    }

    protected override void Throttle(bool open)
    {
        if (!open)
        {
            Input.PointerUp();
            Host.Step();
            return;
        }
        PressAwareButton? pedal = null;
        foreach (PressAwareButton b in EngineObject.FindObjectsByType<PressAwareButton>())
            if (b.GameObject.ActiveInHierarchy && b.GameObject.Name.EndsWith("AccelerationBtn", StringComparison.Ordinal)) pedal = b;
        Assert.True(pedal is not null, "the race shows a GO pedal");
        PointerTo(pedal!);
        Input.PointerDown();
        Host.Step();
    }

    private void PointerTo(Component target)
    {
        Vector2 ui = target.RectTransform().WorldRect.Center;
        // Interface y grows upward and pointer y downward, so y is flipped: on a screen 720 high,
        // 100 becomes 620.
        Input.MovePointer(ui.X, Screen.Height - ui.Y);
        Host.Step();
    }
}
