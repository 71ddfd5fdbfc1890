/*
 * Checks ball and hinge joints by hanging a body from a fixed point and measuring how far it
 * moves. Most tests build a limb with Limb, set its joint limits, step the engine, start the
 * motion, and then sample the pose after every step. Swing does that sampling and also fails if
 * the anchor drifts from Pivot. The last two tests cover breaking under load and a joint between
 * two bodies that start out kinematic.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics.Tests;

public sealed class JointTests : PhysicsTest
{
    private static readonly Vector3 Pivot = new(0f, 5f, 0f);

    /// <summary>A 1 m limb hanging from <see cref="Pivot"/> on a joint at its top end.</summary>
    private static (Rigidbody Body, T Joint) Limb<T>(float mass = 1f) where T : Joint, new()
    {
        // The centre sits 0.5 m under Pivot, at y = 4.5, so the top face of the 1 m box is level
        // with Pivot and the local anchor (0, 0.5, 0) lands on it.
        GameObject limb = Box("Limb", Pivot - new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 1f, 0.2f), Motion.Dynamic);
        var rb = limb.GetComponent<Rigidbody>()!;
        rb.Mass = mass;
        rb.CanSleep = false;
        var joint = limb.AddComponent<T>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        return (rb, joint);
    }

    /// <summary>Sets the limb turning about the pivot at this rate.</summary>
    private static void Push(Rigidbody limb, Vector3 angularVelocity)
    {
        limb.AngularVelocity = angularVelocity;
        // The centre must move at ω × r or the push would pull the anchor off the pivot. For ω =
        // (2, 0, -4) and r = (0, -0.5, 0) this gives (-2, 0, -1).
        limb.Velocity = Vector3.Cross(angularVelocity, limb.WorldCenterOfMass - Pivot);
    }

    /// <summary>Runs and returns the largest swing from straight down, in degrees, checking that the joint holds.</summary>
    private float Swing(Rigidbody limb, Joint joint, float seconds)
    {
        float largest = 0f;
        // Two seconds at 0.02 s a step make 100 samples; the cast drops any part of a step.
        for (int i = 0; i < (int)(seconds / Step); i++)
        {
            Run(1);
            Near(Pivot, limb.Transform.TransformPoint(joint.Anchor), 0.05f, "joint gap");
            largest = MathF.Max(largest, Mathx.Angle(-Vector3.UnitY, limb.Transform.Position - Pivot));
        }
        return largest;
    }

    /// <summary>
    /// The 180° case leaves the limb free and demands a swing of at least 45°, which proves the
    /// push is strong enough to test the 20° cone. The upper bound of 24° leaves 4° for a soft
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(180f, 45f, 180f)]
    [InlineData(20f, 0f, 24f)]
    public void A_ball_joint_swings_within_its_cone(float limit, float atLeast, float atMost)
    {
        (Rigidbody limb, BallSocketJoint joint) = Limb<BallSocketJoint>();
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = limit;
        Run(1);
        Push(limb, new Vector3(2f, 0f, -4f));

        float swing = Swing(limb, joint, 2f);

        Assert.InRange(swing, atLeast, atMost);
    }

    [Theory]
    [InlineData(180f, 45f, 180f)]
    [InlineData(15f, 5f, 20f)]
    public void A_ball_joint_twists_within_its_range(float limit, float atLeast, float atMost)
    {
        (Rigidbody limb, BallSocketJoint joint) = Limb<BallSocketJoint>();
        joint.Axis = Vector3.UnitY;
        joint.SetTwistLimits(-limit, limit);
        Run(1);
        // Only spin about the limb's own long axis is given, so the centre needs no matching
        // velocity. At 4 rad/s the limb turns about 4.6° a step and reaches the 15° limit within a
        // few steps.
        limb.AngularVelocity = new Vector3(0f, 4f, 0f);

        float twist = 0f;
        for (int i = 0; i < 50; i++)
        {
            Run(1);
            Vector3 right = limb.Transform.Right;
            // A turn of θ about +Y carries the right vector to (cos θ, 0, -sin θ), so this
            // recovers θ. The absolute value folds both directions into 0 to 180°.
            twist = MathF.Max(twist, MathF.Abs(MathF.Atan2(-right.Z, right.X)) * Mathx.Rad2Deg);
        }

        Assert.InRange(twist, atLeast, atMost);
        Near(Pivot, limb.Transform.TransformPoint(joint.Anchor), 0.05f, "joint gap");
    }

    [Theory]
    [InlineData(false, 0f, 45f, 180f)]
    [InlineData(true, 10f, 5f, 16f)] // limits are a little soft against a hard push
    public void A_hinge_swings_in_its_plane_within_its_limits(bool limited, float limit, float atLeast, float atMost)
    {
        (Rigidbody limb, HingeJoint hinge) = Limb<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = limited;
        // The unlimited case passes a range of 0 to 0, yet must swing past 45°, so it also shows
        // that the range is ignored while UseLimits is off.
        hinge.SetLimits(-limit, limit);
        Run(1);
        // The X part of the push is not about the hinge axis. The hinge has to cancel it, which
        // the check on Z below confirms.
        Push(limb, new Vector3(2f, 0f, -4f));

        float swing = Swing(limb, hinge, 2f);

        Assert.InRange(swing, atLeast, atMost);
        Near(0f, limb.Transform.Position.Z, 0.05f, "stays in the hinge's plane");
        if (limited) Assert.InRange(MathF.Abs(hinge.Angle), 0f, atMost);
    }

    [Theory]
    [InlineData(500f, true)]
    [InlineData(5000f, false)]
    public void A_joint_breaks_when_it_must_hold_more_than_its_break_force(float breakForce, bool breaks)
    {
        (Rigidbody limb, BallSocketJoint joint) = Limb<BallSocketJoint>(mass: 100f); // about 981 N
        // The weight of 981 N lies between the two tested forces, 500 and 5000, so gravity alone
        // decides the outcome.
        joint.BreakForce = breakForce;
        int broken = 0;
        joint.Broken += (_, _) => broken++;

        RunSeconds(1f);

        Assert.Equal(breaks ? 1 : 0, broken);
        Assert.Equal(breaks, joint.IsBroken);
        // A held limb keeps its centre at y = 4.5. A released one falls about 4.9 m in a second,
        // well below the line at y = 3.
        Assert.Equal(breaks, limb.Transform.Position.Y < Pivot.Y - 2f);
    }

    [Fact]
    public void A_joint_between_kinematic_parts_waits_and_holds_once_they_are_dynamic()
    {
        GameObject hip = Box("Hips", new Vector3(0f, 5f, 0f), new Vector3(0.4f, 0.3f, 0.3f), Motion.Kinematic);
        GameObject leg = Box("Leg", new Vector3(0f, 4.4f, 0f), new Vector3(0.2f, 0.8f, 0.2f), Motion.Kinematic);
        var knee = leg.AddComponent<BallSocketJoint>();
        knee.ConnectedBody = hip.GetComponent<Rigidbody>();
        // This puts the anchor at y = 4.4 + 0.45 = 4.85, the underside of the hips and 0.05 m
        // above the leg's top face, so the boxes start without touching.
        knee.Anchor = new Vector3(0f, 0.45f, 0f);
        RunSeconds(0.5f);
        Near(new Vector3(0f, 4.4f, 0f), leg.Transform.Position, 1e-4f, "kinematic parts stay put");

        hip.GetComponent<Rigidbody>()!.IsKinematic = false;
        leg.GetComponent<Rigidbody>()!.IsKinematic = false;
        RunSeconds(0.5f);
        Assert.True(hip.Transform.Position.Y < 4.5f, "falling");
        Vector3 anchorOnLeg = leg.Transform.TransformPoint(knee.Anchor);
        // The anchor lies 0.15 m below the centre of the hips. The offset is added along world
        // axes, so the check relies on the hips falling without noticeable rotation.
        Near(new Vector3(0f, 4.85f - 5f, 0f) + hip.Transform.Position, anchorOnLeg, 0.05f, "still joined at the knee");
    }
}
