namespace Throttlevale.Game.Screens;

/// <summary>A garage scenery: its template "Prefabs/Garages/" + <see cref="name"/>, switched on by its remote flag.</summary>
[Serializable]
public class GarageAsset
{
    public const string TemplatePath = "Prefabs/Garages/";

    /// <summary>The remote flags of the non-default sceneries; each has a registered default of false.</summary>
    public static readonly IReadOnlyList<string> GarageAssetsFlags = ["is_garage_industrial_enabled"];

    public string name = "";
    public string enableFlagName = "";
    public bool isDefault;

    /// <summary>
    /// The scenery to build: the first non-default entry whose flag is on, else the first default one; none for an
    /// empty list.
    /// </summary>
    public static GarageAsset? Choose(GarageAssetsConfig? config, Func<string, bool> flag)
    {
        GarageAsset? fallback = null;
        foreach (GarageAsset? asset in config?.Assets ?? [])
            if (asset is { isDefault: true }) { fallback = asset; break; }
        foreach (GarageAsset? asset in config?.Assets ?? [])
            if (asset is { isDefault: false } && !string.IsNullOrEmpty(asset.enableFlagName) && flag(asset.enableFlagName))
                return asset;
        return fallback;
    }
}
