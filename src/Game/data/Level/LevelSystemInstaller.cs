using Throttlevale.Framework;

namespace Throttlevale.Game.Data;

/// <summary>Binds the player level to all its interfaces as one non-lazy instance.</summary>
public sealed class LevelSystemInstaller : AssetInstaller
{
    public override void InstallBindings() => Container.BindInterfacesTo<LevelSystem>().AsSingle().NonLazy();
}
