/*
 * Registers the game's controllers, services, models and pools with the dependency container, so
 * that other classes receive them by injection instead of building them. InstallBindings makes all
 * the registrations in one pass, using three sources: components on new game objects, plain
 * classes the container constructs, and the two objects held in the public fields. NonLazy has
 * each one created without waiting for a first request.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The long-lived objects of the run, each a non-lazy single instance of the project context, so the components sit
/// under it and survive every scene load.
/// </summary>
public sealed class ProjectInstaller : ComponentInstaller
{
    /// <summary>The loading-screen template.</summary>
    public Template? preloaderView;

    /// <summary>The career missions asset.</summary>
    public MissionConfigsAsset? missionConfigsAsset;

    public override void InstallBindings()
    {
        Container.Bind<RemoteConfigController>().FromNewComponentOnNewGameObject().AsSingle().NonLazy();
        // The exclamation mark only silences the compiler and checks nothing at run time, so
        // missionConfigsAsset must be assigned before this runs, as must preloaderView below.
        Container.Bind<MissionConfigsAsset>().FromInstance(missionConfigsAsset!).AsSingle().NonLazy();
        Container.Bind<UIController>().FromNewComponentOnNewGameObject().AsSingle().NonLazy();
        Container.Bind<GameController>().FromNewComponentOnNewGameObject().AsSingle().NonLazy();
        // ServiceManager.Construct takes the seven classes bound from CareerService to
        // AchievementsManager, so removing one of those bindings breaks its injection.
        Container.Bind<ServiceManager>().FromNewComponentOnNewGameObject().AsSingle().NonLazy();
        Container.Bind<SceneController>().FromNewComponentOnNewGameObject().AsSingle().NonLazy();
        // Bound through its interfaces, so consumers should ask for an interface and not for
        // PlayerProfileService itself.
        Container.BindInterfacesTo<PlayerProfileService>().AsSingle().NonLazy();
        Container.Bind<CareerService>().AsSingle().NonLazy();
        Container.Bind<BikeUpgradeService>().AsSingle().NonLazy();
        Container.Bind<PlayerCoinsService>().AsSingle().NonLazy();
        Container.Bind<GameServices>().AsSingle().NonLazy();
        Container.Bind<LoginManager>().AsSingle().NonLazy();
        Container.Bind<LeaderboardsManager>().AsSingle().NonLazy();
        Container.Bind<AchievementsManager>().AsSingle().NonLazy();
        Container.Bind<PreloaderView>().FromComponentInNewPrefab(preloaderView!).AsSingle().NonLazy();
        Container.Bind<InGameSceneModel>().AsSingle().NonLazy();
        Container.Bind<BikesGarageModel>().AsSingle().NonLazy();
        Container.Bind<SettingsModel>().AsSingle().NonLazy();
        Container.Bind<GameModel>().AsSingle().NonLazy();
        Container.Bind<GameSettingsModel>().AsSingle().NonLazy();
        Container.Bind<PlayersHolderModel>().AsSingle().NonLazy();
        Container.Bind<SceneModel>().AsSingle().NonLazy();
        Container.Bind<InGameCanvasPool>().AsSingle().NonLazy();
        Container.Bind<TrafficAIPool>().AsSingle().NonLazy();
    }
}
