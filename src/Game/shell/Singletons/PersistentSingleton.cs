using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>
/// Non-generic root of the self-creating singletons. Derive from <see cref="PersistentSingleton{T}"/>, never from this
/// class directly.
/// </summary>
public abstract class PersistentSingletonBase : Component
{
    protected PersistentSingletonBase()
    {
        if (!DerivesFromGenericBase(GetType()))
            throw new InvalidOperationException(string.Format("Can not extend '{0}'. Use '{0}<T>' as base class.", nameof(PersistentSingletonBase)));
    }

    /// <summary>Runs once on the registered instance when it registers.</summary>
    protected virtual void Initialize()
    {
    }

    private static bool DerivesFromGenericBase(Type type)
    {
        for (Type? t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PersistentSingleton<>)) return true;
        return false;
    }

    internal void RunInitialize() => Initialize();
}

/// <summary>
/// A manager that exists once per run: <see cref="Instance"/> finds, copies or creates it on first use; the first
/// instance to register survives scene loads, later ones are handed to it and destroyed.
/// </summary>
/// <typeparam name="T">The concrete class itself (<c>class UIController : PersistentSingleton&lt;UIController&gt;</c>).</typeparam>
public abstract class PersistentSingleton<T> : PersistentSingletonBase where T : PersistentSingleton<T>
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool _isApplicationQuitting;

    // The instance id this component registered under; a copy of it gets a new id, so it starts unregistered.
    private int _registeredAs;

    static PersistentSingleton()
    {
        // A fresh engine run starts with nothing registered.
        EngineRuntime.Resetting += () =>
        {
            lock (_lock)
            {
                _instance = null;
                _isApplicationQuitting = false;
            }
        };
    }

    /// <summary>The registered instance, found or created on demand; after quitting, the last one stored.</summary>
    public static T Instance
    {
        get
        {
            if (_isApplicationQuitting) return _instance!;
            lock (_lock)
            {
                if (!_instance.IsAlive()) _instance = FindOrCreate();
                // A component found, or made inside a scene build, may not have woken yet: register it now.
                Register(_instance!);
                return _instance!;
            }
        }
    }

    private static T FindOrCreate()
    {
        T? found = FindFirstObjectByType<T>();
        if (found is not null) return found;

        List<T> loaded = FindObjectsByType<T>(includeInactive: true);
        if (loaded.Count > 0)
        {
            // A copy at the root, so that keeping it across scenes keeps nothing else.
            GameObject copy = Instantiate(loaded[0].GameObject, (Transform?)null);
            copy.SetActive(true);
            T? component = copy.GetComponent<T>();
            if (component is not null) return component;
        }

        var go = new GameObject();
        var created = (T)go.AddComponent(typeof(T));
        go.Name = "(singleton) " + typeof(T).Name;
        return created;
    }

    private static void Register(T instance)
    {
        _instance = instance;
        if (instance._registeredAs == instance.InstanceId) return;
        instance._registeredAs = instance.InstanceId;
        DontDestroyOnLoad(instance.GameObject);
        instance.RunInitialize();
    }

    /// <summary>Called on the registered instance with a duplicate that is about to be destroyed.</summary>
    protected virtual void Reinitialize(T another)
    {
    }

    /// <summary>Runs when the application quits.</summary>
    protected virtual void ApplicationQuitHandler()
    {
    }

    /// <summary>Runs when any component of this class is destroyed, duplicates included.</summary>
    protected virtual void OnDestroyHandler()
    {
    }

    protected sealed override void Awake()
    {
        if (this is not T self)
            throw new InvalidOperationException("Invalid inheritance: " + GetType().Name);

        lock (_lock)
        {
            // The getter may already hold this very component (found before it woke): it registers, it is no duplicate.
            if (!_instance.IsAlive() || ReferenceEquals(_instance, self))
            {
                Register(self);
                return;
            }

            T registered = _instance;
            registered.Reinitialize(self);
            // Never take the registered instance down with the duplicate's object.
            bool sharesObject = registered.Transform.IsChildOf(Transform);
            if (sharesObject) Destroy(this);
            else Destroy(GameObject);
        }
    }

    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _isApplicationQuitting = true;
        OnDestroyHandler();
    }

    protected sealed override void OnApplicationQuit()
    {
        _isApplicationQuitting = true;
        ApplicationQuitHandler();
    }
}
