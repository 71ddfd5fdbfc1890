using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>
/// The race's scoring rules: close overtakes (score, pop-up, overtake count), the coins of the current race and
/// trampoline jumps.
/// </summary>
public sealed partial class GameController
{
    public const float PopUpSideX = 300f;
    public const int TrampolineCoinsPerBonusSecond = 3;

    private static readonly bool ScoringResetHooked = HookScoringReset();

    // The pop-up texts are made once per value, not per overtake.
    private int _scoreTextValue = int.MinValue;
    private string _scoreText = "";
    private int _trampolineTextValue = int.MinValue;
    private string _trampolineText = "";

    /// <summary>Raised after every change of the main player's close-overtake score.</summary>
    public static event Action<PlayerCurrentLevelModel>? OnUpdateCurrentLevelScore;

    /// <summary>A scored close overtake outside Endless races: the rule's colour and the pop-up's screen position.</summary>
    public static event Action<Color, Vector2>? OnCarOvertake;

    /// <summary>A counted trampoline jump outside Endless races.</summary>
    public static event Action<Color, Vector2>? OnTrampolineJump;

    private static bool HookScoringReset()
    {
        EngineRuntime.Resetting += () =>
        {
            OnUpdateCurrentLevelScore = null;
            OnCarOvertake = null;
            OnTrampolineJump = null;
        };
        return true;
    }

    private static EconomicModelData Economy => UIController.Instance.EconomyConfig ?? DefaultEconomy;

    private static readonly EconomicModelData DefaultEconomy = new();

    /// <summary>
    /// One close-overtake report: nothing once the race has ended; a car scores at most once per placement (its
    /// flag is used up before the crash test), and not while the bike is crashed.
    /// </summary>
    public void ValidationAddScoreFlow(TryAddScoreModel? model)
    {
        _ = ScoringResetHooked;
        if (GameModel.GameStatus == GameStatus.GameEnd) return;
        if (GetEventModel(model) is not { Car: { } car }) return;
        if (!ValidationUpdateOvertakingData(car.Name)) return;
        if (PlayersHolderModel.MainPlayer?.ControllerView is { } view && view.IsAlive()
            && view.bikeController is { } bike && bike.IsAlive() && bike.IsCrash) return;
        OneCarScore(model!);
        CalculateCoinsCurrentLevel();
    }

    /// <summary>The report when it has a car; otherwise an error log and null.</summary>
    public TryAddScoreModel? GetEventModel(TryAddScoreModel? model)
    {
        if (model is null)
        {
            Log.Error(LogScoreModelNull);
            return null;
        }
        if (!model.Car.IsAlive())
        {
            Log.Error(LogCarNull);
            return null;
        }
        return model;
    }

    /// <summary>True once per placement of a registered car: its <c>canOvertaking</c> flag is used up.</summary>
    public bool ValidationUpdateOvertakingData(string? carName)
    {
        if (string.IsNullOrEmpty(carName)) return false;
        if (!InGameSceneModel.AllTrafficAIViews.TryGetValue(carName, out TrafficAIView? car) || !car.IsAlive()) return false;
        if (car.Controller is not { } controller || !controller.canOvertaking) return false;
        controller.canOvertaking = false;
        return true;
    }

    /// <summary>Adds the rule's score, shows it (or tells the HUD) and counts the overtake.</summary>
    public void OneCarScore(TryAddScoreModel model)
    {
        if (GetEventModel(model) is not { Car: { } car }) return;
        OneCarScoreModel rule = GameSettingsModel.oneCarScoreModel ??= new OneCarScoreModel();
        if (PlayersHolderModel.MainPlayer is { } player) AddCurrentLevelCloseOvertakesScore(player, rule.score);
        ShowScoreValue(rule, new Vector2(CarToLeftOfBike(car) ? -PopUpSideX : PopUpSideX, 0f));
        UpdateOvertakingData();
        if (Log.Enabled) Log.Info("Score: " + rule.score + ", car: " + car.Name);
    }

    /// <summary>Squared ground-plane distance between the main player's bike and the car.</summary>
    public float CalculateSqrDistanceToBike(GameObject car)
    {
        if (BikeTransform() is not { } bike) return 0f;
        Vector3 d = bike.Position - car.Transform.Position;
        return d.X * d.X + d.Z * d.Z;
    }

    /// <summary>The bike's z is at most the car's: the car is to the rider's left.</summary>
    public bool CarToLeftOfBike(GameObject car) =>
        BikeTransform() is not { } bike || bike.Position.Z <= car.Transform.Position.Z;

    private Transform? BikeTransform()
    {
        PlayerControllerView? view = PlayersHolderModel.MainPlayer?.ControllerView;
        if (!view.IsAlive()) return null;
        return view!.bikeController.IsAlive() ? view.bikeController!.Transform : view.Transform;
    }

    public void AddCurrentLevelCloseOvertakesScore(PlayerModel player, int score) =>
        SetupCurrentLevelCloseOvertakesScore(player, player.Level.CloseOvertakesScore + score);

    public void SetupCurrentLevelCloseOvertakesScore(PlayerModel player, int score)
    {
        player.Level.CloseOvertakesScore = score;
        player.Level.FixScore();
        DispatchUpdateCurrentLevelScore(player);
    }

    public void DispatchUpdateCurrentLevelScore(PlayerModel player)
    {
        if (player.Main) OnUpdateCurrentLevelScore?.Invoke(player.Level);
    }

    /// <summary>Endless races show "+score" at the position; other race types tell the HUD instead.</summary>
    public void ShowScoreValue(IScoreCase scoreCase, Vector2 position)
    {
        if (UIController.RaceType != RaceType.Endless)
        {
            OnCarOvertake?.Invoke(scoreCase.Color, position);
            return;
        }
        if (_scoreTextValue != scoreCase.Score)
        {
            _scoreTextValue = scoreCase.Score;
            _scoreText = PlusText(scoreCase.Score);
        }
        ShowPopUp(_scoreText, scoreCase.Color, position);
    }

    /// <summary>One overtake more; the lifetime total is kept and saved only with achievements on.</summary>
    public void UpdateOvertakingData()
    {
        if (PlayersHolderModel.MainPlayer is not { } player) return;
        player.Level.OvertakingCount++;
        if (ServiceManager.Instance.AchievementsManager is not { IsEnabled: true }) return;
        player.TotalOvertaking++;
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_OVERTAKING, player.TotalOvertaking);
    }

    /// <summary>
    /// The race's coins from its scores: each score over the coins factor (doubled by "is_give_twice_less_coins"),
    /// close overtakes halved; the jumps pay the trampoline reward (Endless) or 3 coins per whole bonus second.
    /// </summary>
    public void CalculateCoinsCurrentLevel()
    {
        if (PlayersHolderModel.MainPlayer is not { } player) return;
        PlayerCurrentLevelModel level = player.Level;
        EconomicModelData economy = Economy;
        SetScoreCoins(level);
        if (UIController.RaceType == RaceType.Endless)
        {
            level.TrampolineJumpCountCoins = level.TrampolineJumpCount * economy.trampoline_reward;
            return;
        }
        level.TrampolineTimeBonus = economy.trampoline_bonus_time * level.TrampolineJumpCount;
        level.TrampolineJumpCountCoins = TrampolineCoinsPerBonusSecond * (int)level.TrampolineTimeBonus;
    }

    // The four score coins: each score over the factor (doubled by the flag), close overtakes halved; 0 for factor 0.
    private void SetScoreCoins(PlayerCurrentLevelModel level)
    {
        int f = Economy.coins_factor * (IsGiveTwiceLessCoins ? 2 : 1);
        level.TotalDistanceCoins = Divide(level.TotalDistanceScore, f);
        level.CloseOvertakesCoins = Divide(level.CloseOvertakesScore, f) / 2;
        level.HightSpeedCoins = Divide(level.HightSpeedScore, f);
        level.OppositeDirectionsCoins = Divide(level.OppositeDirectionsScore, f);
    }

    private static int Divide(int score, int factor) => factor == 0 ? 0 : score / factor;

    /// <summary>
    /// A jump counts only while the main player's bike is off the ground: one jump more, its pop-up (Endless) or the
    /// HUD's notice, and the coins again.
    /// </summary>
    public void TrampolineJump()
    {
        _ = ScoringResetHooked;
        PlayerModel? player = PlayersHolderModel?.MainPlayer;
        if (player is null) return;
        BikeController? bike = player.ControllerView is { } view && view.IsAlive() ? view.bikeController : null;
        if (bike.IsAlive() && bike!.VehicleIsGrounded) return;
        player.Level.TrampolineJumpCount++;
        OneCarScoreModel rule = GameSettingsModel.oneCarScoreModel ??= new OneCarScoreModel();
        if (UIController.RaceType == RaceType.Endless)
            ShowTrampolineScore(Economy.trampoline_reward, rule, Vector2.Zero);
        else
            OnTrampolineJump?.Invoke(rule.Color, Vector2.Zero);
        CalculateCoinsCurrentLevel();
    }

    /// <summary>A score pop-up showing "+score" in the rule's colour at the position.</summary>
    public void ShowTrampolineScore(int score, IScoreCase scoreCase, Vector2 position)
    {
        if (_trampolineTextValue != score)
        {
            _trampolineTextValue = score;
            _trampolineText = PlusText(score);
        }
        ShowPopUp(_trampolineText, scoreCase.Color, position);
    }

    private void ShowPopUp(string text, Color colour, Vector2 position)
    {
        if (!InGameCanvasPool.pools.TryGetValue(InGameCanvasObjectId.ScoreValue, out ObjectPool<InGameCanvasObjectView>? pool))
        {
            Log.Warning("No score pop-up pool");
            return;
        }
        if (pool.Get() is InGameScoreValueView popUp) popUp.Show(text, colour, position);
    }

    private static string PlusText(int score) => "+" + score.ToString(CultureInfo.InvariantCulture);
}
