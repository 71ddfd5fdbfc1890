using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>The ears of the scene: sources with a spatial blend fade with their distance to the active listener.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The most recently enabled listener that is still enabled; a warning is logged while there are several.</summary>
    public static AudioListener? Active => AudioSystem.ActiveListener;

    protected override void OnEnable() => AudioSystem.AddListener(this);
    protected override void OnDisable() => AudioSystem.RemoveListener(this);
}
