/*
 * Exercises the scene model without booting a race: the tests build a fresh InGameSceneModel, make
 * the engine objects they need, call one operation and read the model's fields back. The objects
 * Initialize is to pick up must exist before it is called. The bike template theory needs no
 * scene, since it passes plain names to a static GameController helper.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The scene model's own operations and the controller's helpers around it.</summary>
public sealed class InGameSceneModelTests : HostedTest
{
    [Fact]
    public void Traffic_names_map_to_kinds_in_list_order_and_unknown_names_to_none()
    {
        var model = new InGameSceneModel();
        // The list keeps one entry per name, so the unknown "Bus" and the null each turn into None
        // instead of being dropped: four names give four kinds.
        model.SetupTrafficType(["Truck", "Pickup_4x4", "Bus", null]);
        Assert.Equal([TrafficAIType.Truck, TrafficAIType.Pickup_4x4, TrafficAIType.None, TrafficAIType.None], model.carAITypes);
    }

    [Fact]
    public void Roads_are_numbered_from_1_in_the_order_they_are_added()
    {
        var model = new InGameSceneModel();
        RoadSegmentView a = new GameObject("a").AddComponent<RoadSegmentView>();
        RoadSegmentView b = new GameObject("b").AddComponent<RoadSegmentView>();
        model.AddRoadToGame(a);
        Assert.Equal(1, a.Model.roadIndex);
        model.AddRoadToGame(b);
        Assert.Equal(2, b.Model.roadIndex);
        Assert.Equal([a, b], model.roadsSegmentViews);
    }

    [Fact]
    public void Initialize_fills_the_camera_input_and_hud_gaps_from_the_scene()
    {
        VehicleCameraController camera = new GameObject("Camera").AddComponent<VehicleCameraController>();
        InputHolder input = new GameObject("Input").AddComponent<InputHolder>();
        UI.Canvas hud = new GameObject(InGameSceneModel.HudObjectName).AddComponent<UI.Canvas>();
        // Seeded with 40 so that the 0 read at the end proves a reset and not just an untouched
        // default.
        var model = new InGameSceneModel { missionRateCompleted = 40 };
        model.Initialize(model);
        Assert.Same(camera, model.CameraController);
        Assert.Same(input, model.InputController);
        Assert.Same(hud, model.Hud);
        Assert.Equal(0, model.MissionRateCompleted);
    }

    /// <summary>
    /// Columns are bike id, template names, garage index and expected index. In the first row the
    /// garage index 0 and the first match at 1 both differ from 3, so neither a fallback nor a
    /// first-match search passes.
    /// </summary>
    public static TheoryData<string?, string[], int, int> BikeIndexes => new()
    {
        { "bike_2", ["bike_1", "bike_2", "bike_3", "bike_2"], 0, 3 }, // the later of two equal names
        { "bike_9", ["bike_1", "bike_2"], 1, 1 }, // not among the names: the garage index
        { null, ["bike_1"], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BikeIndexes))]
    public void The_race_bike_template_is_the_last_matching_name_else_the_garage_index(string? id, string[] names, int garageIndex, int expected) =>
        Assert.Equal(expected, GameController.BikeTemplateIndex(id, names, garageIndex));
}
