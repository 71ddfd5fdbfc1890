/*
 * Checks which challenge races set the sky's time of day and to what. Each case boots the game,
 * puts the sky at a marker position, sets up the mission, race type and scene, and calls
 * SetMapTime. The result is read from the animator at once, with no frame in between that could
 * move the blend.
 */
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Boot;

namespace Throttlevale.Game.Tests.Sky;

/// <summary>The challenge race's time of day, with the game booted and a race sky in the scene.</summary>
public sealed class SetMapTimeTests : BootedGarage
{
    /// <summary>
    /// Evening at 0.9 without a night start has factor 0.972, almost full night; Day at 0.9 with a
    /// night start has 1 - 0.972 = 0.028, almost full day. A missing mission is treated like Day.
    /// </summary>
    public static TheoryData<MissionDaytime?, RaceType, string, bool, float, bool?> Cases => new()
    {
        // daytime of the mission at the career index (null: no mission there), race type, scene, career map on,
        // expected progress and night start (null: the sky is left alone).
        { MissionDaytime.Evening, RaceType.Challenge, "snow", true, 0.9f, false },
        { MissionDaytime.Morning, RaceType.Challenge, "Desert", true, 0.5f, true },
        { MissionDaytime.Day, RaceType.Challenge, "highway", true, 0.9f, true },
        { null, RaceType.Challenge, "snow", true, 0.9f, true },
        { MissionDaytime.Night, RaceType.Challenge, "snow", true, 0f, null },
        { MissionDaytime.Undefined, RaceType.Challenge, "snow", true, 0f, null },
        { MissionDaytime.Evening, RaceType.Endless, "snow", true, 0f, null },
        { MissionDaytime.Evening, RaceType.Career, "snow", true, 0f, null },
        { MissionDaytime.Evening, RaceType.Challenge, "snow", false, 0f, null },
        { MissionDaytime.Evening, RaceType.Challenge, "city", true, 0f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_challenge_race_on_a_road_map_starts_the_sky_at_its_missions_time_of_day(MissionDaytime? daytime, RaceType raceType,
        string scene, bool mapEnabled, float progress, bool? night)
    {
        Boot();
        RaceSky.Build("snow");
        Host.Step(2);
        CloudsAnimator animator = RaceSky.Animator!;
        // No case expects 0.3, so finding it afterwards proves that the sky was left alone.
        animator.SetupStartTimeOffset(0.3f, false);

        CareerService career = Game.CareerService!;
        career.IsMapEnabled = mapEnabled;
        career.MissionConfigs.Clear();
        // The list was cleared, so this mission sits at index 0, the one selected below; with null
        // the index points at nothing.
        if (daytime is { } d) career.MissionConfigs.Add(new MissionConfig { id = "m1", roadId = "snow", daytime = d });
        UIController.UiSelectedCareerIndex = 0;
        UIController.Instance.CurrentGameScene = scene;
        RaceType before = UIController.RaceType;
        UIController.RaceType = raceType;
        try
        {
            Game.SetMapTime();
        }
        finally
        {
            // Race type and index are static, so they are put back even if the call throws.
            UIController.RaceType = before;
            UIController.UiSelectedCareerIndex = -1;
        }

        // The progress column has no meaning in these rows; the marker is checked instead.
        if (night is not { } startsAtNight)
        {
            Assert.Equal(0.3f, animator.progress, 4);
            Assert.Equal(0f, animator.startFactor);
            return;
        }
        Assert.Equal(progress, animator.progress, 4);
        Assert.Equal(startsAtNight ? 1f : 0f, animator.startFactor);
        float eased = CloudsAnimator.SCurve(progress);
        Assert.Equal(startsAtNight ? 1f - eased : eased, animator.Factor, 3);
    }

    [Fact]
    public void The_sky_set_up_points_the_clouds_at_the_player()
    {
        Boot();
        RaceSky.Build("desert");
        Host.Step(2);
        var bike = new Throttlevale.Engine.GameObject("Bike");
        bike.Transform.Position = new System.Numerics.Vector3(40f, 1f, 3f);
        GameController.SetupSky(bike);
        // The dome takes over the bike's position in a frame, not in the call itself.
        Host.Step();
        Assert.Equal(bike.Transform.Position, RaceSky.Animator!.cloudsController!.Transform.Position);
    }
}
