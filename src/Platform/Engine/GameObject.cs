/*
 * Holds an object's components and its own active flag, and derives from its parent whether it is
 * active in the hierarchy. Construction creates the Transform as the first component and then
 * registers the object with World. Attaching a component and a change of the derived state both
 * call RefreshState on the components concerned. Component lookups skip destroyed ones, and the
 * searches through children or parents also pass over inactive objects unless told otherwise.
 */
namespace Throttlevale.Engine;

/// <summary>An object in a scene: name, tag, layer, active flag, a transform in a hierarchy, and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    internal Scene? OwnScene;       // set on roots only
    internal bool PendingBuild;     // built inside a build scope, not awake yet
    internal bool Dying;            // destruction under way
    internal int RegistryIndex = -1;
    internal List<Action>? DestroyedCallbacks;

    public GameObject(string name = "New Object")
    {
        Name = name;
        Transform = new Transform();
        // Owner and list entry are set directly, before registration, so World receives an object
        // that already has its transform.
        Transform._gameObject = this;
        Components.Add(Transform);
        ActiveInHierarchy = true;
        World.RegisterObject(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // Each type is created and refreshed before the next, so a component can find those listed
        // before it but not those after.
        foreach (Type t in components) AddComponent(t);
    }

    public Transform Transform { get; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Mathx.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Cached, not computed on read: a change of flag or parent shows here only after
    /// UpdateActiveInHierarchy has run.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnScene;

    public bool IsKept => Scene == SceneManager.KeptScene;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Changes only the object's own flag. Under an inactive parent the object stays inactive, and
    /// the flag counts once the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        // Reads the parent's cached state, so the parent must be updated before its children.
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        // Stops the walk where nothing changes. If A is switched on and its child B has its own
        // flag off, B stays inactive and B's children are not visited.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // On the way up the object's own components are refreshed before those of its
            // children; the other branch reverses this.
            RefreshComponents();
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.UpdateActiveInHierarchy();
        }
        else
        {
            // Children go first on the way down, like a depth-first deactivation.
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.UpdateActiveInHierarchy();
            RefreshComponents();
            for (int i = 0; i < Components.Count; i++) Components[i].StopAllRoutines();
        }
    }

    /// <summary>
    /// Loops by index because a foreach would throw when a callback changes the list. A component
    /// added during the loop is refreshed by Attach and again here, so RefreshState has to bear
    /// repeated calls.
    /// </summary>
    internal void RefreshComponents()
    {
        // Components may be added or removed by the callbacks.
        for (int i = 0; i < Components.Count; i++) Components[i].RefreshState();
    }

    internal void KeepAcrossScenes()
    {
        // Acts on this object alone, and Scene reads OwnScene from the root, so the call belongs
        // on a root, as DontDestroyOnLoad makes it.
        OwnScene = SceneManager.KeptScene;
    }

    // Components

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one transform", nameof(type));
        // Needs a public parameterless constructor, which the generic overload enforces at compile
        // time; here a type without one throws.
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'");
        c._gameObject = this;
        Components.Add(c);
        // Comes last so that callbacks run from here already see the owner and find the component
        // in the list.
        c.RefreshState();
    }

    internal void DetachComponent(Component c) => Components.Remove(c);

    /// <summary>
    /// Returns the earliest added match. T is only bound to be a reference type, so an interface
    /// works too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        List<Component> list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Despite the non-nullable out type, component is null when the result is false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>On self or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Skipping the whole subtree loses nothing, since no object below an inactive one is
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>On self or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            // Goes on upwards instead of stopping, because an ancestor of an inactive object can
            // still be active: a switched-off child skips itself and finds the component on its
            // active parent.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Runs once when the object is really destroyed (used to release assets with their object).</summary>
    public void OnDestroyed(Action callback) => (DestroyedCallbacks ??= []).Add(callback);

    // Finds

    /// <summary>The first active object with this name in the loaded scenes, kept ones included.</summary>
    public static GameObject? Find(string name) => World.FindByName(name, false);

    public static GameObject? Find(string name, bool includeInactive) => World.FindByName(name, includeInactive);

    public static GameObject? FindWithTag(string tag, bool includeInactive = false) => World.FindByTag(tag, includeInactive);

    public static GameObject[] FindGameObjectsWithTag(string tag, bool includeInactive = false) => World.FindAllByTag(tag, includeInactive);
}
