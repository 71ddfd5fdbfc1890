using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>Releases the load handle of an asynchronously made object when the object is destroyed.</summary>
public class AutoReleaseAsset : Component
{
    private AssetHandle<GameObject>? _handle;
    private bool _isReleaseInstance;

    public bool IsReleaseInstance => _isReleaseInstance;
    private bool _isInit;

    public void Init(AssetHandle<GameObject> handle, bool isReleaseInstance)
    {
        if (_isInit)
        {
            Log.Error("Is already inited");
            return;
        }
        _handle = handle;
        _isReleaseInstance = isReleaseInstance;
        _isInit = true;
    }

    protected override void OnDestroy()
    {
        if (_handle is not { IsValid: true } handle) return;
        _handle = null;
        // The handle knows whether it made an instance; either way it gives back its reference once.
        handle.Release();
    }
}
