using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The race HUD of "test-road": the rev counter and speedometer at the top right following the bike, and the nitro
/// button with the race scene's nitro container, shown from the start since the scene has no countdown.
/// </summary>
public static class TestRoadHud
{
    public const string ContextName = "SceneContext";

    /// <summary>
    /// Builds the gauges and the nitro button on <paramref name="canvas"/> (after the control layouts) and the scene's
    /// container with the nitro installer. Once the scene wakes, the bike's engine booster is bound and the button
    /// shows the nitro's state.
    /// </summary>
    public static SceneContext Build(Canvas canvas, BikeController bike)
    {
        Tachometer rpm = GaugeTemplates.BuildRpmGauge(canvas, Anchors.TopRight, new Vector2(-262f, -20f));
        TachometerUI speed = GaugeTemplates.BuildSpeedGauge(canvas, Anchors.TopRight, new Vector2(-20f, -16f));
        rpm.TargetVehicle = bike;
        speed.TargetVehicle = bike;

        NitroButtonTemplate.Build(canvas);

        var contextObject = new GameObject(ContextName);
        contextObject.SetActive(false);
        TestRoadNitroSetup setup = contextObject.AddComponent<TestRoadNitroSetup>();
        setup.Bike = bike;
        // Before the nitro reads it.
        setup.SwitchOn();
        SceneContext context = contextObject.AddComponent<SceneContext>();
        contextObject.AddComponent<GameSceneInstaller>();
        context.AssetInstallers.Add(NitroSettingsAsset.Installer());
        contextObject.SetActive(true);
        return context;
    }

    /// <summary>Binds the bike's booster in the running container and shows the nitro's state on the button.</summary>
    internal static void Start(DiContainer container, BikeController bike)
    {
        if (bike.EngineBooster is null) container.InjectGameObject(bike.GameObject);
        BindBooster(container, bike);
        foreach (INitroCooldownHandler handler in container.ResolveAll<INitroCooldownHandler>())
            if (handler is NitroButtonController button) button.UpdateState();
    }

    // The bike's race set-up binds its booster in the container; its view and model are kept when already set.
    private static void BindBooster(DiContainer container, BikeController bike)
    {
        if (bike.EngineBooster is not { } booster || container.ResolveAll<INitroEffectHandler>().Contains(booster)) return;
        PlayerControllerView? view = bike.PlayerView ?? FindView(bike);
        if (view is null)
        {
            container.Bind<INitroEffectHandler>().FromInstance(booster);
            return;
        }
        bike.SetPlayerView(view, bike.SceneModel ?? new InGameSceneModel { player = view });
    }

    private static PlayerControllerView? FindView(BikeController bike)
    {
        if (bike.GetComponent<PlayerControllerView>() is { } own) return own;
        foreach (PlayerControllerView view in EngineObject.FindObjectsByType<PlayerControllerView>(includeInactive: true))
            if (view.bikeController == bike) return view;
        return null;
    }
}

/// <summary>
/// The nitro's set-up on "test-road": turns the default of "is_nitro_enabled" on while the scene is loaded (a value
/// activated from the remote side still wins) and puts the previous default back when it goes; at the start, binds
/// the bike's booster and shows the button, since the scene has no countdown.
/// </summary>
public class TestRoadNitroSetup : Component
{
    public BikeController? Bike;
    private bool _switched;
    private object? _previous;

    public void SwitchOn()
    {
        if (_switched) return;
        RemoteConfigService remote = PlatformServices.RemoteConfig;
        string key = GameConstants.IsNitroFeatureEnabled;
        _previous = remote.TryGetDefault(key, out object value) ? value : null;
        remote.SetDefault(key, true);
        _switched = true;
    }

    protected override void Start()
    {
        if (GetComponent<SceneContext>() is { IsRunning: true } context && Bike is { IsDestroyed: false } bike)
            TestRoadHud.Start(context.Container!, bike);
    }

    protected override void OnDestroy()
    {
        if (!_switched) return;
        _switched = false;
        PlatformServices.RemoteConfig.SetDefault(GameConstants.IsNitroFeatureEnabled, _previous ?? false);
    }
}
