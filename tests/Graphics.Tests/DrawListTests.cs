/*
 * Builds a DrawList from a camera at the origin and checks which batches and instances come out,
 * and in what order. The constructor resets the engine's shared state and aims the camera along
 * +X, so a renderer's x is its depth in front of the camera. A test then places renderers or
 * particles, calls Build with a frame number, and reads the result through BatchCount,
 * InstanceCount, Batches and Instances. A batch points into Instances by Offset and Count, so its
 * instances are read as a run starting there.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

/// <summary>What a camera submits: culling, batching by mesh and material, order, and per-instance looks.</summary>
[Collection(EngineCollection.Name)]
public sealed class DrawListTests
{
    private readonly Camera _camera;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so buffers grown by one test do not
    /// carry over into another.
    /// </summary>
    private readonly DrawList _list = new();

    public DrawListTests()
    {
        // The reset has to come before the camera is created: renderers register in static state,
        // and the exact counts below hold only if nothing from an earlier test is still
        // registered.
        EngineRuntime.Reset();
        var go = new GameObject("Main Camera");
        _camera = go.AddComponent<Camera>();
        _camera.Aspect = 16f / 9f;
        // Looking down the road along +X.
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
    }

    /// <summary>
    /// With z left at 0 the object sits on the camera's line of sight. Tests that need several
    /// material slots overwrite SharedMaterials afterwards.
    /// </summary>
    private static MeshRenderer Car(Mesh mesh, Material material, float x, float z = 0f, int layer = 0)
    {
        var go = new GameObject("car") { Layer = layer };
        go.Transform.Position = new Vector3(x, 0f, z);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Cuts Batches to BatchCount, the number of batches the last Build reported. The query is
    /// lazy, so it must be enumerated before another Build changes the list.
    /// </summary>
    private IEnumerable<DrawBatch> Batches() => _list.Batches.Take(_list.BatchCount);

    [Fact]
    public void RenderersSharingMeshAndMaterialDrawAsOneBatchEachWithItsPaint()
    {
        Mesh body = MeshBuilder.Box(new Vector3(4.2f, 1.1f, 1.9f));
        var paint = new Material("Paint");
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < 200; i++)
        {
            // Depth runs from 10 to 806 in steps of 4, while z cycles through -5.25, -1.75, 1.75
            // and 5.25. The depth step is large enough that the sideways offset cannot change
            // which car is nearer.
            MeshRenderer r = Car(body, paint, 10f + i * 4f, (i % 4 - 1.5f) * 3.5f);
            // One block is refilled for all 200 cars, so SetPropertyBlock must copy the values. If
            // it kept a reference, each car would show the last red, 199/200.
            block.SetColor("_Color", new Color(i / 200f, 0f, 0f));
            r.SetPropertyBlock(block, 0);
        }

        _list.Build(_camera, 1);

        DrawBatch batch = Assert.Single(Batches());
        Assert.Equal((200, 200), (batch.Count, _list.InstanceCount));
        // Nearest first, each instance with its own paint and pose.
        for (int i = 0; i < 200; i++)
        {
            InstanceData d = _list.Instances[batch.Offset + i];
            Assert.Equal(i / 200f, d.Color.X, 5);
            Assert.Equal(10f + i * 4f, d.Model.Translation.X, 3);
        }
    }

    [Fact]
    public void EachSubMeshDrawsWithItsSlotsMaterial()
    {
        Mesh road = MeshBuilder.RoadStrip(4, 3.5f, 60f);
        Material[] materials = [new("Asphalt"), new("Paint"), new("Shoulder")];
        for (int i = 0; i < 3; i++)
        {
            MeshRenderer r = Car(road, materials[0], 30f + i * 60f);
            // Replaces the single slot that Car filled with three, one for each sub-mesh of the
            // road.
            r.SharedMaterials = materials;
        }

        _list.Build(_camera, 1);

        // Three roads with three sub-meshes make nine instances, grouped by sub-mesh and material
        // into three batches of three.
        Assert.Equal(3, _list.BatchCount);
        // Sorted before comparing, because the order of the three batches among themselves is not
        // part of what is checked.
        Assert.Equal([0, 1, 2], Batches().Select(b => b.SubMesh).Order());
        Assert.All(Batches(), b => Assert.Same(materials[b.SubMesh], b.Material));
        Assert.All(Batches(), b => Assert.Equal(3, b.Count));
    }

    [Fact]
    public void OnlyWhatTheCameraCanSeeIsSubmitted()
    {
        Mesh box = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        var material = new Material("Box");
        // Layer 8 is cut at 100 instead of the far plane, so the car at 150 drops out and the one
        // at 90 stays.
        _camera.LayerCullDistances[8] = 100f;
        MeshRenderer ahead = Car(box, material, 50f);
        MeshRenderer behind = Car(box, material, -50f);
        MeshRenderer farTraffic = Car(box, material, 150f, layer: 8);
        MeshRenderer nearTraffic = Car(box, material, 90f, layer: 8);
        MeshRenderer masked = Car(box, material, 60f, layer: 4);
        MeshRenderer beyondFar = Car(box, material, 1500f);
        // Clears bit 4 alone, which hides the layer 4 car at 60 although it stands in plain view.
        _camera.CullingMask = ~(1 << 4);

        _list.Build(_camera, 7);

        Assert.Equal(2, _list.InstanceCount);
        Assert.Equal([50f, 90f], Enumerable.Range(0, 2).Select(i => MathF.Round(_list.Instances[i].Model.Translation.X)));
        // Build stamps its frame number, 7, on the renderers it submits. The culled ones keep -1,
        // the value of a renderer that has not been drawn.
        Assert.Equal([7, -1, -1, 7, -1, -1], new[] { ahead, behind, farTraffic, nearTraffic, masked, beyondFar }.Select(r => r.LastDrawnFrame));
    }

    [Fact]
    public void OpaqueBatchesComeNearestFirstThenTransparentOnesFarthestFirst()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        Mesh ball = MeshBuilder.Sphere(0.5f);
        var paint = new Material("Paint");
        var glass = new Material("Glass") { Transparent = true };
        var smoke = new Material("Smoke") { Transparent = true };
        // Created out of depth order, so the expected result cannot come from creation order.
        Car(ball, paint, 40f);
        Car(box, paint, 20f);
        Car(box, paint, 60f);
        Car(box, glass, 10f);
        Car(ball, smoke, 30f);

        _list.Build(_camera, 1);

        // An opaque batch is placed by its nearest instance: the boxes at 20 and 60 stay together
        // and precede the ball at 40. Among the transparent ones, smoke at 30 comes before glass
        // at 10 so that blending runs back to front.
        Assert.Equal(["Box 1x1x1 Paint", "Sphere r0.5 (16x12) Paint", "Sphere r0.5 (16x12) Smoke", "Box 1x1x1 Glass"],
            Batches().Select(b => $"{b.Mesh.Name} {b.Material.Name}"));
        Assert.Equal(2, Batches().First().Count);
    }

    [Fact]
    public void BackgroundShadersDrawAfterTheOpaqueOnesOpaqueFirstAndBeforeTheTransparentOnes()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        Mesh dome = MeshBuilder.Sphere(400f);
        Shader skyShader = Shader.RegisterCustom("Tests/Sky", "vec4 shade() { return vec4(1.0); }", background: true);
        var sky = new Material(skyShader, "Sky");
        var clouds = new Material(skyShader, "Clouds") { Transparent = true };
        var paint = new Material("Paint");
        var glass = new Material("Glass") { Transparent = true };
        // The domes are around the camera, nearer than anything by their centre.
        Car(dome, clouds, 0f);
        // By distance alone the sky at depth 0 would come before the paint, and the clouds after
        // the glass. Only the shader's background flag gives the expected order.
        Car(dome, sky, 0f);
        Car(box, paint, 30f);
        Car(box, glass, 20f);

        _list.Build(_camera, 1);

        Assert.Equal(["Paint", "Sky", "Clouds", "Glass"], Batches().Select(b => b.Material.Name));
    }

    [Fact]
    public void ParticlesDrawAsOneBatchOfCameraFacingQuads()
    {
        var go = new GameObject("sparks");
        go.Transform.Position = new Vector3(30f, 2f, 0f);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        // Without automatic play and with zero speed, the 25 emitted particles are the only ones
        // and stay where they were born.
        p.PlayOnAwake = false;
        p.StartSpeed = 0f;
        p.StartSize = 0.5f;
        p.Emit(25);
        p.Step(0.01f);

        _list.Build(_camera, 1);

        DrawBatch batch = Assert.Single(Batches());
        Assert.Equal((25, true), (batch.Count, batch.Transparent));
        Matrix4x4 m = _list.Instances[batch.Offset].Model;
        // The quad's normal (-Z) turns toward the camera, which looks along +X.
        Vector3 facing = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
        Assert.True(Vector3.Distance(-Vector3.UnitX, facing) < 1e-4f, $"facing {facing}");
        // The first matrix row is where the quad's local X axis ends up, so its length is the
        // drawn width and must equal StartSize.
        Assert.Equal(0.5f, new Vector3(m.M11, m.M12, m.M13).Length(), 4);
    }

    [Fact]
    public void StaticBatchingMergesSceneryIntoOneMeshPerMaterialAndColour()
    {
        var root = new GameObject("Scenery");
        root.Transform.Position = new Vector3(0f, 0f, 8f);
        var post = new Material("Post");
        var block = new Material("Block");
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 50; i++) parts.Add(Car(MeshBuilder.Cylinder(0.1f, 2f, 8), post, 10f + i * 5f));
        for (int i = 0; i < 10; i++) parts.Add(Car(MeshBuilder.Box(new Vector3(4f, 6f, 4f)), block, 20f + i * 20f, 12f));
        for (int i = 0; i < 5; i++)
        {
            MeshRenderer red = Car(MeshBuilder.Box(Vector3.One), block, 30f + i * 10f, -6f);
            red.ColorOverride = Color.Red;
            parts.Add(red);
        }
        foreach (MeshRenderer r in parts) r.Transform.SetParent(root.Transform, true);

        List<MeshRenderer> made = StaticBatching.Combine(root);

        // The groups are posts, plain blocks and red blocks. The red ones share the block material
        // but differ in ColorOverride, which keeps them apart.
        Assert.Equal(3, made.Count);
        // The sources are switched off, otherwise the scenery would be drawn twice and the final
        // count would exceed three.
        Assert.All(parts, r => Assert.False(r.Enabled));
        Assert.Equal([50 * MeshBuilder.Cylinder(0.1f, 2f, 8).VertexCount, 10 * 24, 5 * 24], made.Select(r => r.Mesh!.VertexCount));
        Assert.Equal(Color.Red, made[2].ColorOverride);
        Bounds posts = made[0].Bounds;
        Assert.Equal(10f - 0.1f, posts.Min.X, 3);
        // The last post stands at 10 + 49 * 5 = 255, and the radius adds 0.1.
        Assert.Equal(255f + 0.1f, posts.Max.X, 3);

        _list.Build(_camera, 1);
        Assert.Equal((3, 3), (_list.BatchCount, _list.InstanceCount));
    }

    [Fact]
    public void BuildingAgainAllocatesNothing()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        var paint = new Material("Paint");
        var glass = new Material("Glass") { Transparent = true };
        for (int i = 0; i < 300; i++) Car(box, i % 10 == 0 ? glass : paint, 5f + i, (i % 3 - 1) * 3f);
        var go = new GameObject("smoke");
        go.Transform.Position = new Vector3(20f, 0f, 0f);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.EmissionRate = 100f;
        // Grow the particle store up front: growing is allowed, steady frames are not.
        p.Emit(1000);
        p.Clear();
        p.Play();
        // Warm-up frames let the list's buffers reach their size before measuring. They emit about
        // 30 particles, and the measured second adds about 100, well inside the 1000 already made
        // room for.
        for (int frame = 1; frame <= 3; frame++)
        {
            p.Step(0.1f);
            _list.Build(_camera, frame);
        }

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 4; frame < 64; frame++)
        {
            p.Step(1f / 60f);
            _list.Build(_camera, frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // There are 300 cars, so a higher count proves that particles were drawn too and the loop
        // did not measure an idle system.
        Assert.True(_list.InstanceCount > 300);
    }
}
