/*
 * Checks that the project container hands out one lasting instance of each long-lived type and
 * that the two central components are built from those instances. The tests boot the game, resolve
 * types from the container and compare the results with the static Instance properties, the
 * components found in the engine and the objects the components hold. Positions in LongLived
 * matter, because one test picks resolved objects by index.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The run's long-lived objects: made once by the project installer and never again, whatever loads.</summary>
public sealed class ProjectInstallerTests : ShellTest
{
    /// <summary>
    /// The long-lived types that are engine components. They can be searched for among the live
    /// objects, unlike the plain models and services, which are reached through the container
    /// alone.
    /// </summary>
    private static readonly Type[] Components =
        [typeof(RemoteConfigController), typeof(UIController), typeof(GameController), typeof(ServiceManager), typeof(SceneController), typeof(PreloaderView)];

    // The 24 in the installer's order; PlayerProfileService is reached through its interface.
    private static readonly Type[] LongLived =
    [
        typeof(RemoteConfigController), typeof(MissionConfigsAsset), typeof(UIController), typeof(GameController),
        typeof(ServiceManager), typeof(SceneController), typeof(IPlayerProfileService), typeof(CareerService),
        typeof(BikeUpgradeService), typeof(PlayerCoinsService), typeof(GameServices), typeof(LoginManager),
        typeof(LeaderboardsManager), typeof(AchievementsManager), typeof(PreloaderView), typeof(InGameSceneModel),
        typeof(BikesGarageModel), typeof(SettingsModel), typeof(GameModel), typeof(GameSettingsModel),
        typeof(PlayersHolderModel), typeof(SceneModel), typeof(InGameCanvasPool), typeof(TrafficAIPool),
    ];

    private static DiContainer Container => ProjectContext.Instance.Container!;

    /// <summary>
    /// Keeps the order of LongLived, so index 1 is the MissionConfigsAsset, 2 the UIController, 3
    /// the GameController and 4 the ServiceManager. Inserting a type near the top of that list
    /// shifts the indices used below.
    /// </summary>
    private static object[] Resolved() => LongLived.Select(Container.Resolve).ToArray();

    [Fact]
    public void The_installer_makes_each_long_lived_object_once_and_they_stay_single_over_three_scene_loads()
    {
        Boot();
        object[] first = Resolved();

        // Two types that resolved to one object would bring the distinct count below 24.
        Assert.Equal(24, first.Distinct().Count());
        Assert.Same(ProjectContext.Instance.GetComponent<ProjectInstaller>()!.missionConfigsAsset, first[1]);
        AssertOneKeptOfEach();

        LoadPlaceholder("Garage");
        LoadPlaceholder("desert");
        LoadPlaceholder("Garage");

        // Compares element by element, so a type that resolved to a new object after the loads
        // shows up at its own index.
        Assert.Equal(first, Resolved());
        AssertOneKeptOfEach();
        Assert.Single(EngineObject.FindObjectsByType<MainContextView>(includeInactive: true));
        Assert.Same(GameController.Instance, first[3]);
        Assert.Same(ServiceManager.Instance, first[4]);
        Assert.Same(UIController.Instance, first[2]);
    }

    private static void AssertOneKeptOfEach()
    {
        foreach (Type type in Components)
        {
            // The type is known only at run time, so the search takes every Component, inactive
            // ones too, and filters by type. A subclass instance counts as well.
            List<Component> found = EngineObject.FindObjectsByType<Component>(includeInactive: true).Where(type.IsInstanceOfType).ToList();
            Assert.True(found.Count == 1, $"{found.Count} of {type.Name}");
            Assert.True(found[0].GameObject.IsKept, type.Name + " is not kept across scenes");
        }
    }

    [Fact]
    public void The_game_controller_and_the_service_locator_are_constructed_with_the_installer_objects_in_order()
    {
        Boot();
        GameController game = GameController.Instance;
        ServiceManager services = ServiceManager.Instance;

        Assert.Equal(
            [
                typeof(RemoteConfigController), typeof(InGameCanvasPool), typeof(PreloaderView), typeof(TrafficAIPool),
                typeof(InGameSceneModel), typeof(BikesGarageModel), typeof(SettingsModel), typeof(ServiceManager),
                typeof(GameModel), typeof(GameSettingsModel), typeof(PlayersHolderModel), typeof(SceneModel),
                typeof(SceneController),
            ],
            ConstructParameters<GameController>());
        Assert.Equal(
            [
                typeof(CareerService), typeof(BikeUpgradeService), typeof(PlayerCoinsService), typeof(GameServices),
                typeof(LoginManager), typeof(LeaderboardsManager), typeof(AchievementsManager),
            ],
            ConstructParameters<ServiceManager>());

        object[] held =
        [
            game.InGameCanvasPool, game.TrafficAIPool, game.InGameSceneModel, game.BikesGarageModel, game.SettingsModel,
            game.GameModel, game.GameSettingsModel, game.PlayersHolderModel, game.SceneModel, game.SceneController,
            services.CareerService!, services.BikeUpgradeService!, services.PlayerCoinsService!, services.GameServices!,
            services.LoginManager!, services.LeaderboardsManager!, services.AchievementsManager!,
        ];
        // Looks each held object up again by its runtime type. A property holding a different
        // instance from the container's makes the two arrays differ at that position.
        object[] bound = held.Select(h => Container.Resolve(h.GetType())).ToArray();
        Assert.Equal(bound, held);
    }

    /// <summary>
    /// Reads the parameter types by reflection, in declaration order, so reordering the parameters
    /// of Construct fails the test. Construct must be public and have no overload, or GetMethod
    /// finds nothing or throws.
    /// </summary>
    private static Type[] ConstructParameters<T>() =>
        typeof(T).GetMethod("Construct")!.GetParameters().Select(p => p.ParameterType).ToArray();
}
