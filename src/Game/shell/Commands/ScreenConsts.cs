/*
 * Fixes the names, sorting orders and plane distances used for opening screens.
 * UIScreenShowCommand appends a name to its template folder, so "CanvasStore" is loaded from
 * "Prefabs/UI/CanvasStore". A name must therefore match its template exactly, or the load ends in
 * a logged error and no screen.
 */
namespace Throttlevale.Game.Shell;

/// <summary>Screen template names, under "Prefabs/UI/".</summary>
public static class DialogNamesConst
{
    public const string CANVAS_PRELOADER = "CanvasPreloader";
    /// <summary>
    /// Starts with "UI", while the other names here start with "Canvas"; the text has to follow the
    /// template, not the pattern.
    /// </summary>
    public const string YOU_WON = "UIYouWonScreen";
    public const string GAME_OVER_ENDLESS = "CanvasEndlessGameOver";
    public const string GAME_OVER_MISSION = "CanvasMissionGameOver";
    public const string GAME_OVER_CAREER = "CanvasCareerGameOver";
    public const string CONTINUE = "CanvasContinue";
    public const string FINISH_MISSION = "CanvasMissionFinish";
    public const string MAIN_MENU = "CanvasMainMenu";
    public const string RACE_TYPE = "CanvasRaceType";
    public const string SELECT_MAP = "CanvasSelectMap";
    public const string CAREER_MAP = "CanvasCareerMap";
    public const string SETTINGS = "CanvasSettings";
    public const string GARAGE = "CanvasGarage";
    public const string PAUSE_GAME = "CanvasPauseGame";
    public const string BIKE_UPGRADE = "CanvasBikeUpgrade";
    public const string STORE = "CanvasStore";
    public const string SPECIAL_OFFER = "CanvasSpecialOffer";
    public const string ADS_REWARD = "CanvasAdsReward";
    public const string PROMO = "CanvasPromo";
    public const string GARAGE_MAIN_MENU = "CanvasGarageMainMenu";
    public const string DAILY_GIFT = "CanvasDailyGift";
    public const string CANVAS_START_GAME_TIMER = "CanvasStartGameTimer";
    public const string BIKE_SETUP = "CanvasBikeSetup";
}

/// <summary>Canvas sorting orders of the screens.</summary>
public static class SortingOrderConst
{
    public const int OFFSET_POPUP = 1;
    public const int MAIN_MENU = 2;
    public const int GARAGE = 3;
    /// <summary>
    /// Equal to GARAGE, so the number alone puts neither screen above the other.
    /// </summary>
    public const int BIKE_UPGRADE = 3;
    public const int SETTINGS = 4;
    public const int RACE_TYPE = 5;
    public const int SELECT_MAP = 6;
    public const int SPECIAL_OFFER = 7;
    public const int STORE = 20;
    public const int PROMO = 50;
    public const int OFFSET_PRELOADER = 100;
    public const int DEBUG = 101;
    /// <summary>
    /// Ranks between STORE (20) and PROMO (50), although it is listed last.
    /// </summary>
    public const int DAILY_GIFT = 40;
}

/// <summary>Plane distances of the camera screens.</summary>
public static class DialogDistanceConst
{
    /// <summary>
    /// The distance UIScreenShowCommand gives a camera canvas unless a subclass overrides
    /// CanvasDistance.
    /// </summary>
    public const int DEFFAULT = 100;
    public const int START_GAME_TIMER = 1;
}
