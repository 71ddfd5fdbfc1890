using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>Shared helpers of the coin commands: the main player's balance and its saving.</summary>
public abstract class EconomyCommand : BaseCommand
{
    protected static PlayerModel? MainPlayer => GameController.Instance.PlayersHolderModel?.MainPlayer;

    protected static int Balance => MainPlayer?.TotalCoins ?? 0;

    // Without a main player there is nothing to save; writing 0 would wipe the stored balance and score.
    protected static void SaveCoins()
    {
        if (MainPlayer is { } player) PrefsConst.SetPlayerCoins(player.TotalCoins);
    }

    protected static void SaveScore()
    {
        if (MainPlayer is { } player) Prefs.SetInt(PrefsConst.MAIN_PLAYER_SCORE, player.TotalScore);
    }

    /// <summary>Takes the price off the balance and saves it.</summary>
    protected static void Charge(int price)
    {
        if (MainPlayer is { } player) player.TotalCoins -= price;
        SaveCoins();
    }

    protected static GarageBikesHolder? GarageHolder => GameController.Instance.BikesGarageModel?.GarageBikesHolderView?.garageBikesHolder;

    protected void OpenStore(object? data = null) => dispatcher?.Dispatch(EventGlobal.E_Store, data);
}
