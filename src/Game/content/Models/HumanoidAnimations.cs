using Throttlevale.Graphics;
using B = Throttlevale.Game.Content.HumanoidBones;

namespace Throttlevale.Game.Content;

/// <summary>
/// The figure's animation as the rider uses it. Layer 0 (base): seated at a stop with both feet down, breathing
/// ("Idle"), or paddling backward while looking back ("Reverse", while the bool "Reverse" holds). Layer 1 ("Riding",
/// weight set by the rider from its speed): feet on the pegs, a 2D blend of lean by "MoveX" (-1 left .. 1 right) and
/// tuck by "MoveY" (0 upright .. 1 tucked). Layer 2 ("Look"): an additive slow look around on the head.
/// Hands are left to the IK goals (see <see cref="GripHandsIK"/>).
/// </summary>
public static class HumanoidAnimations
{
    public const string MoveX = "MoveX", MoveY = "MoveY", Reverse = "Reverse";
    public const int RidingLayer = 1, LookLayer = 2;

    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Humanoid Rider")
            .AddFloat(MoveX, 0f, dampTime: 0.12f)
            .AddFloat(MoveY, 0f, dampTime: 0.2f)
            .AddBool(Reverse);

        AnimatorLayer baseLayer = controller.BaseLayer;
        AnimatorState idle = baseLayer.AddState("Idle", Breathing());
        AnimatorState reverse = baseLayer.AddState("Reverse", Paddling());
        idle.AddTransition(reverse, 0.3f).If(Reverse);
        reverse.AddTransition(idle, 0.3f).IfNot(Reverse);

        var lean = new BlendTree2D("Lean and Tuck", MoveX, MoveY);
        for (int x = -1; x <= 1; x++)
            for (int y = 0; y <= 1; y++)
                lean.Add(x, y, RidePose(x, y));
        controller.AddLayer("Riding", AnimatorLayerBlending.Override, 1f).AddState("Ride", lean);

        controller.AddLayer("Look", AnimatorLayerBlending.Additive, 0.7f, new AvatarMask(false, B.Head))
            .AddState("Look Around", LookAround());
        return controller;
    }

    /// <summary>Feet on the pegs; <paramref name="lean"/> -1..1 rolls the body into a turn, <paramref name="tuck"/> 0..1 folds it down.</summary>
    public static Pose RidePose(float lean, float tuck)
    {
        float inLeft = MathF.Max(-lean, 0f), inRight = MathF.Max(lean, 0f);
        return new Pose($"Ride {lean:0.#} {tuck:0.#}")
            .Move(B.Pelvis, new(0.04f * lean, HumanoidFigure.PelvisHeight, 0f))
            .Rotate(B.Pelvis, 0f, 0f, -3f * lean)
            .Rotate(B.Spine, 18f + 14f * tuck, 0f, -7f * lean)
            .Rotate(B.Chest, 12f + 12f * tuck, 4f * lean, -4f * lean)
            .Rotate(B.Head, -28f - 24f * tuck, 8f * lean, 12f * lean)
            .Rotate(B.LeftUpperArm, -55f - 12f * tuck, 0f, -14f)
            .Rotate(B.LeftLowerArm, -35f - 10f * tuck, 0f, 0f)
            .Rotate(B.RightUpperArm, -55f - 12f * tuck, 0f, 14f)
            .Rotate(B.RightLowerArm, -35f - 10f * tuck, 0f, 0f)
            .Rotate(B.LeftUpperLeg, -78f - 6f * tuck, 0f, -8f - 18f * inLeft)
            .Rotate(B.LeftLowerLeg, 100f + 8f * tuck, 0f, 0f)
            .Rotate(B.LeftFoot, -20f, 0f, 0f)
            .Rotate(B.RightUpperLeg, -78f - 6f * tuck, 0f, 8f + 18f * inRight)
            .Rotate(B.RightLowerLeg, 100f + 8f * tuck, 0f, 0f)
            .Rotate(B.RightFoot, -20f, 0f, 0f);
    }

    /// <summary>Seated at a stop, feet down either side; <paramref name="breath"/> 0..1 lifts the chest and shoulders.</summary>
    public static Pose StopPose(float breath) => new Pose($"Stop {breath:0.#}")
        .Rotate(B.Spine, 18f, 0f, 0f)
        .Rotate(B.Chest, 12f - 3f * breath, 0f, 0f)
        .Rotate(B.Head, -26f + 2f * breath, 0f, 0f)
        .Rotate(B.LeftUpperArm, -50f, 0f, -12f - 2f * breath)
        .Rotate(B.LeftLowerArm, -30f, 0f, 0f)
        .Rotate(B.RightUpperArm, -50f, 0f, 12f + 2f * breath)
        .Rotate(B.RightLowerArm, -30f, 0f, 0f)
        .Rotate(B.LeftUpperLeg, -14f, 0f, -20f)
        .Rotate(B.LeftLowerLeg, 10f, 0f, 0f)
        .Rotate(B.LeftFoot, 10f, 0f, 0f)
        .Rotate(B.RightUpperLeg, -14f, 0f, 20f)
        .Rotate(B.RightLowerLeg, 10f, 0f, 0f)
        .Rotate(B.RightFoot, 10f, 0f, 0f);

    private static AnimationClip Breathing() => new AnimationClip("Idle Breathing") { Smooth = true }
        .Key(0f, StopPose(0f))
        .Key(1.6f, StopPose(1f))
        .Key(3.2f, StopPose(0f));

    /// <summary>Legs pushing backward in turn, body upright, head turned back over the right shoulder.</summary>
    private static AnimationClip Paddling()
    {
        static Pose Step(string name, float left, float right) => new Pose(name)
            .Rotate(B.Spine, 24f, 0f, 0f)
            .Rotate(B.Chest, 10f, 4f, 0f)
            .Rotate(B.Head, -24f, 70f, 0f)
            .Rotate(B.LeftUpperArm, -50f, 0f, -12f)
            .Rotate(B.LeftLowerArm, -30f, 0f, 0f)
            .Rotate(B.RightUpperArm, -50f, 0f, 12f)
            .Rotate(B.RightLowerArm, -30f, 0f, 0f)
            .Rotate(B.LeftUpperLeg, -40f + 35f * left, 0f, -16f)
            .Rotate(B.LeftLowerLeg, 40f - 30f * left, 0f, 0f)
            .Rotate(B.RightUpperLeg, -40f + 35f * right, 0f, 16f)
            .Rotate(B.RightLowerLeg, 40f - 30f * right, 0f, 0f);
        return new AnimationClip("Reverse Paddling") { Smooth = true }
            .Key(0f, Step("Paddle Left", 1f, 0f))
            .Key(0.7f, Step("Paddle Right", 0f, 1f))
            .Key(1.4f, Step("Paddle Left Again", 1f, 0f));
    }

    private static AnimationClip LookAround()
    {
        static Pose Yaw(float degrees) => new Pose($"Look {degrees}").Rotate(B.Head, 0f, degrees, 0f);
        return new AnimationClip("Look Around") { Smooth = true }
            .Key(0f, Yaw(0f))
            .Key(1.5f, Yaw(14f))
            .Key(3f, Yaw(0f))
            .Key(4.5f, Yaw(-14f))
            .Key(6f, Yaw(0f));
    }
}
