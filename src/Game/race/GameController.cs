using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>
/// The application-wide race orchestrator. It owns the race models handed to it by the project installer, raises its
/// global events on the context's dispatcher and runs its routines through the context's executor.
/// </summary>
public sealed partial class GameController : PersistentSingleton<GameController>
{
    private RemoteConfigController _remoteConfigController = null!;
    private PreloaderView _preloaderView = null!;
    private ServiceManager _serviceManager = null!;

    public InGameCanvasPool InGameCanvasPool { get; private set; } = null!;
    public TrafficAIPool TrafficAIPool { get; private set; } = null!;
    public InGameSceneModel InGameSceneModel { get; private set; } = null!;
    public BikesGarageModel BikesGarageModel { get; private set; } = null!;
    public SettingsModel SettingsModel { get; private set; } = null!;
    public GameModel GameModel { get; private set; } = null!;
    public GameSettingsModel GameSettingsModel { get; private set; } = null!;
    public PlayersHolderModel PlayersHolderModel { get; private set; } = null!;
    public SceneModel SceneModel { get; private set; } = null!;
    public SceneController SceneController { get; private set; } = null!;

    /// <summary>The context's event dispatcher.</summary>
    public IEventDispatcher<EventGlobal>? Dispatcher { get; private set; }

    /// <summary>The context's routine executor.</summary>
    public IExecutor? Executor { get; private set; }

    [Inject]
    public void Construct(RemoteConfigController remoteConfigController, InGameCanvasPool inGameCanvasPool,
        PreloaderView preloaderView, TrafficAIPool trafficAIPool, InGameSceneModel inGameSceneModel,
        BikesGarageModel bikesGarageModel, SettingsModel settingsModel, ServiceManager serviceManager,
        GameModel gameModel, GameSettingsModel gameSettingsModel, PlayersHolderModel playersHolderModel,
        SceneModel sceneModel, SceneController sceneController)
    {
        _remoteConfigController = remoteConfigController;
        InGameCanvasPool = inGameCanvasPool;
        _preloaderView = preloaderView;
        TrafficAIPool = trafficAIPool;
        InGameSceneModel = inGameSceneModel;
        BikesGarageModel = bikesGarageModel;
        SettingsModel = settingsModel;
        _serviceManager = serviceManager;
        GameModel = gameModel;
        GameSettingsModel = gameSettingsModel;
        PlayersHolderModel = playersHolderModel;
        SceneModel = sceneModel;
        SceneController = sceneController;
    }

    /// <summary>Called once by the context while it starts, before any binding is mapped.</summary>
    public void SetDispatcherAndExecutor(IEventDispatcher<EventGlobal> dispatcher, IExecutor executor)
    {
        Dispatcher = dispatcher;
        Executor = executor;
    }

    /// <summary>Shows the loading screen (one still tip when <paramref name="onInit"/>).</summary>
    public void ShowPreloader(bool onInit) => _preloaderView.Show(onInit);

    /// <summary>Fades the loading screen out; input passes through it from now on.</summary>
    public void HidePreloader() => _preloaderView.HideFade(null, true);
}
