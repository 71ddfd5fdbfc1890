/*
 * Checks that arm IK brings the hand to a goal, bends the elbow toward its hint and respects its
 * weights. The constructor animates an arm in a relaxed pose and subscribes a handler to IKPass,
 * which passes the goal fields on to the animator. A test therefore sets those fields first, then
 * steps the host, then reads the world positions of the joints. The last test bypasses this path
 * and calls the solver directly.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class AnimatorIKTests
{
    private const float Centimetre = 0.01f;
    /// <summary>
    /// Serves both as the avatar's bend hint and as the direction the elbow is checked against.
    /// </summary>
    private static readonly Vector3 ElbowBack = new(0f, 0f, -1f);

    private readonly HeadlessHost _host = new(1d / 60d);
    private readonly Rig _rig = Rig.Arm();
    private readonly Animator _animator;
    private Vector3 _goal;
    private Quaternion _goalRotation = Quaternion.Identity;
    /// <summary>
    /// By default the position goal counts in full and the rotation goal not at all; tests change
    /// only what they need.
    /// </summary>
    private float _positionWeight = 1f, _rotationWeight;
    private bool _pinned = true;

    public AnimatorIKTests()
    {
        var controller = new AnimatorController();
        // A relaxed arm: slightly forward at the shoulder, bent at the elbow.
        controller.BaseLayer.AddState("Hang", new Pose("Hang").Rotate("Shoulder", -10f, 0f, 0f).Rotate("Shoulder/Elbow", -20f, 0f, 0f));
        _animator = _rig.Animate(controller, Rig.ArmAvatar(ElbowBack));
        // The handler reads the fields anew in each pass, so a change made between steps takes
        // effect in the next one. With _pinned false it sets nothing.
        _animator.IKPass += animator =>
        {
            if (!_pinned) return;
            animator.SetIKPosition(AvatarIKGoal.RightHand, _goal);
            animator.SetIKRotation(AvatarIKGoal.RightHand, _goalRotation);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, _positionWeight);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, _rotationWeight);
        };
    }

    private Vector3 Shoulder => _rig["Shoulder"].Position;
    private Vector3 Elbow => _rig["Shoulder/Elbow"].Position;
    private Vector3 Hand => _rig["Shoulder/Elbow/Hand"].Position;

    /// <summary>
    /// All these goals lie within the arm's full 0.6 m. The last, at 0.59 m, leaves it nearly
    /// straight, while (0, -0.1, 0.1) folds it to about 0.14 m.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.3f)]
    [InlineData(0f, -0.4f, 0.2f)]
    [InlineData(0.1f, 0.2f, 0.4f)]
    [InlineData(-0.2f, -0.3f, -0.1f)]
    [InlineData(0f, -0.1f, 0.1f)]
    [InlineData(0f, -0.59f, 0f)]
    public void The_hand_reaches_a_goal_in_reach_with_the_elbow_toward_the_hint(float x, float y, float z)
    {
        _goal = Rig.ShoulderPosition + new Vector3(x, y, z);
        _host.Step(2);

        Assert.InRange(Vector3.Distance(Hand, _goal), 0f, Centimetre);
        Vector3 axis = Vector3.Normalize(_goal - Shoulder);
        // Removes the part along the shoulder-to-goal line, leaving how far the elbow sticks out
        // sideways. The hint gets the same treatment: for the goal (0, -0.4, 0.2), (0, 0, -1)
        // becomes (0, -0.4, -0.8). A dot product that is not negative means both point to the same
        // side.
        Vector3 elbowOut = Elbow - Shoulder - axis * Vector3.Dot(Elbow - Shoulder, axis);
        Vector3 hintOut = ElbowBack - axis * Vector3.Dot(ElbowBack, axis);
        Assert.True(Vector3.Dot(elbowOut, hintOut) >= -1e-4f, $"elbow bends away from the hint: {elbowOut}");
        // The bones must keep their length, so the reach has to come from rotation, not
        // stretching.
        Assert.Equal(0.3f, Vector3.Distance(Shoulder, Elbow), 3);
        Assert.Equal(0.3f, Vector3.Distance(Elbow, Hand), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.8f, 0.8f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void An_out_of_reach_goal_leaves_the_arm_straight_toward_it(float x, float y, float z)
    {
        _goal = Rig.ShoulderPosition + new Vector3(x, y, z);
        _host.Step(2);

        Vector3 toward = Vector3.Normalize(_goal - Rig.ShoulderPosition);
        // A straight arm puts the elbow 0.3 m and the hand 0.6 m along the line to the goal, even
        // when the goal is 3 m away.
        Assert.InRange(Vector3.Distance(Elbow, Rig.ShoulderPosition + toward * 0.3f), 0f, Centimetre);
        Assert.InRange(Vector3.Distance(Hand, Rig.ShoulderPosition + toward * 0.6f), 0f, Centimetre);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_position_weight_moves_the_hand_that_share_of_the_way(float weight)
    {
        // Runs one frame without a goal to record the animated pose, the starting point from which
        // the weight is measured.
        _pinned = false;
        _host.Step();
        Vector3 animated = Hand;
        Quaternion animatedShoulder = _rig["Shoulder"].LocalRotation;

        _goal = Rig.ShoulderPosition + new Vector3(0.3f, 0f, 0.3f);
        _positionWeight = weight;
        _pinned = true;
        _host.Step();

        Assert.InRange(Vector3.Distance(Hand, Vector3.Lerp(animated, _goal, weight)), 0f, Centimetre);
        // At weight 0 the solver must leave the animated rotation exactly as it was, so no
        // tolerance is given.
        if (weight == 0f) Assert.Equal(0f, Mathx.Angle(animatedShoulder, _rig["Shoulder"].LocalRotation));
    }

    [Fact]
    public void The_rotation_goal_turns_the_hand_and_goals_last_only_for_the_pass_that_set_them()
    {
        _goal = Rig.ShoulderPosition + new Vector3(0.2f, -0.2f, 0.3f);
        _goalRotation = Mathx.Euler(30f, 60f, 0f);
        _rotationWeight = 1f;
        _host.Step();
        Assert.InRange(Mathx.Angle(_rig["Shoulder/Elbow/Hand"].Rotation, _goalRotation), 0f, 0.1f);
        Assert.InRange(Vector3.Distance(Hand, _goal), 0f, Centimetre);

        // A missing grip: the handler sets nothing, so both weights are back at 0 and the arm hangs as animated.
        _pinned = false;
        _host.Step();
        Assert.Equal(0f, _animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.InRange(Mathx.Angle(Mathx.Euler(-20f, 0f, 0f), _rig["Shoulder/Elbow"].LocalRotation), 0f, 0.01f);
    }

    [Fact]
    public void The_solver_alone_reaches_from_any_pose_without_a_hint()
    {
        // With the animator off, nothing replaces the rotations set by hand here. No step is
        // needed, since Solve writes to the bones directly.
        _animator.Enabled = false;
        _rig["Shoulder"].LocalRotation = Mathx.Euler(40f, 10f, 70f);
        _rig["Shoulder/Elbow"].LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        Vector3 goal = Rig.ShoulderPosition + new Vector3(-0.25f, 0.1f, 0.2f);

        // The zero vector stands for no hint. The goal is about 0.34 m from the shoulder, well
        // within reach.
        TwoBoneIK.Solve(_rig["Shoulder"], _rig["Shoulder/Elbow"], _rig["Shoulder/Elbow/Hand"], goal, Quaternion.Identity, 1f, 0f, Vector3.Zero);

        Assert.InRange(Vector3.Distance(Hand, goal), 0f, Centimetre);
        Assert.Equal(0.3f, Vector3.Distance(Shoulder, Elbow), 3);
    }
}
