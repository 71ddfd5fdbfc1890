using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The garage's two bike places: the carousel row under <see cref="bikesSelectorHolder"/> and the turntable under
/// <see cref="currentBikeHolder"/>, with the garage data, the sceneries and the upgrade spark burst.
/// </summary>
public class GarageBikesHolderView : BaseView
{
    public GameObject? bikesSelectorHolder;
    public GameObject? currentBikeHolder;
    public GarageBikesHolder garageBikesHolder = new();
    public GarageAssetsConfig garageAssetConfig = new();
    public ParticleSystem? upgradeParticle;
    private bool isInit;

    /// <summary>The carousel bikes, index-aligned with the garage bike list; a slot whose load failed stays null.</summary>
    public readonly List<GameObject?> Bikes = [];

    public bool IsInit => isInit;
    public GameObject? BikesSelectorHolder => bikesSelectorHolder;
    public GameObject? CurrentBikeHolder => currentBikeHolder;
    public GarageBikesHolder GarageBikesHolder => garageBikesHolder;
    public GarageAssetsConfig GarageAssetConfig => garageAssetConfig;

    public void SetInit() => isInit = true;

    private bool _sceneryBuilt;

    /// <summary>Builds the scenery the remote flags choose, once per garage-scene load, whichever screen opens first.</summary>
    public void EnsureScenery()
    {
        if (_sceneryBuilt) return;
        _sceneryBuilt = true;
        RemoteConfigController? remote = RemoteConfigController.appController;
        GarageAsset? asset = GarageAsset.Choose(garageAssetConfig, flag => remote?.GetBooleanValue(flag) ?? false);
        if (asset is null)
        {
            LogError("No default garage scenery");
            return;
        }
        Template? template = Resources.LoadTemplate(GarageAsset.TemplatePath + asset.name);
        if (template is not null) EngineObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    /// <summary>Restarts the spark burst from its beginning.</summary>
    public void PlayUpgradeEffect()
    {
        if (upgradeParticle is null) return;
        upgradeParticle.Stop();
        upgradeParticle.Clear();
        upgradeParticle.Play();
    }

    /// <summary>Switches the carousel and the turntable on or off.</summary>
    public void SetHolders(bool carousel, bool turntable)
    {
        bikesSelectorHolder?.SetActive(carousel);
        currentBikeHolder?.SetActive(turntable);
    }
}
