using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The race's sky: the time of day of a challenge race and the clouds following the player.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Sets the time of day from the mission at the career index, only in a challenge race on a road map with the
    /// career map enabled and a clouds animator in the scene: Morning starts half-way out of the night, Day and a
    /// missing mission almost out of it, Evening almost into it; Undefined and Night leave the sky alone.
    /// </summary>
    public void SetMapTime()
    {
        CareerService? career = CareerService;
        if (career is null || !career.IsMapEnabled || UIController.RaceType != RaceType.Challenge) return;
        if (!IsRoadScene(UIController.Instance.CurrentGameScene)) return;
        CloudsAnimator? animator = EngineObject.FindFirstObjectByType<CloudsAnimator>();
        if (animator is null) return;
        MissionConfig? mission = career.GetMissionByIndex(UIController.UiSelectedCareerIndex);
        switch (mission?.daytime)
        {
            case null:
                animator.SetupStartTimeOffset(0.9f, true);
                break;
            case MissionDaytime.Morning:
                animator.SetupStartTimeOffset(0.5f, true);
                break;
            case MissionDaytime.Day:
                animator.SetupStartTimeOffset(0.9f, true);
                break;
            case MissionDaytime.Evening:
                animator.SetupStartTimeOffset(0.9f, false);
                break;
        }
    }

    private static bool IsRoadScene(string? scene)
    {
        if (scene is null) return false;
        foreach (string road in GameConstants.RoadIds)
            if (string.Equals(road, scene, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// The bike set-up's sky step: the scene's clouds dome follows the player's object (the bike or a car body).
    /// Nothing without a clouds controller in the scene. The dome is drawn behind everything from any camera, so the
    /// camera needs no hand-over.
    /// </summary>
    public static void SetupSky(GameObject? player)
    {
        if (!player.IsAlive()) return;
        if (EngineObject.FindFirstObjectByType<CloudsController>() is { } clouds) clouds.SetPostionTarget(player.Transform);
    }
}
