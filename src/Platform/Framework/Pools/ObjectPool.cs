namespace Throttlevale.Framework;

/// <summary>
/// A pool of reusable objects: <see cref="Get"/> hands out the most recently released one (or creates one) and calls
/// the get callback; <see cref="Release"/> calls the release callback and keeps the object while fewer than
/// <see cref="MaxSize"/> are kept, otherwise lets it go.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly List<T> _free;
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), "The pool must keep at least one object");
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        MaxSize = maxSize;
        _free = new List<T>(Math.Clamp(defaultCapacity, 0, maxSize));
    }

    public int MaxSize { get; }

    /// <summary>Objects kept for reuse.</summary>
    public int CountInactive => _free.Count;

    public T Get()
    {
        T item;
        int last = _free.Count - 1;
        if (last >= 0)
        {
            item = _free[last];
            _free.RemoveAt(last);
        }
        else
        {
            item = _create();
        }
        _onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _onRelease?.Invoke(item);
        if (_free.Count < MaxSize) _free.Add(item);
    }

    /// <summary>Forgets the kept objects.</summary>
    public void Clear() => _free.Clear();
}
