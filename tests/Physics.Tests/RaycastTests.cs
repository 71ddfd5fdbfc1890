/*
 * Checks ray casts against boxes and meshes, both through the whole world and against one mesh
 * collider directly. Each test places a few colliders at round coordinates, so that the expected
 * distance follows from the position and half the size, and then casts without stepping the
 * engine, except where a collider is disabled first. World casts are tested for layer masks,
 * triggers, length, order and skipped bodies. Direct casts are tested for texture coordinates,
 * transforms and disabled colliders.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics.Tests;

public sealed class RaycastTests : PhysicsTest
{
    /// <summary>Boxes on the +X axis at x = 2 (Default), 4 (Car, trigger) and 6 (MiddleCulling), 8 (Ignore Raycast).</summary>
    private void Row()
    {
        // All four are unit cubes, so a ray from the origin meets their near faces at 1.5, 3.5,
        // 5.5 and 7.5.
        Box("Default", new Vector3(2f, 0f, 0f), Vector3.One);
        Box("CarTrigger", new Vector3(4f, 0f, 0f), Vector3.One, layer: LayerMask.Car, trigger: true);
        Box("Road", new Vector3(6f, 0f, 0f), Vector3.One, Motion.Kinematic, LayerMask.MiddleCulling);
        Box("Hidden", new Vector3(8f, 0f, 0f), Vector3.One, layer: LayerMask.IgnoreRaycast);
    }

    /// <summary>
    /// The second and third cases share a mask and differ only in trigger handling: the trigger at
    /// 3.5 is hit under the global setting, and with Ignore the ray goes on to the road at 5.5. The
    /// fifth shows that the Ignore Raycast layer can still be hit when the mask names it.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Default", 1.5f)]
    [InlineData(1 << LayerMask.Car | 1 << LayerMask.MiddleCulling, QueryTriggerInteraction.UseGlobal, "CarTrigger", 3.5f)]
    [InlineData(1 << LayerMask.Car | 1 << LayerMask.MiddleCulling, QueryTriggerInteraction.Ignore, "Road", 5.5f)]
    [InlineData(1 << LayerMask.MiddleCulling, QueryTriggerInteraction.UseGlobal, "Road", 5.5f)]
    [InlineData(1 << LayerMask.IgnoreRaycast, QueryTriggerInteraction.UseGlobal, "Hidden", 7.5f)]
    [InlineData(1 << LayerMask.UI, QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void A_ray_hits_the_nearest_collider_its_mask_allows(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        Row();
        bool hit = PhysicsWorld.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitX, out RaycastHit h, 100f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // On a miss there is no collider to inspect, so the checks below would fail on null.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Near(distance, h.Distance, 1e-4f, "distance");
        Near(new Vector3(distance, 0f, 0f), h.Point, 1e-4f, "point");
        Near(-Vector3.UnitX, h.Normal, 1e-4f, "normal faces the ray");
    }

    /// <summary>
    /// The lengths stop just short of a near face: 5.4 ends before the road at 5.5 and 1.4 before
    /// the first box at 1.5, which gives an empty array. At 100 the fourth box is still absent,
    /// because the default mask leaves out its layer.
    /// </summary>
    [Theory]
    [InlineData(5.4f, "Default|CarTrigger")]
    [InlineData(1.4f, "")]
    [InlineData(100f, "Default|CarTrigger|Road")]
    public void Max_distance_ends_the_ray(float maxDistance, string expected)
    {
        Row();
        RaycastHit[] hits = PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance);
        Assert.Equal(expected, string.Join("|", hits.Select(h => h.Collider!.Name)));
    }

    [Fact]
    public void Hits_come_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        // Created far to near, so creation order is not the answer.
        for (int i = 6; i >= 1; i--) Box($"Car{i}", new Vector3(0f, 0.5f, 3f * i), new Vector3(2f, 1f, 1f), Motion.Kinematic, LayerMask.Car);
        // Its near face is at 7.5 - 0.15 = 7.35, between the second car at 5.5 and the third at
        // 8.5, so the expected order mixes both layers.
        Box("Hands", new Vector3(0f, 0.5f, 7.5f), new Vector3(0.3f, 0.3f, 0.3f), layer: LayerMask.RiderHands);
        // Nearest of all at 0.9, but on a layer outside the mask, so it must not take a place in
        // the buffer.
        Box("Wall", new Vector3(0f, 0.5f, 1f), new Vector3(2f, 1f, 0.2f));
        var buffer = new RaycastHit[5];

        // Seven colliders match but the buffer holds five, so the return value is the number
        // written, not the number found.
        int n = PhysicsWorld.RaycastNonAlloc(new Ray(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ), buffer, 50f,
            LayerMask.GetMask("Car", "RiderHands"));

        Assert.Equal(5, n);
        Assert.Equal(["Car1", "Car2", "Hands", "Car3", "Car4"], buffer.Select(h => h.Collider!.Name));
        Assert.True(buffer.Zip(buffer.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
        // The same ray without a buffer limit finds all six cars and the hands.
        Assert.Equal(7, PhysicsWorld.RaycastAll(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 50f, LayerMask.GetMask("Car", "RiderHands")).Length);
    }

    /// <summary>
    /// Points on edges and corners belong to several triangles or to the rim, where rounding in the
    /// triangle test could let a ray slip through. Each must still give a hit.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]   // inside a triangle
    [InlineData(1f, 0f)]     // on an edge shared along x
    [InlineData(0f, 1f)]     // on an edge shared along z
    [InlineData(1f, 1f)]     // on a diagonal
    [InlineData(0f, 0f)]     // on a vertex shared by six triangles
    [InlineData(2f, 2f)]     // on the outer corner
    public void A_ray_down_hits_a_grid_mesh_anywhere_on_it(float x, float z)
    {
        var go = new GameObject("Road") { Layer = LayerMask.MiddleCulling, Tag = "road" };
        var mesh = go.AddComponent<MeshCollider>();
        var vertices = new List<Vector3>();
        // Nine vertices, 2 m apart from -2 to 2 on both axes, stored row by row; the middle one,
        // at the origin, has index 4.
        for (int iz = 0; iz < 3; iz++)
            for (int ix = 0; ix < 3; ix++) vertices.Add(new Vector3(-2f + 2f * ix, 0f, -2f + 2f * iz));
        var indices = new List<int>();
        for (int iz = 0; iz < 2; iz++)
            for (int ix = 0; ix < 2; ix++)
            {
                // The first vertex of the cell, with a + 3 its neighbour in the next row. For the
                // last cell a is 4, and the triangles are 4, 5, 8 and 4, 8, 7.
                int a = iz * 3 + ix;
                indices.AddRange([a, a + 1, a + 4, a, a + 4, a + 3]); // clockwise seen from above, as the engine's planes
            }
        mesh.SetMesh(vertices.ToArray(), indices.ToArray());

        bool hit = PhysicsWorld.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out RaycastHit h, 12f, LayerMask.GetMask("MiddleCulling"));

        Assert.True(hit);
        Assert.True(h.Collider!.CompareTag("road"));
        Near(2f, h.Distance, 1e-4f);
        Near(Vector3.UnitY, h.Normal, 1e-4f);
    }

    [Fact]
    public void Back_faces_and_colliders_the_ray_starts_in_are_not_hit()
    {
        MeshFloor();
        Box("Body", new Vector3(0f, 2f, 0f), Vector3.One, Motion.Dynamic);

        // The ray ends at y = 1, short of the box whose underside is at 1.5, so only the mesh is
        // in reach and it is met from behind.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0.2f, -1f, 0.3f), Vector3.UnitY, out _, 2f), "mesh from below");
        // The same ray made longer passes through the mesh and hits the box, so the back face
        // doesn't block what lies beyond it.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0.2f, -1f, 0.3f), Vector3.UnitY, out RaycastHit up, 10f));
        Assert.Equal("Body", up.Collider!.Name);
        // Starts at the box's centre height, so leaving the box gives no hit and the road 2 m
        // below is the first.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0.2f, 2f, 0.3f), -Vector3.UnitY, out RaycastHit h, 10f), "from inside the box");
        Assert.Equal("Road", h.Collider!.Name);
        Near(2f, h.Distance, 1e-4f);
    }

    [Fact]
    public void A_ray_can_skip_one_body()
    {
        Floor();
        GameObject bike = Box("Bike", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.6f, 2f), Motion.Dynamic);
        var rb = bike.GetComponent<Rigidbody>()!;
        // Above the rear half of the bike's box, whose top is at y = 1.3, so a plain ray down hits
        // the bike first after 0.2 m.
        Vector3 wheel = new(0f, 1.5f, 0.8f);

        Assert.True(PhysicsWorld.Raycast(wheel, -Vector3.UnitY, out RaycastHit own, 3f));
        Assert.Equal("Bike", own.Collider!.Name);
        Assert.Same(rb, own.Rigidbody);
        // Passing the body removes its collider from the cast, and the ray reaches the floor after
        // 1.5 m.
        Assert.True(PhysicsWorld.Raycast(wheel, -Vector3.UnitY, out RaycastHit ground, 3f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rb));
        Assert.Equal("Floor", ground.Collider!.Name);
        // The floor is static and has no Rigidbody, so a caller must expect null here even on a
        // hit.
        Assert.Null(ground.Rigidbody);
    }

    [Theory]
    [InlineData(-20f, -20f, 0f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(10f, -15f, 0.75f, 0.125f)]
    public void A_ray_on_one_mesh_collider_reports_the_texture_coordinate(float x, float z, float u, float v)
    {
        MeshCollider dome = MeshFloor(name: "Sky");
        // Stands between the ray's start and the mesh. A world cast would stop at it, while a cast
        // on the one collider must pass it by.
        Box("Cloud", new Vector3(x, 5f, z), Vector3.One);
        var ray = new Ray(new Vector3(x, 10f, z), -Vector3.UnitY);

        Assert.True(dome.Raycast(ray, out RaycastHit hit, 1000f));
        Assert.Same(dome, hit.Collider);
        Near(new Vector2(u, v).X, hit.TextureCoord.X, 1e-4f, "u");
        Near(new Vector2(u, v).Y, hit.TextureCoord.Y, 1e-4f, "v");
        // The mesh is 10 m below the start, so a length of 9 falls short.
        Assert.False(dome.Raycast(ray, out _, 9f), "too short");
        // Through a variable of the base type, the call must still reach the mesh.
        Collider engineSide = dome;
        Assert.True(engineSide.Raycast(ray, out _, 1000f));
    }

    [Theory]
    // Straight down onto the middle; onto a corner region; through the back face (from below) misses; too short misses.
    [InlineData(0f, 10f, 0f, -1f, 1000f, true, 0.5f, 0.5f, 10f)]
    [InlineData(10f, 10f, -15f, -1f, 1000f, true, 0.75f, 0.125f, 10f)]
    [InlineData(0f, -10f, 0f, 1f, 1000f, false, 0f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, -1f, 9f, false, 0f, 0f, 0f)]
    public void A_disabled_mesh_collider_can_still_be_cast_against_directly(float x, float y, float z, float dirY, float max,
        bool expected, float u, float v, float distance)
    {
        MeshCollider dome = MeshFloor(name: "Sky");
        // Being disabled takes the collider out of world queries, but RaycastMesh must still work
        // from its geometry.
        dome.Enabled = false;
        Run(1);
        // This ray uses the full 1000 m in every case, so the miss comes from the disabled state
        // and not from a short length.
        Assert.False(PhysicsWorld.Raycast(new Vector3(x, y, z), new Vector3(0f, dirY, 0f), 1000f), "the world does not see it");

        bool hit = dome.RaycastMesh(new Ray(new Vector3(x, y, z), new Vector3(0f, dirY, 0f)), out RaycastHit h, max);

        Assert.Equal(expected, hit);
        if (!expected) return;
        Assert.Same(dome, h.Collider);
        Near(u, h.TextureCoord.X, 1e-4f, "u");
        Near(v, h.TextureCoord.Y, 1e-4f, "v");
        Near(distance, h.Distance, 1e-4f, "distance");
        Near(Vector3.UnitY, h.Normal, 1e-4f, "normal faces the ray");
    }

    [Fact]
    public void A_direct_mesh_cast_follows_the_transform_with_its_scale_and_rotation()
    {
        MeshCollider dome = MeshFloor(half: 1f, name: "Sky");
        // With half = 1 and a scale of 10, the square spans x from 90 to 110 at y = 50.
        dome.Transform.Position = new Vector3(100f, 50f, 0f);
        dome.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        // Turned over: its front now faces down, toward a ray from below.
        dome.Transform.EulerAngles = new Vector3(180f, 0f, 0f);

        // Half a turn about X leaves the back face up, so a ray from above misses.
        Assert.False(dome.RaycastMesh(new Ray(new Vector3(105f, 60f, 0f), -Vector3.UnitY), out _));
        Assert.True(dome.RaycastMesh(new Ray(new Vector3(105f, 40f, 0f), Vector3.UnitY), out RaycastHit hit, 100f));
        Near(10f, hit.Distance, 1e-3f, "distance in world units");
        Near(new Vector3(105f, 50f, 0f), hit.Point, 1e-3f, "point");
        // World x = 105 is local x = 5 / 10 = 0.5, and u = (0.5 + 1) / 2 = 0.75. The turn about X
        // doesn't change it.
        Near(0.75f, hit.TextureCoord.X, 1e-3f, "u");
    }

    [Fact]
    public void A_ray_sees_a_static_collider_moved_in_the_same_frame()
    {
        GameObject road = Box("Road", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // Moved with no step run before the casts, so the queries themselves must take in the new
        // position.
        road.Transform.Position = new Vector3(-512f, -0.5f, 0f);
        Assert.True(PhysicsWorld.Raycast(new Vector3(-512f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        // The old place must be empty as well; a stale entry there would still give a hit.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }
}
