/*
 * Builds the rider, his first-person hands and the crash camera in code, and registers a builder
 * for each under its name; that has to happen before RiderRig.Attach loads the first two. Both
 * figures start from the same HumanoidFigure: the rider gains bodies, then colliders, then joints
 * linking those bodies, while the hands lose the parts that are not on an arm bone. Bones are
 * addressed by slash-separated paths, which Bone resolves to transforms and BodyBox and OwningBody
 * shorten to climb the skeleton. The paths must match the figure's names, since one that finds
 * nothing ends in a null reference during the build.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The rider templates: "Rider" (the low-poly humanoid whose bones carry the ragdoll's bodies, colliders and joints,
/// tagged "Rider" on layer 15), "RiderHands" (its arms only, for the first-person view, layer 10) and "CrashCamera".
/// </summary>
public static class RiderTemplates
{
    public const string Rider = "Rider";
    public const string RiderHands = "RiderHands";
    public const string CrashCamera = "CrashCamera";

    /// <summary>The figure under each template's root (its bones are under it).</summary>
    public const string Figure = "Humanoid";

    /// <summary>The rider's root is the seat top: the figure stands this far below it and a little forward.</summary>
    public static readonly Vector3 RiderFigureOffset = new(0f, -(HumanoidFigure.PelvisHeight - 0.08f), 0.14f);

    /// <summary>Height of the hips' seat contact above the rider's origin: 0, his origin is the seat top.</summary>
    public const float HipsAboveOrigin = 0f;

    /// <summary>The hands' root is the first-person holder: the figure's shoulders sit at it.</summary>
    public static readonly Vector3 HandsFigureOffset = new(0f, -1.38f, -0.12f);

    /// <summary>A bone of a built rider or hands object.</summary>
    public static Transform? Bone(Transform root, string bonePath) => root.Find(Figure + "/" + bonePath);

    /// <summary>Body masses by bone: about 75 kg in all.</summary>
    private static readonly (string Bone, float Mass)[] Bodies =
    [
        (HumanoidBones.Pelvis, 13f), (HumanoidBones.Spine, 8f), (HumanoidBones.Chest, 13f), (HumanoidBones.Head, 6f),
        (HumanoidBones.LeftUpperArm, 2.5f), (HumanoidBones.LeftLowerArm, 2f),
        (HumanoidBones.RightUpperArm, 2.5f), (HumanoidBones.RightLowerArm, 2f),
        (HumanoidBones.LeftUpperLeg, 8f), (HumanoidBones.LeftLowerLeg, 5f),
        (HumanoidBones.RightUpperLeg, 8f), (HumanoidBones.RightLowerLeg, 5f),
    ];

    /// <summary>
    /// BuildHands keeps a segment only if its bone path equals one of these exactly; a bone further
    /// down an arm would need its own entry to survive.
    /// </summary>
    private static readonly string[] ArmBones =
    [
        HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand,
        HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm, HumanoidBones.RightHand,
    ];

    public static void Register()
    {
        Resources.RegisterTemplate(Rider, BuildRider);
        Resources.RegisterTemplate(RiderHands, BuildHands);
        Resources.RegisterTemplate(CrashCamera, BuildCrashCamera);
        RiderTestScene.Register();
    }

    /// <summary>
    /// The steps depend on their order: joints look up the bodies added in the first loop, and the
    /// layer is set once the hierarchy is complete. Bodies start kinematic and colliders start as
    /// triggers, so a fresh rider follows his bones and blocks nothing.
    /// </summary>
    private static GameObject BuildRider()
    {
        var root = new GameObject(Rider) { Tag = CrashCameraView.RiderTag };
        GameObject figure = HumanoidFigure.Build(Figure);
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = RiderFigureOffset;
        // Made anew per rider and given to his colliders and his Ragdoll alike, so two riders do
        // not share one.
        var material = new PhysicMaterial("Rider");

        foreach ((string bone, float mass) in Bodies)
        {
            Rigidbody rb = Bone(root.Transform, bone)!.GameObject.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = true;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.8f;
            // Fixed mass properties: they must not move when the colliders switch between trigger and solid.
            (Vector3 centre, Vector3 size) = BodyBox(bone);
            rb.CenterOfMass = centre;
            // Inertia of a solid box about its centre: mass / 12 times the sum of the squares of
            // the two sides across each axis. A mass of 12 with size (1, 2, 3) gives (4 + 9, 1 +
            // 9, 1 + 4) = (13, 10, 5).
            rb.InertiaTensor = mass / 12f * new Vector3(
                size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y);
        }
        foreach (FigureSegment segment in HumanoidFigure.Segments)
        {
            // These two get no collider, yet BodyBox still counts them in the bounds that set
            // their body's centre of mass and inertia.
            if (segment.Name is "Visor" or "Neck") continue;
            GameObject part = Bone(root.Transform, segment.Bone + "/" + segment.Name)!.GameObject;
            PhysicsCollider collider;
            if (segment.Shape == FigureShape.Box) collider = AddBox(part, segment.Size);
            else
            {
                CapsuleCollider capsule = part.AddComponent<CapsuleCollider>();
                capsule.Direction = 1;
                capsule.Radius = segment.Size.X * 0.5f;
                // The segment's length plus one radius for the cap at either end: size X 0.1 and Y
                // 0.3 give radius 0.05 and height 0.4. Size Z plays no part for a capsule.
                capsule.Height = segment.Size.Y + segment.Size.X;
                collider = capsule;
            }
            collider.IsTrigger = true;
            collider.Material = material;
        }

        Joint(root, HumanoidBones.Spine, HumanoidBones.Pelvis, 25f, 15f);
        Joint(root, HumanoidBones.Chest, HumanoidBones.Spine, 25f, 15f);
        Joint(root, HumanoidBones.Head, HumanoidBones.Chest, 45f, 50f);
        Joint(root, HumanoidBones.LeftUpperArm, HumanoidBones.Chest, 100f, 60f);
        Joint(root, HumanoidBones.RightUpperArm, HumanoidBones.Chest, 100f, 60f);
        Joint(root, HumanoidBones.LeftUpperLeg, HumanoidBones.Pelvis, 80f, 30f);
        Joint(root, HumanoidBones.RightUpperLeg, HumanoidBones.Pelvis, 80f, 30f);
        // Elbows and knees bend opposite ways, so their ranges mirror each other: -40 to 100 here,
        // -100 to 40 for the knees.
        Hinge(root, HumanoidBones.LeftLowerArm, HumanoidBones.LeftUpperArm, -40f, 100f);
        Hinge(root, HumanoidBones.RightLowerArm, HumanoidBones.RightUpperArm, -40f, 100f);
        Hinge(root, HumanoidBones.LeftLowerLeg, HumanoidBones.LeftUpperLeg, -100f, 40f);
        Hinge(root, HumanoidBones.RightLowerLeg, HumanoidBones.RightUpperLeg, -100f, 40f);

        SetLayer(root.Transform, LayerMask.Rider);

        Ragdoll ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.head = Bone(root.Transform, HumanoidBones.Head);
        ragdoll.hips = Bone(root.Transform, HumanoidBones.Pelvis);
        ragdoll.material = material;

        CustomRiderAnimController anim = root.AddComponent<CustomRiderAnimController>();
        anim.cmpAnimator = figure.GetComponent<Animator>();
        anim.ragdoll = ragdoll;
        anim.characterRenderer = Bone(root.Transform, HumanoidBones.Chest + "/Torso")!.GameObject.GetComponent<MeshRenderer>();
        return root;
    }

    private static GameObject BuildHands()
    {
        var root = new GameObject(RiderHands);
        GameObject figure = HumanoidFigure.Build(Figure);
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = HandsFigureOffset;
        foreach (FigureSegment segment in HumanoidFigure.Segments)
        {
            // The loop runs over the figure's segment table, not over the children, so destroying
            // parts on the way does not disturb it. Only the parts go; their bones stay, which
            // keeps the paths to the arms intact.
            if (Array.IndexOf(ArmBones, segment.Bone) >= 0) continue;
            EngineObject.DestroyImmediate(Bone(root.Transform, segment.Bone + "/" + segment.Name)!.GameObject);
        }
        SetLayer(root.Transform, LayerMask.RiderHands);
        CustomRiderAnimController anim = root.AddComponent<CustomRiderAnimController>();
        anim.cmpAnimator = figure.GetComponent<Animator>();
        // The sleeve stands in for the rider's torso here, because the torso's part has just been
        // removed. No ragdoll is assigned, as the hands have no bodies.
        anim.characterRenderer = Bone(root.Transform, HumanoidBones.LeftUpperArm + "/Sleeve")!.GameObject.GetComponent<MeshRenderer>();
        return root;
    }

    private static GameObject BuildCrashCamera()
    {
        var go = new GameObject(CrashCamera) { Tag = Shell.TagConst.CRASH_CAMERA };
        Camera camera = go.AddComponent<Camera>();
        camera.ClearColor = new Color(0.45f, 0.62f, 0.84f);
        camera.FarClip = 400f;
        // A new instance draws nothing until other code enables its camera.
        camera.Enabled = false;
        go.AddComponent<CrashCameraView>();
        return go;
    }

    /// <summary>The bind-pose bounds, in the bone's frame, of the parts a body bone carries (down to the next body).</summary>
    private static (Vector3 Centre, Vector3 Size) BodyBox(string bone)
    {
        // Starting from inverted extremes lets the first segment set both corners. Each bone in
        // Bodies therefore needs at least one segment, or the size would come out as negative
        // infinity and spoil the inertia.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (FigureSegment segment in HumanoidFigure.Segments)
        {
            if (OwningBody(segment.Bone) != bone) continue;
            Vector3 at = segment.Centre;
            // Moves the centre from the segment's own bone into the body's frame by adding the
            // offset of each bone passed on the way up. Only offsets are added, no rotations,
            // which holds for the bind pose alone. The loop ends because OwningBody has found the
            // target among the segment's ancestors, or as its own bone.
            for (string b = segment.Bone; b != bone; b = b[..b.LastIndexOf('/')]) at += HumanoidFigure.BoneOffsets[b];
            min = Vector3.Min(min, at - segment.Size * 0.5f);
            max = Vector3.Max(max, at + segment.Size * 0.5f);
        }
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Climbs from a bone to the nearest one with an entry in Bodies, itself included: if only "A"
    /// has a body, "A/B/C" becomes "A/B", then "A". A top bone without a body is returned as it is;
    /// it equals no entry, so its segments count toward no body.
    /// </summary>
    private static string OwningBody(string bone)
    {
        for (string b = bone; ; b = b[..b.LastIndexOf('/')])
        {
            if (Array.Exists(Bodies, x => x.Bone == b)) return b;
            if (b.IndexOf('/') < 0) return b;
        }
    }

    private static BoxCollider AddBox(GameObject part, Vector3 size)
    {
        BoxCollider box = part.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Ties a bone's body to its parent's with a swing limit and a symmetric twist, in degrees: a
    /// twist of 15 allows -15 to 15. Both bones must already have a Rigidbody from Bodies.
    /// </summary>
    private static void Joint(GameObject root, string bone, string parent, float swing, float twist)
    {
        BallSocketJoint joint = Bone(root.Transform, bone)!.GameObject.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = Bone(root.Transform, parent)!.GameObject.GetComponent<Rigidbody>();
        // Arms and legs run down from their joint, the spine and head up. The test reads the whole
        // path, so "Arm" or "Leg" in an ancestor's name would flip the axis too.
        joint.Axis = bone.Contains("Leg") || bone.Contains("Arm") ? -Vector3.UnitY : Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.SetTwistLimits(-twist, twist);
    }

    private static void Hinge(GameObject root, string bone, string parent, float min, float max)
    {
        HingeJoint joint = Bone(root.Transform, bone)!.GameObject.AddComponent<HingeJoint>();
        joint.ConnectedBody = Bone(root.Transform, parent)!.GameObject.GetComponent<Rigidbody>();
        joint.Axis = Vector3.UnitX;
        joint.UseLimits = true;
        joint.SetLimits(min, max);
    }

    /// <summary>
    /// Sets the object and everything below it at the time of the call; children attached
    /// afterwards keep their own layer.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
