using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The coin counter of the menus: a dark pill with the coin icon, the amount and a green "+" that opens the store.</summary>
public sealed class MenuCoinCounter
{
    internal MenuCoinCounter(RectTransform root, Button button, Text coins, Image coin, Button plus)
    {
        Root = root;
        Button = button;
        Coins = coins;
        Coin = coin;
        Plus = plus;
    }

    public RectTransform Root { get; }

    /// <summary>The whole pill takes the tap.</summary>
    public Button Button { get; }

    public Text Coins { get; }

    /// <summary>The coin icon: where flown coins land.</summary>
    public Image Coin { get; }

    /// <summary>The "+" button at the right end (its click is the same as the pill's by default).</summary>
    public Button Plus { get; }
}
