/*
 * Mixes several motions by weights taken from one or two float parameters. BlendTree1D and
 * BlendTree2D are the editable side: they accept children until compiling freezes them, and
 * Compile turns parameter names into indices and children into nodes. Tree1DNode and Tree2DNode
 * then only work out the weights, and TreeNode.Blend folds the weighted children into one pose.
 * Weights and temporary poses come from the EvaluationContext in slots picked by nesting depth, so
 * a nested tree does not overwrite its parent's.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>Blends motions placed along one float parameter: the two neighbours of its value, linearly.</summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<(float Threshold, Motion Motion)> _children = [];

    public BlendTree1D(string name, string parameter) : base(name) => Parameter = parameter;

    public string Parameter { get; }

    public int ChildCount => _children.Count;

    /// <summary>Places a motion at a parameter value; children are kept in threshold order.</summary>
    public BlendTree1D Add(float threshold, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        ThrowIfFrozen();
        // The scan steps back only past larger thresholds, so a motion with an equal threshold
        // lands after those already there. Tree1DNode relies on the ascending order.
        int at = _children.Count;
        while (at > 0 && _children[at - 1].Threshold > threshold) at--;
        _children.Insert(at, (threshold, motion));
        return this;
    }

    public override float Length => MaxLength(_children.Select(c => c.Motion));

    internal static float MaxLength(IEnumerable<Motion> motions)
    {
        float length = 0f;
        foreach (Motion m in motions) length = MathF.Max(length, m.Length);
        return length;
    }

    internal override void CollectBones(BoneTable bones)
    {
        foreach (var c in _children) c.Motion.CollectBones(bones);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        foreach (var c in _children) c.Motion.CollectClips(clips);
    }


    internal override MotionNode Compile(CompileContext context)
    {
        if (_children.Count == 0) throw new InvalidOperationException($"Blend tree '{Name}' has no motions");
        int parameter = context.FloatParameter(Parameter);
        var thresholds = _children.Select(c => c.Threshold).ToArray();
        // The context caches nodes by motion, so a motion placed at two thresholds is compiled
        // once and shared. Both arrays follow the child order, which ties each threshold to its
        // node.
        var nodes = _children.Select(c => context.Node(c.Motion)).ToArray();
        return new Tree1DNode(parameter, thresholds, nodes);
    }
}

/// <summary>
/// Blends motions placed on a plane of two float parameters ("MoveX", "MoveY"): gradient-band weights, so each
/// motion has its full weight at its own point and fades out toward its neighbours.
/// </summary>
public sealed class BlendTree2D : Motion
{
    private readonly List<(Vector2 Point, Motion Motion)> _children = [];

    public BlendTree2D(string name, string parameterX, string parameterY) : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }

    public int ChildCount => _children.Count;

    public BlendTree2D Add(float x, float y, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        ThrowIfFrozen();
        Vector2 point = new(x, y);
        // Two motions at one point would give a zero-length edge, and Weights divides by its
        // squared length.
        foreach (var c in _children)
            if (c.Point == point) throw new ArgumentException($"Blend tree '{Name}' already has a motion at {point}");
        _children.Add((point, motion));
        return this;
    }

    public override float Length => BlendTree1D.MaxLength(_children.Select(c => c.Motion));

    internal override void CollectBones(BoneTable bones)
    {
        foreach (var c in _children) c.Motion.CollectBones(bones);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        foreach (var c in _children) c.Motion.CollectClips(clips);
    }


    internal override MotionNode Compile(CompileContext context)
    {
        if (_children.Count == 0) throw new InvalidOperationException($"Blend tree '{Name}' has no motions");
        int x = context.FloatParameter(ParameterX), y = context.FloatParameter(ParameterY);
        var points = _children.Select(c => c.Point).ToArray();
        var nodes = _children.Select(c => context.Node(c.Motion)).ToArray();
        return new Tree2DNode(x, y, points, nodes);
    }

    /// <summary>Weights of the children at a point, summing to 1.</summary>
    internal static void Weights(ReadOnlySpan<Vector2> points, Vector2 p, Span<float> weights)
    {
        float total = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            float w = 1f;
            Vector2 pi = points[i], toP = p - pi;
            for (int j = 0; j < points.Length && w > 0f; j++)
            {
                if (j == i) continue;
                Vector2 edge = points[j] - pi;
                // Falls from 1 at this point to 0 at the other, measured along the line between
                // them. With points (0, 0) and (1, 0) and p = (0.25, 0), the first gets 0.75 and
                // the second 0.25.
                float h = 1f - Vector2.Dot(toP, edge) / edge.LengthSquared();
                w = MathF.Min(w, Mathx.Clamp01(h));
            }
            weights[i] = w;
            total += w;
        }
        // Raw weights need not sum to 1: points (0, 0), (1, 0), (0, 1) with p = (0.5, 0.5) get 0.5
        // each, and dividing by 1.5 makes them thirds. The span must be as long as the points.
        if (total > 1e-6f)
        {
            for (int i = 0; i < weights.Length; i++) weights[i] /= total;
            return;
        }
        // Outside every band (only with fewer than three points): the nearest point takes all.
        int nearest = 0;
        for (int i = 1; i < points.Length; i++)
            if (Vector2.DistanceSquared(points[i], p) < Vector2.DistanceSquared(points[nearest], p)) nearest = i;
        weights.Clear();
        weights[nearest] = 1f;
    }
}

/// <summary>Shared blending of a tree's weighted children: the first into the output, the rest folded in.</summary>
internal abstract class TreeNode(MotionNode[] children) : MotionNode
{
    protected readonly MotionNode[] Children = children;

    public override float Length
    {
        get
        {
            float length = 0f;
            foreach (MotionNode c in Children) length = MathF.Max(length, c.Length);
            return length;
        }
    }

    /// <summary>
    /// A tree of poses and clips has depth 1, and each level of nesting adds 1. Temporary poses are
    /// indexed by level, so the context needs at least this many.
    /// </summary>
    public override int Depth
    {
        get
        {
            int depth = 0;
            foreach (MotionNode c in Children) depth = Math.Max(depth, c.Depth);
            return depth + 1;
        }
    }

    /// <summary>
    /// Includes this tree's own children, since a weight slot of the context must hold the widest
    /// tree at any level.
    /// </summary>
    public override int Widest
    {
        get
        {
            int widest = Children.Length;
            foreach (MotionNode c in Children) widest = Math.Max(widest, c.Widest);
            return widest;
        }
    }

    /// <summary>
    /// Keeps a running weighted average: weights 0.5, 0.25, 0.25 fold in the second child by 1/3
    /// and the third by 1/4, which leaves the first at 2/3 * 3/4 = 0.5. Rotations use Slerp, so
    /// with three or more children their order can affect the result.
    /// </summary>
    protected void Blend(EvaluationContext context, float time, PoseBuffer output, int depth, ReadOnlySpan<float> weights)
    {
        float sum = 0f;
        PoseBuffer temp = context.Temp(depth);
        for (int i = 0; i < Children.Length; i++)
        {
            float w = weights[i];
            if (w <= 1e-5f) continue;
            if (sum == 0f)
            {
                // The first weighted child writes straight into the output; trees inside it use
                // slots from depth + 1 on, so this level's weights stay intact.
                Children[i].Evaluate(context, time, output, depth + 1);
            }
            else
            {
                Children[i].Evaluate(context, time, temp, depth + 1);
                output.BlendToward(temp, w / (sum + w));
            }
            sum += w;
        }
        // With no weighted child nothing has written the output, so it takes the bind pose instead
        // of keeping old contents.
        if (sum == 0f) output.Reset(context.Bind);
    }
}

internal sealed class Tree1DNode(int parameter, float[] thresholds, MotionNode[] children) : TreeNode(children)
{
    public override void Evaluate(EvaluationContext context, float time, PoseBuffer output, int depth)
    {
        float v = context.Floats[parameter];
        Span<float> weights = context.Weights(depth, Children.Length);
        // The slot is reused between evaluations, and the branches below set at most two entries.
        weights.Clear();
        int n = thresholds.Length;
        if (n == 1 || v <= thresholds[0]) weights[0] = 1f;
        else if (v >= thresholds[n - 1]) weights[n - 1] = 1f;
        else
        {
            // The value is above the first threshold and below the last here, so the search ends
            // inside the array. Thresholds 0, 2, 6 with v = 3 give hi = 2 and t = 0.25, hence
            // weights 0, 0.75, 0.25.
            int hi = 1;
            while (thresholds[hi] < v) hi++;
            float span = thresholds[hi] - thresholds[hi - 1];
            float t = span > 0f ? (v - thresholds[hi - 1]) / span : 1f;
            weights[hi - 1] = 1f - t;
            weights[hi] = t;
        }
        Blend(context, time, output, depth, weights);
    }
}

internal sealed class Tree2DNode(int parameterX, int parameterY, Vector2[] points, MotionNode[] children) : TreeNode(children)
{
    public override void Evaluate(EvaluationContext context, float time, PoseBuffer output, int depth)
    {
        Span<float> weights = context.Weights(depth, Children.Length);
        BlendTree2D.Weights(points, new Vector2(context.Floats[parameterX], context.Floats[parameterY]), weights);
        Blend(context, time, output, depth, weights);
    }
}
