namespace Throttlevale.Game.Data;

/// <summary>The selected garage bike and its shown object.</summary>
public class BikesGarageModel
{
}
