using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>The application-wide screen manager and holder of the running UI state.</summary>
public sealed class UIController : PersistentSingleton<UIController>
{
    internal static int _uiSelectedMissionIndex;
    private static int _uiSelectedCareerIndex = -1;

    static UIController()
    {
        EngineRuntime.Resetting += () =>
        {
            RaceType = RaceType.Endless;
            _uiSelectedMissionIndex = 0;
            _uiSelectedCareerIndex = -1;
        };
    }

    /// <summary>Name of the race scene being loaded or played.</summary>
    public string? CurrentGameScene;

    /// <summary>Name of the chosen endless map.</summary>
    public string? SelectedMap;

    /// <summary>The race type of the next or current race.</summary>
    public static RaceType RaceType { get; set; } = RaceType.Endless;

    public static void SetRaceType(RaceType raceType) => RaceType = raceType;

    /// <summary>The analytics mode text of the race type; empty for the race types without one.</summary>
    public static string GetMode() => RaceType switch
    {
        RaceType.Endless => MonitoringActions.ModeEndless,
        RaceType.Challenge => MonitoringActions.ModeMission,
        RaceType.Career => MonitoringActions.ModeCareer,
        _ => "",
    };

    public static string Mode => GetMode();

    /// <summary>The stored challenge progress as a 0-based index.</summary>
    public static int UiSelectedMissionIndex
    {
        get => PrefsConst.GetMissionNumberIndex();
        set => _uiSelectedMissionIndex = value;
    }

    /// <summary>The selected career mission; the stored career progress until one is chosen.</summary>
    public static int UiSelectedCareerIndex
    {
        get => _uiSelectedCareerIndex != -1 ? _uiSelectedCareerIndex : PrefsConst.GetCareerNumberIndex();
        set => _uiSelectedCareerIndex = value;
    }
}
