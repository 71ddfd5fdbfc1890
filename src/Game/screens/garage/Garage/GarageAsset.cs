namespace Throttlevale.Game.Screens;

/// <summary>A garage scenery, switched on by its remote flag.</summary>
[Serializable]
public class GarageAsset
{
    /// <summary>The remote flags of the non-default sceneries; each has a registered default of false.</summary>
    public static readonly IReadOnlyList<string> GarageAssetsFlags = ["is_garage_industrial_enabled"];
}
