/*
 * Builds a race sky and one road template in a scene, then moves the sky to day, halfway and night
 * to see whether the lamp light follows. Two things must agree at each point: the alpha of the
 * shared light material and the lamp layer's bit in the camera's culling mask.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Sky;

/// <summary>The street lamps' light on the road follows the sky: nothing by day, full at night.</summary>
public sealed class NightLampsTests : HostedTest
{
    private const string Scene = "night-lamps-test";

    [Fact]
    public void The_lamp_light_on_the_road_shows_only_as_night_falls_and_the_camera_skips_it_by_day()
    {
        MeshRenderer? pools = null;
        Camera? camera = null;
        SceneManager.Register(Scene, () =>
        {
            var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
            camera = cameraObject.AddComponent<Camera>();
            RaceSky.Build(MapLook.HighwayId);
            GameObject road = RoadTemplates.Build(GameTemplateConst.MotorwayHighway1);
            foreach (MeshRenderer r in road.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.GameObject.Name == "Lamp Pools") pools = r;
        });
        Host.LoadScene(Scene);
        Host.Step(2);
        Assert.NotNull(pools);
        Material light = pools!.GetSharedMaterial(0)!;
        Assert.True(light.Transparent);
        int layerBit = 1 << pools.GameObject.Layer;
        CloudsAnimator animator = RaceSky.Animator!;

        // (progress, night) -> the sky's factor 0, 0.5 and 1.
        foreach ((float progress, bool night, bool shows) in (ReadOnlySpan<(float, bool, bool)>)[(0f, false, false), (0.5f, false, true), (0f, true, true)])
        {
            animator.SetupStartTimeOffset(progress, night);
            // Setting the time changes the sky alone; the light and the mask catch up in the next
            // frame.
            Host.Step();
            Assert.Equal(shows, light.Color.A > 0f);
            Assert.Equal(shows, (camera!.CullingMask & layerBit) != 0);
        }
        // The loop ended at full night, so the alpha must have reached its full strength.
        Assert.Equal(SkySync.PoolStrength, light.Color.A, 2);
        // Layer 0 has to stay visible, so switching the lamp layer may not overwrite the rest of
        // the mask.
        Assert.NotEqual(0, camera!.CullingMask & 1);
    }
}
