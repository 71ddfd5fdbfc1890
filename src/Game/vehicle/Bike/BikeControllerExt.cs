namespace Throttlevale.Game.Vehicle;

/// <summary>A race bike template may carry this in place of <see cref="BikeController"/>; it behaves the same.</summary>
public class BikeControllerExt : BikeController
{
}
