using Throttlevale.Framework;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Content;

/// <summary>The race scene's nitro settings: the boost swells over its first tenth and fades over its last tenth.</summary>
public static class NitroSettingsAsset
{
    public static NitroSettings Create() => new()
    {
        _activationTime = 0.1f,
        _activationEase = Ease.OutCubic,
        _deactivationTime = 0.1f,
        _deactivationEase = Ease.InCubic,
    };

    /// <summary>The race scene's nitro installer with these settings.</summary>
    public static NitroInstaller Installer() => new() { _nitroSettings = Create() };
}
