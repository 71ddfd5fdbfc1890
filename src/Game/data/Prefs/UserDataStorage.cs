using Throttlevale.Engine;

namespace Throttlevale.Game.Data;

/// <summary>Ad pacing, the rate-us time and a few flags in the preference store.</summary>
public static class UserDataStorage
{
    private const string ShowAdsGamePlayAfterXCountsKey = "show_ads_on_game_play_after_x_counts";
    private const string LastRateUsShowedKey = "last_rate_us_time_showed";
    private const string ShowAdsAfterLevelKey = "show_ads_after_level";
    private const string SliderCompletedPackKey = "IsSliderCompletedPackEnabled";
    private const string ShopBtnOnScreenGetCoinsKey = "IsShopBtnOnScreenGetCoinsEnabled";

    /// <summary>Races between gameplay interstitials: the copy of the remote value of the same name.</summary>
    public static int ShowAdsGamePlayAfterXCounts
    {
        get => Prefs.GetInt(ShowAdsGamePlayAfterXCountsKey);
        set => Prefs.SetInt(ShowAdsGamePlayAfterXCountsKey, value);
    }

    /// <summary>When the review prompt was last launched, as a file-time number; "" before that.</summary>
    public static string LastRateUsShowed
    {
        get => Prefs.GetString(LastRateUsShowedKey);
        set => Prefs.SetString(LastRateUsShowedKey, value);
    }

    public static int ShowAdsAfterLevel
    {
        get => Prefs.GetInt(ShowAdsAfterLevelKey);
        set => Prefs.SetInt(ShowAdsAfterLevelKey, value);
    }

    public static bool IsSliderCompletedPack
    {
        get => Prefs.GetInt(SliderCompletedPackKey) == 1;
        set => Prefs.SetInt(SliderCompletedPackKey, value ? 1 : 0);
    }

    public static bool IsShopBtnOnScreenGetCoins
    {
        get => Prefs.GetInt(ShopBtnOnScreenGetCoinsKey) == 1;
        set => Prefs.SetInt(ShopBtnOnScreenGetCoinsKey, value ? 1 : 0);
    }

    public static int Get(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public static void Set(string key, int value) => Prefs.SetInt(key, value);
}
