namespace Throttlevale.Game.Shell;

/// <summary>The screen the next garage scene opens with.</summary>
public enum FirstScreen
{
    MainMenu = 0,
    Garage = 1,
    MainMenuGarage = 2,
    Career = 3,
}

/// <summary>Race type and scene name of a race.</summary>
public class RaceData(RaceType raceType, string? sceneName)
{
    public RaceType RaceType = raceType;
    public string? SceneName = sceneName;
}
