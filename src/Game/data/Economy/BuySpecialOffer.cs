/*
 * Applies the lasting parts of a special offer: it switches ads off, unlocks the bike, saves both
 * along with a bought mark, then updates the garage menu.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Data;

/// <summary>Grants the special-offer bundle: no ads and its bike; the popup adds the coins itself.</summary>
public class BuySpecialOffer : EconomyCommand
{
    public override void Execute()
    {
        if (eventData?.Data is not SpecialOfferData offer)
        {
            LogError("No special offer");
            return;
        }
        // Only the analytics count is fed here; the balance is left alone.
        AnalyticsConst.SaveAnalyticsCoins(offer.coins_amount);
        AdsShower.Instance?.SetIsNoAds();
        SaveScore();
        if (GarageHolder is { } holder)
        {
            foreach (GarageBike? bike in holder.GarageBikes)
                if (bike is not null && bike.id == offer.bike_id) bike.isLocked = false;
            GarageBikesPrefs.Save(holder.GarageBikesDataModel);
        }
        Prefs.SetInt(PrefsConst.SPECIAL_OFFER_BOUGHT, 1);
        Prefs.SetInt(PrefsConst.NO_ADS, 1);
        // Inactive objects are searched too, so a hidden menu is also updated.
        EngineObject.FindFirstObjectByType<GarageMainMenuMediator>(includeInactive: true)?.UpdateSpecialOffer();
    }
}
