using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>Bone paths of the humanoid figure, under the object that holds its animator.</summary>
public static class HumanoidBones
{
    public const string Pelvis = "Pelvis";
    public const string Spine = Pelvis + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Head = Chest + "/Head";
    public const string LeftUpperArm = Chest + "/LeftUpperArm";
    public const string LeftLowerArm = LeftUpperArm + "/LeftLowerArm";
    public const string LeftHand = LeftLowerArm + "/LeftHand";
    public const string RightUpperArm = Chest + "/RightUpperArm";
    public const string RightLowerArm = RightUpperArm + "/RightLowerArm";
    public const string RightHand = RightLowerArm + "/RightHand";
    public const string LeftUpperLeg = Pelvis + "/LeftUpperLeg";
    public const string LeftLowerLeg = LeftUpperLeg + "/LeftLowerLeg";
    public const string LeftFoot = LeftLowerLeg + "/LeftFoot";
    public const string RightUpperLeg = Pelvis + "/RightUpperLeg";
    public const string RightLowerLeg = RightUpperLeg + "/RightLowerLeg";
    public const string RightFoot = RightLowerLeg + "/RightFoot";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly string[] All =
    [
        Pelvis, Spine, Chest, Head,
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    ];

    /// <summary>The last name of a path.</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}

public enum FigureShape { Box, Cylinder }

public enum FigurePaint { Suit, Trim, Helmet, Visor }

/// <summary>One solid part of the figure, in its bone's space; a cylinder's size is (diameter, height, diameter).</summary>
public readonly record struct FigureSegment(string Bone, string Name, FigureShape Shape, Vector3 Size, Vector3 Centre, FigurePaint Paint);

/// <summary>
/// A low-poly articulated rider: boxes and cylinders on a skeleton of named bones, standing 1.8 m tall on its
/// object's origin, facing +Z, arms hanging along -Y. Each bone's parts are child objects of the bone, so a bone
/// can later carry a rigid body and collider of the same shape (<see cref="Segments"/>).
/// </summary>
public static class HumanoidFigure
{
    public const string DefaultName = "Humanoid";

    /// <summary>Height of the pelvis bone above the figure's origin in the bind pose.</summary>
    public const float PelvisHeight = 0.95f;

    /// <summary>Each bone's position in its parent's space in the bind pose (every bone starts unrotated).</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> BoneOffsets = new Dictionary<string, Vector3>
    {
        [HumanoidBones.Pelvis] = new(0f, PelvisHeight, 0f),
        [HumanoidBones.Spine] = new(0f, 0.09f, 0f),
        [HumanoidBones.Chest] = new(0f, 0.20f, 0f),
        [HumanoidBones.Head] = new(0f, 0.29f, 0f),
        [HumanoidBones.LeftUpperArm] = new(-0.22f, 0.22f, 0f),
        [HumanoidBones.LeftLowerArm] = new(0f, -0.28f, 0f),
        [HumanoidBones.LeftHand] = new(0f, -0.26f, 0f),
        [HumanoidBones.RightUpperArm] = new(0.22f, 0.22f, 0f),
        [HumanoidBones.RightLowerArm] = new(0f, -0.28f, 0f),
        [HumanoidBones.RightHand] = new(0f, -0.26f, 0f),
        [HumanoidBones.LeftUpperLeg] = new(-0.10f, -0.05f, 0f),
        [HumanoidBones.LeftLowerLeg] = new(0f, -0.42f, 0f),
        [HumanoidBones.LeftFoot] = new(0f, -0.42f, 0f),
        [HumanoidBones.RightUpperLeg] = new(0.10f, -0.05f, 0f),
        [HumanoidBones.RightLowerLeg] = new(0f, -0.42f, 0f),
        [HumanoidBones.RightFoot] = new(0f, -0.42f, 0f),
    };

    public static readonly IReadOnlyList<FigureSegment> Segments = BuildSegments();

    private static FigureSegment[] BuildSegments()
    {
        var list = new List<FigureSegment>
        {
            new(HumanoidBones.Pelvis, "Hips", FigureShape.Box, new(0.30f, 0.16f, 0.18f), Vector3.Zero, FigurePaint.Trim),
            new(HumanoidBones.Spine, "Belly", FigureShape.Box, new(0.27f, 0.20f, 0.16f), new(0f, 0.10f, 0f), FigurePaint.Suit),
            new(HumanoidBones.Chest, "Torso", FigureShape.Box, new(0.36f, 0.26f, 0.20f), new(0f, 0.13f, 0f), FigurePaint.Suit),
            new(HumanoidBones.Head, "Neck", FigureShape.Cylinder, new(0.10f, 0.08f, 0.10f), Vector3.Zero, FigurePaint.Trim),
            new(HumanoidBones.Head, "Helmet", FigureShape.Box, new(0.24f, 0.26f, 0.27f), new(0f, 0.14f, 0f), FigurePaint.Helmet),
            new(HumanoidBones.Head, "Visor", FigureShape.Box, new(0.20f, 0.08f, 0.02f), new(0f, 0.16f, 0.14f), FigurePaint.Visor),
        };
        foreach (string side in new[] { "Left", "Right" })
        {
            string upperArm = side == "Left" ? HumanoidBones.LeftUpperArm : HumanoidBones.RightUpperArm;
            string lowerArm = side == "Left" ? HumanoidBones.LeftLowerArm : HumanoidBones.RightLowerArm;
            string hand = side == "Left" ? HumanoidBones.LeftHand : HumanoidBones.RightHand;
            string upperLeg = side == "Left" ? HumanoidBones.LeftUpperLeg : HumanoidBones.RightUpperLeg;
            string lowerLeg = side == "Left" ? HumanoidBones.LeftLowerLeg : HumanoidBones.RightLowerLeg;
            string foot = side == "Left" ? HumanoidBones.LeftFoot : HumanoidBones.RightFoot;
            list.Add(new(upperArm, "Sleeve", FigureShape.Cylinder, new(0.10f, 0.28f, 0.10f), new(0f, -0.14f, 0f), FigurePaint.Suit));
            list.Add(new(lowerArm, "Forearm", FigureShape.Cylinder, new(0.09f, 0.26f, 0.09f), new(0f, -0.13f, 0f), FigurePaint.Suit));
            list.Add(new(hand, "Glove", FigureShape.Box, new(0.05f, 0.10f, 0.09f), new(0f, -0.05f, 0f), FigurePaint.Trim));
            list.Add(new(upperLeg, "Thigh", FigureShape.Cylinder, new(0.14f, 0.42f, 0.14f), new(0f, -0.21f, 0f), FigurePaint.Suit));
            list.Add(new(lowerLeg, "Shin", FigureShape.Cylinder, new(0.11f, 0.42f, 0.11f), new(0f, -0.21f, 0f), FigurePaint.Suit));
            list.Add(new(foot, "Boot", FigureShape.Box, new(0.10f, 0.08f, 0.24f), new(0f, -0.02f, 0.05f), FigurePaint.Trim));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Builds the figure: its root holds an <see cref="Animator"/> with <see cref="HumanoidAnimations.CreateController"/>
    /// and <see cref="CreateAvatar"/> unless <paramref name="animated"/> is false.
    /// </summary>
    public static GameObject Build(string name = DefaultName, Color? suit = null, Color? helmet = null, bool animated = true)
    {
        var paints = new Dictionary<FigurePaint, Material>
        {
            [FigurePaint.Suit] = new Material("Rider Suit", suit ?? new Color(0.78f, 0.16f, 0.12f)),
            [FigurePaint.Trim] = new Material("Rider Trim", new Color(0.13f, 0.13f, 0.15f)),
            [FigurePaint.Helmet] = new Material("Rider Helmet", helmet ?? new Color(0.92f, 0.92f, 0.90f)),
            [FigurePaint.Visor] = new Material("Rider Visor", new Color(0.05f, 0.07f, 0.10f)),
        };

        var root = new GameObject(name);
        var bones = new Dictionary<string, Transform>();
        foreach (string path in HumanoidBones.All)
        {
            int slash = path.LastIndexOf('/');
            Transform parent = slash < 0 ? root.Transform : bones[path[..slash]];
            var bone = new GameObject(HumanoidBones.NameOf(path));
            bone.Transform.SetParent(parent, false);
            bone.Transform.LocalPosition = BoneOffsets[path];
            bones[path] = bone.Transform;
        }
        foreach (FigureSegment segment in Segments)
        {
            var part = new GameObject(segment.Name);
            part.Transform.SetParent(bones[segment.Bone], false);
            part.Transform.LocalPosition = segment.Centre;
            MeshRenderer renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = segment.Shape == FigureShape.Box
                ? MeshBuilder.Box(segment.Size)
                : MeshBuilder.Cylinder(segment.Size.X * 0.5f, segment.Size.Y, 10);
            renderer.SharedMaterial = paints[segment.Paint];
        }

        if (animated)
        {
            // Added last, so that it binds to the finished skeleton.
            Animator animator = root.AddComponent<Animator>();
            animator.Avatar = CreateAvatar();
            animator.Controller = HumanoidAnimations.CreateController();
        }
        return root;
    }

    /// <summary>The limbs for hand and foot goals: elbows bend out and back, knees forward.</summary>
    public static Avatar CreateAvatar() => new Avatar("Humanoid")
        .SetChain(AvatarIKGoal.LeftHand, HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand, new Vector3(-1f, -0.5f, -0.5f))
        .SetChain(AvatarIKGoal.RightHand, HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm, HumanoidBones.RightHand, new Vector3(1f, -0.5f, -0.5f))
        .SetChain(AvatarIKGoal.LeftFoot, HumanoidBones.LeftUpperLeg, HumanoidBones.LeftLowerLeg, HumanoidBones.LeftFoot, new Vector3(-0.2f, 0f, 1f))
        .SetChain(AvatarIKGoal.RightFoot, HumanoidBones.RightUpperLeg, HumanoidBones.RightLowerLeg, HumanoidBones.RightFoot, new Vector3(0.2f, 0f, 1f));

    /// <summary>Gives every suit part of a built figure another colour (the rider's colour).</summary>
    public static void SetSuitColor(GameObject figure, Color color)
    {
        foreach (MeshRenderer renderer in figure.GetComponentsInChildren<MeshRenderer>(true))
            if (renderer.SharedMaterial?.Name == "Rider Suit") renderer.ColorOverride = color;
    }
}
