using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The widgets every result screen carries, as its mediator reads them.</summary>
public interface IResultScreenWidgets
{
    Text? CoinsTxt { get; }
    Button? StoreBtn { get; }
    Button? GetTwiceCoinsBtn { get; }
    Shine? GetTwiceCoinsNewShiny { get; }
    Button? GetTwiceCoinsNewBtn { get; }
    GameObject? GetTwiceCoinsNewParent { get; }
    Button? RestartBtn { get; }
    Button? HomeBtn { get; }
    Button? Home { get; }
    Button? Garage { get; }
    Button? SpecialOfferBtn { get; }
    Button? AdsRewardBtn { get; }
    Text? TotalScoreTxt { get; }
    Text? TotalCoinsTxt { get; }
    Text? TotalDistanceScoreTxt { get; }
    Text? CloseOverTakesScoreTxt { get; }
    Text? HeightSpeedScoreTxt { get; }
    Text? TotalDistanceCoinsTxt { get; }
    Text? CloseOverTakesCoinsTxt { get; }
    Text? HeightSpeedCoinsTxt { get; }
    Text? TrampolineRewardCoinsTxt { get; }
    Text? TotalDistanceCountTxt { get; }
    Text? CloseOverTakesCountTxt { get; }
    Text? HightSpeedCountTxt { get; }
    Text? SpecialOfferTimerHours { get; }
    Text? SpecialOfferTimerMinutes { get; }
    Text? SpecialOfferTimerSeconds { get; }
    Text? AdsRewardAmount { get; }
    LeaderboardsShowButtonView? LeaderboardButton { get; }
    GameObject? Trampoline { get; }
    Button? TryAgainBtn { get; }
    Button? NextBtn { get; }
    GameOverAnalyticsScreen? AnalyticsScreen { get; }

    /// <summary>Flies coins from <paramref name="flyFrom"/> to the coin counter, then runs <paramref name="onComplete"/>.</summary>
    void FlyCoinAnim(Action? onComplete, RectTransform? flyFrom);
}

/// <summary>The widgets the career and challenge result screens add: the won and failed panels and the mission lines.</summary>
public interface IMissionResultWidgets : IResultScreenWidgets
{
    GameObject? MissionFailed { get; }
    GameObject? MissionComplete { get; }
    Text? MissionFailedTxt { get; }
    Text? MissionCompletedTxt { get; }
    Text? MissionBonusCoinsTxt { get; }
    Text? MissionRewardCoinsTxt { get; }
    Text? MissionBonusCountTxt { get; }
    Text? TrampolineCountTxt { get; }
    GameObject? MissionBonus { get; }
    GameObject? MissionReward { get; }
}
