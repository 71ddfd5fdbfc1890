using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>The engine's scene names; the race scenes are lower case.</summary>
public static class SceneNamesHelper
{
    public const string MAIN = "MainScene";
    public const string GARAGE = "Garage";
    public const string GAME_SCENE_DESERT = "desert";
    public const string GAME_SCENE_HIGHWAY = "highway";
    public const string GAME_SCENE_SNOW = "snow";
    public const string GAME_SCENE_CITY = "city";
}

public static class SceneConst
{
    public const string Garage = SceneNamesHelper.GARAGE;
    public const string Main = "Main";
    public const string Desert = "Desert";
    public const string Highway = "Highway";
    public const string Snow = "Snow";
    public const string City = "City";

    /// <summary>The scene of a random endless map (never the city), drawn from the engine's generator.</summary>
    public static string GetRandomRaceMap() => EngineRandom.Range(0, 3) switch
    {
        0 => SceneNamesHelper.GAME_SCENE_DESERT,
        1 => SceneNamesHelper.GAME_SCENE_HIGHWAY,
        _ => SceneNamesHelper.GAME_SCENE_SNOW,
    };
}
