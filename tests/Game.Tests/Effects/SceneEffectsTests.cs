/*
 * Exercises the scene effects one at a time on objects small enough to work out the expected
 * result by hand. The merging tests use unit boxes from Piece and compare vertex, triangle and
 * bounds figures. The trigger tests build a zone, a bike and a second car with Tunnel, then use
 * Enter to simulate a visit. The compass and lamp tests step the host and read the rotation or
 * intensity after the frames. Components that act at start are set up on an inactive object, which
 * is switched on only when its fields are filled.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Effects;

/// <summary>Mesh merging, the trigger activator, the compass and the light tilt on small hand-made scenes.</summary>
public sealed class SceneEffectsTests : HostedTest
{
    /// <summary>
    /// Parents the box without keeping its world position, so the given place is relative to the
    /// group wherever the group stands.
    /// </summary>
    private static MeshRenderer Piece(GameObject parent, string name, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Merging_on_start_puts_the_sources_into_one_mesh_hands_it_on_and_destroys_them()
    {
        var stone = new Material("Stone");
        var group = new GameObject("Roadside");
        // The group stands away from the origin so that a merge in world space would be caught:
        // the second box would then end at 110.5 along x instead of 10.5.
        group.Transform.Position = new Vector3(100f, 0f, 0f);
        MeshRenderer a = Piece(group, "A", new Vector3(0f, 0f, 5f), stone);
        MeshRenderer b = Piece(group, "B", new Vector3(10f, 0f, 5f), stone);
        MeshRenderer receiver = new GameObject("Receiver").AddComponent<MeshRenderer>();
        var holder = new GameObject("Merged");
        // The holder stays inactive until the source list and receivers are set; otherwise the
        // merge on start could run with nothing to merge.
        holder.SetActive(false);
        holder.Transform.Position = group.Transform.Position;
        holder.AddComponent<MeshRenderer>().SharedMaterial = stone;
        MergeMeshes merge = holder.AddComponent<MergeMeshes>();
        merge.MergeOnStart = true;
        merge.mergeMeshFilters.AddRange([a, b]);
        merge.SendMergedMesh = [receiver];
        holder.SetActive(true);
        Host.Step(2);

        Mesh merged = holder.GetComponent<MeshRenderer>()!.Mesh!;
        // The two boxes have the same mesh, so the merged vertex count is simply twice that of
        // one.
        Assert.Equal(2 * a.Mesh!.VertexCount, merged.VertexCount);
        Assert.Equal(1, merged.SubMeshCount);
        // Placed from the holder: the second box ends 10.5 along x and 5.5 along z from it.
        Assert.Equal(10.5f, merged.Bounds.Max.X, 3);
        Assert.Equal(5.5f, merged.Bounds.Max.Z, 3);
        Assert.Same(merged, receiver.Mesh);
        Assert.Empty(merge.mergeMeshFilters);
        // The sources are gone as whole objects, not only as renderers, which the count by name
        // below confirms.
        Assert.False(a.IsAlive() && a.GameObject.IsAlive());
        Assert.Equal(0, CountObjects("A") + CountObjects("B"));
    }

    [Fact]
    public void Merging_an_empty_list_keeps_the_own_mesh_but_still_sends_it_and_clears_the_list()
    {
        var holder = new GameObject("Holder");
        Mesh own = MeshBuilder.Box(Vector3.One);
        holder.AddComponent<MeshRenderer>().Mesh = own;
        MeshRenderer receiver = new GameObject("Receiver").AddComponent<MeshRenderer>();
        MergeMeshes merge = holder.AddComponent<MergeMeshes>();
        merge.SendMergedMesh = [receiver];
        // The three stages are called by hand in the order they depend on: merge, hand the mesh
        // on, then remove the sources. With no sources, the first stage must leave the holder's
        // mesh in place so that the second still has one to send.
        merge.Merge();
        merge.SendMesh();
        merge.RemoveSources();
        Assert.Same(own, holder.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(own, receiver.Mesh);
        Assert.Empty(merge.mergeMeshFilters);
    }

    [Fact]
    public void With_two_materials_the_merged_mesh_has_the_second_sub_meshes_apart()
    {
        var holder = new GameObject("Holder");
        MeshRenderer own = holder.AddComponent<MeshRenderer>();
        // The holder's two materials are what call for two sub-meshes in the result.
        own.SharedMaterials = [new Material("Body"), new Material("Trim")];
        MeshRenderer a = Piece(holder, "A", Vector3.Zero, new Material("Body"));
        var twoPart = new Mesh("Two part");
        // Keeping the sub-meshes apart gives this source two parts of one box each, the second
        // raised by two units so they do not overlap.
        twoPart.CombineMeshes([new CombineInstance(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity),
            new CombineInstance(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(0f, 2f, 0f))], mergeSubMeshes: false);
        MeshRenderer b = Piece(holder, "B", new Vector3(3f, 0f, 0f), new Material("Body"));
        b.Mesh = twoPart;
        MergeMeshes merge = holder.AddComponent<MergeMeshes>();
        merge.mergeMeshFilters.AddRange([a, b]);
        merge.Merge();
        Mesh merged = own.Mesh!;
        Assert.Equal(MergeMeshes.MergedMeshName, merged.Name);
        Assert.Equal(2, merged.SubMeshCount);
        // Three indices make a triangle. The first sub-mesh gathers the whole of A and the first
        // part of B, two boxes; the second holds only B's second part, one box.
        Assert.Equal(a.Mesh!.TriangleCount * 2, merged.GetIndices(0).Length / 3);
        Assert.Equal(a.Mesh.TriangleCount, merged.GetIndices(1).Length / 3);
    }

    [Fact]
    public void Roadside_merging_groups_the_children_by_material_and_leaves_colliders_alone()
    {
        var rock = new Material("Rock");
        var cactus = new Material("Cactus");
        var group = new GameObject("Roadside");
        for (int i = 0; i < 3; i++) Piece(group, "Rock", new Vector3(i * 4f, 0f, 0f), rock);
        Piece(group, "Cactus", Vector3.Zero, cactus);
        // The barrier shares the rock material, so only its collider keeps it out of the merge;
        // being merged would destroy its object and the collider with it.
        MeshRenderer barrier = Piece(group, "Barrier", Vector3.Zero, rock);
        barrier.GameObject.AddComponent<BoxCollider>();
        SceneEffects.MergeRoadside(group);
        Host.Step(2);
        Assert.Equal(0, CountObjects("Rock"));
        // A material used by a single child has nothing to be joined with, so the cactus keeps its
        // own object.
        Assert.Equal(1, CountObjects("Cactus"));
        Assert.Equal(1, CountObjects("Barrier"));
        Assert.Equal(1, CountObjects("Merged Rock"));
    }

    /// <summary>
    /// Carries the parts of one trigger scene from Tunnel to the test that moves them about.
    /// </summary>
    private sealed class Trial
    {
        public required TriggerActivator Trigger;
        public required GameObject Zone, Lamps, Bike, Other;
    }

    /// <summary>
    /// Lamps start off, and the zone is parked a hundred units below so that nothing is inside it
    /// during set-up. The car stands 50 units from the bike, far more than the zone's size of 4, so
    /// a visit to one cannot touch the other. The trigger must exist before AimAtPlayer, which
    /// gives it the bike as its activator.
    /// </summary>
    private Trial Tunnel(bool once)
    {
        var lamps = new GameObject("Tunnel Lamps");
        lamps.SetActive(false);
        var bike = new GameObject("Bike");
        bike.Transform.Position = new Vector3(0f, 0f, 0f);
        bike.AddComponent<Rigidbody>().UseGravity = false;
        bike.AddComponent<BoxCollider>();
        var other = new GameObject("Car");
        other.Transform.Position = new Vector3(0f, 0f, 50f);
        other.AddComponent<Rigidbody>().UseGravity = false;
        other.AddComponent<BoxCollider>();
        var zone = new GameObject("Tunnel Mouth");
        zone.Transform.Position = new Vector3(0f, -100f, 0f);
        TriggerActivator trigger = SceneEffects.AddLightsTrigger(zone, new Vector3(4f, 4f, 4f), [lamps]);
        trigger.Once = once;
        SceneEffects.AimAtPlayer(bike);
        Host.Step(2);
        return new Trial { Trigger = trigger, Zone = zone, Lamps = lamps, Bike = bike, Other = other };
    }

    /// <summary>
    /// Brings the zone to the object instead of moving the object. Parking the zone again and
    /// stepping ends the contact, so that the next call counts as a new entry rather than a
    /// continued stay.
    /// </summary>
    private void Enter(GameObject zone, GameObject what)
    {
        zone.Transform.Position = what.Transform.Position;
        PhysicsWorld.SyncTransforms();
        Host.Step(3);
        zone.Transform.Position = new Vector3(0f, -100f, 0f);
        PhysicsWorld.SyncTransforms();
        Host.Step(3);
    }

    /// <summary>
    /// From dark, repeated entries give on, off, on. With once set, the first entry lights the
    /// lamps and later ones change nothing, so they stay on.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, true })]
    [InlineData(true, new[] { true, true, true })]
    public void The_bike_entering_toggles_the_targets_every_time_or_only_once(bool once, bool[] litAfterEachEntry)
    {
        Trial t = Tunnel(once);
        Assert.NotNull(t.Trigger.Activator);
        // The car goes first. In the once case this also shows that a foreign entry does not use
        // up the single activation, since the bike can still light the lamps afterwards.
        Enter(t.Zone, t.Other);
        Assert.False(t.Lamps.ActiveSelf, "another car does not light the tunnel");
        for (int i = 0; i < litAfterEachEntry.Length; i++)
        {
            Enter(t.Zone, t.Bike);
            Assert.Equal(litAfterEachEntry[i], t.Lamps.ActiveSelf);
        }
        Assert.Equal(once, t.Trigger.done);
    }

    [Fact]
    public void A_facing_sign_turns_about_its_vertical_axis_to_the_rider_every_frame()
    {
        var sign = new GameObject("Sign");
        // The sign sits five units above the rider, so a plain look-at would pitch it downward;
        // the zero X and Z angles show that height is ignored.
        sign.Transform.Position = new Vector3(0f, 5f, 0f);
        var rider = new GameObject("Rider");
        rider.Transform.Position = new Vector3(10f, 0f, 0f);
        SceneEffects.AddFacingSign(sign);
        SceneEffects.AimAtPlayer(rider);
        Host.Step(2);
        Vector3 angles = sign.Transform.EulerAngles;
        Assert.Equal(0f, angles.X, 2);
        Assert.Equal(0f, angles.Z, 2);
        // Yaw is measured from +Z towards +X: a rider on +X gives 90 degrees, and one on -Z gives
        // 180.
        Assert.Equal(90f, angles.Y, 1);
        rider.Transform.Position = new Vector3(0f, 0f, -10f);
        Host.Step();
        Assert.Equal(180f, sign.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_compass_that_is_not_continuous_turns_once_at_start()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        var go = new GameObject("Arrow");
        // Switched off so that continuous is already false, and the target set, when the compass
        // starts.
        go.SetActive(false);
        Compass compass = go.AddComponent<Compass>();
        compass.Target = target.Transform;
        compass.continuous = false;
        // The starting yaw of 45 degrees differs from the expected 0, so the single turn at start
        // is visible.
        go.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        go.SetActive(true);
        Host.Step();
        Assert.Equal(0f, go.Transform.EulerAngles.Y, 1);
        // A continuous compass would now turn to 90 degrees; this one must stay at 0.
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        Host.Step(2);
        Assert.Equal(0f, go.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_tilting_light_flickers_around_its_intensity_and_drifts_near_its_place()
    {
        var go = new GameObject("Lamp");
        go.Transform.Position = new Vector3(1f, 6f, 2f);
        Light lamp = go.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Intensity = 2f;
        LightTilt tilt = SceneEffects.AddLampFlicker(lamp);
        tilt.EnableMovement = true;
        // Collects distinct intensities, since staying within the range alone would also hold for
        // a lamp that never changed.
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            // The band is wider above than below: the random part only extends the upper bound,
            // while the fluctuation counts both ways around the base intensity of 2.
            Assert.InRange(lamp.Intensity, 2f - tilt.Fluctuation, 2f + tilt.Fluctuation + tilt.RandomIntensity);
            // The distance is taken from the starting place, not from the previous frame, so a
            // drift that adds up over the 60 frames would be caught.
            Assert.InRange(Vector3.Distance(go.Transform.Position, new Vector3(1f, 6f, 2f)), 0f, 0.4f);
            seen.Add(lamp.Intensity);
        }
        Assert.True(seen.Count > 30, "the intensity keeps changing");
    }
}
