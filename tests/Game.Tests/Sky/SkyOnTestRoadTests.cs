using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Tests.PlayerView;

namespace Throttlevale.Game.Tests.Sky;

/// <summary>The race sky over the booted test road: the bike's player view set-up points the clouds at the bike.</summary>
public sealed class SkyOnTestRoadTests : BootedTestRoad
{
    [Fact]
    public void Setting_the_bikes_player_view_makes_the_clouds_follow_it()
    {
        Boot();
        RaceSky.Build("highway");
        Host.Step(2);
        Bike.SetPlayerView(View, Game.InGameSceneModel);
        Place(new System.Numerics.Vector3(120f, 0.7f, -1.75f));
        Host.Step(2);
        CloudsController clouds = RaceSky.Animator!.cloudsController!;
        Assert.Same(Bike.Transform, clouds._target);
        Assert.Equal(Bike.Transform.Position, clouds.Transform.Position);
    }
}
