using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The home's anchor of the profile panel: registers itself as it starts and leaves as it is destroyed.</summary>
public class PlayerProfilePanelRootView : Component
{
    public RectTransform? _parent;
    private IProfileViewRegistration? _profileViewRegistration;

    public RectTransform? Parent => _parent;

    protected override void Start()
    {
        if (_profileViewRegistration is null && ProjectContext.HasInstance
            && ProjectContext.Instance.Container?.TryResolve(out IProfileViewRegistration registration) == true)
            _profileViewRegistration = registration;
        _profileViewRegistration?.RegisterView(this);
    }

    protected override void OnDestroy() => _profileViewRegistration?.RemoveView();
}
