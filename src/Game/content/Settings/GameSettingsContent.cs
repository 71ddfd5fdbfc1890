/*
 * Creates the race settings in code and registers the factory for them. Create looks templates up
 * while it runs, so its result depends on what has been registered by then, and each call returns
 * a separate asset.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Content;

/// <summary>The race settings asset "Settings/GameSettings".</summary>
public static class GameSettingsContent
{
    public const string RiderTemplate = "Rider";
    public const string RiderHandsTemplate = "RiderHands";

    public static void Register() => Resources.RegisterAsset(PathHelper.GameSettings, Create);

    /// <summary>A new settings asset; templates that are not registered yet stay empty.</summary>
    public static GameSettingsAsset Create()
    {
        // This one array is assigned to the three bike lists below, so they hold the same ids in
        // the same order.
        string[] bikes = BikeTemplates.Bikes.Select(b => b.Id).ToArray();
        // Missing templates are dropped from the two arrays, while rider and riderHands become
        // null. In traficAITemplate a gap closes up: without the second kind, the third moves to
        // index 1, so an index does not identify a TrafficAIType.
        var model = new GameSettingsModel
        {
            disableEngineLog = true,
            opponentsCount = 1,
            waitForSecondBeforeGameOverScreen = 2f,
            oneCarScoreModel = new OneCarScoreModel { sqrDistanceToCar = 2.8f, score = 100, color = new Color(1f, 0.82f, 0.26f) },
            countTrafficForOneSegmentRoad = 10,
            precacheCountForOneTrafficType = 2,
            minDistanceBetweenCar = 25,
            traficAITemplate = Enum.GetValues<TrafficAIType>().Where(t => t != TrafficAIType.None)
                .Select(t => Resources.LoadTemplate(t.ToString())).Where(t => t is not null).ToArray(),
            inGameCanvasObjectsTemplate = new[] { Resources.LoadTemplate(ScoreValueTemplate.Path) }.Where(t => t is not null).ToArray(),
            soundControllerTemplate = null,
            gameBikeRefs = bikes,
            garageBikeRefs = bikes,
            gameBikeRefsNames = bikes,
            opponentBikes = [],
            rider = Resources.LoadTemplate(RiderTemplate),
            riderHands = Resources.LoadTemplate(RiderHandsTemplate),
            raceMapHolder = RaceMapHolder.WithBuiltInMaps(),
        };
        return new GameSettingsAsset { model = model };
    }
}
