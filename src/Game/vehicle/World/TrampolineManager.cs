using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Switches the ramps on when the remote configuration allows them: 2 s of game time after the start, one object a
/// frame; the helper ramps only when their own flag is on as well.
/// </summary>
public class TrampolineManager : Component
{
    private const float StartDelay = 2f;

    public GameObject?[] trampolines = [];
    public GameObject?[] trampolinesHelper = [];

    protected override void Start()
    {
        if (!Flag(GameConstants.IsTrampolinesEnabled)) return;
        StartRoutine(InitTrampolines());
        if (Flag(GameConstants.IsTrampolinesHelperEnabled)) StartRoutine(InitTrampolinesHelper());
    }

    public IEnumerator InitTrampolines() => SwitchOn(trampolines);

    public IEnumerator InitTrampolinesHelper() => SwitchOn(trampolinesHelper);

    private static IEnumerator SwitchOn(GameObject?[] objects)
    {
        yield return new WaitForSeconds(StartDelay);
        foreach (GameObject? go in objects)
        {
            if (!go.IsAlive()) continue;
            go!.SetActive(true);
            yield return null;
        }
    }

    private static bool Flag(string key) =>
        RemoteConfigController.appController?.GetBooleanValue(key) ?? PlatformServices.RemoteConfig.GetValue(key).BooleanValue;
}
