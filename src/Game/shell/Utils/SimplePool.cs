namespace Throttlevale.Game.Shell;

/// <summary>Lists of values by key.</summary>
public class SimplePool<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, List<TValue>> poll = [];

    public int Count => poll.Count;

    public List<TValue> this[TKey key] => poll[key];

    public TValue Add(TKey key, TValue value)
    {
        if (!poll.TryGetValue(key, out List<TValue>? list)) poll[key] = list = [];
        list.Add(value);
        return value;
    }

    public bool Contains(TKey key) => poll.TryGetValue(key, out List<TValue>? list) && list.Count > 0;

    public TValue? LookFirst(TKey key) => Contains(key) ? poll[key][0] : default;

    /// <summary>The key's first value, removed from its list (the key stays); the default when there is none.</summary>
    public TValue? TakeFirst(TKey key)
    {
        if (!Contains(key)) return default;
        List<TValue> list = poll[key];
        TValue value = list[0];
        list.RemoveAt(0);
        return value;
    }

    public void Clear() => poll.Clear();
}
