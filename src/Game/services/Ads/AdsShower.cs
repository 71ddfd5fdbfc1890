using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Services;

/// <summary>The single entry point through which the game shows ads.</summary>
public sealed class AdsShower : LookupSingleton<AdsShower>
{
    private bool isNoAds;

    /// <summary>Interstitials and the banner are off for the rest of the run.</summary>
    public bool IsNoAds => isNoAds;

    public void SetIsNoAds() => isNoAds = true;
}
