/*
 * Checks the tilt reading and what drives it: held steering keys move it at a fixed rate, the
 * stick sets it outright, and a scripted reading replaces both. Tilt is static and advances once
 * per Step, so expected values are counted in frames.
 */
namespace Throttlevale.Input.Tests;

public sealed class TiltTests : InputTest
{
    // 0.5 g in a quarter second: 2 g per second.
    private const float PerFrame = 2f * Frame;

    [Fact]
    public void Switched_off_it_reads_zero_whatever_drives_it()
    {
        Script.Press(Key.D);
        Script.SetTilt(0.3f);
        Step(30);
        Assert.False(Tilt.Enabled);
        Assert.Equal(0f, Tilt.X);
    }

    [Theory]
    [InlineData(Key.D, 1, 1f)]
    [InlineData(Key.D, 5, 1f)]
    [InlineData(Key.RightArrow, 15, 1f)]
    [InlineData(Key.A, 5, -1f)]
    [InlineData(Key.LeftArrow, 30, -1f)]
    public void A_steering_key_moves_it_toward_full_tilt_at_the_fixed_rate(Key key, int frames, float side)
    {
        Tilt.Enable();
        Script.Press(key);
        Step(frames);
        // One frame is worth 1/30 g: 5 frames give 0.1667, 15 reach 0.5, and at 30 frames the
        // minimum keeps it there.
        Assert.Equal(side * MathF.Min(frames * PerFrame, 0.5f), Tilt.X, 4);
    }

    [Fact]
    public void Full_tilt_takes_a_quarter_second_and_release_returns_at_the_same_rate()
    {
        Tilt.Enable();
        Script.Press(Key.D);
        // 14 frames give 0.4667, just short of full tilt; the fifteenth reaches it.
        Step(14);
        Assert.True(Tilt.X < Tilt.FullTiltG);
        Step();
        Assert.Equal(Tilt.FullTiltG, Tilt.X, 4);

        Script.Release(Key.D);
        Step(5);
        Assert.Equal(Tilt.FullTiltG - 5 * PerFrame, Tilt.X, 4);
        // Ten more frames bring 0.3333 down to 0, where it stops.
        Step(10);
        Assert.Equal(0f, Tilt.X, 4);
    }

    [Fact]
    public void The_stick_sets_it_directly()
    {
        Tilt.Enable();
        Script.Press(Key.D);
        // The stick wins over the held key and needs no ramp: one frame gives -0.6 · 0.5 = -0.3.
        Script.SetStick(-0.6f, 0f);
        Step();
        Assert.Equal(-0.6f * Tilt.FullTiltG, Tilt.X, 4);
    }

    [Fact]
    public void A_scripted_reading_overrides_the_emulation_until_cleared()
    {
        Tilt.Enable();
        Script.Press(Key.A);
        Script.SetTilt(0.2f);
        Step();
        Assert.Equal(0.2f, Tilt.X);
        Script.SetTilt(null);
        Step();
        // With A still held, the emulation carries on from the scripted 0.2 and moves one frame to
        // the left, to 0.1667.
        Assert.Equal(0.2f - PerFrame, Tilt.X, 4);
    }

    [Fact]
    public void Switching_off_and_on_starts_again_from_level()
    {
        Tilt.Enable();
        Script.Press(Key.D);
        Step(30);
        Tilt.Disable();
        Assert.Equal(0f, Tilt.X);
        // D stays held while tilt is off, and those five frames must not build up a value.
        Step(5);
        Tilt.Enable();
        Assert.Equal(0f, Tilt.X);
        Step();
        Assert.Equal(PerFrame, Tilt.X, 4);
    }
}
