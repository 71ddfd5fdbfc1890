/*
 * Fills a three-segment road, lets twenty frames pass so that the cars can be placed, then carries
 * the rider forward by hand for 3600 frames. Whenever the rider reaches the end of a segment, the
 * inherited road move shifts the world back. The closing checks compare registered with live cars
 * and bound their place relative to rider and lanes.
 */
using System.Numerics;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Tests.Traffic;

/// <summary>Full traffic around a rider riding faster than it, through road moves and world shifts.</summary>
public sealed class TrafficRideTests : TrafficRoad
{
    [Fact]
    public void Sixteen_cars_stay_around_a_fast_rider_for_a_minute_of_road_moves()
    {
        TrafficAIType[] kinds = [TrafficAIType.Pickup_4x4, TrafficAIType.Coupe_Stock, TrafficAIType.Sport_Race,
            TrafficAIType.Sport_Race_Alt, TrafficAIType.Sport_Stock, TrafficAIType.Truck];
        Build(kinds, segments: 3, riderX: 20f, target: 16);
        Game.SetupTraffic(Model);
        Host.Step(20);
        int moves = 0;
        for (int frame = 0; frame < 3600; frame++)
        {
            // Half a unit a frame makes 1800 over the run. From x = 20 that is 1820 = 3 × 512 +
            // 284, hence exactly three road moves.
            Rider.Position += new Vector3(30f / 60f, 0f, 0f);
            if (Rider.Position.X >= SegmentLength)
            {
                RoadMove();
                moves++;
            }
            Host.Step();
        }
        Assert.Equal(3, moves);
        Assert.Equal(16, Model.AllTrafficAIViews.Count);
        Assert.Equal(16, Cars.Length);
        foreach (TrafficAIView car in Model.AllTrafficAIViews.Values)
        {
            Assert.True(car.GameObject.ActiveSelf);
            float dx = car.Position.X - Rider.Position.X;
            Assert.InRange(dx, -51f, 401f);
            Assert.InRange(car.Position.Z, LaneZ(0) - 0.5f, LaneZ(3) + 0.5f);
            Assert.InRange(car.Position.Y, -0.1f, 0.1f);
            Assert.InRange(car.controller!.lineIndex, 0, 3);
        }
        Assert.Equal(6, Model.AllTrafficAIViews.Values.Select(c => c.Id).Distinct().Count());
    }
}
