using System.Numerics;

namespace Throttlevale.Graphics;

/// <summary>A full pose over a controller's bones; <see cref="Has"/> marks the bones the motion itself set.</summary>
internal sealed class PoseBuffer
{
    public readonly Quaternion[] Rotation;
    public readonly Vector3[] Position;
    public readonly Vector3[] Scale;
    public readonly bool[] Has;

    public PoseBuffer(int bones)
    {
        Rotation = new Quaternion[bones];
        Position = new Vector3[bones];
        Scale = new Vector3[bones];
        Has = new bool[bones];
    }

    public int Count => Has.Length;

    public void CopyFrom(PoseBuffer other)
    {
        other.Rotation.CopyTo(Rotation, 0);
        other.Position.CopyTo(Position, 0);
        other.Scale.CopyTo(Scale, 0);
        other.Has.CopyTo(Has, 0);
    }

    /// <summary>Bind values everywhere, nothing set.</summary>
    public void Reset(PoseBuffer bind)
    {
        bind.Rotation.CopyTo(Rotation, 0);
        bind.Position.CopyTo(Position, 0);
        bind.Scale.CopyTo(Scale, 0);
        Array.Clear(Has);
    }

    /// <summary>Moves every bone a fraction <paramref name="t"/> of the way to <paramref name="other"/>.</summary>
    public void BlendToward(PoseBuffer other, float t)
    {
        for (int i = 0; i < Has.Length; i++)
        {
            if (!Has[i] && !other.Has[i]) continue;
            Rotation[i] = Quaternion.Slerp(Rotation[i], other.Rotation[i], t);
            Position[i] = Vector3.Lerp(Position[i], other.Position[i], t);
            Scale[i] = Vector3.Lerp(Scale[i], other.Scale[i], t);
            Has[i] = true;
        }
    }
}

/// <summary>Per-animator scratch for evaluating motions: bind pose, smoothed floats, temporary poses and weights.</summary>
internal sealed class EvaluationContext
{
    public readonly PoseBuffer Bind;
    public readonly float[] Floats;
    private readonly PoseBuffer[] _temps;
    private readonly float[] _weights;
    private readonly int _weightStride;

    public EvaluationContext(int bones, int parameters, int depth, int widestTree)
    {
        Bind = new PoseBuffer(bones);
        Floats = new float[parameters];
        _temps = new PoseBuffer[depth];
        for (int i = 0; i < depth; i++) _temps[i] = new PoseBuffer(bones);
        _weightStride = Math.Max(1, widestTree);
        _weights = new float[Math.Max(1, depth) * _weightStride];
    }

    public PoseBuffer Temp(int depth) => _temps[depth];

    public Span<float> Weights(int depth, int count) => _weights.AsSpan(depth * _weightStride, count);
}

/// <summary>A motion compiled against a controller's bone table.</summary>
internal abstract class MotionNode
{
    public abstract float Length { get; }

    /// <summary>Nesting of blend trees below and including this node (0 for poses and clips).</summary>
    public abstract int Depth { get; }

    /// <summary>Most children of any tree in this node.</summary>
    public virtual int Widest => 0;

    /// <summary>Writes the pose at <paramref name="time"/> seconds into <paramref name="output"/>.</summary>
    public abstract void Evaluate(EvaluationContext context, float time, PoseBuffer output, int depth);
}
