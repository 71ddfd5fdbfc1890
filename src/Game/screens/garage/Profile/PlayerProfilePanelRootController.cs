/*
 * Owns at most one profile sub-panel and decides when it exists. It is built when an anchor
 * registers, when the profile service reports an update, or at initialization if an anchor is
 * already known; the first two tear the old panel down first. CreatePanel picks the controller
 * type, initializes it and adds it to the tick list if it can tick, and DestroyPanel undoes this.
 * The anchor and the service can become ready in either order, so CreatePanel checks both and does
 * nothing until they are.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Keeps the home's profile panel: builds the sub-panel the profile service asks for under the registered anchor, and
/// builds it again on every registration and every service update.
/// </summary>
public class PlayerProfilePanelRootController : IProfileViewRegistration, IInitializable, IDisposable
{
    private readonly IPlayerProfileService _playerProfileService;
    private readonly IInstantiator _instantiator;
    private readonly TickableManager _tickableManager;
    /// <summary>
    /// Null while no anchor is registered. Service updates are then ignored, and the next
    /// RegisterView builds the panel from the service's current state.
    /// </summary>
    private PlayerProfilePanelRootView? _playerProfilePanelRootView;
    private IPlayerProfilePanelController? _playerProfilePanelController;

    public PlayerProfilePanelRootController(IPlayerProfileService playerProfileService, IInstantiator instantiator, TickableManager tickableManager)
    {
        _playerProfileService = playerProfileService;
        _instantiator = instantiator;
        _tickableManager = tickableManager;
    }

    /// <summary>The sub-panel shown now, if any.</summary>
    public IPlayerProfilePanelController? Panel => _playerProfilePanelController;

    public virtual void RegisterView(PlayerProfilePanelRootView view)
    {
        _playerProfilePanelRootView = view;
        DestroyPanel();
        CreatePanel();
    }

    public virtual void RemoveView()
    {
        _playerProfilePanelRootView = null;
        DestroyPanel();
    }

    public virtual void Initialize()
    {
        if (_playerProfilePanelRootView is not null) CreatePanel();
        _playerProfileService.Updated += OnUpdated;
    }

    public virtual void Dispose()
    {
        _playerProfileService.Updated -= OnUpdated;
        DestroyPanel();
    }

    private void OnUpdated()
    {
        if (_playerProfilePanelRootView is null) return;
        DestroyPanel();
        CreatePanel();
    }

    private void CreatePanel()
    {
        // An existing panel blocks a second one, so a rebuild has to call DestroyPanel first. If
        // the service has been disabled meanwhile, the rebuild ends with no panel.
        if (!_playerProfileService.IsEnabled || _playerProfilePanelController is not null) return;
        if (_playerProfilePanelRootView is not { } anchor || !anchor.IsAlive()) return;
        RectTransformHolder parent = new(anchor.Parent);
        IPlayerProfilePanelController controller = _playerProfileService.ProfileType == PlayerProfileType.Profile
            ? _instantiator.Instantiate<PlayerProfilePanelController>(parent)
            : _instantiator.Instantiate<LeaderboardsProfilePanelController>(parent);
        // Stored before Initialize runs, so DestroyPanel can still dispose of the controller if
        // Initialize throws.
        _playerProfilePanelController = controller;
        // Both interfaces are served by hand, because the controller is created on demand here and
        // not bound in the installer as this class is.
        if (controller is IInitializable initializable) initializable.Initialize();
        if (controller is ITickable tickable) _tickableManager.Add(tickable);
    }

    private void DestroyPanel()
    {
        if (_playerProfilePanelController is not { } controller) return;
        // Leaves the tick list before Dispose, so no later tick reaches a disposed controller.
        if (controller is ITickable tickable && _tickableManager.Contains(tickable)) _tickableManager.Remove(tickable);
        if (controller is IDisposable disposable) disposable.Dispose();
        _playerProfilePanelController = null;
    }
}

/// <summary>The anchor's parent rectangle, passed to a sub-panel controller as its extra argument.</summary>
public sealed record RectTransformHolder(UI.RectTransform? Parent);
