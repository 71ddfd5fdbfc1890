using Throttlevale.Framework;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Vehicle;

/// <summary>Serves the remote "nitro_config" document to the nitro's states and the engine booster.</summary>
public class NitroConfigHandler : INitroConfig, IInitializable, IDisposable
{
    private NitroConfig? _nitroConfig;

    public virtual float MaxRpmMultiplier => Config?.max_rpm_multiplier ?? 1f;

    public virtual float Duration => Config?.duration ?? 0f;

    public virtual float Cooldown => Config?.cooldown ?? 0f;

    public virtual void Initialize() => _nitroConfig = Read();

    public virtual void Dispose() { }

    public int Price => Config?.price ?? 0;

    // Read on first use too: the controller is initialised before this handler.
    private NitroConfig? Config => _nitroConfig ??= Read();

    /// <summary>The remote document, or null when it cannot be read.</summary>
    public static NitroConfig? Read() => RemoteConfigController.appController?.GetJSON<NitroConfig>(GameConstants.NitroConfig);
}
