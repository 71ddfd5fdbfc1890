/*
 * Gives the animation tests their skeletons, angle conversions and log capture. A test typically
 * builds a Rig, calls Animate with a controller, steps its own host and reads bones back by path,
 * often as degrees through Angles. LogCapture stands apart and listens to the log from its
 * construction until it is disposed.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics.Tests.Animation;

/// <summary>A skeleton of bare bones under one root, built from (path, offset) rows in parent-first order.</summary>
internal sealed class Rig
{
    /// <summary>
    /// Keyed by full path, such as "Shoulder/Elbow", while the bone objects carry only the last
    /// part as their name.
    /// </summary>
    private readonly Dictionary<string, Transform> _bones = [];

    public Rig(params (string Path, Vector3 Offset)[] bones)
    {
        Root = new GameObject("Rig");
        foreach (var (path, offset) in bones)
        {
            // "Shoulder/Elbow" splits into parent "Shoulder" and name "Elbow". Without a slash the
            // index is -1, so the bone goes under Root and keeps its whole path as name. A child
            // listed before its parent fails in the dictionary lookup.
            int slash = path.LastIndexOf('/');
            Transform parent = slash < 0 ? Root.Transform : _bones[path[..slash]];
            var bone = new GameObject(path[(slash + 1)..]);
            bone.Transform.SetParent(parent, false);
            bone.Transform.LocalPosition = offset;
            _bones[path] = bone.Transform;
        }
    }

    public GameObject Root { get; }

    public Transform this[string path] => _bones[path];

    public Animator Animate(AnimatorController controller, Avatar? avatar = null)
    {
        // Adds a new Animator on every call, so call it once per rig.
        Animator animator = Root.AddComponent<Animator>();
        animator.Avatar = avatar;
        animator.Controller = controller;
        return animator;
    }

    /// <summary>One bone "Bone" at the root.</summary>
    public static Rig Single() => new(("Bone", Vector3.Zero));

    /// <summary>A right arm of two 0.3 m segments hanging from a shoulder 1.5 m up.</summary>
    public static Rig Arm() => new(
        ("Shoulder", new Vector3(0f, 1.5f, 0f)),
        ("Shoulder/Elbow", new Vector3(0f, -0.3f, 0f)),
        ("Shoulder/Elbow/Hand", new Vector3(0f, -0.3f, 0f)));

    /// <summary>
    /// Must equal the first offset in Arm. It serves as a world position because Root stays at the
    /// origin.
    /// </summary>
    public static readonly Vector3 ShoulderPosition = new(0f, 1.5f, 0f);

    public static Avatar ArmAvatar(Vector3 bendHint) =>
        new Avatar().SetChain(AvatarIKGoal.RightHand, "Shoulder", "Shoulder/Elbow", "Shoulder/Elbow/Hand", bendHint);

    /// <summary>A rider-sized humanoid skeleton, the bone names of the game's figure.</summary>
    public static Rig Humanoid() => new(
        ("Pelvis", new Vector3(0f, 0.95f, 0f)),
        ("Pelvis/Spine", new Vector3(0f, 0.09f, 0f)),
        ("Pelvis/Spine/Chest", new Vector3(0f, 0.2f, 0f)),
        ("Pelvis/Spine/Chest/Head", new Vector3(0f, 0.29f, 0f)),
        ("Pelvis/Spine/Chest/LeftUpperArm", new Vector3(-0.22f, 0.22f, 0f)),
        ("Pelvis/Spine/Chest/LeftUpperArm/LeftLowerArm", new Vector3(0f, -0.28f, 0f)),
        ("Pelvis/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand", new Vector3(0f, -0.26f, 0f)),
        ("Pelvis/Spine/Chest/RightUpperArm", new Vector3(0.22f, 0.22f, 0f)),
        ("Pelvis/Spine/Chest/RightUpperArm/RightLowerArm", new Vector3(0f, -0.28f, 0f)),
        ("Pelvis/Spine/Chest/RightUpperArm/RightLowerArm/RightHand", new Vector3(0f, -0.26f, 0f)),
        ("Pelvis/LeftUpperLeg", new Vector3(-0.1f, -0.05f, 0f)),
        ("Pelvis/LeftUpperLeg/LeftLowerLeg", new Vector3(0f, -0.42f, 0f)),
        ("Pelvis/LeftUpperLeg/LeftLowerLeg/LeftFoot", new Vector3(0f, -0.42f, 0f)),
        ("Pelvis/RightUpperLeg", new Vector3(0.1f, -0.05f, 0f)),
        ("Pelvis/RightUpperLeg/RightLowerLeg", new Vector3(0f, -0.42f, 0f)),
        ("Pelvis/RightUpperLeg/RightLowerLeg/RightFoot", new Vector3(0f, -0.42f, 0f)));
}

internal static class Angles
{
    /// <summary>Signed angle in degrees of a rotation about one axis (for rotations about that axis only).</summary>
    public static float About(Quaternion q, Vector3 axis)
    {
        // For a turn of a degrees about the axis, the vector part projects to sin(a/2) and W is
        // cos(a/2). At 40 degrees that is 0.342 and 0.940; Atan2 gives 20 degrees, and doubling
        // gives 40.
        float sin = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), Vector3.Normalize(axis));
        float degrees = 2f * MathF.Atan2(sin, q.W) * Mathx.Rad2Deg;
        // Doubling can leave the range of -180 to 180, because q and -q are the same rotation. The
        // negated form of 40 degrees comes out as -320, and adding 360 restores 40.
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    public static float Roll(Transform bone) => About(bone.LocalRotation, Vector3.UnitZ);

    /// <summary>
    /// Returns the pose, so callers can chain rotations of further bones onto it.
    /// </summary>
    public static Pose Rolled(string bone, float degrees) => new Pose($"{bone} {degrees}").Rotate(bone, 0f, 0f, degrees);
}

/// <summary>Collects warnings while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly MemoryLogSink Sink = new();

    /// <summary>
    /// The sink joins the shared log, so the capture must be disposed or it goes on collecting
    /// after the test.
    /// </summary>
    public LogCapture() => Log.AddSink(Sink, always: true);

    /// <summary>
    /// Counts entries at Warning level only; the match is a case-sensitive substring.
    /// </summary>
    public int Warnings(string text) => Sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(Sink);
}
