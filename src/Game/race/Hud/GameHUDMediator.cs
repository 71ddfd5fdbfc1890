using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The race HUD's logic: the control layout and the per-race set-up.</summary>
public class GameHUDMediator : BaseMediator
{
    /// <summary>Raised with the new cap on traffic cars changing lanes at once.</summary>
    public static event Action<int>? OnOvertakeCarsChanged;

    static GameHUDMediator() => EngineRuntime.Resetting += () => OnOvertakeCarsChanged = null;

    /// <summary>Tells the cars manager the new lane-change cap.</summary>
    public static void RaiseOvertakeCarsChanged(int value) => OnOvertakeCarsChanged?.Invoke(value);

    public GameHUDView? view;

    public override void OnRegister()
    {
        base.OnRegister();
        view = GetComponent<GameHUDView>();
        view?.LoadView();
        SetGameControlType();
    }

    /// <summary>Resets the HUD for a new race: the race's mission settings come from the career service.</summary>
    public void SetupView()
    {
        if (ServiceManager.Instance.CareerService is { } career)
            GameController.Instance.InGameSceneModel.missionsDataModel = career.MissionFormulaDataModel;
    }

    /// <summary>Shows the tilt or the button layout by the stored control type and applies its side and smoothing.</summary>
    public void SetGameControlType()
    {
        SettingsModel settings = GameController.Instance.SettingsModel;
        bool tilt = settings.ControlType switch
        {
            ControlType.Accelerometer => true,
            ControlType.Buttons => false,
            _ => throw new ArgumentOutOfRangeException(nameof(settings.ControlType), settings.ControlType, null),
        };
        if (view is null) return;
        view.accelerometerControl?.SetActive(tilt);
        view.buttonsControl?.SetActive(!tilt);
        if (view.customAccelerometerControls is { } tiltControls) tiltControls.AccelerometerLerpSpeed = settings.ControlComplexity;
        view.customButtonControls?.ChangeControlSide(settings.IsAccelerationRight);
        view.customAccelerometerControls?.ChangeControlSide(settings.IsAccelerationRight);
    }
}
