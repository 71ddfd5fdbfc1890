/*
 * Decides which mediators a view gets and runs their lifetime on the view's game object. Bind and
 * To fill two structures: the rows as they were written, and a merged list without duplicates per
 * view type, which is the one Mediate reads. The context calls Mediate when a view registers,
 * EnableView and DisableView as its component toggles, and Unmediate when it leaves. Live
 * mediators are stored on the view itself, so the binder holds only types.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>Binds view types to mediator types; a view bound to none gets injection only.</summary>
public interface IMediationBinder
{
    /// <summary>A new row for the view type; binding a type twice is harmless (its mediators are merged).</summary>
    MediationBinding Bind<TView>() where TView : View;

    MediationBinding Bind(Type viewType);

    /// <summary>Every row, in mapping order (a view bound twice has two rows).</summary>
    IReadOnlyList<MediationBinding> Bindings { get; }

    bool IsBound(Type viewType);

    /// <summary>The distinct mediator types a registering view of this type gets, in mapping order.</summary>
    IReadOnlyList<Type> MediatorsOf(Type viewType);

    void Mediate(View view);
    void Unmediate(View view);
    void EnableView(View view);
    void DisableView(View view);
}

public sealed class MediationBinding
{
    private readonly List<Type> _mediators = [];
    private readonly MediationBinder _owner;

    internal MediationBinding(MediationBinder owner, Type viewType)
    {
        _owner = owner;
        ViewType = viewType;
    }

    public Type ViewType { get; }
    public IReadOnlyList<Type> Mediators => _mediators;

    public MediationBinding To<TMediator>() where TMediator : Mediator => To(typeof(TMediator));

    /// <summary>
    /// The type is checked before anything changes, so a rejected one leaves both the row and the
    /// merged list as they were.
    /// </summary>
    public MediationBinding To(Type mediatorType)
    {
        if (!typeof(Mediator).IsAssignableFrom(mediatorType) || mediatorType.IsAbstract)
            throw new ArgumentException($"{mediatorType.Name} is not a concrete mediator", nameof(mediatorType));
        // The row keeps repeats while the merged list does not: To(A).To(B) on one row and
        // To(B).To(C) on another for the same view give rows A, B and B, C, but a merged A, B, C.
        _mediators.Add(mediatorType);
        _owner.AddMediator(ViewType, mediatorType);
        return this;
    }
}

public sealed class MediationBinder(IInjectionBinder injectionBinder) : IMediationBinder
{
    private readonly List<MediationBinding> _rows = [];
    private readonly Dictionary<Type, List<Type>> _byView = [];

    public IReadOnlyList<MediationBinding> Bindings => _rows;

    public MediationBinding Bind<TView>() where TView : View => Bind(typeof(TView));

    public MediationBinding Bind(Type viewType)
    {
        if (!typeof(View).IsAssignableFrom(viewType))
            throw new ArgumentException($"{viewType.Name} is not a view", nameof(viewType));
        var row = new MediationBinding(this, viewType);
        _rows.Add(row);
        // The empty list matters even if To is never called: its presence is what makes Mediate
        // inject the view. An existing list is kept so that a second row adds to it.
        if (!_byView.ContainsKey(viewType)) _byView[viewType] = [];
        return row;
    }

    internal void AddMediator(Type viewType, Type mediatorType)
    {
        // The key is present because a row is only made by Bind, which creates the list first.
        List<Type> list = _byView[viewType];
        if (!list.Contains(mediatorType)) list.Add(mediatorType);
    }

    public bool IsBound(Type viewType) => _byView.ContainsKey(viewType);

    public IReadOnlyList<Type> MediatorsOf(Type viewType) => _byView.TryGetValue(viewType, out List<Type>? list) ? list : [];

    public void Mediate(View view)
    {
        // Looks up the exact runtime type, so a binding for a base view class does not apply to a
        // derived view. A type with no row is left without injection too.
        if (!_byView.TryGetValue(view.GetType(), out List<Type>? mediators)) return;
        injectionBinder.Inject(view);
        foreach (Type type in mediators)
        {
            // Checked before each mediator, since the hooks of the previous one may have destroyed
            // the view or its object.
            if (!view.IsAlive() || view.GameObject.IsDestroyed) return;
            var mediator = (Mediator)view.GameObject.AddComponent(type);
            // Only the concrete binder can take the view as an extra, which offers this very
            // instance to the mediator's members; another implementation injects from its bindings
            // alone.
            if (injectionBinder is InjectionBinder binder) binder.Inject(mediator, [view]);
            else injectionBinder.Inject(mediator);
            // Attached before the hooks run, so a mediator whose hook throws is still found by
            // Unmediate. If PreRegister throws, OnRegister is skipped for that mediator and the
            // loop goes on.
            view.Attach(mediator);
            try
            {
                mediator.PreRegister();
                mediator.OnRegister();
            }
            catch (Exception e)
            {
                Log.Exception(e, "mediator " + type.Name);
            }
        }
    }

    public void Unmediate(View view)
    {
        // Taking the list also clears it on the view, so a second call finds null and OnRemove is
        // not run twice.
        List<Mediator>? mediators = view.TakeMediators();
        if (mediators is null) return;
        foreach (Mediator mediator in mediators)
        {
            if (mediator.IsDestroyed) continue;
            try
            {
                mediator.OnRemove();
            }
            catch (Exception e)
            {
                Log.Exception(e, "mediator " + mediator.GetType().Name);
            }
            // Placed after the catch, so a mediator whose OnRemove throws is destroyed as well.
            EngineObject.Destroy(mediator);
        }
    }

    public void EnableView(View view)
    {
        foreach (Mediator m in view.Mediators)
            if (!m.IsDestroyed) Call(m, static x => x.OnEnabled());
    }

    public void DisableView(View view)
    {
        foreach (Mediator m in view.Mediators)
            if (!m.IsDestroyed) Call(m, static x => x.OnDisabled());
    }

    /// <summary>
    /// Keeps an exception with the mediator that threw it, so the others still get their hook.
    /// </summary>
    private static void Call(Mediator m, Action<Mediator> hook)
    {
        try
        {
            hook(m);
        }
        catch (Exception e)
        {
            Log.Exception(e, "mediator " + m.GetType().Name);
        }
    }
}
