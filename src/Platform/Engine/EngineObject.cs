using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Throttlevale.Engine;

/// <summary>Base of everything the engine owns: objects, components, templates and assets.</summary>
public abstract class EngineObject
{
    private static int _nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = NextInstanceId();
    }

    internal static int NextInstanceId() => Interlocked.Increment(ref _nextId);

    /// <summary>A number unique to this object in the run.</summary>
    public int InstanceId { get; internal set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Set once the object has really been destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => Name;

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target.IsAlive()) World.QueueDestroy(target, 0f);
    }

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target.IsAlive()) World.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Destroys at once, with the callbacks; prefer <see cref="Destroy(EngineObject?)"/> inside the loop.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target.IsAlive()) World.DestroyNow(target);
    }

    /// <summary>Keeps an object (its root) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        GameObject? go = target switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go.IsAlive()) go.Transform.Root.GameObject.KeepAcrossScenes();
    }

    public static GameObject Instantiate(Template template) => template.Instantiate(null, null);
    public static GameObject Instantiate(Template template, Transform? parent) => template.Instantiate(parent, null);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, (position, rotation));

    /// <summary>A copy of a live object at the same pose under the same parent.</summary>
    public static GameObject Instantiate(GameObject original) => ObjectCloner.Clone(original, original.Transform.Parent, false, default);
    public static GameObject Instantiate(GameObject original, Transform? parent) => ObjectCloner.Clone(original, parent, false, default);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, true, (position, rotation));

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        GameObject copy = ObjectCloner.Clone(original.GameObject, parent ?? original.Transform.Parent, false, default);
        return ObjectCloner.Counterpart(original, copy);
    }

    /// <summary>First component of type T on an active object of the loaded scenes (inactive ones too when asked).</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T on the loaded objects (inactive ones too when asked).</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>False when the reference is null or its object has been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Null when the reference is absent; handy with ?. chains.</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => o.IsAlive() ? o : null;
}
