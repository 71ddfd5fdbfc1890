/*
 * Delivers keyed events to two kinds of receiver inside the Dispatch call: triggers, which say by
 * key whether they want an event, and then listeners, which are kept per key. Adding or removing
 * either kind swaps in a new array and leaves the old one intact, so a running dispatch can go on
 * walking the array it holds. That array may still contain a listener removed meanwhile, so
 * removal also sets a flag that the walk checks. The overloads for the two callback shapes meet in
 * Add, Remove and Has, which handle both as plain delegates.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>A dispatched event: its key and the payload given to the dispatch (null when none).</summary>
public interface IEvent<TKey> where TKey : struct, Enum
{
    TKey Type { get; }
    object? Data { get; }

    /// <summary>The dispatcher that sent it.</summary>
    IEventDispatcher<TKey> Target { get; }
}

/// <summary>Something the dispatcher hands its events to before the listeners: the command binder.</summary>
public interface IEventTrigger<TKey> where TKey : struct, Enum
{
    /// <summary>
    /// Asked up to twice in one dispatch, first to decide whether an event object is needed and
    /// again right before Trigger, so it should be cheap and free of side effects.
    /// </summary>
    bool Handles(TKey key);
    void Trigger(IEvent<TKey> evt);
}

/// <summary>
/// The event hub. Dispatch is synchronous and re-entrant: the bound commands run first, then the listeners, all
/// inside the call. A listener removed during a dispatch is not called afterwards in it; one added during a
/// dispatch is called from the next one. Adding a listener that is already there does nothing.
/// </summary>
public interface IEventDispatcher<TKey> where TKey : struct, Enum
{
    void Dispatch(TKey key);
    void Dispatch(TKey key, object? data);

    void AddListener(TKey key, Action callback);
    void AddListener(TKey key, Action<IEvent<TKey>> callback);
    void RemoveListener(TKey key, Action callback);
    void RemoveListener(TKey key, Action<IEvent<TKey>> callback);
    bool HasListener(TKey key, Action callback);
    bool HasListener(TKey key, Action<IEvent<TKey>> callback);

    void AddTrigger(IEventTrigger<TKey> trigger);
    void RemoveTrigger(IEventTrigger<TKey> trigger);
}

public sealed class EventDispatcher<TKey> : IEventDispatcher<TKey> where TKey : struct, Enum
{
    private readonly Dictionary<TKey, ListenerSet> _listeners = [];
    private IEventTrigger<TKey>[] _triggers = [];

    /// <summary>
    /// Exactly one of the two callbacks is set, depending on the AddListener overload that made the
    /// entry.
    /// </summary>
    private sealed class Listener(Action? plain, Action<IEvent<TKey>>? withEvent)
    {
        public readonly Action? Plain = plain;
        public readonly Action<IEvent<TKey>>? WithEvent = withEvent;
        /// <summary>
        /// Never goes back to false: adding the same callback again makes a new Listener, which a
        /// walk already under way does not see.
        /// </summary>
        public bool Removed;

        /// <summary>
        /// Delegates are equal when target and method match, so naming the same method of the same
        /// object again finds the entry even though the delegate object is new.
        /// </summary>
        public bool Matches(Delegate callback) => callback.Equals(Plain) || callback.Equals(WithEvent);
    }

    /// <summary>Copy-on-write, so a dispatch walks a stable array whatever its listeners do.</summary>
    private sealed class ListenerSet
    {
        public Listener[] Items = [];
        /// <summary>
        /// Number of entries in Items that take the event. It must change together with Items,
        /// because at zero Dispatch may create no event object.
        /// </summary>
        public int WithEventCount;

        public int IndexOf(Delegate callback)
        {
            Listener[] items = Items;
            for (int i = 0; i < items.Length; i++)
                if (items[i].Matches(callback)) return i;
            return -1;
        }
    }

    private sealed class DispatchedEvent(TKey type, object? data, IEventDispatcher<TKey> target) : IEvent<TKey>
    {
        public TKey Type { get; } = type;
        public object? Data { get; } = data;
        public IEventDispatcher<TKey> Target { get; } = target;
        public override string ToString() => $"{Type} ({Data ?? "no data"})";
    }

    public void Dispatch(TKey key) => Dispatch(key, null);

    public void Dispatch(TKey key, object? data)
    {
        _listeners.TryGetValue(key, out ListenerSet? set);
        // Held in a local so that both passes below see the same triggers, even if a command adds
        // or removes one.
        IEventTrigger<TKey>[] triggers = _triggers;
        bool handled = false;
        for (int i = 0; i < triggers.Length && !handled; i++) handled = triggers[i].Handles(key);

        // The event object is made only when something reads it.
        IEvent<TKey>? evt = handled || set is { WithEventCount: > 0 } ? new DispatchedEvent(key, data, this) : null;
        if (handled)
        {
            foreach (IEventTrigger<TKey> trigger in triggers)
                if (trigger.Handles(key)) trigger.Trigger(evt!);
        }
        if (set is null) return;
        Listener[] items = set.Items;
        for (int i = 0; i < items.Length; i++)
        {
            Listener l = items[i];
            if (l.Removed) continue;
            // Caught per listener, so one that throws is logged and the rest still run.
            try
            {
                // A listener that takes the event implies evt exists: when no trigger handled the
                // key, nothing ran between the count test and the read of Items, so a zero count
                // means only plain callbacks here.
                if (l.Plain is not null) l.Plain();
                else l.WithEvent!(evt!);
            }
            catch (Exception e)
            {
                Log.Exception(e, "listener of " + key);
            }
        }
    }

    public void AddListener(TKey key, Action callback) => Add(key, callback, new Listener(callback, null));

    public void AddListener(TKey key, Action<IEvent<TKey>> callback) => Add(key, callback, new Listener(null, callback));

    public void RemoveListener(TKey key, Action callback) => Remove(key, callback);

    public void RemoveListener(TKey key, Action<IEvent<TKey>> callback) => Remove(key, callback);

    public bool HasListener(TKey key, Action callback) => Has(key, callback);

    public bool HasListener(TKey key, Action<IEvent<TKey>> callback) => Has(key, callback);

    public void AddTrigger(IEventTrigger<TKey> trigger)
    {
        if (Array.IndexOf(_triggers, trigger) < 0) _triggers = [.. _triggers, trigger];
    }

    public void RemoveTrigger(IEventTrigger<TKey> trigger) => _triggers = _triggers.Where(t => t != trigger).ToArray();

    private void Add(TKey key, Delegate callback, Listener listener)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_listeners.TryGetValue(key, out ListenerSet? set)) _listeners[key] = set = new ListenerSet();
        // A duplicate leaves Items and the count untouched, and the Listener made by the caller is
        // dropped.
        if (set.IndexOf(callback) >= 0) return;
        set.Items = [.. set.Items, listener];
        if (listener.WithEvent is not null) set.WithEventCount++;
    }

    private void Remove(TKey key, Delegate callback)
    {
        // A null or unknown callback is ignored here, whereas Add throws on null.
        if (callback is null || !_listeners.TryGetValue(key, out ListenerSet? set)) return;
        int index = set.IndexOf(callback);
        if (index < 0) return;
        Listener gone = set.Items[index];
        gone.Removed = true;
        if (gone.WithEvent is not null) set.WithEventCount--;
        // Closes the gap while keeping the order. With 4 entries and index 1, next has 3 slots: 1
        // entry is copied from the front, then 3 - 1 = 2 entries from old position 2 to new
        // position 1.
        Listener[] next = new Listener[set.Items.Length - 1];
        Array.Copy(set.Items, 0, next, 0, index);
        Array.Copy(set.Items, index + 1, next, index, next.Length - index);
        set.Items = next;
    }

    private bool Has(TKey key, Delegate callback) =>
        callback is not null && _listeners.TryGetValue(key, out ListenerSet? set) && set.IndexOf(callback) >= 0;
}
