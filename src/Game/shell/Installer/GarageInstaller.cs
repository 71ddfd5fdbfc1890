using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

/// <summary>A scene installer that declares nothing.</summary>
public sealed class GarageInstaller : ComponentInstaller
{
    public override void InstallBindings()
    {
    }
}
