namespace Throttlevale.Graphics;

/// <summary>Something a state plays: a pose, a clip or a blend tree.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds of one play-through (0 for a still pose).</summary>
    public abstract float Length { get; }

    /// <summary>Set when a controller using the motion is compiled; the motion can no longer change.</summary>
    internal bool Frozen { get; private set; }

    protected void ThrowIfFrozen()
    {
        if (Frozen) throw new InvalidOperationException($"Motion '{Name}' is in use and can no longer change");
    }

    internal void Freeze() => Frozen = true;

    internal abstract void CollectBones(BoneTable bones);

    internal virtual void CollectClips(List<AnimationClip> clips) { }

    internal abstract MotionNode Compile(CompileContext context);

    public override string ToString() => Name;
}

/// <summary>Bone paths of a controller, in first-seen order.</summary>
internal sealed class BoneTable
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    public readonly List<string> Paths = [];

    public int Add(string path)
    {
        if (_index.TryGetValue(path, out int i)) return i;
        _index[path] = Paths.Count;
        Paths.Add(path);
        return Paths.Count - 1;
    }

    public int IndexOf(string path) => _index.TryGetValue(path, out int i) ? i : -1;

    public int Count => Paths.Count;
}

internal sealed class CompileContext(BoneTable bones, Func<string, int> floatParameter)
{
    private readonly Dictionary<Motion, MotionNode> _nodes = [];

    public BoneTable Bones { get; } = bones;

    /// <summary>Index of a float parameter by name; throws for a missing or non-float one.</summary>
    public Func<string, int> FloatParameter { get; } = floatParameter;

    public MotionNode Node(Motion motion)
    {
        if (!_nodes.TryGetValue(motion, out MotionNode? node))
        {
            motion.Freeze();
            node = motion.Compile(this);
            _nodes[motion] = node;
        }
        return node;
    }
}
