/*
 * Boots a race of a chosen kind, calls the game controller's scoring methods directly and checks
 * scores, coins, saved totals and what the player is shown. Arrange comes first in each test,
 * since it boots the race and creates the pool that the pop-ups are drawn from. An endless race
 * answers an overtake or a jump with a pooled pop-up, a challenge with a static event instead, so
 * the tests on pop-ups watch both channels and expect one of them to stay silent.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Race;

/// <summary>Close-overtake scores and pop-ups, the coin rule and the trampoline rule on the booted race.</summary>
public sealed class RaceScoringTests : BootedRaceHud
{
    private Canvas _popUps = null!;

    /// <summary>
    /// Leaves the race in the InGame state without running the countdown, with a canvas and a pool
    /// for the pop-ups. The pool's two callbacks keep PoolRelease and the active flag opposite to
    /// each other, which lets Shown tell pop-ups in use from released ones.
    /// </summary>
    private void Arrange(RaceType raceType)
    {
        BootRace(raceType);
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        _popUps = Widgets.Canvas("GamePanelUI", 0, new Vector2(1280f, 720f));
        Template template = Assert.Single(Game.GameSettingsModel.InGameCanvasObjectsTemplate!)!;
        Game.InGameCanvasPool.Create(InGameCanvasObjectId.ScoreValue,
            () => EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, _popUps.Transform).GetComponent<InGameCanvasObjectView>()!,
            view => { view.PoolRelease = false; view.GameObject.SetActive(true); },
            view => { view.PoolRelease = true; view.GameObject.SetActive(false); },
            5);
    }

    /// <summary>
    /// Places a car 20 ahead of the bike along x and dz to its side, positive z being left, and
    /// registers it with the scene. Call it after Arrange, because it reads the bike's position.
    /// </summary>
    private GameObject Car(float dz, string name)
    {
        Vector3 bike = Bike.Transform.Position;
        var car = new GameObject(name);
        car.Transform.Position = new Vector3(bike.X + 20f, 0.75f, bike.Z + dz);
        TrafficAIView view = car.AddComponent<TrafficAIView>();
        view.controller = car.AddComponent<TrafficAIController>();
        Game.InGameSceneModel.AddCar(view);
        return car;
    }

    private InGameScoreValueView[] Shown() => _popUps.GetComponentsInChildren<InGameScoreValueView>(includeInactive: true)
        .Where(v => v.GameObject.ActiveSelf).ToArray();

    [Theory]
    [InlineData(2f, -300f)]  // to the left of the rider
    [InlineData(0f, -300f)]  // level with the rider counts as left
    [InlineData(-2f, 300f)]
    public void An_endless_overtake_shows_plus_the_score_on_the_cars_side_once_per_placement(float dz, float x)
    {
        Arrange(RaceType.Endless);
        int heardScore = -1, told = 0;
        Action<PlayerCurrentLevelModel> onScore = level => heardScore = level.TotalScore;
        Action<Color, Vector2> onOvertake = (_, _) => told++;
        GameController.OnUpdateCurrentLevelScore += onScore;
        GameController.OnCarOvertake += onOvertake;
        var report = new TryAddScoreModel { Car = Car(dz, "Coupe_Stock_0_1"), Distance = 1f };
        Game.ValidationAddScoreFlow(report);
        // The same report a second time must change nothing: the score stays 100, not 200.
        Game.ValidationAddScoreFlow(report);
        // The events are static, so the handlers are removed before a failing assert can end the
        // test and leave them attached.
        GameController.OnUpdateCurrentLevelScore -= onScore;
        GameController.OnCarOvertake -= onOvertake;

        InGameScoreValueView popUp = Assert.Single(Shown());
        Assert.Equal("+100", popUp.textGui!.Value);
        Assert.Equal(Game.GameSettingsModel.oneCarScoreModel!.color, popUp.textGui.Color);
        Assert.Equal(new Vector2(x, 0f), popUp.rectTr!.AnchoredPosition);
        Assert.Equal((100, 100, 0), (heardScore, Player.Level.CloseOvertakesScore, told));
        Assert.Equal("100", Hud.scoreTxt!.Value);
        Assert.Equal(10, Player.Level.CloseOvertakesCoins);
    }

    [Fact]
    public void Outside_endless_an_overtake_scores_and_tells_the_hud_but_shows_no_pop_up()
    {
        Arrange(RaceType.Challenge);
        var told = new List<Vector2>();
        Action<Color, Vector2> onOvertake = (_, at) => told.Add(at);
        GameController.OnCarOvertake += onOvertake;
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = Car(-2f, "Truck_0_1"), Distance = 1f });
        GameController.OnCarOvertake -= onOvertake;
        Assert.Empty(Shown());
        Assert.Equal([new Vector2(300f, 0f)], told);
        Assert.Equal(100, Player.Level.CloseOvertakesScore);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_lifetime_overtakes_are_counted_and_saved_only_with_achievements_on(bool achievements, int saved)
    {
        Arrange(RaceType.Endless);
        ServiceManager.Instance.AchievementsManager!.IsEnabled = achievements;
        int before = Player.TotalOvertaking;
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = Car(2f, "Sport_Race_0_1"), Distance = 1f });
        Assert.Equal(1, Player.Level.OvertakingCount);
        Assert.Equal(before + saved, Player.TotalOvertaking);
        // The key must not exist before the overtake, so its mere presence shows that a save took
        // place.
        Assert.Equal(achievements, Prefs.HasKey(PrefsConst.MAIN_PLAYER_OVERTAKING));
        if (achievements) Assert.Equal(before + 1, Prefs.GetInt(PrefsConst.MAIN_PLAYER_OVERTAKING));
    }

    /// <summary>
    /// The first row amounts to 0.2 coins a point for distance and top speed and 0.1 for overtakes:
    /// 250 gives 50, 45 gives 9, 300 gives 30. Halving makes that 25, 4 and 15, so the odd 9 loses
    /// its half coin.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 30, 9)]
    [InlineData(true, 25, 15, 4)]
    public void Distance_overtake_and_top_speed_scores_give_their_coins_by_the_factor_and_the_halving_flag(
        bool twiceLess, int distanceCoins, int overtakeCoins, int speedCoins)
    {
        Arrange(RaceType.Endless);
        SetTwiceLessCoins(twiceLess);
        PlayerCurrentLevelModel level = Player.Level;
        (level.TotalDistanceScore, level.CloseOvertakesScore, level.HightSpeedScore) = (250, 300, 45);
        Game.CalculateCoinsCurrentLevel();
        Assert.Equal((distanceCoins, overtakeCoins, speedCoins, 0), (level.TotalDistanceCoins, level.CloseOvertakesCoins, level.HightSpeedCoins, level.OppositeDirectionsCoins));
    }

    [Theory]
    [InlineData(RaceType.Endless, 150, 0f)]
    [InlineData(RaceType.Challenge, 12, 4.8f)]
    public void Three_jumps_in_the_air_pay_the_reward_in_endless_and_bonus_seconds_elsewhere_and_a_grounded_exit_counts_nothing(
        RaceType raceType, int coins, float bonus)
    {
        Arrange(raceType);
        Host.Step(5);
        Assert.True(Bike.VehicleIsGrounded);
        // On the ground the call counts nothing; the five steps before it let the bike settle.
        Game.TrampolineJump();
        Assert.Equal(0, Player.Level.TrampolineJumpCount);

        int told = 0;
        // A jump reported anywhere but at zero adds 100, so a total of 3 proves both the count and
        // the positions: one stray would give 102.
        Action<Color, Vector2> onJump = (_, at) => told += at == Vector2.Zero ? 1 : 100;
        GameController.OnTrampolineJump += onJump;
        Place(new Vector3(0f, 8f, -1.75f));
        // Two steps let the grounded flag catch up with the new height.
        Host.Step(2);
        Assert.False(Bike.VehicleIsGrounded);
        for (int i = 0; i < 3; i++) Game.TrampolineJump();
        GameController.OnTrampolineJump -= onJump;

        Assert.Equal(3, Player.Level.TrampolineJumpCount);
        Assert.Equal(coins, Player.Level.TrampolineJumpCountCoins);
        Assert.Equal(bonus, Player.Level.TrampolineTimeBonus, 4);
        bool endless = raceType == RaceType.Endless;
        Assert.Equal(endless ? 0 : 3, told);
        InGameScoreValueView[] shown = Shown();
        Assert.Equal(endless ? 3 : 0, shown.Length);
        Assert.All(shown, v => Assert.Equal(("+50", Vector2.Zero), (v.textGui!.Value, v.rectTr!.AnchoredPosition)));
    }
}
