/*
 * Checks the rev counter and the speedometer against a bike hung in the air without gravity. The
 * constructor builds the bike and a canvas; a test then builds one gauge from GaugeTemplates,
 * gives it the bike as target and calls Hold to keep a fixed speed while the needles catch up.
 * Expected readings follow from the set speed: the rev counter's needle covers 160 km/h and the
 * speedometer's ring 300. The dial test also reads the face texture pixel by pixel.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Tests.Vehicle;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.VehicleExtras;

/// <summary>The rev counter and speedometer on a bike held at a set speed in the air.</summary>
public sealed class GaugeTests : HostedTest
{
    private readonly BikeController _bike;
    private readonly TestDriver _driver;
    private readonly Canvas _canvas;

    public GaugeTests()
    {
        Host.FrameSeconds = 0.02;
        Screen.SetHeadlessSize(1280, 720);
        (_bike, _driver) = BikeRig.Bike(new Vector3(0f, 50f, 0f));
        _bike.BikeRigidbody.UseGravity = false;
        _canvas = Widgets.Canvas("Gauges", 0, new Vector2(1280f, 720f));
    }

    /// <summary>Holds the bike at <paramref name="kmh"/> along its heading for <paramref name="frames"/> frames.</summary>
    private void Hold(float kmh, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Rewritten before each step so that the engine or drag cannot change the speed for
            // long. Dividing by 3.6 turns km/h into units per second: 120 becomes 33.3.
            _bike.BikeRigidbody.Velocity = _bike.Transform.Forward * (kmh / 3.6f);
            Host.Step();
        }
    }

    /// <summary>
    /// The share is speed over 160: 80 gives 0.5, 150 gives 0.9375, and 220 would give 1.375 but
    /// the needle stops at 1.
    /// </summary>
    [Theory]
    [InlineData(80f, 0.5f)]
    [InlineData(150f, 150f / 160f)]
    [InlineData(220f, 1f)]
    public void The_rev_counter_needle_sweeps_with_speed_up_to_160_and_the_rpm_needle_with_the_engine(float kmh, float share)
    {
        Tachometer gauge = GaugeTemplates.BuildRpmGauge(_canvas, Anchors.BottomRight, Vector2.Zero);
        gauge.TargetVehicle = _bike;
        // 80 frames are 1.6 s, enough for the needle to close in on its target within the
        // tolerances below.
        Hold(kmh, 80);

        Assert.True(gauge.IsInitialized);
        Assert.Equal(share, MathF.Min(gauge.SpeedPercent, 1f), 0.02f);
        float angle = GaugeNeedleDisplay.AngleOf(gauge.arrowRotateTransform!.LocalRotation, Vector3.UnitY);
        // The needle angle runs in a straight line from the zero angle to the maximum angle, so
        // share 0.5 lies halfway between.
        Assert.Equal(gauge.zeroSpeedArrowAngle + (gauge.maxSpeedAngle - gauge.zeroSpeedArrowAngle) * share, angle, 3f);
        Assert.Equal(_bike.EngineRPM / _bike.Engine.MaxRPM, gauge.RpmPercent, 0.1f);
    }

    [Fact]
    public void The_speedometer_shows_the_speed_the_gear_and_one_icon_per_wheel()
    {
        TachometerUI gauge = GaugeTemplates.BuildSpeedGauge(_canvas, Anchors.BottomRight, Vector2.Zero);
        gauge.TargetVehicle = _bike;
        Hold(120f, 80);

        Assert.Equal("120km", gauge.CurrentSpeedText!.Value);
        // 120 of 300 km/h is 0.4.
        Assert.Equal(0.4f, gauge.RPMPercent, 0.01f);
        Assert.Equal("kmh", gauge.MeasurementUnits!.Value);
        Assert.Equal(["Wheel_0", "Wheel_1"], gauge.WheelImages.Select(w => w.GameObject.Name));
        // The reference image serves as the pattern for the wheel icons and stays hidden itself.
        Assert.False(gauge.WheelImageRef!.GameObject.ActiveSelf);
        // A top view: front wheel ahead of the rear one, both on the centre line, scaled to the set size.
        Vector2 front = gauge.WheelImages[0].RectTransform.AnchoredPosition, rear = gauge.WheelImages[1].RectTransform.AnchoredPosition;
        Assert.Equal(new Vector2(0f, 20f), front, new Vector2Comparer());
        Assert.Equal(new Vector2(0f, -20f), rear, new Vector2Comparer());
    }

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(3, "3")]
    public void The_gear_letter_follows_the_gearbox_and_reads_N_during_a_change(int gear, string shown)
    {
        TachometerUI gauge = GaugeTemplates.BuildSpeedGauge(_canvas, Anchors.BottomRight, Vector2.Zero);
        gauge.TargetVehicle = _bike;
        // The automatic gearbox would otherwise replace the gears this test sets.
        _bike.Gearbox.AutomaticGearBox = false;
        Host.Step(2);
        _bike.CurrentGear = 2;
        Host.Step();
        Assert.Equal("2", gauge.CurrentGearText!.Value);
        if (gear > 2)
        {
            // Going up through NextGear starts a real change from 2 to 3, which passes through the
            // N reading; writing CurrentGear, as in the other branch, switches without one.
            _bike.NextGear();
            Host.Step();
            Assert.True(_bike.InChangeGear);
            Assert.Equal("N", gauge.CurrentGearText.Value);
            // One second lets the change finish, so the letter can show the new gear.
            Host.RunSeconds(1);
        }
        else
        {
            _bike.CurrentGear = gear;
            Host.Step();
        }
        Assert.Equal(shown, gauge.CurrentGearText.Value);
    }

    [Fact]
    public void The_dial_disc_carries_the_unlit_ring_and_only_the_lit_dots_are_drawn_over_it()
    {
        TachometerUI gauge = GaugeTemplates.BuildSpeedGauge(_canvas, Anchors.BottomRight, Vector2.Zero);
        gauge.TargetVehicle = _bike;
        Hold(120f, 80);

        Image face = gauge.Transform.Find("Face")!.GetComponent<Image>()!;
        GaugeNeedleDisplay display = face.GetComponent<GaugeNeedleDisplay>()!;
        int lit = (int)MathF.Round(display.Share * display.Ring.Length);
        // Guarantees at least one lit and one unlit dot, so both halves of the loop are tested and
        // the last dot, used further down, is unlit.
        Assert.InRange(lit, 1, display.Ring.Length - 1);
        for (int i = 0; i < display.Ring.Length; i++)
            Assert.True(i < lit ? display.Ring[i].Color.A > 0.9f : display.Ring[i].Color == Color.Clear, $"ring dot {i} of {lit} lit: {display.Ring[i].Color}");

        // The disc: clear outside, the bezel's rim, the face inside, a dim dot where each unlit dot sits.
        UITexture disc = face.Sprite!.Texture;
        int size = disc.Width;
        // Turns an offset from the centre, Y up, into an index into rows that run downwards. The
        // centre is row 115, column 115; the offset (0, -113.5) is row 228.5, cut to 228 of the
        // 230 rows.
        Color32 Texel(Vector2 fromCentre) => disc.Pixels[(int)(size * 0.5f - fromCentre.Y) * size + (int)(size * 0.5f + fromCentre.X)];
        Assert.Equal(230, size);
        Assert.Equal(0, disc.Pixels[0].A);
        Color32 centre = Texel(Vector2.Zero), rim = Texel(new Vector2(0f, -113.5f));
        Assert.InRange(centre.A, 225, 240);
        Assert.InRange(rim.A, 130, 150);
        Assert.True(rim.R > centre.R + 100, $"no light bezel rim: {rim} against {centre}");
        // The last dot is unlit and drawn clear, so its dim red must come from the disc texture.
        // The midpoint to its neighbour gives the bare face colour to compare with.
        Vector2 last = display.Ring[^1].RectTransform.AnchoredPosition;
        Color32 dot = Texel(last), between = Texel((last + display.Ring[^2].RectTransform.AnchoredPosition) * 0.5f);
        Assert.True(dot.R > between.R + 20, $"no dim red dot drawn in: {dot} against {between}");
    }

    [Fact]
    public void Without_a_vehicle_a_gauge_hides_and_with_a_plain_vehicle_it_stays_idle()
    {
        TachometerUI gauge = GaugeTemplates.BuildSpeedGauge(_canvas, Anchors.BottomRight, Vector2.Zero);
        Host.Step();
        Assert.False(gauge.GameObject.ActiveSelf);

        var plain = new GameObject("Plain");
        plain.AddComponent<Physics.Rigidbody>();
        VehicleController vehicle = plain.AddComponent<VehicleController>();
        // A plain VehicleController is not a car, so Initialize returns false and logs one error,
        // yet the gauge becomes visible again.
        Assert.False(gauge.Initialize(vehicle));
        Assert.True(gauge.GameObject.ActiveSelf);
        Assert.Equal(["Error initialize player: Car is null"], TakeErrors());
        // Runs updates on the gauge that failed to initialise, to show it can idle without a car.
        Host.Step(3);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
        /// <summary>
        /// Two vectors within 0.5 of each other count as equal, and equal values must share a hash,
        /// so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
