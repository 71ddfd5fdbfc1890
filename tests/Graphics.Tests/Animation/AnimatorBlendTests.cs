/*
 * Checks how an Animator turns parameters, blend trees and layers into bone transforms. Each test
 * builds a controller in code, animates a small Rig with it, sets parameters or weights, steps the
 * host and reads the bones back. The new values show in the bones only after a step, so the
 * asserts on bones follow one. The poses use round angles, which lets every expected value be
 * worked out by hand.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnimatorBlendTests
{
    private readonly HeadlessHost _host = new(1d / 60d);

    private static AnimatorController LeanController(float dampTime)
    {
        // Lean from 0 to 1 maps to a roll from 0 to 40 degrees, so the measured angle is 40 times
        // the damped value.
        var controller = new AnimatorController().AddFloat("Lean", 0f, dampTime);
        controller.BaseLayer.AddState("Ride", new BlendTree1D("Lean", "Lean")
            .Add(0f, Angles.Rolled("Bone", 0f))
            .Add(1f, Angles.Rolled("Bone", 40f)));
        return controller;
    }

    // Critically damped over 0.1 s: a slow start, most of the way by 0.1 s, settled by 0.5 s; undamped at once.
    [Theory]
    [InlineData(0.1f, 1, 0.5f, 6f)]
    [InlineData(0.1f, 3, 6f, 16f)]
    [InlineData(0.1f, 6, 18f, 30f)]
    [InlineData(0.1f, 12, 33f, 39.5f)]
    [InlineData(0.1f, 60, 39.9f, 40.01f)]
    [InlineData(0f, 1, 39.99f, 40.01f)]
    public void A_parameter_change_moves_the_pose_toward_its_target(float dampTime, int frames, float min, float max)
    {
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(LeanController(dampTime));
        // Lets the pose rest at 0 first, so the frames counted below start from the parameter
        // change.
        _host.Step(2);
        Assert.Equal(0f, Angles.Roll(rig["Bone"]), 3);

        animator.SetFloat("Lean", 1f);
        float previous = 0f;
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            float angle = Angles.Roll(rig["Bone"]);
            // The angle may only rise; the small tolerance absorbs rounding.
            Assert.True(angle >= previous - 1e-3f, $"frame {i + 1}: {angle} fell back from {previous}");
            previous = angle;
        }
        // The curve 1 - (1 + 20t)e^(-20t), critically damped, fits the damped bands: 6 frames are
        // 0.1 s, which gives 0.59 of the way, or about 23.8 degrees.
        Assert.InRange(previous, min, max);
        // GetFloat returns the value that was set, not the damped one: after a single damped frame
        // the pose is still under 6 degrees, yet this reads 1.
        Assert.Equal(1f, animator.GetFloat("Lean"));
    }

    /// <summary>
    /// Between two entries the angle is interpolated: 1.5 lies halfway between 40 and 30 and gives
    /// 35. Values beyond the ends hold the end pose, so -0.5 gives 0 and 3 gives 30.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 10f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1.5f, 35f)]
    [InlineData(3f, 30f)]
    public void A_one_dimensional_tree_blends_the_two_neighbours_of_its_value(float value, float expected)
    {
        var controller = new AnimatorController().AddFloat("Speed");
        controller.BaseLayer.AddState("Move", new BlendTree1D("Move", "Speed")
            .Add(2f, Angles.Rolled("Bone", 30f))
            .Add(0f, Angles.Rolled("Bone", 0f))
            .Add(1f, Angles.Rolled("Bone", 40f)));
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(controller);

        // Added out of order: 0 -> 0, 1 -> 40, 2 -> 30.
        animator.SetFloat("Speed", value);
        _host.Step();

        Assert.Equal(expected, Angles.Roll(rig["Bone"]), 0.1f);
    }

    // Lean by X (roll), tuck by Y (pitch) on two bones: each corner is its own pose, the middle a mix.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 30f, 0f)]
    [InlineData(1f, 0f, -30f, 0f)]
    [InlineData(0f, 1f, 0f, 40f)]
    [InlineData(1f, 1f, -30f, 40f)]
    [InlineData(0.5f, 0f, -15f, 0f)]
    [InlineData(0f, 0.5f, 0f, 20f)]
    [InlineData(2f, -1f, -30f, 0f)]
    public void A_two_dimensional_tree_gives_each_point_its_pose(float x, float y, float roll, float pitch)
    {
        // Roll and pitch sit on separate bones, so each bone turns about one axis only, as
        // Angles.About requires.
        static Pose P(float r, float p) => new Pose($"{r} {p}").Rotate("Body", 0f, 0f, r).Rotate("Head", p, 0f, 0f);
        var controller = new AnimatorController().AddFloat("MoveX").AddFloat("MoveY");
        var tree = new BlendTree2D("Ride", "MoveX", "MoveY");
        // Fills a grid of three columns by two rows; the corner (1, 1) rolls -30 and pitches 40. A
        // point outside is held to the edge, so (2, -1) gives the pose of (1, 0).
        for (int i = -1; i <= 1; i++)
            for (int j = 0; j <= 1; j++)
                tree.Add(i, j, P(-30f * i, 40f * j));
        controller.BaseLayer.AddState("Ride", tree);
        var rig = new Rig(("Body", Vector3.Zero), ("Head", Vector3.UnitY));
        Animator animator = rig.Animate(controller);

        animator.SetFloat("MoveX", x);
        animator.SetFloat("MoveY", y);
        _host.Step();

        Assert.Equal(roll, Angles.Roll(rig["Body"]), 0.1f);
        Assert.Equal(pitch, Angles.About(rig["Head"].LocalRotation, Vector3.UnitX), 0.1f);
    }

    [Theory]
    [InlineData(AnimatorLayerBlending.Override, 0f, 20f)]
    [InlineData(AnimatorLayerBlending.Override, 0.5f, 40f)]
    [InlineData(AnimatorLayerBlending.Override, 1f, 60f)]
    [InlineData(AnimatorLayerBlending.Additive, 0f, 20f)]
    [InlineData(AnimatorLayerBlending.Additive, 0.5f, 35f)]
    [InlineData(AnimatorLayerBlending.Additive, 1f, 50f)]
    public void A_layer_lays_its_pose_over_the_base_by_its_weight(AnimatorLayerBlending blending, float weight, float expected)
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Base", Angles.Rolled("Bone", 20f));
        // Override moves from the base toward the layer: at weight 0.5, 20 + (60 - 20) * 0.5 = 40.
        // Additive puts the layer on top: 20 + 30 * 0.5 = 35.
        float layerAngle = blending == AnimatorLayerBlending.Override ? 60f : 30f;
        controller.AddLayer("Top", blending, 1f).AddState("Top", Angles.Rolled("Bone", layerAngle));
        Rig rig = Rig.Single();
        Animator animator = rig.Animate(controller);

        // Replaces the weight of 1 given to AddLayer. Index 0 is the base layer, so the added one
        // is 1.
        animator.SetLayerWeight(1, weight);
        _host.Step();

        Assert.Equal(expected, Angles.Roll(rig["Bone"]), 2);
        Assert.Equal(weight, animator.GetLayerWeight(1));
    }

    [Fact]
    public void The_base_layer_always_weighs_one_and_a_mask_keeps_a_layer_off_other_bones()
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Base", Angles.Rolled("Arm", 10f).Rotate("Arm/Hand", 0f, 0f, 10f).Rotate("Leg", 0f, 0f, 10f));
        // Naming "Arm" in the mask also covers its child "Arm/Hand", while "Leg" stays at the base
        // layer's 10 degrees.
        controller.AddLayer("Arm Only", AnimatorLayerBlending.Override, 1f, new AvatarMask(true, "Arm"))
            .AddState("Wave", Angles.Rolled("Arm", 50f).Rotate("Arm/Hand", 0f, 0f, 50f).Rotate("Leg", 0f, 0f, 50f));
        var rig = new Rig(("Arm", Vector3.Zero), ("Arm/Hand", Vector3.UnitY), ("Leg", Vector3.Zero));
        Animator animator = rig.Animate(controller);

        // Has no effect: the weight still reads 1 below, and the leg keeps its full base angle.
        animator.SetLayerWeight(0, 0f);
        _host.Step();

        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(50f, Angles.Roll(rig["Arm"]), 2);
        Assert.Equal(50f, Angles.Roll(rig["Arm/Hand"]), 2);
        Assert.Equal(10f, Angles.Roll(rig["Leg"]), 2);
    }

    [Fact]
    public void Bones_a_motion_leaves_out_keep_their_bind_pose_and_positions_and_scales_blend_too()
    {
        var controller = new AnimatorController().AddFloat("T");
        // Only the first pose rotates "Other"; the second leaves it out, so its share there comes
        // from the bind pose.
        controller.BaseLayer.AddState("Grow", new BlendTree1D("Grow", "T")
            .Add(0f, new Pose("Small").Move("Bone", new Vector3(0f, 1f, 0f)).Scale("Bone", Vector3.One).Rotate("Other", 0f, 0f, 65f))
            .Add(1f, new Pose("Big").Move("Bone", new Vector3(0f, 3f, 0f)).Scale("Bone", new Vector3(3f))));
        var rig = new Rig(("Bone", new Vector3(5f, 0f, 0f)), ("Other", new Vector3(0f, 0f, 2f)));
        // Set before the animator exists, so that the 25 degrees count as the bind pose.
        rig["Other"].LocalRotation = Mathx.Euler(0f, 0f, 25f);
        Animator animator = rig.Animate(controller);

        animator.SetFloat("T", 0.5f);
        _host.Step();

        // Pose positions replace the bind offset instead of adding to it: halfway between y = 1
        // and y = 3 is 2, and nothing of the bone's own x = 5 remains.
        Assert.Equal(new Vector3(0f, 2f, 0f), rig["Bone"].LocalPosition);
        Assert.Equal(new Vector3(2f), rig["Bone"].LocalScale);
        // Halfway between the pose's 65 degrees and the bind pose's 25 the other child leaves it at.
        Assert.Equal(45f, Angles.Roll(rig["Other"]), 2);
        Assert.Equal(new Vector3(0f, 0f, 2f), rig["Other"].LocalPosition);
    }
}
