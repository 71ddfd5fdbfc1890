using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>
/// A component the context knows. It registers when its object wakes if a <see cref="ContextView"/> sits on its
/// object or an ancestor, otherwise at its first start with the first context; a context that is not mapped yet
/// keeps it until its bindings are in. Registering injects the view and creates its bound mediators.
/// Subclasses that override Awake, Start, OnEnable, OnDisable or OnDestroy call the base method.
/// </summary>
public abstract class View : Component
{
    internal Context? RegisteredContext;
    internal bool Waiting;
    private List<Mediator>? _mediators;

    public bool IsRegistered => RegisteredContext is not null;

    /// <summary>The mediators the context created for this view.</summary>
    public IReadOnlyList<Mediator> Mediators => (IReadOnlyList<Mediator>?)_mediators ?? [];

    protected override void Awake()
    {
        FrameworkRuntime.Ensure();
        GetComponentInParent<ContextView>(includeInactive: true)?.Register(this);
    }

    protected override void Start()
    {
        if (!IsRegistered && !Waiting) Context.RegisterWithFirst(this);
    }

    protected override void OnEnable() => RegisteredContext?.ViewEnabled(this);

    protected override void OnDisable() => RegisteredContext?.ViewDisabled(this);

    protected override void OnDestroy() => RegisteredContext?.RemoveView(this);

    internal void Attach(Mediator mediator) => (_mediators ??= []).Add(mediator);

    internal List<Mediator>? TakeMediators()
    {
        List<Mediator>? list = _mediators;
        _mediators = null;
        return list;
    }
}

/// <summary>
/// Logic for one view, added to the view's object by the mediation binder. The view and the dispatcher are injected
/// after the component is added (its Awake and OnEnable have run by then) and before <see cref="OnRegister"/>.
/// </summary>
public abstract class Mediator : Component
{
    /// <summary>Runs after injection, just before <see cref="OnRegister"/>.</summary>
    public virtual void PreRegister() { }

    public virtual void OnRegister() { }

    /// <summary>Runs when the view is destroyed, before the mediator itself goes.</summary>
    public virtual void OnRemove() { }

    /// <summary>The view's component was enabled (also right after registration, as the view wakes).</summary>
    public virtual void OnEnabled() { }

    public virtual void OnDisabled() { }
}

/// <summary>
/// The component that carries a context. Views on its object or below register with that context as they wake;
/// those that wake before the context exists wait for it.
/// </summary>
public class ContextView : Component
{
    private Context? _context;
    private List<View>? _waiting;

    public Context? Context
    {
        get => _context;
        set
        {
            _context = value;
            if (value is null || _waiting is null) return;
            List<View> waiting = _waiting;
            _waiting = null;
            foreach (View view in waiting) value.AddView(view);
        }
    }

    internal void Register(View view)
    {
        if (_context is not null)
        {
            _context.AddView(view);
            return;
        }
        view.Waiting = true;
        (_waiting ??= []).Add(view);
    }

    protected override void OnDestroy() => _context?.OnRemove();
}
