using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>Race-flow members the race HUD listens to or calls: the pre-start auto-move notice and the vehicle sound.</summary>
public sealed partial class GameController
{
    private static readonly bool HudResetHooked = HookHudReset();

    /// <summary>The race set-up asks the HUD to roll the bike until the countdown ends.</summary>
    public static event Action? OnStartBikeAutoMoveHandler;

    private static bool HookHudReset()
    {
        EngineRuntime.Resetting += () => OnStartBikeAutoMoveHandler = null;
        return true;
    }

    /// <summary>Tells the HUD to start rolling the bike.</summary>
    public static void RaiseStartBikeAutoMove()
    {
        _ = HudResetHooked;
        OnStartBikeAutoMoveHandler?.Invoke();
    }

    /// <summary>The race scene's input holder; a scene that did not name one gets the first in the scene, kept in its model.</summary>
    public InputHolder? RaceInput()
    {
        InGameSceneModel model = InGameSceneModel;
        if (!model.inputController.IsAlive()) model.inputController = InputHolder.Find();
        return model.inputController;
    }

    // The traffic cars' engine sounds, gathered anew at each mute and unmute.
    private readonly List<VehicleSound> _carsSfx = [];

    /// <summary>Mutes the player's bike and every traffic car while a screen covers the race.</summary>
    public void MuteVehicles()
    {
        PlayerView()?.MuteVehicle();
        MuteTraffic(InGameSceneModel, mute: true);
    }

    /// <summary>Gives the player's bike and every traffic car their sound back.</summary>
    public void UnMuteVehicles()
    {
        PlayerView()?.UnmuteVehicle();
        MuteTraffic(InGameSceneModel, mute: false);
    }

    // The engine sounds of the cars under the traffic container.
    private void MuteTraffic(InGameSceneModel model, bool mute)
    {
        _carsSfx.Clear();
        if (model.traficSpawner?.model.parent is { IsDestroyed: false } parent)
            parent.GameObject.GetComponentsInChildren(_carsSfx, includeInactive: true);
        foreach (VehicleSound sound in _carsSfx)
        {
            if (!sound.IsAlive()) continue;
            if (mute) sound.Mute();
            else sound.Unmute();
        }
    }

    private PlayerControllerView? PlayerView()
    {
        PlayerControllerView? view = InGameSceneModel.player;
        if (!view.IsAlive()) view = EngineObject.FindFirstObjectByType<PlayerControllerView>();
        return view.IsAlive() ? view : null;
    }
}
