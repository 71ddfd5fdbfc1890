using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The garage home screen's logic.</summary>
public class GarageMainMenuMediator : BaseMediator
{
    /// <summary>Re-evaluates the special-offer button.</summary>
    public virtual void UpdateSpecialOffer()
    {
    }
}
