using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The race flow in a booted highway race: the countdown hands the bike over and the HUD counts across world shifts.</summary>
public sealed class RaceFlowSceneTests : BootedRace
{
    [Fact]
    public void After_the_countdown_the_rider_rides_and_the_hud_distance_follows_the_ride_across_world_shifts()
    {
        Boot("highway");
        // A straight full-throttle ride: no traffic in its lane, and none added at the road moves.
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        Game.GameSettingsModel.trafficDistanceIncrement = 0;
        IEventDispatcher<EventGlobal> dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
        int starts = 0;
        dispatcher.AddListener(EventGlobal.E_StartGameTimerComplete, () => starts++);
        // The race start asked for the countdown and holds the input until it ends.
        Assert.True(Model.inputController!.BlockInput);
        GameHUDView hud = EngineObject.FindFirstObjectByType<GameHUDView>()!;
        Assert.True(Host.RunUntil(() => starts > 0, 4), "the countdown ends");
        Assert.False(Model.inputController!.BlockInput);

        PlayerCurrentLevelModel level = Game.PlayersHolderModel.MainPlayer!.Level;
        level.TotalUnitDistance = 0f;
        level.LastPositionBySecond = Bike.Transform.Position;
        float ridden = 0f, lastX = Bike.Transform.Position.X;
        Keys.Press(Key.W);
        int after = -1;
        Host.RunUntil(() =>
        {
            float x = Bike.Transform.Position.X;
            float dx = x - lastX;
            ridden += dx < -GameConstants.MOVE_WORLD_DISTANCE / 2f ? dx + GameConstants.MOVE_WORLD_DISTANCE : dx;
            lastX = x;
            // Past the second shift, ride one more tick.
            if (after < 0 && State.CountMoveRoad >= 2) after = 0;
            return after >= 0 && ++after > 60;
        }, 40);
        Keys.Release(Key.W);

        Assert.False(Bike.IsCrash);
        Assert.True(State.CountMoveRoad >= 2, "the world moved twice");
        Assert.Equal(1, starts);
        // The HUD counts up to its last tick, less than a second behind the ride.
        Assert.InRange(level.TotalUnitDistance, ridden - 60f, ridden + 3f);
        Assert.True(level.TotalUnitDistance > 500f, "rode a whole segment: " + level.TotalUnitDistance);
        Assert.EndsWith("km", hud.totalDistanceTxt!.Value);
        Assert.True(level.TotalScore > 0, "the score tick counts the ride");
    }
    [Fact]
    public void Left_alone_after_the_countdown_the_bike_rolls_forward_and_a_full_brake_from_rest_reverses()
    {
        Boot("highway");
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 4), "the countdown ends");
        Host.RunSeconds(5);
        Assert.False(Bike.IsCrash);
        Assert.True(Bike.CurrentGear >= 0, "no reverse gear: " + Bike.CurrentGear);
        Assert.True(Bike.VehicleDirection > 0, "rolls forward at " + Bike.CurrentSpeed);

        // The player holding the brake stops the bike, and at rest the same brake backs it up.
        Keys.Press(Key.S);
        Host.RunSeconds(4);
        Keys.Release(Key.S);
        Assert.True(Bike.CurrentGear < 0, "reverses under a full brake: " + Bike.CurrentGear);
    }
}
