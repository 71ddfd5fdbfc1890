using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The main player's balance as the menus show it ("N0" in the coin culture).</summary>
public static class CoinsText
{
    public static string Balance()
    {
        int coins = GameController.Instance.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;
        return coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
    }

    public static string Localized(string key) => LocalizedManager.Instance?.GetLocalizedString(key) ?? "";
}
