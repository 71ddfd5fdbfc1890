namespace Throttlevale.Game.Screens;

/// <summary>A result screen whose special-offer button the offer popup re-evaluates after the bundle was taken over it.</summary>
public interface ISpecialOfferRefresh
{
    void ShowSpecialOffer();
}
