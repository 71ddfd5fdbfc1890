/*
 * Gives behaviours their lifecycle, their routines and shortcuts to the object they sit on.
 * RefreshState is the centre: it compares what the object and the enabled flag ask for with
 * Running, then calls Awake, OnEnable or OnDisable and registers with or leaves World. Start is
 * only queued there and runs later through RunStart. The constructor records which per-step and
 * application callbacks the concrete type overrides, using a cache shared by all instances. The
 * flags are set before the callbacks they guard, because a callback may change the state and
 * re-enter RefreshState.
 */
using System.Collections;
using System.Reflection;

namespace Throttlevale.Engine;

/// <summary>
/// One bit per callback, so CallbacksOf can combine them with OR; a new entry needs the next power
/// of two and its own check there.
/// </summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Focus = 8,
    Pause = 16,
    Quit = 32,
}

/// <summary>
/// A behaviour on an object. Callbacks, in order: Awake (once, when first active), OnEnable, Start (once, before the
/// first physics or per-frame step), FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy; plus trigger, collision,
/// focus, pause and quit notices. Only overridden per-step callbacks cost anything per frame.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Filled once per concrete type, so the reflection cost falls on the first instance only.
    /// Access goes through the lock in CallbacksOf.
    /// </summary>
    private static readonly Dictionary<Type, Callbacks> CallbackCache = [];
    /// <summary>
    /// What was asked for; Running tells whether it is in effect. An enabled component on an
    /// inactive object has true here and false there.
    /// </summary>
    private bool _enabled = true;

    /// <summary>
    /// Null while the component is not on an object; GameObject, and the members that go through
    /// it, then throw.
    /// </summary>
    internal GameObject? _gameObject;
    internal bool Awoken;
    internal bool Started;
    internal bool Running;
    internal bool InPendingStart;
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;
    internal List<Routine>? ActiveRoutines;
    internal readonly Callbacks Overrides;

    protected Component()
    {
        // GetType gives the concrete type even in this base constructor, so overrides in derived
        // classes are seen.
        Overrides = CallbacksOf(GetType());
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not on an object");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null) _gameObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>An enabled component gets its callbacks while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Takes effect at once: OnEnable or OnDisable runs inside this setter, before the
            // assignment returns to the caller.
            RefreshState();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => Running;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    // Callbacks

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>
    /// These five contact callbacks have no bit in Callbacks, so overriding them leaves Overrides
    /// unchanged.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // Routines

    /// <summary>Runs a routine on this component until it ends, is stopped, or the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The enabled flag is not tested: a disabled component on an active object can still start
        // routines.
        if (_gameObject is null || !_gameObject.ActiveInHierarchy || IsDestroyed || _gameObject.IsDestroyed)
        {
            Log.Warning($"Routine '{routine.GetType().Name}' couldn't be started because the object '{Name}' is inactive");
            // A finished handle instead of null, so the caller can keep or stop it without a
            // check.
            return Routine.Finished;
        }
        var handle = new Routine(this, routine);
        (ActiveRoutines ??= []).Add(handle);
        // The handle is listed before it begins, so the stop methods can already find it during
        // this call.
        Routines.Begin(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        // Only the owner can stop a routine here; a handle from another component is ignored.
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null || ActiveRoutines is null) return;
        // Matches the same enumerator object passed to StartRoutine; a second call of the iterator
        // method makes a different one and stops nothing. Going backwards keeps the remaining
        // indexes valid if an entry leaves the list.
        for (int i = ActiveRoutines.Count - 1; i >= 0; i--)
            if (ActiveRoutines[i].Root == routine) ActiveRoutines[i].Stop();
    }

    public void StopAllRoutines()
    {
        if (ActiveRoutines is null) return;
        // The index is checked again on each pass because stopping one routine may shrink the list
        // by more than one entry.
        for (int i = ActiveRoutines.Count - 1; i >= 0; i--)
            if (i < ActiveRoutines.Count) ActiveRoutines[i].Stop();
        ActiveRoutines.Clear();
    }

    // Lifecycle

    internal void RefreshState()
    {
        GameObject? go = _gameObject;
        if (go is null || IsDestroyed) return;
        // The enabled flag is left out on purpose of this test: Awake runs even on a disabled
        // component, as long as its object is active.
        bool live = go.ActiveInHierarchy && !go.PendingBuild && !go.IsDestroyed && !go.Dying;
        if (live && !Awoken)
        {
            // Set before the call, so a re-entrant RefreshState from within Awake does not run
            // Awake a second time.
            Awoken = true;
            Invoke(this, static c => c.Awake());
            // Awake may have deactivated or destroyed the object or this component, so the answer
            // is worked out again.
            live = go.ActiveInHierarchy && !go.IsDestroyed && !IsDestroyed && !go.Dying;
        }
        bool run = live && _enabled;
        if (run && !Running)
        {
            // Set first, so a nested call sees the new state. If Awake sets Enabled from false to
            // true, the nested call does this whole step and the outer one finds Running true and
            // skips it.
            Running = true;
            World.Register(this);
            Invoke(this, static c => c.OnEnable());
            // OnEnable may have switched the component off again; Running is then false and no
            // Start is queued. Started keeps later enables from queuing it again.
            if (!Started && Running) World.AddPendingStart(this);
        }
        else if (!run && Running)
        {
            // Mirrors the enabling branch: the component has left World by the time OnDisable
            // runs.
            Running = false;
            World.Unregister(this);
            Invoke(this, static c => c.OnDisable());
        }
    }

    internal void RunStart()
    {
        // A component disabled while waiting is skipped with Started still false, so the next
        // enable queues it again.
        if (Started || !Running) return;
        Started = true;
        Invoke(this, static c => c.Start());
    }

    internal void RunDisableForDestroy() => OnDisable();
    /// <summary>
    /// The static lambda captures nothing, so its delegate is reused and these per-step calls
    /// allocate no closure.
    /// </summary>
    internal void RunFixedUpdate() => Invoke(this, static c => c.FixedUpdate());
    internal void RunUpdate() => Invoke(this, static c => c.Update());
    internal void RunLateUpdate() => Invoke(this, static c => c.LateUpdate());
    /// <summary>
    /// A component that never awoke gets no OnDestroy, which keeps the two callbacks paired.
    /// </summary>
    internal void RunDestroyCallback() { if (Awoken) Invoke(this, static c => c.OnDestroy()); }
    /// <summary>
    /// The argument would have to be captured to go through Invoke, so these runners repeat its
    /// catch instead.
    /// </summary>
    internal void RunFocus(bool focus) { try { OnApplicationFocus(focus); } catch (Exception e) { Log.Exception(e, SourceName(this)); } }
    internal void RunPause(bool pause) { try { OnApplicationPause(pause); } catch (Exception e) { Log.Exception(e, SourceName(this)); } }
    internal void RunQuit() { try { OnApplicationQuit(); } catch (Exception e) { Log.Exception(e, SourceName(this)); } }

    /// <summary>Calls a callback; an exception is logged and the loop goes on.</summary>
    internal static void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, SourceName(c));
        }
    }

    /// <summary>"component TYPE", for the report of an exception it threw.</summary>
    internal static string SourceName(Component? c) => c is null ? "component" : "component " + c.GetType().Name;

    private static Callbacks CallbacksOf(Type type)
    {
        // The dictionary is shared by all components and is not safe for concurrent writes, so
        // lookup and insert happen under one lock.
        lock (CallbackCache)
        {
            if (CallbackCache.TryGetValue(type, out Callbacks known)) return known;
            Callbacks found = Callbacks.None;
            if (IsOverridden(type, nameof(FixedUpdate))) found |= Callbacks.FixedUpdate;
            if (IsOverridden(type, nameof(Update))) found |= Callbacks.Update;
            if (IsOverridden(type, nameof(LateUpdate))) found |= Callbacks.LateUpdate;
            // The parameter type is part of the lookup: an overload with other parameters is not
            // taken for the callback.
            if (IsOverridden(type, nameof(OnApplicationFocus), typeof(bool))) found |= Callbacks.Focus;
            if (IsOverridden(type, nameof(OnApplicationPause), typeof(bool))) found |= Callbacks.Pause;
            if (IsOverridden(type, nameof(OnApplicationQuit))) found |= Callbacks.Quit;
            CallbackCache[type] = found;
            return found;
        }
    }

    private static bool IsOverridden(Type type, string method, params Type[] args)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // True only when the method traces back to Component and a derived class supplies the
        // body. An override inherited from a middle class counts; a method that hides the callback
        // with "new" does not, as it is its own base definition.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Engine-side view of a collider: enough for the trigger callbacks; the physics area fills it in.</summary>
public abstract class Collider : Component
{
    public abstract bool IsTrigger { get; set; }
    public abstract Bounds Bounds { get; }
}

/// <summary>A contact reported to the collision callbacks.</summary>
public sealed class Collision
{
    public Collider? Collider { get; set; }
    /// <summary>
    /// Null when no collider is set, so callbacks need to check it before use.
    /// </summary>
    public GameObject? GameObject => Collider?.GameObject;
    public System.Numerics.Vector3 Point { get; set; }
    public System.Numerics.Vector3 Normal { get; set; }
    public System.Numerics.Vector3 RelativeVelocity { get; set; }
    public System.Numerics.Vector3 Impulse { get; set; }
}
