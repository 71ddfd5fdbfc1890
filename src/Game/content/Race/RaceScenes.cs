using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The race scenes "desert", "highway", "snow" and "city": the map's look, the race camera, the input holder, the
/// player start, the traffic container, the HUD and the start view that builds the road and hands the race over.
/// "city" has a race id no map knows, so its race goes back to the garage.
/// </summary>
public static class RaceScenes
{
    public const string CityRoadId = "city_road_id";

    /// <summary>The bike's start: before segment 0's trigger, in the second lane from the right.</summary>
    public static readonly Vector3 StartPosition = new(5f, 0.7f, RoadShape.LaneZ(GameTemplateConst.MotorwayHighway1, 1, 5f));

    /// <summary>The far clip of the race camera: inside one segment, so a recycled segment is never seen arriving.</summary>
    public const float FarClip = 480f;

    public static readonly (string Scene, string RaceId)[] Scenes =
    [
        (SceneNamesHelper.GAME_SCENE_DESERT, GameTemplateConst.DesertRoadId),
        (SceneNamesHelper.GAME_SCENE_HIGHWAY, GameTemplateConst.HighwayRoadId),
        (SceneNamesHelper.GAME_SCENE_SNOW, GameTemplateConst.SnowRoadId),
        (SceneNamesHelper.GAME_SCENE_CITY, CityRoadId),
    ];

    /// <summary>The scenes and the road and terrain templates they build from.</summary>
    public static void Register()
    {
        RoadTemplates.Register();
        TerrainTemplates.Register();
        foreach ((string scene, string raceId) in Scenes)
        {
            string id = raceId;
            SceneManager.Register(scene, () => Build(id));
        }
    }

    /// <summary>Whether <paramref name="scene"/> is one of the race scenes.</summary>
    public static bool IsRaceScene(string? scene)
    {
        foreach ((string name, _) in Scenes)
            if (name == scene) return true;
        return false;
    }

    /// <summary>The race id of a race scene; null for any other name.</summary>
    public static string? RaceIdOf(string? scene)
    {
        foreach ((string name, string raceId) in Scenes)
            if (name == scene) return raceId;
        return null;
    }

    private static void Build(string raceId)
    {
        MapLook.Apply(raceId);
        RaceSky.Build(raceId);

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = MapLook.SkyColor(raceId);
        camera.FarClip = FarClip;
        cameraObject.Transform.Position = StartPosition + new Vector3(-6f, 2.5f, 0f);
        VehicleCameraController cameraController = cameraObject.AddComponent<VehicleCameraController>();
        cameraObject.AddComponent<WorldShiftFollower>();
        new GameObject("PlayerController").AddComponent<PlayerController>();

        InputHolder input = new GameObject("InputHolder").AddComponent<InputHolder>();

        var start = new GameObject("PlayerStart");
        start.Transform.SetPositionAndRotation(StartPosition, Mathx.Euler(0f, 90f, 0f));

        GameObject? roadHolder = raceId == GameTemplateConst.DesertRoadId ? new GameObject("RoadHolder") : null;
        TraficAISpawnerView spawner = TrafficContent.BuildSpawner(raceId);
        Canvas hud = RaceHud.Build(raceId, input);

        var startView = new GameObject(nameof(InGameSceneStartView));
        InGameSceneStartView view = startView.AddComponent<InGameSceneStartView>();
        InGameSceneModel model = view.model;
        model.raceId = raceId;
        model.roadHolder = roadHolder;
        model.traficSpawner = spawner;
        model.startPosition = start.Transform;
        model.inputController = input;
        model._cameraController = cameraController;
        model._hud = hud;
    }
}
