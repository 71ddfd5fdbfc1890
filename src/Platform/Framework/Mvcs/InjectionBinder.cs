namespace Throttlevale.Framework;

/// <summary>
/// The context's type bindings: <c>Bind&lt;IFoo&gt;().To&lt;Foo&gt;().ToSingleton()</c>, a value, or a new object per request.
/// Views, mediators and commands get their [Inject] fields and properties from here.
/// </summary>
public interface IInjectionBinder
{
    InjectionBinding Bind<T>();
    InjectionBinding Bind(Type type);
    void Unbind<T>();
    void Unbind(Type type);
    InjectionBinding? GetBinding<T>();
    InjectionBinding? GetBinding(Type type);
    T GetInstance<T>();
    object GetInstance(Type type);

    /// <summary>Fills the [Inject] members that have a binding; returns the target.</summary>
    T Inject<T>(T target) where T : class;
}

public sealed class InjectionBinding
{
    internal InjectionBinding(Type key)
    {
        Key = key;
        ConcreteType = key;
    }

    public Type Key { get; }
    public Type ConcreteType { get; private set; }
    public bool IsSingleton { get; private set; }
    public object? Value { get; private set; }
    internal bool Creating;

    public InjectionBinding To<T>() => To(typeof(T));

    public InjectionBinding To(Type concrete)
    {
        if (!Key.IsAssignableFrom(concrete)) throw new InjectionException($"{concrete.Name} is not a {Key.Name}");
        ConcreteType = concrete;
        Value = null;
        return this;
    }

    /// <summary>Always gives this object.</summary>
    public InjectionBinding ToValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!Key.IsInstanceOfType(value)) throw new InjectionException($"{value.GetType().Name} is not a {Key.Name}");
        ConcreteType = value.GetType();
        Value = value;
        IsSingleton = true;
        return this;
    }

    /// <summary>One object, made on the first request.</summary>
    public InjectionBinding ToSingleton()
    {
        IsSingleton = true;
        return this;
    }

    internal void Store(object value) => Value = value;
}

public sealed class InjectionBinder : IInjectionBinder
{
    private readonly Dictionary<Type, InjectionBinding> _bindings = [];
    private readonly TryResolve _resolve;

    public InjectionBinder()
    {
        _resolve = TryGet;
        Bind<IInjectionBinder>().ToValue(this);
    }

    public InjectionBinding Bind<T>() => Bind(typeof(T));

    /// <summary>A new binding for the type; one already there is replaced.</summary>
    public InjectionBinding Bind(Type type)
    {
        var binding = new InjectionBinding(type);
        _bindings[type] = binding;
        return binding;
    }

    public void Unbind<T>() => Unbind(typeof(T));
    public void Unbind(Type type) => _bindings.Remove(type);

    public InjectionBinding? GetBinding<T>() => GetBinding(typeof(T));
    public InjectionBinding? GetBinding(Type type) => _bindings.GetValueOrDefault(type);

    public T GetInstance<T>() => (T)GetInstance(typeof(T));

    public object GetInstance(Type type) =>
        TryGet(type, out object? value) ? value! : throw new InjectionException($"Nothing is bound to {type.Name}");

    public T Inject<T>(T target) where T : class
    {
        Injector.Inject(target, _resolve, default);
        return target;
    }

    /// <summary>Injects with extra objects that go to any member of their type first.</summary>
    internal void Inject(object target, ReadOnlySpan<object?> extras) => Injector.Inject(target, _resolve, extras);

    /// <summary>Creates an unbound type through its constructor; its members are left for the caller to inject.</summary>
    internal object Construct(Type type) => Injector.Construct(type, _resolve, default);

    private bool TryGet(Type type, out object? value)
    {
        if (!_bindings.TryGetValue(type, out InjectionBinding? binding))
        {
            value = null;
            return false;
        }
        if (binding.Value is not null)
        {
            value = binding.Value;
            return true;
        }
        if (binding.Creating) throw new InjectionException($"{type.Name} depends on itself");
        binding.Creating = true;
        try
        {
            value = Injector.Construct(binding.ConcreteType, _resolve, default);
        }
        finally
        {
            binding.Creating = false;
        }
        // Stored before its members are filled, so two singletons may refer to each other.
        if (binding.IsSingleton) binding.Store(value);
        Injector.Inject(value, _resolve, default);
        return true;
    }
}
