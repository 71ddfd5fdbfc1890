using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A coin text with a button to the store; its owner screen wires and refreshes it.</summary>
public class CoinsDisplayView : BaseView
{
    public Button? _button;
    public Text? _coins;

    /// <summary>The button opens the store; <see cref="Refresh"/> follows <see cref="UpdateUICoinsCommand.UpdateCoins"/>.</summary>
    public void AddListener()
    {
        _button?.OnClick.AddListener(OpenStore);
        UpdateUICoinsCommand.UpdateCoins += Refresh;
    }

    public void RemoveListener()
    {
        UpdateUICoinsCommand.UpdateCoins -= Refresh;
        _button?.OnClick.RemoveAllListeners();
    }

    /// <summary>The main player's coins, "N0" with digit groups.</summary>
    public void Refresh()
    {
        if (_coins is null) return;
        int coins = GameController.Instance.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;
        _coins.Value = coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
    }

    private void OpenStore() => dispatcher?.Dispatch(EventGlobal.E_Store);
}
