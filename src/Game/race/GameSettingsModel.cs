using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;

namespace Throttlevale.Game.Race;

/// <summary>
/// Race tuning: copied from the settings asset "Settings/GameSettings" at start-up, the traffic values then set
/// from the remote documents at every race start.
/// </summary>
public class GameSettingsModel
{
    private const int MinOpponents = 1, MaxOpponents = 3;

    public bool disableEngineLog;
    public int opponentsCount = 1;
    public float waitForSecondBeforeGameOverScreen = 2f;
    public OneCarScoreModel? oneCarScoreModel;
    public int countTrafficForOneSegmentRoad = 10;
    public int countTrafficForOneSegmentRoadMin = 10;
    public int countTrafficForOneSegmentRoadMax = 10;
    public int trafficDistanceIncrement = 1;
    public int trafficAmountIncrement = 1;
    public int precacheCountForOneTrafficType;
    public int minDistanceBetweenCar = 25;

    /// <summary>One template per car kind, named after its <see cref="TrafficAIType"/>.</summary>
    public Template?[]? traficAITemplate;

    /// <summary>One template per in-race pop-up kind.</summary>
    public Template?[]? inGameCanvasObjectsTemplate;

    public Template? soundControllerTemplate;

    /// <summary>Keys of the race bike templates, instantiated asynchronously.</summary>
    public string[]? gameBikeRefs;

    /// <summary>Keys of the garage bike templates, instantiated asynchronously.</summary>
    public string[]? garageBikeRefs;

    /// <summary>Bike ids, index-aligned with <see cref="gameBikeRefs"/>.</summary>
    public string[]? gameBikeRefsNames;

    public Template?[]? opponentBikes;
    public Template? rider;
    public Template? riderHands;
    public RaceMapHolder? raceMapHolder;

    public bool DisableEngineLog => disableEngineLog;
    public int OpponentsCount => opponentsCount;
    public float WaitForSecondBeforeGameOverScreen => waitForSecondBeforeGameOverScreen;
    public OneCarScoreModel? OneCarScoreModel => oneCarScoreModel;
    public int CountTrafficForOneSegmentRoad => countTrafficForOneSegmentRoad;
    public int TrafficDistanceIncrement => trafficDistanceIncrement;
    public int PrecacheCountForOneTrafficType => precacheCountForOneTrafficType;
    public int MinDistanceBetweenCar => minDistanceBetweenCar;
    public Template?[]? TrafficAITemplate => traficAITemplate;
    public Template?[]? InGameCanvasObjectsTemplate => inGameCanvasObjectsTemplate;
    public Template? SoundControllerTemplate => soundControllerTemplate;
    public string[]? GameBikeRefs => gameBikeRefs;
    public string[]? GarageBikeRefs => garageBikeRefs;
    public string[]? GameBikeRefsNames => gameBikeRefsNames;
    public Template?[]? OpponentBikes => opponentBikes;
    public Template? Rider => rider;
    public Template? RiderHands => riderHands;
    public RaceMapHolder? RaceMapHolder => raceMapHolder;

    public void SetOpponentsCount(int count) => opponentsCount = Math.Clamp(count, MinOpponents, MaxOpponents);

    /// <summary>Copies the fields the settings asset supplies.</summary>
    public void Initialize(GameSettingsModel asset)
    {
        disableEngineLog = asset.disableEngineLog;
        opponentsCount = asset.opponentsCount;
        waitForSecondBeforeGameOverScreen = asset.waitForSecondBeforeGameOverScreen;
        oneCarScoreModel = asset.oneCarScoreModel;
        countTrafficForOneSegmentRoad = asset.countTrafficForOneSegmentRoad;
        precacheCountForOneTrafficType = asset.precacheCountForOneTrafficType;
        minDistanceBetweenCar = asset.minDistanceBetweenCar;
        traficAITemplate = asset.traficAITemplate;
        inGameCanvasObjectsTemplate = asset.inGameCanvasObjectsTemplate;
        soundControllerTemplate = asset.soundControllerTemplate;
        gameBikeRefs = asset.gameBikeRefs;
        garageBikeRefs = asset.garageBikeRefs;
        gameBikeRefsNames = asset.gameBikeRefsNames;
        opponentBikes = asset.opponentBikes;
        rider = asset.rider;
        riderHands = asset.riderHands;
        raceMapHolder = asset.raceMapHolder;
    }

    /// <summary>The race's traffic and close-overtake values from the remote documents.</summary>
    public void SetConfig(RaceMapParamsData map, OvertakingModelData overtaking)
    {
        oneCarScoreModel ??= new OneCarScoreModel();
        oneCarScoreModel.sqrDistanceToCar = overtaking.overtaking_distance;
        oneCarScoreModel.score = overtaking.overtaking_reward;
        trafficAmountIncrement = map.traffic_amount_increment;
        trafficDistanceIncrement = 2 * (int)map.traffic_distance_increment;
        countTrafficForOneSegmentRoadMin = map.traffic_on_one_segment_road_min;
        countTrafficForOneSegmentRoadMax = map.traffic_on_one_segment_road_max;
        countTrafficForOneSegmentRoad = StartAtMaximumTraffic ? countTrafficForOneSegmentRoadMax : countTrafficForOneSegmentRoadMin;
    }

    /// <summary>Races start with the map's most traffic instead of its least (the drawing benchmark's race).</summary>
    public static bool StartAtMaximumTraffic { get; set; }

    public void ResetTrafficComplexity() =>
        countTrafficForOneSegmentRoad = StartAtMaximumTraffic ? countTrafficForOneSegmentRoadMax : countTrafficForOneSegmentRoadMin;

    /// <summary>Raises the traffic target, kept within min..max (min when the bounds cross and the sum is below min).</summary>
    public void IncreaseTraffic()
    {
        int sum = countTrafficForOneSegmentRoad + trafficAmountIncrement;
        if (sum < countTrafficForOneSegmentRoadMin) countTrafficForOneSegmentRoad = countTrafficForOneSegmentRoadMin;
        else if (sum > countTrafficForOneSegmentRoadMax) countTrafficForOneSegmentRoad = countTrafficForOneSegmentRoadMax;
        else countTrafficForOneSegmentRoad = sum;
    }

    /// <summary>The first template named after the car kind; none for <see cref="TrafficAIType.None"/>.</summary>
    public Template? GetTrafficAIViewByType(TrafficAIType type)
    {
        if (type == TrafficAIType.None || traficAITemplate is null) return null;
        string name = type.ToString();
        foreach (Template? template in traficAITemplate)
            if (template.IsAlive() && template.Name == name) return template;
        return null;
    }
}
