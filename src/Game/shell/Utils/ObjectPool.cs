namespace Throttlevale.Game.Shell;

/// <summary>
/// Idle objects kept for reuse. <see cref="Get"/> takes the last released one or creates one; <see cref="Release"/>
/// keeps at most <c>maxSize</c> idle objects and hands any further one to the destroy callback (or just lets it go).
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet, _onRelease, _onDestroy;
    private readonly bool _collectionCheck;
    private readonly int _maxSize;
    private readonly List<T> _idle;
    private readonly HashSet<T>? _idleSet;

    public ObjectPool(Func<T> createFunc, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null, bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        if (maxSize <= 0) throw new ArgumentException("Max size must be greater than 0", nameof(maxSize));
        _create = createFunc ?? throw new ArgumentNullException(nameof(createFunc));
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        _collectionCheck = collectionCheck;
        _maxSize = maxSize;
        _idle = new List<T>(Math.Max(0, defaultCapacity));
        if (collectionCheck) _idleSet = new HashSet<T>(Math.Max(0, defaultCapacity), ReferenceEqualityComparer.Instance);
    }

    /// <summary>Objects made by this pool that it has not dropped.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => _idle.Count;

    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T element;
        if (_idle.Count == 0)
        {
            element = _create();
            CountAll++;
        }
        else
        {
            element = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            _idleSet?.Remove(element);
        }
        _onGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives the object back; releasing one that already rests here throws.</summary>
    public void Release(T element)
    {
        if (_collectionCheck && _idleSet!.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(element);
        if (_idle.Count < _maxSize)
        {
            _idle.Add(element);
            _idleSet?.Add(element);
            return;
        }
        CountAll--;
        _onDestroy?.Invoke(element);
    }

    /// <summary>Drops every idle object (each through the destroy callback).</summary>
    public void Clear()
    {
        if (_onDestroy is not null)
            foreach (T element in _idle) _onDestroy(element);
        _idle.Clear();
        _idleSet?.Clear();
        CountAll = 0;
    }
}
