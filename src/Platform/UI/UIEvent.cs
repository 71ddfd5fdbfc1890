using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// A list of listeners, called in the order they were added. Listeners may be added or removed while it runs; the
/// change applies from the next call. A failing listener is logged and the others still run. An object copied from a
/// live one starts with no listeners.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _changed;

    internal UIEvent(object owner) => Owner = owner;

    internal object Owner { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        Action[] run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A list of listeners taking one argument; see <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _changed;

    internal UIEvent(object owner) => Owner = owner;

    internal object Owner { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        Action<T>[] run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

internal static class UIEvents
{
    /// <summary>Runs the listeners of an event that has been made; one nobody asked for has none, and is not made just to run.</summary>
    public static void Raise(UIEvent? e, object owner)
    {
        if (e is not null && ReferenceEquals(e.Owner, owner)) e.Invoke();
    }

    public static void Raise<T>(UIEvent<T>? e, object owner, T value)
    {
        if (e is not null && ReferenceEquals(e.Owner, owner)) e.Invoke(value);
    }

    /// <summary>The event of <paramref name="owner"/>: made on first use, and made afresh in a copy of a live object.</summary>
    public static UIEvent Of(ref UIEvent? field, object owner) =>
        field is { } e && ReferenceEquals(e.Owner, owner) ? e : field = new UIEvent(owner);

    public static UIEvent<T> Of<T>(ref UIEvent<T>? field, object owner) =>
        field is { } e && ReferenceEquals(e.Owner, owner) ? e : field = new UIEvent<T>(owner);
}
