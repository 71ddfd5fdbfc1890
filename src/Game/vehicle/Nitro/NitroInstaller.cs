using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The race scene's nitro bindings: the settings, the controller, the "nitro_config" handler, the HUD button's
/// controller and the state factory. The button's view is the one bound in the container, else the first
/// <see cref="NitroButtonView"/> of the scene.
/// </summary>
public class NitroInstaller : AssetInstaller
{
    public NitroSettings _nitroSettings = new();

    public override void InstallBindings()
    {
        Container.Bind<NitroSettings>().FromInstance(_nitroSettings ?? new NitroSettings()).AsSingle();
        Container.BindInterfacesTo<NitroController>().AsSingle().NonLazy();
        Container.BindInterfacesTo<NitroConfigHandler>().AsSingle().NonLazy();
        Container.BindInterfacesTo<NitroButtonController>().AsSingle().NonLazy();
        Container.Bind<NitroStateFactory>().AsSingle();
        if (!Container.HasBinding<NitroButtonView>() && FindView() is { } view)
            Container.Bind<NitroButtonView>().FromInstance(view).AsSingle();
    }

    private NitroButtonView? FindView()
    {
        Scene? scene = Container.Scene;
        foreach (NitroButtonView view in EngineObject.FindObjectsByType<NitroButtonView>(includeInactive: true))
            if (scene is null || view.GameObject.Scene == scene) return view;
        return null;
    }
}
