/*
 * Builds real road templates and moves a bike along them to see the tunnel lamps, the turning
 * signs and the merged roadside respond. Rider makes the bike together with the player view that
 * refers to it, and the road's effects link themselves to that bike. RideTo places the bike and
 * steps the host so that trigger contacts are noticed. Because lamps and variants can be switched
 * off, lookups go through Find, which also searches inactive objects.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Effects;

/// <summary>The scene effects as the road templates carry them: the tunnel's lamps, the turning signs, the rider link.</summary>
public sealed class RoadEffectsTests : HostedTest
{
    /// <summary>
    /// Returns the first object with the name, or null. Inactive objects must be included, as the
    /// lamps start switched off and would otherwise not be found.
    /// </summary>
    private static GameObject? Find(GameObject root, string name)
    {
        foreach (Transform t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    // A rider's bike: the player view's bike controller on an object with a collider, as the race sets it up.
    private static GameObject Rider(Vector3 at)
    {
        var bike = new GameObject("Bike");
        bike.Transform.Position = at;
        bike.AddComponent<Rigidbody>().UseGravity = false;
        bike.AddComponent<BoxCollider>();
        BikeController controller = bike.AddComponent<BikeController>();
        // The view's reference to the controller is what marks this bike as the player's; the
        // collider added above is what the tunnel triggers compare against.
        new GameObject("PlayerControllerView").AddComponent<PlayerControllerView>().bikeController = controller;
        return bike;
    }

    /// <summary>
    /// Jumps straight to x without passing the points between. The physics world has to be told of
    /// the new position before the steps, so that the overlap with a zone is seen there.
    /// </summary>
    private void RideTo(GameObject bike, float x)
    {
        bike.Transform.Position = new Vector3(x, 1f, 0f);
        PhysicsWorld.SyncTransforms();
        Host.Step(3);
    }

    [Fact]
    public void The_tunnel_lamps_are_dark_until_the_bike_rides_in_and_go_out_again_behind_it()
    {
        // The bike exists before the road is built, so the triggers can already find it when they
        // start.
        GameObject bike = Rider(new Vector3(0f, 1f, 0f));
        Host.Step();
        GameObject root = RoadTemplates.Build(GameTemplateConst.MotorwayHighwayTunnel);
        Host.Step(2);
        GameObject lamps = Find(root, SceneEffects.TunnelLampsName)!;
        Light[] lights = lamps.GetComponentsInChildren<Light>(includeInactive: true);
        Assert.NotEmpty(lights);
        Assert.All(lights, l => Assert.NotNull(l.GameObject.GetComponent<LightTilt>()));
        Assert.False(lamps.ActiveSelf);
        foreach (string zone in (string[])[SceneEffects.TunnelMouthName, SceneEffects.TunnelExitName])
        {
            TriggerActivator trigger = Find(root, zone)!.GetComponent<TriggerActivator>()!;
            Assert.Same(bike.GetComponent<Collider>(), trigger.Activator);
            Assert.Equal([lamps], trigger.TargetGO);
            Assert.False(trigger.Once);
        }

        // Each zone toggles the lamps, so the ride has three stops: the mouth zone turns them on,
        // the middle of the tunnel touches neither zone and leaves them on, and the exit zone
        // turns them off.
        RideTo(bike, RoadDressing.TunnelStart - RoadTemplates.TunnelZoneLead);
        Assert.True(lamps.ActiveSelf, "the lamps light as the bike rides in");
        // The lamps flicker, so the later reading is compared with this one within 0.2 rather than
        // for equality.
        float lit = lights[0].Intensity;
        RideTo(bike, (RoadDressing.TunnelStart + RoadDressing.TunnelEnd) * 0.5f);
        Assert.True(lamps.ActiveSelf);
        Assert.InRange(lights[0].Intensity, lit - 0.2f, lit + 0.2f);
        RideTo(bike, RoadDressing.TunnelEnd + RoadTemplates.TunnelZoneLead);
        Assert.False(lamps.ActiveSelf, "the lamps go out behind the bike");
    }

    [Theory]
    [InlineData("Desert", 0)]
    [InlineData("Highway", 1)]
    [InlineData("Snow", 0)]
    public void A_roadside_sign_turns_about_its_post_to_face_the_rider(string map, int variant)
    {
        string template = map switch
        {
            "Desert" => GameTemplateConst.MotorwayDesert1,
            "Highway" => GameTemplateConst.MotorwayHighway1,
            _ => GameTemplateConst.MotorwaySnow1,
        };
        GameObject root = RoadTemplates.Build(template);
        GameObject variantObject = Find(root, "Variant_" + variant)!;
        variantObject.SetActive(true);
        Host.Step(2);
        GameObject panel = Find(variantObject, SceneEffects.SignPanelName)!;
        Compass compass = panel.GetComponent<Compass>()!;
        Assert.True(compass.continuous);
        // No rider exists yet, so the sign has nothing to face, although it is already running.
        Assert.Null(compass.Target);

        // The bike arriving later is linked when the variant is switched on again (a recycled segment).
        GameObject bike = Rider(new Vector3(RoadTemplates.SignX - 40f, 1f, 0f));
        // Switching the variant off and on is what makes the sign look for the rider again.
        variantObject.SetActive(false);
        variantObject.SetActive(true);
        Host.Step(2);
        Assert.Same(bike.Transform, compass.Target);
        // One position lies before the sign and one past it, so the panel has to turn right round
        // between the two.
        foreach (float x in (float[])[RoadTemplates.SignX - 60f, RoadTemplates.SignX + 30f])
        {
            bike.Transform.Position = new Vector3(x, 1f, 0f);
            Host.Step();
            Vector3 toBike = bike.Transform.Position - panel.Transform.Position;
            // The height difference is dropped because the sign only turns about its post. A dot
            // product above 0.999 allows an error of about two and a half degrees.
            var flat = Vector3.Normalize(new Vector3(toBike.X, 0f, toBike.Z));
            Assert.Equal(0f, panel.Transform.Forward.Y, 3);
            Assert.True(Vector3.Dot(panel.Transform.Forward, flat) > 0.999f, $"the sign faces {panel.Transform.Forward}, the bike lies {flat}");
        }
    }

    [Fact]
    public void The_roadside_keeps_one_mesh_per_material_and_each_variant_a_single_sign_at_most()
    {
        foreach (string template in RoadTemplates.Paths)
        {
            GameObject root = RoadTemplates.Build(template);
            Host.Step(2);
            for (int k = 0; k < RoadDressing.VariantCount(template); k++)
            {
                GameObject variant = Find(root, "Variant_" + k)!;
                // A material seen for the second time fails Add, and is then accepted only if that
                // mesh is large. With a limit of 100 vertices, for example, a repeated mesh of 50
                // passes (51 > 50) and one of 49 fails (50 > 50 is false).
                var materials = new HashSet<Material>();
                for (int i = 0; i < variant.Transform.ChildCount; i++)
                    if (variant.Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>() is { } r && r.GetSharedMaterial(0) is { } m)
                        Assert.True(materials.Add(m) || r.Mesh!.VertexCount + 1 > SceneEffects.MaxMergedVertices / 2,
                            $"{template} variant {k}: two small meshes of {m.Name} left unmerged");
                Assert.True(variant.GetComponentsInChildren<Compass>(includeInactive: true).Length <= 1);
            }
            // The road is removed and a frame stepped before the next template is built, so roads
            // do not pile up in the scene.
            EngineObject.Destroy(root);
            Host.Step();
        }
    }
}
