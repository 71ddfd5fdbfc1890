/*
 * Checks how an animator behaves over its lifetime: switched off and on, copied, given another
 * controller, run with time stopped, missing a bone, and running for many frames without
 * allocating. A test builds a rig and a controller, attaches an animator through the rig, advances
 * the engine through the host field, then reads the bones' roll angles. Poses reach the bones
 * during a step, so a changed parameter or controller shows up after the next one. The allocation
 * test adds a nested component that drives the parameters in its update and the hand goals in the
 * IK callback.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics.Tests.Animation;

/// <summary>
/// Belonging to this collection turns off parallel runs: engine state such as Time.TimeScale is
/// global, and a test running alongside would see it change.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnimatorLifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own host. At 1/60 s
    /// a step, 30 steps make half a second.
    /// </summary>
    private readonly HeadlessHost _host = new(1d / 60d);

    /// <summary>
    /// Lean starts at 0 and slides the roll from 30 to 60 degrees, so 30 means the parameter was
    /// left alone and 60 means it was set to 1.
    /// </summary>
    private static AnimatorController Tilted()
    {
        var controller = new AnimatorController().AddFloat("Lean");
        controller.BaseLayer.AddState("Lean", new BlendTree1D("Lean", "Lean")
            .Add(0f, Angles.Rolled("Bone", 30f))
            .Add(1f, Angles.Rolled("Bone", 60f)));
        return controller;
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_to_others_and_poses_them_again_when_enabled()
    {
        var rig = new Rig(("Bone", new Vector3(0f, 1f, 0f)));
        Animator animator = rig.Animate(Tilted());
        _host.Step();
        Assert.Equal(30f, Angles.Roll(rig["Bone"]), 2);

        // A ragdoll throws the bone around.
        animator.Enabled = false;
        rig["Bone"].LocalPosition = new Vector3(4f, -2f, 7f);
        rig["Bone"].LocalRotation = Mathx.Euler(80f, 10f, 0f);
        // Set while the animator is off: the bone must stay put for ten steps, yet the value is
        // kept and gives 60 degrees on the first step after enabling.
        animator.SetFloat("Lean", 1f);
        _host.Step(10);
        Assert.Equal(new Vector3(4f, -2f, 7f), rig["Bone"].LocalPosition);
        Assert.InRange(Mathx.Angle(Mathx.Euler(80f, 10f, 0f), rig["Bone"].LocalRotation), 0f, 0.01f);

        animator.Enabled = true;
        _host.Step();
        Assert.Equal(60f, Angles.Roll(rig["Bone"]), 2);
        // This is the position the rig was built with, so enabling must restore the bone's place
        // as well as its roll.
        Assert.Equal(new Vector3(0f, 1f, 0f), rig["Bone"].LocalPosition);
    }

    [Fact]
    public void A_copied_animator_plays_on_its_own_bones_with_its_own_parameters()
    {
        var rig = new Rig(("Bone", Vector3.Zero));
        Animator original = rig.Animate(Tilted());
        _host.Step();

        // Copied after a step, when the source bone already stands at 30 degrees. If the copy were
        // still bound to the source's bones, its 60 degrees would land on the original rig.
        GameObject copyObject = EngineObject.Instantiate(rig.Root);
        Animator copy = copyObject.GetComponent<Animator>()!;
        copy.SetFloat("Lean", 1f);
        _host.Step();

        Assert.Equal(0f, original.GetFloat("Lean"));
        Assert.Equal(30f, Angles.Roll(rig["Bone"]), 2);
        Assert.Equal(60f, Angles.Roll(copyObject.Transform.Find("Bone")!), 2);
    }

    [Fact]
    public void A_new_controller_keeps_the_bind_pose_of_the_bones_the_old_one_knew()
    {
        var rig = new Rig(("Bone", Vector3.Zero), ("Arm", Vector3.Zero));
        Animator animator = rig.Animate(Tilted());
        _host.Step();
        Assert.Equal(30f, Angles.Roll(rig["Bone"]), 2);

        var next = new AnimatorController();
        // A layer starts in the state added first, so Arm Only plays. Bone Too never runs here,
        // but through it the new controller also knows Bone.
        next.BaseLayer.AddState("Arm Only", Angles.Rolled("Arm", 15f));
        next.BaseLayer.AddState("Bone Too", Angles.Rolled("Bone", 50f));
        animator.Controller = next;
        _host.Step();

        // Bone stood at 30 degrees when the controllers were swapped. A bind pose captured afresh
        // at that moment would leave it there; 0 shows that the earlier one is kept.
        Assert.Equal(0f, Angles.Roll(rig["Bone"]), 2);
        Assert.Equal(15f, Angles.Roll(rig["Arm"]), 2);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_a_normal_animator_but_not_an_unscaled_one()
    {
        var clip = new AnimationClip("Spin").Key(0f, Angles.Rolled("Bone", 0f)).Key(1f, Angles.Rolled("Bone", 90f)).Key(2f, Angles.Rolled("Bone", 0f));
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Spin", clip);
        Rig game = Rig.Single(), menu = Rig.Single();
        game.Animate(controller);
        menu.Animate(controller).UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;

        // 30 steps are 0.5 s of unscaled time, halfway to the 90 degree key at 1 s, hence 45 for
        // the menu rig. The game rig stays on the first key.
        _host.Step(30);

        Assert.Equal(0f, Angles.Roll(game["Bone"]), 2);
        Assert.Equal(45f, Angles.Roll(menu["Bone"]), 1);
    }

    [Fact]
    public void Missing_bones_are_reported_once_and_the_rest_still_animate()
    {
        using var log = new LogCapture();
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Pose", Angles.Rolled("Bone", 20f).Rotate("Tail", 0f, 0f, 20f));
        Rig rig = Rig.Single();
        rig.Animate(controller);

        // Several steps, so that a warning repeated per frame would push the count above 1.
        _host.Step(5);

        Assert.Equal(20f, Angles.Roll(rig["Bone"]), 2);
        Assert.Equal(1, log.Warnings("no bone at 'Tail'"));
    }

    [Fact]
    public void A_steady_humanoid_frame_allocates_nothing()
    {
        Rig rig = Rig.Humanoid();
        const string chest = "Pelvis/Spine/Chest";
        const string leftArm = chest + "/LeftUpperArm", rightArm = chest + "/RightUpperArm";
        var controller = new AnimatorController().AddFloat("MoveX", 0f, 0.1f).AddFloat("MoveY", 0f, 0.2f).AddBool("Reverse");
        var breathe = new AnimationClip("Breathe") { Smooth = true }
            .Key(0f, new Pose("In").Rotate(chest, 5f, 0f, 0f))
            .Key(1f, new Pose("Out").Rotate(chest, 8f, 0f, 0f).Scale(chest, new Vector3(1.02f)))
            .Key(2f, new Pose("In Again").Rotate(chest, 5f, 0f, 0f));
        AnimatorState idle = controller.BaseLayer.AddState("Idle", breathe);
        AnimatorState back = controller.BaseLayer.AddState("Back", new Pose("Back").Rotate(chest + "/Head", 0f, 60f, 0f));
        idle.AddTransition(back, 0.2f).If("Reverse");
        back.AddTransition(idle, 0.2f).IfNot("Reverse");
        // The six poses span x from -1 to 1 and y from 0 to 1, the ranges that Rider's sine and
        // cosine sweep, so the blend keeps moving during the measurement.
        var ride = new BlendTree2D("Ride", "MoveX", "MoveY");
        for (int x = -1; x <= 1; x++)
            for (int y = 0; y <= 1; y++)
                ride.Add(x, y, new Pose($"Ride {x} {y}")
                    .Rotate("Pelvis/Spine", 20f * y, 0f, -10f * x)
                    .Rotate(leftArm, -60f, 0f, -10f).Rotate(rightArm, -60f, 0f, 10f)
                    .Rotate("Pelvis/LeftUpperLeg", -80f, 0f, -8f).Rotate("Pelvis/RightUpperLeg", -80f, 0f, 8f));
        // The first layer after the base layer has index 1, the one whose weight Rider changes.
        controller.AddLayer("Riding").AddState("Ride", ride);
        controller.AddLayer("Look", AnimatorLayerBlending.Additive, 0.5f, new AvatarMask(false, chest + "/Head"))
            .AddState("Look", new AnimationClip("Look").Key(0f, new Pose("L").Rotate(chest + "/Head", 0f, -10f, 0f)).Key(3f, new Pose("R").Rotate(chest + "/Head", 0f, 10f, 0f)));
        Avatar avatar = new Avatar()
            .SetChain(AvatarIKGoal.LeftHand, leftArm, leftArm + "/LeftLowerArm", leftArm + "/LeftLowerArm/LeftHand", new Vector3(-1f, -0.5f, -0.5f))
            .SetChain(AvatarIKGoal.RightHand, rightArm, rightArm + "/RightLowerArm", rightArm + "/RightLowerArm/RightHand", new Vector3(1f, -0.5f, -0.5f));
        Animator animator = rig.Animate(controller, avatar);
        var leftGrip = new GameObject("LeftGrip").Transform;
        var rightGrip = new GameObject("RightGrip").Transform;
        leftGrip.Position = new Vector3(-0.3f, 1.3f, 0.5f);
        rightGrip.Position = new Vector3(0.3f, 1.3f, 0.5f);
        rig.Root.AddComponent<Rider>().Setup(animator, leftGrip, rightGrip);

        // The warm-up gets one-time allocations out of the way, such as the warning for the
        // undeclared parameter. Its 120 frames also take in cross-fades in both directions.
        _host.Step(120);
        // The counter sums what this thread has allocated and does not drop when garbage is
        // collected, so the difference holds even if a collection runs in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Rules out a zero that comes from doing no work: the IK must really have brought the hand
        // to its grip.
        Assert.InRange(Vector3.Distance(rig[rightArm + "/RightLowerArm/RightHand"].Position, rightGrip.Position), 0f, 0.01f);
    }

    /// <summary>Drives the parameters by id every frame, flips "Reverse" now and then, and pins both hands.</summary>
    private sealed class Rider : Component
    {
        private static readonly int MoveX = Animator.StringToHash("MoveX");
        private static readonly int MoveY = Animator.StringToHash("MoveY");
        private static readonly int Reverse = Animator.StringToHash("Reverse");
        /// <summary>
        /// The controller declares no such parameter, so the repeated call shows that an unknown id
        /// allocates nothing per frame either.
        /// </summary>
        private static readonly int Missing = Animator.StringToHash("IsReady");
        private Animator _animator = null!;
        private Transform _left = null!, _right = null!;

        /// <summary>
        /// Call this before the next step: Update uses the animator without a null check.
        /// </summary>
        public void Setup(Animator animator, Transform left, Transform right)
        {
            _animator = animator;
            _left = left;
            _right = right;
            animator.IKPass += OnIK;
        }

        protected override void Update()
        {
            float t = Time.GameTime;
            _animator.SetFloat(MoveX, MathF.Sin(t * 3f));
            _animator.SetFloat(MoveY, 0.5f + 0.5f * MathF.Cos(t * 2f));
            // True for 20 frames, then false for 20. The 0.2 s fades take 12 frames, so each can
            // finish before the next flip.
            _animator.SetBool(Reverse, Time.FrameCount % 40 < 20);
            _animator.SetLayerWeight(1, 0.5f + 0.5f * MathF.Sin(t));
            _animator.SetBool(Missing, true);
        }

        private void OnIK(Animator animator)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, _left.Position);
            animator.SetIKPosition(AvatarIKGoal.RightHand, _right.Position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, _right.Rotation);
        }
    }
}
