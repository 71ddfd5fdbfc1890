using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>What a pose sets on one bone: a local rotation, and optionally a local position and scale.</summary>
public readonly record struct BonePose(Quaternion Rotation, Vector3? Position = null, Vector3? Scale = null);

/// <summary>
/// Local rotations (and optional positions and scales) of bones given by their paths under the animator's object
/// ("" is the animator's own object). Bones a pose leaves out keep their bind values. Used alone it is a still motion.
/// </summary>
public sealed class Pose : Motion
{
    private readonly Dictionary<string, BonePose> _bones = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public Pose(string name = "Pose") : base(name) { }

    public IReadOnlyList<string> BonePaths => _order;

    public bool TryGet(string path, out BonePose bone) => _bones.TryGetValue(path, out bone);

    /// <summary>Sets a bone's local rotation, keeping any position or scale already set.</summary>
    public Pose Rotate(string path, Quaternion rotation)
    {
        BonePose old = Get(path);
        return Put(path, old with { Rotation = rotation });
    }

    /// <summary>Sets a bone's local rotation from Euler angles in degrees (Z, then X, then Y).</summary>
    public Pose Rotate(string path, float x, float y, float z) => Rotate(path, Mathx.Euler(x, y, z));

    public Pose Move(string path, Vector3 localPosition) => Put(path, Get(path) with { Position = localPosition });

    public Pose Scale(string path, Vector3 localScale) => Put(path, Get(path) with { Scale = localScale });

    /// <summary>A copy with another name, to vary from.</summary>
    public Pose Copy(string name)
    {
        var copy = new Pose(name);
        foreach (string path in _order) copy.Put(path, _bones[path]);
        return copy;
    }

    public override float Length => 0f;

    private BonePose Get(string path) =>
        _bones.TryGetValue(path, out BonePose b) ? b : new BonePose(Quaternion.Identity);

    private Pose Put(string path, BonePose bone)
    {
        ArgumentNullException.ThrowIfNull(path);
        ThrowIfFrozen();
        if (!_bones.ContainsKey(path)) _order.Add(path);
        _bones[path] = bone;
        return this;
    }

    internal override void CollectBones(BoneTable bones)
    {
        foreach (string path in _order) bones.Add(path);
    }

    internal override MotionNode Compile(CompileContext context) => KeyedNode.FromPoses(context.Bones, [this], [0f], false, false, 0f);
}
