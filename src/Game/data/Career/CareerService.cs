namespace Throttlevale.Game.Data;

/// <summary>The career and challenge missions and their formulas.</summary>
public class CareerService
{
}
