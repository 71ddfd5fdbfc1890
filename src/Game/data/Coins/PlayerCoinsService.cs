namespace Throttlevale.Game.Data;

/// <summary>The displayed coin value, counted toward the balance.</summary>
public class PlayerCoinsService
{
}
