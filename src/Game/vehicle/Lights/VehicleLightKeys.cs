using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The desktop light keys of the rider's own vehicle: "HeadLights" (L) switches the main lights, "LeftIndicator" (Z)
/// and "RigthIndicator" (X) ask for the turn signals (asking again switches them off).
/// </summary>
public class VehicleLightKeys : Component
{
    public const string HeadLightsButton = "HeadLights";
    public const string LeftIndicatorButton = "LeftIndicator";
    public const string RightIndicatorButton = "RigthIndicator";

    public CarLightingExt? Lighting { get; set; }

    protected override void Start() => Lighting ??= GetComponent<CarLightingExt>();

    protected override void Update()
    {
        if (Lighting is not { IsDestroyed: false } lights) return;
        if (GameInput.GetButtonDown(HeadLightsButton))
        {
            // The template may give lit main lights; the switch starts from what is shown.
            if (lights.MainLights.Count > 0) lights.MainLightsIsOn = lights.MainLights[0].IsOn;
            lights.SwitchMainLights();
        }
        if (GameInput.GetButtonDown(LeftIndicatorButton)) lights.TurnsEnable(TurnsStates.Left);
        if (GameInput.GetButtonDown(RightIndicatorButton)) lights.TurnsEnable(TurnsStates.Right);
    }
}
