using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>Initialised by its container when the container starts, in binding order.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>Ticked once a frame (in the per-frame step) while its container lives.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>
/// A container's per-frame list. Objects bound under <see cref="ITickable"/> join it when the container starts;
/// others can be added and removed at any time, also from inside a tick.
/// </summary>
public sealed class TickableManager
{
    private ITickable?[] _items = new ITickable?[8];
    private int _count;
    private int _holes;
    private bool _ticking;

    public int Count => _count - _holes;

    public void Add(ITickable tickable)
    {
        ArgumentNullException.ThrowIfNull(tickable);
        if (IndexOf(tickable) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = tickable;
    }

    public void Remove(ITickable tickable)
    {
        int i = IndexOf(tickable);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
        if (!_ticking) Compact();
    }

    public bool Contains(ITickable tickable) => IndexOf(tickable) >= 0;

    /// <summary>Ticks everything added before this call; one failing tick does not stop the others.</summary>
    public void Tick()
    {
        _ticking = true;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ITickable? t = _items[i];
            if (t is null) continue;
            try
            {
                t.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, "container: " + t.GetType().Name + ".Tick");
            }
        }
        _ticking = false;
        if (_holes > 0) Compact();
    }

    internal void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
    }

    private int IndexOf(ITickable tickable)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], tickable)) return i;
        return -1;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] is { } t) _items[w++] = t;
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
