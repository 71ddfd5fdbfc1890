using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>What the development scenes put around a bike: the kit input holder and a chase camera.</summary>
public static class DevSceneRig
{
    /// <summary>An input holder that drives <paramref name="bike"/>.</summary>
    public static InputHolder Holder(BikeController bike)
    {
        InputHolder holder = new GameObject("InputHolder").AddComponent<InputHolder>();
        holder.Vehicle = bike;
        bike.CarControl = holder;
        return holder;
    }

    /// <summary>The main camera behind <paramref name="target"/>, optionally with its own third-person preset.</summary>
    public static Camera ChaseCamera(Transform target, Color clear, CameraPreset? preset = null)
    {
        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = clear;
        camera.FarClip = 400f;
        VehicleCameraController chase = cameraObject.AddComponent<VehicleCameraController>();
        if (preset is not null) chase.Presets[0] = preset;
        chase.SetThirdPersonView();
        chase.SetTarget(target);
        return camera;
    }
}
