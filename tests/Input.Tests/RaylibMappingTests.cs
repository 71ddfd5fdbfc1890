/*
 * Checks the static conversions of RaylibInputBackend: engine keys to device keys, the stick dead
 * zone and the trigger range. They take plain values, so no host or installed backend is needed.
 */
using System.Numerics;
using Raylib_cs;

namespace Throttlevale.Input.Tests;

// Pure mapping helpers of the window backend; nothing here opens a window or calls into raylib.
public sealed class RaylibMappingTests
{
    [Fact]
    public void Every_key_maps_to_its_own_device_key()
    {
        // Remembers which engine key claimed each device key, so a clash can name both.
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            KeyboardKey device = RaylibInputBackend.DeviceKey(key);
            // Tested before the duplicate check, since two unmapped keys would otherwise be
            // reported as sharing Null.
            Assert.True(device != KeyboardKey.Null, $"{key} has no device key");
            Assert.True(seen.TryAdd(device, key), $"{key} and {seen.GetValueOrDefault(device)} share {device}");
        }
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Keypad9, KeyboardKey.Kp9)]
    [InlineData(Key.UpArrow, KeyboardKey.Up)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void Ranges_map_end_to_end(Key key, KeyboardKey device) => Assert.Equal(device, RaylibInputBackend.DeviceKey(key));

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched to the full range: 0.6
    /// gives (0.6 - 0.2) / 0.8 = 0.5, and 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    public void The_stick_dead_zone_centres_small_readings_and_keeps_full_ones(float x, float y, float ex, float ey)
    {
        Vector2 got = RaylibInputBackend.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, got.X, 4);
        Assert.Equal(ey, got.Y, 4);
    }

    [Fact]
    public void A_trigger_reads_released_until_it_has_moved()
    {
        // The flag carries over between calls, so their order matters. A raw 0 reads as released
        // until another value arrives; after that it is the middle of -1 to 1, giving 0.5.
        bool moved = false;
        Assert.Equal(0f, RaylibInputBackend.Trigger(0f, ref moved));
        Assert.Equal(0f, RaylibInputBackend.Trigger(-1f, ref moved));
        Assert.Equal(0.5f, RaylibInputBackend.Trigger(0f, ref moved));
        Assert.Equal(1f, RaylibInputBackend.Trigger(1f, ref moved));
    }
}
