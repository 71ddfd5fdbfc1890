using System.Numerics;

namespace Throttlevale.Input;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger went up this frame.</summary>
    Ended,
}

/// <summary>One finger on the screen. Positions are screen pixels, origin top-left, y down.</summary>
public readonly struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    public int FingerId { get; } = fingerId;
    public Vector2 Position { get; } = position;
    /// <summary>Movement since the last frame; zero when the touch began.</summary>
    public Vector2 DeltaPosition { get; } = deltaPosition;
    public TouchPhase Phase { get; } = phase;
}
