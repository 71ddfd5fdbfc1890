/*
 * Drives a key, a mouse button and a pad button through ScriptedInput and checks what GameInput
 * reports after each frame. Script calls only queue a change; Step runs a frame, which polls the
 * installed backend before components update, and the static GameInput, Tilt and DesktopControls
 * readings then hold until the next frame. The table-driven test plays the same sequences on all
 * three devices through Apply and Read. The remaining tests cover the life of the backend:
 * uninstalling it, replacing it, and the reset caused by creating another host.
 */
using Throttlevale.Engine;

namespace Throttlevale.Input.Tests;

/// <summary>
/// Sequences worth noting: a tap inside one frame ("t") still reads held for that frame and goes up
/// in the next, so a short press is not lost. A release and new press while held ("x") gives a
/// second D without a U.
/// </summary>
public sealed class EdgeTests : InputTest
{
    // Per frame, what the script does before the frame: p press, r release, t tap, x release and press again, . nothing.
    // Expected per frame: H held, D went down, U went up, . none of them.
    private static readonly (string actions, string expected)[] Sequences =
    [
        ("p . r .", "HD H U ."),
        ("t . .", "HD U ."),
        ("p p .", "HD H H"),
        ("r . .", ". . ."),
        ("p r p r", "HD U HD U"),
        ("p x .", "HD HD H"),
    ];

    /// <summary>
    /// Crosses three devices with six sequences, giving 18 cases, so a new row in Sequences is
    /// tried on each device.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string device in new[] { "key", "mouse", "pad" })
            foreach ((string actions, string expected) in Sequences)
                data.Add(device, actions, expected);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Edges_follow_consecutive_frames(string device, string actions, string expected)
    {
        // Both strings split on single spaces and are matched by index, so a row needs as many
        // expected entries as actions.
        string[] steps = actions.Split(' ');
        string[] wanted = expected.Split(' ');
        for (int frame = 0; frame < steps.Length; frame++)
        {
            // The action has to come before Step, because the poll inside the step is what turns
            // it into a reading.
            Apply(device, steps[frame]);
            Step();
            (bool held, bool down, bool up) = Read(device);
            string got = (held ? "H" : "") + (down ? "D" : "") + (up ? "U" : "");
            // An empty reading is written as "." to match the table, and the message counts frames
            // from 1.
            Assert.True(wanted[frame] == (got.Length == 0 ? "." : got), $"frame {frame + 1}: expected {wanted[frame]}, got {got}");
        }
    }

    /// <summary>
    /// Leaves "." to fall through the switch, so the frame passes with no change. A device other
    /// than "key" or "mouse" is treated as the pad.
    /// </summary>
    private void Apply(string device, string action)
    {
        Action press = device switch
        {
            "key" => () => Script.Press(Key.G),
            "mouse" => () => Script.PointerDown(1),
            _ => () => Script.PressButton(GamepadButton.RightStickPress),
        };
        Action release = device switch
        {
            "key" => () => Script.Release(Key.G),
            "mouse" => () => Script.PointerUp(1),
            _ => () => Script.ReleaseButton(GamepadButton.RightStickPress),
        };
        switch (action)
        {
            case "p": press(); break;
            case "r": release(); break;
            case "t": press(); release(); break;
            // Both changes land between two polls, so the held state looks the same at each; only
            // a backend that records the press itself can report D here.
            case "x": release(); press(); break;
        }
    }

    /// <summary>
    /// The tuple order is held, down, up, and the caller deconstructs it by position.
    /// </summary>
    private static (bool, bool, bool) Read(string device) => device switch
    {
        "key" => (GameInput.GetKey(Key.G), GameInput.GetKeyDown(Key.G), GameInput.GetKeyUp(Key.G)),
        "mouse" => (GameInput.GetMouseButton(1), GameInput.GetMouseButtonDown(1), GameInput.GetMouseButtonUp(1)),
        _ => (GameInput.GetGamepadButton(GamepadButton.RightStickPress), GameInput.GetGamepadButtonDown(GamepadButton.RightStickPress),
            GameInput.GetGamepadButtonUp(GamepadButton.RightStickPress)),
    };

    [Fact]
    public void A_change_shows_at_the_next_poll_not_before()
    {
        // The press is visible to the script at once but to GameInput only after Step, so readings
        // cannot change in the middle of a frame.
        Script.Press(Key.W);
        Assert.False(GameInput.GetKey(Key.W));
        Step();
        Assert.True(GameInput.GetKey(Key.W));
    }

    [Fact]
    public void Without_a_backend_everything_reads_released_and_zero()
    {
        Script.Press(Key.D);
        Script.PointerDown();
        Script.SetStick(1f, 0f);
        Tilt.Enable();
        Step();
        // Shows that input was live, so the zeros below come from the uninstall and not from a
        // setup that did nothing.
        Assert.True(GameInput.GetKey(Key.D));

        InputSystem.Uninstall();
        // The checks look at the second frame after the uninstall, so they say nothing about a
        // release edge in the first.
        Step(2);

        Assert.Null(InputSystem.Backend);
        Assert.False(GameInput.GetKey(Key.D));
        Assert.False(GameInput.GetKeyUp(Key.D));
        Assert.Equal(0, GameInput.TouchCount);
        Assert.False(GameInput.GamepadConnected);
        Assert.Equal(0f, GameInput.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, DesktopControls.Steering);
        Assert.Equal(0f, Tilt.X);
    }

    [Fact]
    public void An_engine_reset_uninstalls_and_clears_everything()
    {
        Script.Press(Key.D);
        Tilt.Enable();
        // Set away from the value expected after the reset, so that the last assertion proves it
        // was restored.
        GameInput.MultiTouchEnabled = false;
        Step(20);

        // Creating a second host is the reset. It is disposed at the end of the method, before the
        // base class disposes its own.
        using var host = new HeadlessHost(Frame);
        host.Step();

        Assert.Null(InputSystem.Backend);
        Assert.False(GameInput.GetKey(Key.D));
        Assert.False(Tilt.Enabled);
        Assert.True(GameInput.MultiTouchEnabled);
    }

    [Fact]
    public void Installing_again_replaces_the_backend_and_polls_once_a_frame()
    {
        Script.Press(Key.D);
        Step();
        var second = new ScriptedInput();
        InputSystem.Install(second);
        // The repeated install must not register a second poll per frame.
        InputSystem.Install(second);
        second.Scroll(1f);
        Step();

        Assert.Same(second, InputSystem.Backend);
        // D is down only on the replaced script, and its state must not carry over to the new
        // backend.
        Assert.False(GameInput.GetKey(Key.D));
        // A second poll in the same frame would have found the wheel already read.
        Assert.Equal(1f, GameInput.MouseScrollDelta.Y);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void The_back_key_goes_down_once_per_press(string device)
    {
        // Escape and the pad's Back button both feed BackKeyDown.
        Action press = device == "key" ? () => Script.Press(Key.Escape) : () => Script.PressButton(GamepadButton.Back);
        press();
        Step();
        Assert.True(GameInput.BackKeyDown);
        Step();
        Assert.False(GameInput.BackKeyDown);
        // The press is still held in the second frame: the control stays on while the one-frame
        // edge is gone.
        Assert.True(DesktopControls.Get(DesktopControl.Back));
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        // The backspace is dropped as a control character, while the emoji, two UTF-16 units, must
        // arrive whole.
        Script.Type("añ€😀\b");
        Step();
        Assert.Equal("añ€😀", GameInput.TypedText.ToString());
        Step();
        Assert.Equal(0, GameInput.TypedText.Length);
    }

    [Fact]
    public void Input_is_polled_before_the_frame_runs_its_components()
    {
        var go = new GameObject("reader");
        var reader = go.AddComponent<KeyReader>();
        Script.Tap(Key.N);
        Step();
        Assert.True(reader.SawDown);
    }

    private sealed class KeyReader : Component
    {
        public bool SawDown;
        /// <summary>
        /// The |= latches the edge, so a later frame without it cannot clear the result.
        /// </summary>
        protected override void Update() => SawDown |= GameInput.GetKeyDown(Key.N);
    }
}
