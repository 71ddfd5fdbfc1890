using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "race-results": a dim room where the endless result screen opens, through the race end's own
/// event, over a sample ride (6.2 km, 14 close overtakes, 214 km/h). <see cref="HoldVariable"/> set to a number of
/// seconds holds the count-up there, to look at the screen mid-count; <see cref="RaceVariable"/> "career" or
/// "challenge" shows that race's screen after a won mission instead.
/// </summary>
public static class ResultsScene
{
    public const string Name = "race-results";

    /// <summary>Environment variable: seconds after the first line's start at which the count-up holds.</summary>
    public const string HoldVariable = "THROTTLEVALE_RESULT_HOLD";

    /// <summary>Environment variable: "career" or "challenge" for that race's result screen.</summary>
    public const string RaceVariable = "THROTTLEVALE_RESULT_RACE";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.10f, 0.13f, 0.18f);
        new GameObject("Result Opener").AddComponent<ResultOpener>();
        UIController.Instance.UpdateMainMenuType(GameController.Instance.SettingsModel);
    }

    private sealed class ResultOpener : Component
    {
        private float _wait = 0.5f;
        private float _hold = -1f;
        private bool _opened;

        protected override void Update()
        {
            if (_opened)
            {
                // Counted from the first line's start.
                if (_hold < 0f || CountUp() is not { } count) return;
                _hold -= Time.UnscaledDeltaTime;
                if (_hold < 0f) count.Pause();
                return;
            }
            _wait -= Time.UnscaledDeltaTime;
            if (_wait >= 0f || !UIController.Instance.IsInit) return;
            if (MainContextView.Instance?.Context is not MainContextInput { Dispatcher: { } dispatcher }) return;
            if (GameController.Instance.PlayersHolderModel.MainPlayer is not { } player) return;
            SampleRide(player.Level);
            RaceType race = Environment.GetEnvironmentVariable(RaceVariable) switch
            {
                "career" => RaceType.Career,
                "challenge" => RaceType.Challenge,
                _ => RaceType.Endless,
            };
            UIController.SetRaceType(race);
            UIController.Instance.IsMissionFinishEnabled = false;
            UIController.Instance.CurrentGameSceneRaceId = "desert_road_id";
            UIController.Instance.CurrentGameScene = "desert";
            GameController.Instance.CareerService?.Init();
            if (race != RaceType.Endless) player.Level.MissionBonus = 12;
            dispatcher.Dispatch(EventGlobal.E_GameOver, new EndGameData(false, false, race != RaceType.Endless, true, true));
            _opened = true;
            _hold = float.TryParse(Environment.GetEnvironmentVariable(HoldVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float hold)
                ? hold
                : -1f;
        }

        private static Tween? CountUp() =>
            FindFirstObjectByType<GameOverScreenMediator>()?.CountUpTweener
            ?? FindFirstObjectByType<CareerGameOverMediator>()?.CountUpTweener
            ?? FindFirstObjectByType<MissionGameOverMediator>()?.CountUpTweener;

        private static void SampleRide(PlayerCurrentLevelModel level)
        {
            level.Clear();
            (level.TotalDistanceScore, level.CloseOvertakesScore, level.HightSpeedScore) = (1240, 350, 300);
            (level.TotalDistanceCoins, level.CloseOvertakesCoins, level.HightSpeedCoins) = (248, 35, 60);
            level.TotalUnitDistance = 6200f;
            level.MaxSpeedInHour = 214.3f;
            level.HightSpeedTimerSecondCount = 83f;
            level.OvertakingCount = 14;
        }
    }
}
