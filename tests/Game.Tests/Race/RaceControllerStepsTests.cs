/*
 * Boots full races and calls single GameController steps on them again, or reads what the set-up
 * left behind. The tests look at the resulting model state, the errors drained through TakeErrors
 * and the breadcrumb trail. Each TakeErrors check covers what was logged since the one before, so
 * the order of calls and checks matters.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The controller's camera, input and neighbour steps on a running race.</summary>
public sealed class RaceControllerStepsTests : BootedRace
{
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)] // allowed, but the player chose first person
    [InlineData(false, false, true)] // not allowed
    public void The_camera_preset_follows_the_settings(bool thirdAllowed, bool firstChosen, bool firstPerson)
    {
        Boot("highway");
        Game.SettingsModel.IsPlayerThirdViewEnabled = thirdAllowed;
        Game.SettingsModel.IsPlayerFirstView = firstChosen;
        Game.SetupCamera(Model);
        // Third person needs both settings: it must be allowed, and first person must not have
        // been chosen.
        Assert.Equal(firstPerson, Model.CameraController!.IsFirstPersonView);
        Game.EnableRotationCamera(Model);
        Assert.True(Model.CameraController.ActivePreset.EnableRotation);
    }

    [Fact]
    public void Steps_without_their_pieces_log_and_change_nothing()
    {
        Boot("highway");
        // A fresh model has no camera controller, so both camera steps must log and return instead
        // of throwing.
        var empty = new InGameSceneModel();
        Game.SetupCamera(empty);
        Game.EnableRotationCamera(empty);
        Assert.Equal(["cameraController is null", "cameraController is null"], TakeErrors());

        // A segment missing from the list gives null and an error. A segment that is alone in its
        // list also gives null, but silently: the next TakeErrors sees nothing from it.
        Assert.Null(Game.GetNext(new RoadSegmentModel(), Roads));
        Assert.Equal([GameController.LogSegmentNotFound], TakeErrors());
        Assert.Null(Game.GetNext(Roads[0].Model, [Roads[0]]));
        Assert.Same(Roads[1].Model, Game.GetNext(Roads[0].Model, Roads));
        // The neighbours wrap round: the one before index 0 is Roads[1], and the terrain after
        // index 1 is the one at 0.
        Assert.Same(Roads[1].Model, Game.GetPrev(Roads[0].Model, Roads));
        Assert.Same(Model.terrainSegmentView[0]!.Model, Game.GetNext(Model.terrainSegmentView[1]!.Model, Model.terrainSegmentView));

        Game.UpdateModel(null, 1);
        Assert.Equal([GameController.LogCurrentTerrainNull], TakeErrors());

        Game.BlockBikeInput(Model);
        Assert.True(Model.inputController!.BlockInput);
    }

    [Fact]
    public void The_race_set_up_leaves_its_steps_breadcrumbs_once_each_in_order()
    {
        Boot("desert");
        // Keeps only the set-up's crumbs, in recorded order; comparing the whole list makes a
        // missing, repeated or reordered step fail.
        string[] crumbs = Breadcrumbs.Recent().Where(c => c.StartsWith("Prepare Game - ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            ["Start", "SetupPlayer", "SetMapTime", "SetupRoads", "SetupTerrain", "SetupSecondSegmentRoad", "LockHUD",
                "StartAutoMove", "SetupPool", "SetupTraffic", "SetupCamera", "EnableRotationCamera", "BlockBikeInput",
                "UIStartGameTimeShow", "GameStatus", "Finish"],
            crumbs.Select(c => c["Prepare Game - ".Length..]));
    }

    [Fact]
    public void The_race_runs_with_the_bike_free_and_the_pause_cleared()
    {
        Boot("snow");
        Assert.False(Throttlevale.Game.Shell.UIController.Instance.IsPause);
        Assert.Same(Model.player, Game.PlayersHolderModel.MainPlayer!.ControllerView);
        // The HUD rolls the bike on from the start point during the countdown; the input is free once it ends.
        Assert.InRange(Bike.Transform.Position.X, Model.startPosition!.Position.X - 0.05f, Model.startPosition.Position.X + 2f);
        // Checked before the wait, so that the input coming free below is a change seen by the
        // test.
        Assert.True(Model.inputController!.BlockInput);
        Assert.True(Host.RunUntil(() => !Model.inputController.BlockInput, 4), "the countdown frees the input");
        Keys.Press(Throttlevale.Input.Key.W);
        Host.RunSeconds(3);
        Assert.True(Bike.CurrentSpeed > 5f, "the bike rides away under throttle");
    }
}
