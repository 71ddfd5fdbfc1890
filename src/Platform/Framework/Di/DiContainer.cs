using System.Collections;
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>Creates objects with their dependencies from the container plus given arguments (matched by type first).</summary>
public interface IInstantiator
{
    T Instantiate<T>(params object[] extraArgs);
    object Instantiate(Type type, params object[] extraArgs);

    /// <summary>A copy of the template, injected before it wakes.</summary>
    GameObject InstantiatePrefab(Template template, Transform? parent = null);

    GameObject InstantiatePrefab(GameObject original, Transform? parent = null);
    T InstantiatePrefabForComponent<T>(Template template, Transform? parent = null) where T : class;

    /// <summary>Adds the component and injects it (after its Awake when the object is active).</summary>
    T InstantiateComponent<T>(GameObject gameObject, params object[] extraArgs) where T : Component, new();
}

/// <summary>
/// The dependency-injection container. Bindings declare what answers a type; <see cref="Start"/> creates the
/// non-lazy ones in binding order (each after what it depends on), initialises the objects bound under
/// <see cref="IInitializable"/> and adds those bound under <see cref="ITickable"/> to <see cref="Tickables"/>;
/// <see cref="Dispose"/> disposes those bound under <see cref="IDisposable"/>, in binding order. A type the
/// container cannot answer is looked up in its parent. A parameter or member of a list type (<c>List&lt;T&gt;</c>,
/// <c>IEnumerable&lt;T&gt;</c>, <c>T[]</c>...) with no binding of its own gets every object bound to T at that moment.
/// Fields and properties that nothing answers are left alone; constructor and method parameters must resolve.
/// </summary>
public sealed class DiContainer : IInstantiator, IDisposable
{
    private readonly List<Binding> _bindings = [];
    private readonly Dictionary<Type, List<Binding>> _byContract = [];
    private readonly List<IInitializable> _initializables = [];
    private readonly List<IDisposable> _disposables = [];
    private readonly TryResolve _resolve;
    private int _order;

    public DiContainer(DiContainer? parent = null)
    {
        Parent = parent;
        _resolve = TryGet;
    }

    public DiContainer? Parent { get; }
    public TickableManager Tickables { get; } = new();
    public bool IsStarted { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Parent of the objects the container makes (null: the root of the scene being built or shown).</summary>
    public Transform? DefaultParent { get; set; }

    /// <summary>The scene searched by FromComponentInHierarchy (null: every loaded object).</summary>
    public Scene? Scene { get; set; }

    // Bindings

    public BindingBuilder Bind<T>() => Bind(typeof(T));

    public BindingBuilder Bind(params Type[] contracts)
    {
        if (contracts.Length == 0) throw new ArgumentException("A binding needs at least one type", nameof(contracts));
        var binding = new Binding([.. contracts.Distinct()], _order++);
        _bindings.Add(binding);
        foreach (Type c in binding.Contracts)
        {
            if (!_byContract.TryGetValue(c, out List<Binding>? list)) _byContract[c] = list = [];
            list.Add(binding);
        }
        return new BindingBuilder(binding);
    }

    /// <summary>One object under every interface of T (not T itself).</summary>
    public BindingBuilder BindInterfacesTo<T>() => BindInterfacesTo(typeof(T));

    public BindingBuilder BindInterfacesTo(Type type) => Bind(InterfacesOf(type)).To(type);

    /// <summary>One object under T and every interface of T.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<T>() => BindInterfacesAndSelfTo(typeof(T));

    public BindingBuilder BindInterfacesAndSelfTo(Type type) => Bind([type, .. InterfacesOf(type)]).To(type);

    public BindingBuilder BindInstance<T>(T instance) where T : notnull => Bind<T>().FromInstance(instance);

    /// <summary>Removes every binding of this container that answers the type.</summary>
    public void Unbind<T>() => Unbind(typeof(T));

    public void Unbind(Type type)
    {
        if (!_byContract.TryGetValue(type, out List<Binding>? list)) return;
        foreach (Binding b in list.ToArray())
        {
            b.Removed = true;
            _bindings.Remove(b);
            foreach (Type c in b.Contracts) _byContract[c].Remove(b);
        }
    }

    /// <summary>True when this container or a parent answers the type.</summary>
    public bool HasBinding<T>() => HasBinding(typeof(T));

    public bool HasBinding(Type type) =>
        _byContract.TryGetValue(type, out List<Binding>? list) && list.Count > 0 || Parent?.HasBinding(type) == true;

    // Resolution

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type type) =>
        TryGet(type, out object? value) ? value! : throw new InjectionException($"Nothing is bound to {type.Name}");

    public bool TryResolve<T>(out T value)
    {
        bool found = TryGet(typeof(T), out object? o);
        value = found ? (T)o! : default!;
        return found;
    }

    /// <summary>Every object bound to T here and in the parents, in binding order, this container's first.</summary>
    public List<T> ResolveAll<T>()
    {
        var list = new List<T>();
        foreach (object o in ResolveAll(typeof(T))) list.Add((T)o);
        return list;
    }

    public List<object> ResolveAll(Type type)
    {
        var items = new List<object>();
        for (DiContainer? c = this; c is not null; c = c.Parent)
        {
            if (!c._byContract.TryGetValue(type, out List<Binding>? list)) continue;
            foreach (Binding b in list.ToArray()) items.Add(c.Get(b));
        }
        return items;
    }

    /// <summary>Fills the target's [Inject] members and calls its [Inject] methods.</summary>
    public T Inject<T>(T target, params object[] extraArgs) where T : class
    {
        Injector.Inject(target, _resolve, extraArgs);
        return target;
    }

    /// <summary>Injects every component of the object and its children, inactive ones included.</summary>
    public void InjectGameObject(GameObject gameObject, params object[] extraArgs)
    {
        foreach (Component c in gameObject.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is not Transform) Injector.Inject(c, _resolve, extraArgs);
    }

    // Instantiation

    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate(Type type, params object[] extraArgs)
    {
        if (typeof(Component).IsAssignableFrom(type))
            throw new InjectionException($"{type.Name} is a component: use InstantiateComponent or a prefab");
        object made = Injector.Construct(type, _resolve, extraArgs);
        Injector.Inject(made, _resolve, extraArgs);
        return made;
    }

    public GameObject InstantiatePrefab(Template template, Transform? parent = null) => Copy(template, null, parent, []);

    public GameObject InstantiatePrefab(GameObject original, Transform? parent = null) => Copy(null, original, parent, []);

    public T InstantiatePrefabForComponent<T>(Template template, Transform? parent = null) where T : class
    {
        GameObject copy = InstantiatePrefab(template, parent);
        return copy.GetComponentInChildren<T>(includeInactive: true)
               ?? throw new InjectionException($"The template '{template.Name}' has no {typeof(T).Name}");
    }

    public T InstantiateComponent<T>(GameObject gameObject, params object[] extraArgs) where T : Component, new()
    {
        T component = gameObject.AddComponent<T>();
        Injector.Inject(component, _resolve, extraArgs);
        return component;
    }

    // Life cycle

    /// <summary>Creates the non-lazy objects, initialises the initialisables and starts ticking the tickables.</summary>
    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].NonLazy) Get(_bindings[i]);

        var tickables = new List<ITickable>();
        for (int i = 0; i < _bindings.Count; i++)
        {
            Binding b = _bindings[i];
            bool init = b.Answers(typeof(IInitializable)), tick = b.Answers(typeof(ITickable)), dispose = b.Answers(typeof(IDisposable));
            if (!init && !tick && !dispose) continue;
            object o = Get(b);
            if (init && o is IInitializable initializable && !_initializables.Contains(initializable)) _initializables.Add(initializable);
            if (tick && o is ITickable tickable && !tickables.Contains(tickable)) tickables.Add(tickable);
            if (dispose && o is IDisposable disposable && !_disposables.Contains(disposable)) _disposables.Add(disposable);
        }
        foreach (IInitializable i in _initializables)
        {
            try
            {
                i.Initialize();
            }
            catch (Exception e)
            {
                Log.Exception(e, "container: " + i.GetType().Name + ".Initialize");
            }
        }
        foreach (ITickable t in tickables) Tickables.Add(t);
    }

    /// <summary>Stops ticking and disposes the disposables in binding order; later calls do nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Tickables.Clear();
        foreach (IDisposable d in _disposables)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, "container: " + d.GetType().Name + ".Dispose");
            }
        }
        _disposables.Clear();
    }

    // Internals

    private bool TryGet(Type type, out object? value)
    {
        if (type == typeof(DiContainer) || type == typeof(IInstantiator))
        {
            value = this;
            return true;
        }
        if (type == typeof(TickableManager))
        {
            value = Tickables;
            return true;
        }
        if (TryGetBound(type, out value)) return true;
        // Only once no container up the chain binds the list type itself.
        if (CollectionElement(type) is { } element)
        {
            value = MakeCollection(type, element, ResolveAll(element));
            return true;
        }
        value = null;
        return false;
    }

    private bool TryGetBound(Type type, out object? value)
    {
        if (_byContract.TryGetValue(type, out List<Binding>? list) && list.Count > 0)
        {
            if (list.Count > 1)
                throw new InjectionException($"{type.Name} has {list.Count} bindings: ask for a list of them instead");
            value = Get(list[0]);
            return true;
        }
        if (Parent is not null) return Parent.TryGetBound(type, out value);
        value = null;
        return false;
    }

    private object Get(Binding b)
    {
        if (b.Single && b.Instance is not null) return b.Instance;
        if (b.Resolving) throw new InjectionException($"Circular dependency while creating {b}");
        b.Resolving = true;
        try
        {
            return Create(b);
        }
        catch (Exception e) when (e is not InjectionException)
        {
            throw new InjectionException($"Creating {b} failed: {e.Message}", e);
        }
        finally
        {
            b.Resolving = false;
        }
    }

    private object Create(Binding b)
    {
        Type concrete = b.ConcreteOrContract;
        switch (b.Source)
        {
            case BindingSource.Instance:
                return Keep(b, b.InstanceValue!);
            case BindingSource.Method:
                return Keep(b, b.Method!(this) ?? throw new InjectionException($"The method of {b} returned null"));
            case BindingSource.NewComponentOnNewGameObject:
            {
                var go = new GameObject(b.GameObjectName ?? concrete.Name);
                go.SetActive(false);
                Component c = go.AddComponent(concrete);
                Keep(b, c);
                Injector.Inject(c, _resolve, b.Arguments);
                go.Transform.SetParent(DefaultParent, false);
                go.SetActive(true);
                return c;
            }
            case BindingSource.ComponentInNewPrefab:
            {
                GameObject copy = Copy(b.PrefabTemplate, b.PrefabObject, DefaultParent, b.Arguments, b, out Component? found);
                if (found is null)
                {
                    EngineObject.Destroy(copy);
                    throw new InjectionException($"The template of {b} has no {concrete.Name}");
                }
                if (b.GameObjectName is not null) copy.Name = b.GameObjectName;
                return found;
            }
            case BindingSource.ComponentInHierarchy:
                return Keep(b, FindInScene(concrete) ?? throw new InjectionException($"No {concrete.Name} in the scene for {b}"));
            default:
            {
                if (typeof(Component).IsAssignableFrom(concrete))
                    throw new InjectionException($"{concrete.Name} is a component: bind it with a From... method");
                object made = Injector.Construct(concrete, _resolve, b.Arguments);
                Keep(b, made);
                Injector.Inject(made, _resolve, b.Arguments);
                return made;
            }
        }
    }

    private static object Keep(Binding b, object instance)
    {
        if (b.Single) b.Instance = instance;
        return instance;
    }

    private GameObject Copy(Template? template, GameObject? original, Transform? parent, object?[] args) =>
        Copy(template, original, parent, args, null, out _);

    /// <summary>
    /// Builds the copy under an inactive holder, so that everything is injected before anything wakes. The bound
    /// component is kept before the injection, so that its dependencies may refer back to it.
    /// </summary>
    private GameObject Copy(Template? template, GameObject? original, Transform? parent, object?[] args,
        Binding? binding, out Component? found)
    {
        var holder = new GameObject("(injecting)");
        holder.SetActive(false);
        try
        {
            GameObject copy = template is not null
                ? EngineObject.Instantiate(template, holder.Transform)
                : EngineObject.Instantiate(original!, holder.Transform);
            found = binding is null ? null : FindInHierarchy(copy, binding.ConcreteOrContract);
            if (found is not null) Keep(binding!, found);
            if (binding is null || found is not null)
            {
                foreach (Component c in copy.GetComponentsInChildren<Component>(includeInactive: true))
                    if (c is not Transform) Injector.Inject(c, _resolve, args);
            }
            copy.Transform.SetParent(parent, worldPositionStays: template is null);
            return copy;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    private static Component? FindInHierarchy(GameObject go, Type type)
    {
        Component? own = go.GetComponent(type);
        if (own is not null) return own;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Component? found = FindInHierarchy(go.Transform.GetChild(i).GameObject, type);
            if (found is not null) return found;
        }
        return null;
    }

    private Component? FindInScene(Type type)
    {
        foreach (GameObject go in EngineRuntime.AllObjects())
        {
            if (Scene is not null && go.Scene != Scene) continue;
            Component? c = go.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    private static Type[] InterfacesOf(Type type) => type.GetInterfaces();

    private static Type? CollectionElement(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (!type.IsGenericType) return null;
        Type def = type.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>)
               || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private static object MakeCollection(Type type, Type element, List<object> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (object o in items) list.Add(o);
        return list;
    }
}
