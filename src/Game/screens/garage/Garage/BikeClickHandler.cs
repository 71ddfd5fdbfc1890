using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>Tap handler of the bike shown in the garage.</summary>
public class BikeClickHandler : Component
{
}
