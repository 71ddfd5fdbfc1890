/*
 * Applies each map's look through MapLook, then reads it back from the global RenderSettings and
 * from the objects alive in EngineRuntime. The distances are chained: fog starts at 50 or more,
 * ends at least 100 further on, and the far clip lies between the fog's end and one segment
 * length. A second test compares the sky colours.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.RaceLook;

public sealed class MapLookTests : HostedTest
{
    [Theory]
    [InlineData(MapLook.DesertId)]
    [InlineData(MapLook.HighwayId)]
    [InlineData(MapLook.SnowId)]
    public void Each_map_hides_everything_before_a_segment_length_and_lights_it_with_one_sun(string raceId)
    {
        MapLook.Apply(raceId);

        Assert.True(RenderSettings.FogEnabled);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.InRange(RenderSettings.FogStart, 50f, RenderSettings.FogEnd - 100f);
        Assert.True(RenderSettings.FogEnd < RoadShape.SegmentLength, "recycled segments would be seen");
        Assert.InRange(MapLook.FarClip, RenderSettings.FogEnd, RoadShape.SegmentLength);
        // An amount of 1 is full fog, so the linear ramp has to be saturated before the segment's
        // last unit.
        Assert.Equal(1f, RenderSettings.FogAmount(RoadShape.SegmentLength - 1f));
        GameObject sun = Assert.Single(EngineRuntime.AllObjects().OfType<GameObject>(), o => o.Name == "Sun");
        Light light = sun.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, light.Type);
        Assert.Same(light, RenderSettings.ActiveSun);
        Assert.True(light.Direction.Y < -0.3f, "the sun shines down");
        Assert.NotEqual(RenderSettings.FogColor, MapLook.SkyColor(raceId));
    }

    [Fact]
    public void The_maps_look_different()
    {
        Assert.Equal(3, new[] { MapLook.DesertId, MapLook.HighwayId, MapLook.SnowId }.Select(MapLook.SkyColor).Distinct().Count());
    }
}
