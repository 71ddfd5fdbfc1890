namespace Throttlevale.Game.Data;

/// <summary>"garage_config" and the saved "Garage.Bikes": the garage bikes in garage order.</summary>
[Serializable]
public class GarageBikesDataModel
{
    public GarageBike[]? garageBikes;
}
