/*
 * Finds the [Inject] members of a type by reflection, then uses them to fill existing objects or
 * create new ones. Injector.Inject takes the cached member list from InjectableMembers.For, sets
 * fields and properties, and calls the marked methods last. Injector.Construct picks a constructor
 * and resolves its parameters but does not fill members, so a caller wanting both calls Inject on
 * the result. Values come from the caller's extras before the TryResolve callback. CommandBinder
 * also uses the member list, to clear a command when it has finished.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Throttlevale.Framework;

/// <summary>
/// Marks a field, property, method or constructor for injection. The MVCS binders and the container both read it:
/// each fills the fields and properties it can resolve and leaves the others alone, so one object can take the
/// dispatcher from the context and services from the container. Method and constructor parameters must all resolve.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute;

/// <summary>A binding or an injection could not be satisfied.</summary>
public sealed class InjectionException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Resolves one type for an injection; false when nothing is bound to it.</summary>
internal delegate bool TryResolve(Type type, out object? value);

/// <summary>The injection points of a type, found once by reflection and cached.</summary>
internal sealed class InjectableMembers
{
    private static readonly ConcurrentDictionary<Type, InjectableMembers> Cache = new();
    /// <summary>
    /// DeclaredOnly makes each class in the chain report just its own members: inherited ones are
    /// not listed twice, and a base class's private members are found, which a lookup on the
    /// derived type would miss.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public readonly Member[] Members;
    public readonly MethodInfo[] Methods;

    public bool IsEmpty => Members.Length == 0 && Methods.Length == 0;

    private InjectableMembers(Type type)
    {
        var members = new List<Member>();
        var methods = new List<MethodInfo>();
        // Base classes first, so a base's Construct runs before a derived one.
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(Declared))
                if (f.IsDefined(typeof(InjectAttribute), false) && !f.IsInitOnly) members.Add(new Member(f));
            // A private setter is enough, but a property without one is passed over, as is an
            // indexer, which would need an index to be set.
            foreach (PropertyInfo p in t.GetProperties(Declared))
                if (p.IsDefined(typeof(InjectAttribute), false) && p.SetMethod is not null && p.GetIndexParameters().Length == 0)
                    members.Add(new Member(p));
            foreach (MethodInfo m in t.GetMethods(Declared))
                if (m.IsDefined(typeof(InjectAttribute), false) && !m.IsGenericMethodDefinition) methods.Add(m);
        }
        Members = [.. members];
        Methods = [.. methods];
    }

    public static InjectableMembers For(Type type) => Cache.GetOrAdd(type, static t => new InjectableMembers(t));

    /// <summary>One injected field or property.</summary>
    internal sealed class Member
    {
        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;
        /// <summary>
        /// What Clear writes back: null for a reference type or a nullable, and for other value
        /// types an instance made without arguments, such as 0 for int.
        /// </summary>
        private readonly object? _empty;

        public Member(FieldInfo field)
        {
            _field = field;
            Type = field.FieldType;
            _empty = Type.IsValueType ? Activator.CreateInstance(Type) : null;
        }

        public Member(PropertyInfo property)
        {
            _property = property;
            Type = property.PropertyType;
            _empty = Type.IsValueType ? Activator.CreateInstance(Type) : null;
        }

        public Type Type { get; }
        public string Name => _field?.Name ?? _property!.Name;

        public void Set(object target, object? value)
        {
            if (_field is not null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }

        /// <summary>
        /// Runs whether or not the member was ever resolved, so a value the object's own
        /// constructor gave it is lost too.
        /// </summary>
        public void Clear(object target) => Set(target, _empty);
    }
}

/// <summary>Injection shared by the MVCS injection binder and the container.</summary>
internal static class Injector
{
    /// <summary>Fills the fields and properties that resolve, then calls the [Inject] methods.</summary>
    public static void Inject(object target, TryResolve resolve, ReadOnlySpan<object?> extras)
    {
        InjectableMembers members = InjectableMembers.For(target.GetType());
        if (members.IsEmpty) return;
        foreach (InjectableMembers.Member m in members.Members)
        {
            // An extra wins over a binding and is not used up: two fields of the same type both
            // get it. When neither source matches, the member keeps its value.
            if (TryExtra(m.Type, extras, out object? extra)) m.Set(target, extra);
            else if (resolve(m.Type, out object? value)) m.Set(target, value);
        }
        foreach (MethodInfo method in members.Methods)
        {
            // Parameters are resolved just before each call, so a missing one throws after the
            // fields are set and earlier methods have run.
            object?[] args = ResolveParameters(method, target.GetType(), resolve, extras);
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    /// <summary>Creates an object through its injectable constructor.</summary>
    public static object Construct(Type type, TryResolve resolve, ReadOnlySpan<object?> extras)
    {
        if (type.IsAbstract || type.IsInterface) throw new InjectionException($"{type.Name} is abstract and cannot be created");
        // With no extras, a struct is created without looking at constructors that take
        // parameters, even a marked one. This also covers a struct that declares none, for which
        // ChooseConstructor would find nothing and throw.
        if (type.IsValueType && extras.Length == 0) return Activator.CreateInstance(type)!;
        ConstructorInfo ctor = ChooseConstructor(type);
        object?[] args = ResolveParameters(ctor, type, resolve, extras);
        try
        {
            return ctor.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            // Not reached, since the call above always throws; the compiler needs it to accept
            // that this path returns no value.
            throw;
        }
    }

    private static readonly ConcurrentDictionary<Type, ConstructorInfo> Constructors = new();

    /// <summary>
    /// Order of choice: a marked constructor, the sole public one, then a parameterless one of any
    /// visibility. With public (A) and public () the parameterless one is taken; with public (A)
    /// and private () it is (A). A failure throws inside the factory, so nothing is cached and the
    /// next call tries again.
    /// </summary>
    private static ConstructorInfo ChooseConstructor(Type type) => Constructors.GetOrAdd(type, static t =>
    {
        ConstructorInfo[] publicOnes = t.GetConstructors();
        ConstructorInfo? marked = t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute), false));
        if (marked is not null) return marked;
        if (publicOnes.Length == 1) return publicOnes[0];
        ConstructorInfo? plain = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (plain is not null) return plain;
        if (publicOnes.Length > 1)
            throw new InjectionException($"{t.Name} has several constructors: mark the one to use with [Inject]");
        throw new InjectionException($"{t.Name} has no usable constructor");
    });

    private static object?[] ResolveParameters(MethodBase method, Type owner, TryResolve resolve, ReadOnlySpan<object?> extras)
    {
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length == 0) return [];
        var args = new object?[parameters.Length];
        // Marks extras already handed out, so parameters of one type get different ones: (string
        // a, string b) with extras x and y receives a = x, b = y. Up to 16 flags live on the stack
        // to spare an allocation.
        Span<bool> used = extras.Length <= 16 ? stackalloc bool[extras.Length] : new bool[extras.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            Type type = parameters[i].ParameterType;
            int e = FindExtra(type, extras, used);
            if (e >= 0)
            {
                used[e] = true;
                args[i] = extras[e];
            }
            else if (resolve(type, out object? value)) args[i] = value;
            else if (parameters[i].HasDefaultValue) args[i] = parameters[i].DefaultValue;
            else
                throw new InjectionException(
                    $"Cannot resolve parameter '{parameters[i].Name}' ({type.Name}) of {owner.Name}.{(method is ConstructorInfo ? "ctor" : method.Name)}");
        }
        return args;
    }

    /// <summary>
    /// Takes the first non-null extra assignable to the type, so their order matters: a member of
    /// type object gets the first one.
    /// </summary>
    private static bool TryExtra(Type type, ReadOnlySpan<object?> extras, out object? value)
    {
        foreach (object? extra in extras)
        {
            if (extra is not null && type.IsInstanceOfType(extra))
            {
                value = extra;
                return true;
            }
        }
        value = null;
        return false;
    }

    private static int FindExtra(Type type, ReadOnlySpan<object?> extras, Span<bool> used)
    {
        for (int i = 0; i < extras.Length; i++)
            if (!used[i] && extras[i] is not null && type.IsInstanceOfType(extras[i])) return i;
        return -1;
    }
}
