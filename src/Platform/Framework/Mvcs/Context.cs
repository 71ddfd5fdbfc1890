using Throttlevale.Engine;

namespace Throttlevale.Framework;

[Flags]
public enum ContextStartupFlags
{
    /// <summary>The constructor adds the core components and starts the context.</summary>
    Automatic = 0,
    /// <summary>The constructor only adds the core components; the owner calls <see cref="Context.Start"/>.</summary>
    ManualMapping = 1,
    /// <summary><see cref="Context.Start"/> stops before the launch; the owner calls <see cref="Context.Launch"/>.</summary>
    ManualLaunch = 2,
}

/// <summary>
/// The start-up skeleton of a context: the constructor runs <see cref="AddCoreComponents"/>, then <see cref="Start"/>
/// (unless mapping is manual) runs <see cref="InstantiateCoreComponents"/>, <see cref="MapBindings"/>,
/// <see cref="PostBindings"/> and <see cref="Launch"/>. Views that register before the bindings are mapped are
/// mediated in the post-binding step. The first context made is the one views outside any context view join.
/// </summary>
public abstract class Context
{
    private static Context? _first;
    private static readonly List<View> _waitingForFirst = [];
    private readonly List<View> _cache = [];

    protected Context(ContextView contextView, ContextStartupFlags flags = ContextStartupFlags.Automatic)
    {
        ArgumentNullException.ThrowIfNull(contextView);
        FrameworkRuntime.Ensure();
        ContextView = contextView;
        Flags = flags;
        if (_first is null)
        {
            _first = this;
            _cache.AddRange(_waitingForFirst);
            _waitingForFirst.Clear();
        }
        AddCoreComponents();
        contextView.Context = this;
        if ((flags & ContextStartupFlags.ManualMapping) == 0) Start();
    }

    /// <summary>The first context created in this run; views outside any context view register with it.</summary>
    public static Context? FirstContext => _first;

    public ContextView ContextView { get; }
    public ContextStartupFlags Flags { get; }
    public bool IsStarted { get; private set; }

    /// <summary>The bindings are in: views register at once from now on.</summary>
    public bool IsMapped { get; private set; }

    public bool IsLaunched { get; private set; }

    /// <summary>Instantiates the core components, maps the bindings, mediates waiting views, then launches.</summary>
    public virtual Context Start()
    {
        if (IsStarted) return this;
        IsStarted = true;
        InstantiateCoreComponents();
        MapBindings();
        PostBindings();
        if ((Flags & ContextStartupFlags.ManualLaunch) == 0) Launch();
        return this;
    }

    protected virtual void AddCoreComponents() { }
    protected virtual void InstantiateCoreComponents() { }
    protected virtual void MapBindings() { }

    protected virtual void PostBindings()
    {
        IsMapped = true;
        // Views may register more views while they are mediated; those join the end.
        for (int i = 0; i < _cache.Count; i++)
        {
            View view = _cache[i];
            if (view.IsAlive() && !view.IsRegistered) Register(view);
        }
        _cache.Clear();
    }

    public virtual void Launch() => IsLaunched = true;

    /// <summary>Registers a view: mediated now, or after the bindings are mapped.</summary>
    public void AddView(View view)
    {
        if (!view.IsAlive() || view.IsRegistered) return;
        if (!IsMapped)
        {
            view.Waiting = true;
            if (!_cache.Contains(view)) _cache.Add(view);
            return;
        }
        Register(view);
    }

    public void RemoveView(View view)
    {
        if (view.RegisteredContext != this) return;
        try
        {
            UnmediateView(view);
        }
        finally
        {
            view.RegisteredContext = null;
        }
    }

    /// <summary>The context's view went away.</summary>
    public virtual void OnRemove()
    {
        if (_first == this) _first = null;
    }

    private void Register(View view)
    {
        view.Waiting = false;
        view.RegisteredContext = this;
        MediateView(view);
    }

    protected virtual void MediateView(View view) { }
    protected virtual void UnmediateView(View view) { }
    protected virtual void EnableView(View view) { }
    protected virtual void DisableView(View view) { }

    internal void ViewEnabled(View view) => EnableView(view);
    internal void ViewDisabled(View view) => DisableView(view);

    internal static void RegisterWithFirst(View view)
    {
        if (_first is not null)
        {
            _first.AddView(view);
            return;
        }
        view.Waiting = true;
        if (!_waitingForFirst.Contains(view)) _waitingForFirst.Add(view);
    }

    internal static void ResetStatics()
    {
        _first = null;
        _waitingForFirst.Clear();
    }
}

/// <summary>
/// The MVCS context: an injection binder, one event dispatcher keyed by <typeparamref name="TKey"/>, a command binder
/// fed by the dispatcher and a mediation binder. Override <see cref="Context.MapBindings"/> to bind events to commands
/// and views to mediators.
/// </summary>
public class MvcsContext<TKey> : Context where TKey : struct, Enum
{
    public MvcsContext(ContextView contextView, ContextStartupFlags flags = ContextStartupFlags.Automatic)
        : base(contextView, flags)
    {
    }

    // Initialised before the base constructor runs the start-up steps.
    public IInjectionBinder InjectionBinder { get; } = new InjectionBinder();

    public IEventDispatcher<TKey>? Dispatcher { get; private set; }
    public ICommandBinder<TKey>? CommandBinder { get; private set; }
    public IMediationBinder? MediationBinder { get; private set; }

    /// <summary>Binds the context, its view, the dispatcher, the plain command binder and the mediation binder.</summary>
    protected override void AddCoreComponents()
    {
        InjectionBinder.Bind<Context>().ToValue(this);
        InjectionBinder.Bind<ContextView>().ToValue(ContextView);
        InjectionBinder.Bind<IEventDispatcher<TKey>>().To<EventDispatcher<TKey>>().ToSingleton();
        InjectionBinder.Bind<ICommandBinder<TKey>>().To<CommandBinder<TKey>>().ToSingleton();
        InjectionBinder.Bind<IMediationBinder>().To<MediationBinder>().ToSingleton();
    }

    /// <summary>Creates the dispatcher, hooks the command binder to it and creates the mediation binder.</summary>
    protected override void InstantiateCoreComponents()
    {
        Dispatcher = InjectionBinder.GetInstance<IEventDispatcher<TKey>>();
        CommandBinder = InjectionBinder.GetInstance<ICommandBinder<TKey>>();
        Dispatcher.AddTrigger(CommandBinder);
        MediationBinder = InjectionBinder.GetInstance<IMediationBinder>();
    }

    protected override void MediateView(View view) => MediationBinder?.Mediate(view);
    protected override void UnmediateView(View view) => MediationBinder?.Unmediate(view);
    protected override void EnableView(View view) => MediationBinder?.EnableView(view);
    protected override void DisableView(View view) => MediationBinder?.DisableView(view);
}
