/*
 * Pins down the rotation conventions and the stepping functions of Mathx with known values.
 * Rotations are compared by where they send vectors, not by their components, because q and -q are
 * the same rotation. Euler angles are also checked against turns composed one axis at a time, and
 * angles read back by ToEuler are fed into Euler again to confirm that they describe the same
 * rotation.
 */
using System.Numerics;

namespace Throttlevale.Engine.Tests;

public sealed class MathTests
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a single-axis turn from System.Numerics alone, as a reference independent of Mathx.
    /// </summary>
    private static Vector3 Turn(Vector3 v, float degrees, Vector3 axis) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f));

    // Euler angles: x, y, z in degrees, a vector and where it lands.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]      // yaw 90 faces +X
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, 1, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]     // positive pitch looks down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]      // positive roll turns right into up
    [InlineData(0, 90, 90, 0, 1, 0, 0, 0, 1)]     // roll before yaw
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]     // roll before pitch
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]    // pitch before yaw
    public void Euler_angles_land_known_vectors(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(V(ex, ey, ez), Vector3.Transform(V(vx, vy, vz), Mathx.Euler(x, y, z)));

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(80, -135, -170)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // The three axes settle the rotation; V(1, 2, 3) adds a vector that lies on no axis.
        foreach (Vector3 v in (Vector3[])[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, V(1, 2, 3)])
        {
            // The innermost turn is applied first: z, then x, then y, each about a fixed world
            // axis.
            Vector3 composed = Turn(Turn(Turn(v, z, Vector3.UnitZ), x, Vector3.UnitX), y, Vector3.UnitY);
            Near(composed, Vector3.Transform(v, Mathx.Euler(x, y, z)));
        }
    }

    // Input angles and what reads back, in 0..360.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(370, 400, 725, 10, 40, 5)]
    [InlineData(-370, -400, -725, 350, 320, 355)]
    [InlineData(0, 359, 0, 0, 359, 0)]
    [InlineData(45, 180, 270, 45, 180, 270)]
    [InlineData(89, 10, 20, 89, 10, 20)]
    [InlineData(-89, 10, 20, 271, 10, 20)]
    [InlineData(120, 0, 0, 60, 180, 180)]  // pitch past vertical reads as turned around
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 30, 0, 270, 30, 0)]
    public void ToEuler_reads_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Quaternion q = Mathx.Euler(x, y, z);
        Vector3 e = Mathx.ToEuler(q);

        // The upper bound lies just under 360, so a full turn has to read as 0.
        foreach (float angle in (float[])[e.X, e.Y, e.Z]) Assert.InRange(angle, 0f, 360f - 1e-4f);
        // Compared as turns, so 359.999 counts as close to 0 where a plain subtraction would be
        // off by almost 360.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(ex, e.X)) < 0.01f && MathF.Abs(Mathx.DeltaAngle(ey, e.Y)) < 0.01f &&
                    MathF.Abs(Mathx.DeltaAngle(ez, e.Z)) < 0.01f, $"expected ({ex}, {ey}, {ez}), got {e}");
        // Several angle triples can describe one rotation, so the angles read back must also turn
        // a vector the same way as the original.
        Near(Vector3.Transform(V(1, 2, 3), q), Vector3.Transform(V(1, 2, 3), Mathx.Euler(e)), 1e-3f);
    }

    [Fact]
    public void ToEuler_folds_a_vertical_pitch_into_yaw()
    {
        // Looking straight down, a roll is the same as a yaw.
        Quaternion q = Mathx.Euler(90, 30, 20);
        Vector3 e = Mathx.ToEuler(q);
        Assert.Equal(0f, e.Z, 3);
        // With Z forced to 0, the yaw alone has to carry the original yaw and roll, which this
        // vector check confirms without naming its value.
        Near(Vector3.Transform(V(1, 2, 3), q), Vector3.Transform(V(1, 2, 3), Mathx.Euler(e)), 1e-3f);
    }

    /// <summary>
    /// Rows give from, to, axis and the expected degrees. Turning +Z to +X is 90 about +Y and -90
    /// about -Y. The inputs need not be unit length: (0, 0, 5) is still 0 degrees from +Z.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0, 90)]   // from +Z to +X about +Y
    [InlineData(1, 0, 0, 0, 0, 1, 0, 1, 0, -90)]
    [InlineData(0, 0, 1, 1, 0, 0, 0, -1, 0, -90)]
    [InlineData(0, 0, 1, 1, 0, 1, 0, 1, 0, 45)]
    [InlineData(0, 0, 1, -1, 0, -1, 0, 1, 0, -135)]
    [InlineData(0, 0, 1, 0, 0, 5, 0, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 1, 0, 1, 0, 0, -90)]  // about +X, raising +Z to +Y is negative (positive pitch looks down)
    public void SignedAngle_takes_the_sign_of_the_axis(float ax, float ay, float az, float bx, float by, float bz, float nx, float ny, float nz, float expected) =>
        Assert.Equal(expected, Mathx.SignedAngle(V(ax, ay, az), V(bx, by, bz), V(nx, ny, nz)), 3);

    /// <summary>
    /// Ties the two conventions together: a positive yaw must be a positive signed angle about +Y.
    /// </summary>
    [Fact]
    public void Yaw_and_signed_angle_agree()
    {
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 30, 0));
        Assert.Equal(30f, Mathx.SignedAngle(Vector3.UnitZ, heading, Vector3.UnitY), 3);
    }

    // Forward, up, and the Euler angles of the expected rotation.
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 0, 90, 0)]
    [InlineData(0, 0, -1, 0, 1, 0, 0, 180, 0)]
    [InlineData(0, -1, 1, 0, 1, 0, 45, 0, 0)]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 0, 270)]
    [InlineData(-3, 0, 0, 0, 1, 0, 0, 270, 0)]
    [InlineData(1, 1, 0, 0, 1, 0, 315, 90, 0)]
    public void LookRotation_points_forward_with_up_toward_up(float fx, float fy, float fz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        Quaternion q = Mathx.LookRotation(V(fx, fy, fz), V(ux, uy, uz));
        Quaternion expected = Mathx.Euler(ex, ey, ez);
        foreach (Vector3 axis in (Vector3[])[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ])
            Near(Vector3.Transform(axis, expected), Vector3.Transform(axis, q));
    }

    [Fact]
    public void LookRotation_along_up_still_faces_forward()
    {
        Quaternion q = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // Up is parallel to forward here and says nothing about roll, so only the forward
        // direction is checked.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(0f, 10f, 0.02f)]
    [InlineData(10f, 0f, 0.02f)]
    [InlineData(3f, 3f, 0.02f)]
    [InlineData(3f, 3f, 0f)]   // a paused clock
    [InlineData(0f, 10f, 0f)]
    public void SmoothDamp_approaches_without_overshooting(float from, float to, float deltaTime)
    {
        float value = from, velocity = 0f;
        // 500 steps of 0.02 s cover 10 seconds, enough to settle on the target to three decimals.
        for (int i = 0; i < 500; i++)
        {
            float next = Mathx.SmoothDamp(value, to, ref velocity, 0.3f, float.PositiveInfinity, deltaTime);
            // A zero deltaTime must not turn the value or the velocity into NaN or infinity, for
            // instance by dividing by it.
            Assert.True(float.IsFinite(next) && float.IsFinite(velocity), $"step {i}: {next}, {velocity}");
            Assert.InRange(next, MathF.Min(from, to), MathF.Max(from, to));
            // The distance to the target may stay the same but never grow, from one step to the
            // next.
            Assert.True(MathF.Abs(to - next) <= MathF.Abs(to - value));
            value = next;
        }
        // With no time passing the value has to stay where it began.
        Assert.Equal(deltaTime > 0f ? to : from, value, 3);

        Vector3 v = new(from, 0, 0), vVelocity = Vector3.Zero;
        // The vector overload moving along X must end where the scalar one did.
        for (int i = 0; i < 500; i++) v = Mathx.SmoothDamp(v, new Vector3(to, 0, 0), ref vVelocity, 0.3f, float.PositiveInfinity, deltaTime);
        Assert.True(float.IsFinite(vVelocity.X));
        Assert.Equal(value, v.X, 3);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void MoveTowards_steps_at_most_the_limit(float from, float to, float step, float expected)
    {
        // Going from 5 to -5 with a limit of 4 gives 1, while a limit of 20 stops at the target
        // 10.
        Assert.Equal(expected, Mathx.MoveTowards(from, to, step), 5);
        // When from equals to the distance is zero, and a NaN from normalizing it would fail this
        // comparison.
        Near(new Vector3(0, expected, 0), Mathx.MoveTowards(new Vector3(0, from, 0), new Vector3(0, to, 0), step));
    }

    /// <summary>
    /// The sign gives the direction: 350 to 10 is +20 across zero and 10 to 350 is -20. Whole turns
    /// drop out, so 720 counts as 0, and a half turn from 0 to 180 reads as +180.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(720, 90, 90)]
    public void DeltaAngle_is_the_shortest_turn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);
}
