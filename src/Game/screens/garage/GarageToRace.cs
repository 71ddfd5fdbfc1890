using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Screens;

/// <summary>The way from a garage Play into a race: the garage hand-over and the play gate with its interstitial.</summary>
public static class GarageToRace
{
    private const float SettleSeconds = 0.1f;

    /// <summary>
    /// Destroys the garage bikes one per frame and then their holder, unloads what nothing uses any more, waits
    /// 100 ms and passes the play gate with <paramref name="loadRace"/>.
    /// </summary>
    public static IEnumerator LeaveGarage(Action loadRace)
    {
        GarageBikesHolderView? holder = GameController.Instance.BikesGarageModel?.GarageBikesHolderView;
        if (holder is not null)
        {
            GameObject?[] bikes = [.. holder.Bikes];
            foreach (GameObject? bike in bikes)
            {
                yield return null;
                if (bike is not null && bike.IsAlive()) EngineObject.Destroy(bike);
            }
            if (holder.IsAlive()) EngineObject.Destroy(holder);
            holder.Bikes.Clear();
        }
        yield return null;
        SceneManager.UnloadUnusedAssets();
        yield return new WaitForSecondsRealtime(SettleSeconds);
        PlayGate(loadRace);
    }

    /// <summary>Counts the play and starts the race, behind an interstitial once the count is due.</summary>
    public static void PlayGate(Action loadRace)
    {
        if (AdsShower.Instance is { } ads)
        {
            ads.StartGamePlay(loadRace);
            return;
        }
        GameConstants.GamePlayStartCount++;
        loadRace();
    }
}
