namespace Throttlevale.Input;

/// <summary>
/// Held flags of a set of buttons with the edges between consecutive frames. A press that came and went between two
/// polls counts as held for one frame, so it still goes down (and goes up in the next frame).
/// </summary>
internal sealed class EdgeSet(int count)
{
    private readonly bool[] _held = new bool[count];
    private readonly bool[] _down = new bool[count];
    private readonly bool[] _up = new bool[count];

    public int Count => _held.Length;

    public bool Held(int i) => _held[i];
    public bool Down(int i) => _down[i];
    public bool Up(int i) => _up[i];

    /// <param name="held">Held at the poll.</param>
    /// <param name="pressedSincePoll">Went down at some point since the previous poll.</param>
    public void Set(int i, bool held, bool pressedSincePoll = false)
    {
        bool was = _held[i];
        bool now = held || pressedSincePoll;
        _held[i] = now;
        _down[i] = now && (!was || pressedSincePoll);
        _up[i] = was && !now;
    }

    public void Clear()
    {
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
    }
}
