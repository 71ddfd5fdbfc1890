using Throttlevale.Framework;

namespace Throttlevale.Game.Screens;

/// <summary>Binds the profile panel's root controller to all its interfaces as one non-lazy instance.</summary>
public sealed class PlayerProfilePanelInstaller : AssetInstaller
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<PlayerProfilePanelRootController>().AsSingle().NonLazy();
}
