using Throttlevale.Engine;

namespace Throttlevale.Framework;

internal enum BindingSource { New, Instance, Method, NewComponentOnNewGameObject, ComponentInNewPrefab, ComponentInHierarchy }

/// <summary>One declaration in a container: the types it answers to, how it makes its object and how long it lives.</summary>
internal sealed class Binding(Type[] contracts, int order)
{
    public readonly Type[] Contracts = contracts;
    public readonly int Order = order;
    public Type? Concrete;
    public BindingSource Source;
    public object? InstanceValue;
    public Func<DiContainer, object>? Method;
    public Template? PrefabTemplate;
    public GameObject? PrefabObject;
    public string? GameObjectName;
    public object?[] Arguments = [];
    public bool Single;
    public bool NonLazy;
    public bool Removed;

    public object? Instance;
    public bool Resolving;

    public bool Answers(Type type) => Array.IndexOf(Contracts, type) >= 0;

    public Type ConcreteOrContract => Concrete ?? Contracts[0];

    public override string ToString() => string.Join(", ", Contracts.Select(c => c.Name)) + (Concrete is null ? "" : " -> " + Concrete.Name);
}

/// <summary>
/// Fluent set-up of one binding: <c>Bind&lt;IFoo&gt;().To&lt;Foo&gt;().FromNew().AsSingle().NonLazy()</c>. A binding is
/// transient and lazy unless told otherwise; it makes its object with the concrete type's constructor unless a
/// From... method says otherwise.
/// </summary>
public sealed class BindingBuilder
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    public BindingBuilder To<TConcrete>() => To(typeof(TConcrete));

    public BindingBuilder To(Type concrete)
    {
        foreach (Type contract in _binding.Contracts)
            if (!contract.IsAssignableFrom(concrete))
                throw new InjectionException($"{concrete.Name} cannot be bound to {contract.Name}");
        _binding.Concrete = concrete;
        return this;
    }

    /// <summary>A new object from the concrete type's constructor (the default).</summary>
    public BindingBuilder FromNew()
    {
        _binding.Source = BindingSource.New;
        return this;
    }

    /// <summary>An existing object; the container does not inject it.</summary>
    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        To(instance.GetType());
        _binding.Source = BindingSource.Instance;
        _binding.InstanceValue = instance;
        return this;
    }

    public BindingBuilder FromMethod(Func<DiContainer, object> method)
    {
        _binding.Source = BindingSource.Method;
        _binding.Method = method;
        return this;
    }

    /// <summary>
    /// A new object named after the type (or <see cref="WithGameObjectName"/>) with the component on it, injected
    /// before it wakes. Under the project context the object sits below it and so survives scene loads.
    /// </summary>
    public BindingBuilder FromNewComponentOnNewGameObject()
    {
        RequireComponent();
        _binding.Source = BindingSource.NewComponentOnNewGameObject;
        return this;
    }

    /// <summary>The component of a new copy of the template; the whole copy is injected before it wakes.</summary>
    public BindingBuilder FromComponentInNewPrefab(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        RequireComponent();
        _binding.Source = BindingSource.ComponentInNewPrefab;
        _binding.PrefabTemplate = template;
        return this;
    }

    /// <summary>The component of a new copy of a live original object.</summary>
    public BindingBuilder FromComponentInNewPrefab(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        RequireComponent();
        _binding.Source = BindingSource.ComponentInNewPrefab;
        _binding.PrefabObject = original;
        return this;
    }

    /// <summary>The first such component on an object of the context's scene (any loaded object for the project).</summary>
    public BindingBuilder FromComponentInHierarchy()
    {
        RequireComponent();
        _binding.Source = BindingSource.ComponentInHierarchy;
        return this;
    }

    public BindingBuilder WithGameObjectName(string name)
    {
        _binding.GameObjectName = name;
        return this;
    }

    /// <summary>Objects given to the constructor and [Inject] members ahead of the bound ones, matched by type.</summary>
    public BindingBuilder WithArguments(params object[] arguments)
    {
        _binding.Arguments = arguments;
        return this;
    }

    public BindingBuilder AsSingle()
    {
        _binding.Single = true;
        return this;
    }

    public BindingBuilder AsTransient()
    {
        _binding.Single = false;
        return this;
    }

    /// <summary>Created when the container starts, after what it depends on.</summary>
    public BindingBuilder NonLazy()
    {
        _binding.NonLazy = true;
        return this;
    }

    public BindingBuilder Lazy()
    {
        _binding.NonLazy = false;
        return this;
    }

    private void RequireComponent()
    {
        Type type = _binding.ConcreteOrContract;
        if (!typeof(Component).IsAssignableFrom(type))
            throw new InjectionException($"{type.Name} is not a component type: bind the component with To<T>() first");
    }
}
