using System.Globalization;
using System.Text;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Services;

/// <summary>
/// Adds the game's options to the debug options console: play a chosen career mission or challenge level, and
/// share the captured log as a file.
/// </summary>
public class DebugConsoleOptions : Component
{
    public const string LogFileNameFormat = "{0}_{1}_{2:yyyyMMddHHmmssfff}";
    public const string LogFileSuffix = "_logs.txt";
    public const string ShareSubject = "Throttlevale Logs";
    public const string ShareText = "Please find the Throttlevale logs attached.";

    private int _careerLevelID = 1;
    private int _missionLevelID = 1;

    public int CareerLevelID { get => _careerLevelID; set => _careerLevelID = value; }
    public int MissionLevelID { get => _missionLevelID; set => _missionLevelID = value; }

    /// <summary>The console the options go to; the run's console when not set.</summary>
    public DebugConsole? console;

    private DebugConsole Console => console.IsAlive() ? console : (console = DebugConsole.Instance);

    protected override void Start()
    {
        DebugConsole c = Console;
        c.AddIntOption("Level", () => _careerLevelID, v => _careerLevelID = v, "Career");
        c.AddActionOption("Play", PlayCareer, "Career");
        c.AddIntOption("Level", () => _missionLevelID, v => _missionLevelID = v, "Mission");
        c.AddActionOption("Play", PlayMission, "Mission");
        c.AddActionOption("Share Logs", () => ShareLogs(), "Other");
    }

    /// <summary>Plays career mission <see cref="CareerLevelID"/> (1-based); a level outside the list does nothing.</summary>
    public void PlayCareer()
    {
        CareerService? career = ServiceManager.Instance.CareerService;
        List<MissionConfig>? missions = career?.MissionConfigs;
        if (career is null || missions is null || _careerLevelID < 1 || _careerLevelID > missions.Count)
        {
            Log.Warning("No career mission " + _careerLevelID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        UIController.SetRaceType(RaceType.Career);
        MissionConfig mission = missions[_careerLevelID - 1];
        int index = career.GetMissionIndex(mission);
        UIController.UiSelectedCareerIndex = index;
        UIController.UiSelectedMissionIndex = index;
        PrefsConst.SetCareerNumber(_careerLevelID);
        GameController.Instance.LoadGameScene(mission.roadId ?? "");
        Console.Hide();
    }

    /// <summary>Plays challenge index <see cref="MissionLevelID"/> on a random endless map.</summary>
    public void PlayMission()
    {
        UIController.UiSelectedMissionIndex = _missionLevelID;
        PrefsConst.SetMissionNumber(_missionLevelID);
        UIController.SetRaceType(RaceType.Challenge);
        GameController.Instance.LoadGameScene(SceneConst.GetRandomRaceMap());
        Console.Hide();
    }

    /// <summary>The shared log file's name for a product, version and time.</summary>
    public static string LogFileName(string product, string version, DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, LogFileNameFormat, product, version, time) + LogFileSuffix;

    /// <summary>Every captured entry as "Level: message", its stack trace and a blank line.</summary>
    public static string BuildLogText(IEnumerable<LogEntry> entries)
    {
        var text = new StringBuilder();
        foreach (LogEntry entry in entries)
            text.Append(entry.Level.ToString()).Append(": ").Append(entry.Message).Append('\n')
                .Append(entry.StackTrace).Append("\n\n");
        return text.ToString();
    }

    /// <summary>Writes the captured log to the data folder and shares it; returns the file's path, or null.</summary>
    public string? ShareLogs()
    {
        string text = BuildLogText(DebugConsole.CapturedEntries());
        string name = LogFileName(Application.ProductName, Application.Version, GameClock.Now);
        // The desktop share sheet writes the file (replacing one of that name) and shows its path.
        string? path = PlatformServices.ShareSheet.Share(name, text, ShareSubject);
        if (path is null || !File.Exists(path))
        {
            Log.Error("Log file does not exist!");
            return null;
        }
        Log.Info("Log file shared successfully.");
        return path;
    }
}
