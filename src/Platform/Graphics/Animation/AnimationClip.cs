/*
 * Stores timed poses and turns them into a node that can be sampled at any time. AnimationClip is
 * the editable side: Key inserts poses in time order, and Compile copies them into a KeyedNode.
 * The node holds parallel arrays, indexed first by key and then by position in its own bone list,
 * so Evaluate needs no path lookups. Evaluate finds the two keys around the time, blends them per
 * bone and takes the bind pose for whatever a key leaves unset.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Poses at times: between two keys each bone moves from one to the next (eased when <see cref="Smooth"/>).
/// A looping clip wraps its time by its length (the last key's time), so its last key should match its first.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<(float Time, Pose Pose)> _keys = [];

    public AnimationClip(string name, bool loop = true) : base(name) => Loop = loop;

    public bool Loop { get; }

    /// <summary>Ease in and out of every key instead of moving at a steady rate.</summary>
    public bool Smooth { get; set; }

    public override float Length => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public int KeyCount => _keys.Count;

    /// <summary>Adds a key; keys are kept in time order.</summary>
    public AnimationClip Key(float time, Pose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (time < 0f || float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time));
        ThrowIfFrozen();
        // Searches from the end, so keys added in order need no moves. A key with an equal time
        // goes after the existing one: with keys at 0, 1 and 2, another at 1 is inserted at index
        // 2.
        int at = _keys.Count;
        while (at > 0 && _keys[at - 1].Time > time) at--;
        _keys.Insert(at, (time, pose));
        return this;
    }

    internal override void CollectBones(BoneTable bones)
    {
        foreach (var key in _keys) key.Pose.CollectBones(bones);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        // A clip reached by several routes is listed once.
        if (!clips.Contains(this)) clips.Add(this);
    }


    internal override MotionNode Compile(CompileContext context)
    {
        // Without a key there would be no first key for the node to sample, so the clip is refused
        // here rather than while playing.
        if (_keys.Count == 0) throw new InvalidOperationException($"Clip '{Name}' has no keys");
        var poses = new Pose[_keys.Count];
        var times = new float[_keys.Count];
        for (int i = 0; i < _keys.Count; i++)
        {
            (times[i], poses[i]) = _keys[i];
            poses[i].Freeze();
        }
        return KeyedNode.FromPoses(context.Bones, poses, times, Loop, Smooth, Length);
    }
}

/// <summary>A pose or a clip: per key, the values of the bones any key sets, aligned to one bone list.</summary>
internal sealed class KeyedNode : MotionNode
{
    /// <summary>
    /// Bits saying which values a key sets for a bone; a clear bit makes Evaluate read the bind
    /// pose instead of the zeroed array entry.
    /// </summary>
    private const byte HasRotation = 1, HasPosition = 2, HasScale = 4;

    /// <summary>
    /// Maps a position j in the inner arrays to the bone's index in the bone table and the pose
    /// buffers.
    /// </summary>
    private readonly int[] _bones;
    private readonly float[] _times;
    private readonly Quaternion[][] _rotations;
    private readonly Vector3[][] _positions;
    private readonly Vector3[][] _scales;
    private readonly byte[][] _flags;
    private readonly bool _loop;
    private readonly bool _smooth;
    private readonly float _length;

    private KeyedNode(int[] bones, float[] times, bool loop, bool smooth, float length)
    {
        _bones = bones;
        _times = times;
        _loop = loop;
        _smooth = smooth;
        _length = length;
        int keys = times.Length;
        _rotations = new Quaternion[keys][];
        _positions = new Vector3[keys][];
        _scales = new Vector3[keys][];
        _flags = new byte[keys][];
        for (int k = 0; k < keys; k++)
        {
            _rotations[k] = new Quaternion[bones.Length];
            _positions[k] = new Vector3[bones.Length];
            _scales[k] = new Vector3[bones.Length];
            _flags[k] = new byte[bones.Length];
        }
    }

    public static KeyedNode FromPoses(BoneTable table, Pose[] poses, float[] times, bool loop, bool smooth, float length)
    {
        // Collects the union of bones over all keys. A bone set in only one key is therefore
        // animated through the whole clip, moving to and from its bind value at the other keys.
        var order = new List<int>();
        foreach (Pose pose in poses)
            foreach (string path in pose.BonePaths)
            {
                int index = table.IndexOf(path);
                if (!order.Contains(index)) order.Add(index);
            }
        var node = new KeyedNode(order.ToArray(), times, loop, smooth, length);
        for (int k = 0; k < poses.Length; k++)
            for (int j = 0; j < node._bones.Length; j++)
            {
                if (!poses[k].TryGet(table.Paths[node._bones[j]], out BonePose bone)) continue;
                // Slerp in Evaluate expects unit quaternions, so the length is corrected once
                // here.
                node._rotations[k][j] = Quaternion.Normalize(bone.Rotation);
                node._flags[k][j] = HasRotation;
                if (bone.Position is { } p)
                {
                    node._positions[k][j] = p;
                    node._flags[k][j] |= HasPosition;
                }
                if (bone.Scale is { } s)
                {
                    node._scales[k][j] = s;
                    node._flags[k][j] |= HasScale;
                }
            }
        return node;
    }

    public override float Length => _length;
    public override int Depth => 0;

    public override void Evaluate(EvaluationContext context, float time, PoseBuffer output, int depth)
    {
        output.Reset(context.Bind);
        int last = _times.Length - 1;
        int k0 = 0, k1 = 0;
        float t = 0f;
        if (last > 0)
        {
            // A looping time is wrapped first: 2.5 s in a 2 s clip samples 0.5 s. Without looping,
            // times past either end hold the nearest key, since k0 equals k1 and t stays 0.
            if (_loop && _length > 0f) time = Mathx.Repeat(time, _length);
            if (time >= _times[last])
            {
                k0 = k1 = last;
            }
            else if (time > _times[0])
            {
                // The search stops because time is below the last key's time. With keys at 0, 0.5
                // and 1 and time 0.6, k1 ends at 2, k0 at 1 and t is 0.1 / 0.5 = 0.2; Smooth turns
                // that into 0.104. Where two keys share a time, the later one becomes k0, which
                // gives a sudden change.
                k1 = 1;
                while (_times[k1] <= time) k1++;
                k0 = k1 - 1;
                float span = _times[k1] - _times[k0];
                t = span > 0f ? (time - _times[k0]) / span : 1f;
                if (_smooth) t = t * t * (3f - 2f * t);
            }
        }

        PoseBuffer bind = context.Bind;
        for (int j = 0; j < _bones.Length; j++)
        {
            int b = _bones[j];
            byte f0 = _flags[k0][j], f1 = _flags[k1][j];
            // Each value falls back to the bind pose separately, so a key that sets only a
            // rotation still blends position and scale correctly.
            Quaternion r0 = (f0 & HasRotation) != 0 ? _rotations[k0][j] : bind.Rotation[b];
            Quaternion r1 = (f1 & HasRotation) != 0 ? _rotations[k1][j] : bind.Rotation[b];
            Vector3 p0 = (f0 & HasPosition) != 0 ? _positions[k0][j] : bind.Position[b];
            Vector3 p1 = (f1 & HasPosition) != 0 ? _positions[k1][j] : bind.Position[b];
            Vector3 s0 = (f0 & HasScale) != 0 ? _scales[k0][j] : bind.Scale[b];
            Vector3 s1 = (f1 & HasScale) != 0 ? _scales[k1][j] : bind.Scale[b];
            // On a key or a held end the stored rotation is used as it is, without a Slerp.
            output.Rotation[b] = t == 0f ? r0 : Quaternion.Slerp(r0, r1, t);
            output.Position[b] = Vector3.Lerp(p0, p1, t);
            output.Scale[b] = Vector3.Lerp(s0, s1, t);
            // Marks the bone as driven by this node; Animator's upper layers leave bones without
            // this mark alone.
            output.Has[b] = true;
        }
    }
}
