/*
 * Gives the physics tests a fresh engine, scene builders, tolerance checks and components that
 * observe callbacks. The constructor attaches a log sink and creates the host, a test then builds
 * objects and advances time through Run or RunSeconds, and Dispose tears the engine down and turns
 * logged errors into a failure. Recorder and FixedHook are attached to objects by tests that need
 * to see or act inside a step.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics.Tests;

/// <summary>
/// Static means that Box adds no Rigidbody at all; the other two differ only in IsKinematic.
/// </summary>
public enum Motion { Static, Kinematic, Dynamic }

/// <summary>
/// Each test starts on a fresh engine with one physics step per frame, and fails when a callback logged an error.
/// </summary>
public abstract class PhysicsTest : IDisposable
{
    /// <summary>
    /// Seconds per frame. The host is created with this value, so changing it alters the number of
    /// steps in every RunSeconds call.
    /// </summary>
    protected const float Step = 0.02f;

    protected PhysicsTest()
    {
        Log.ConsoleOutput = false;
        // The sink goes on before the host is created, so errors logged during start-up are caught
        // too.
        Log.AddSink(LogSink, always: true);
        Host = new HeadlessHost(Step);
    }

    protected HeadlessHost Host { get; }
    protected MemoryLogSink LogSink { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        // The reset comes before the assertion, because a failed assertion throws and would
        // otherwise leave the engine's state behind for the next test.
        EngineRuntime.Reset();
        string[] errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Unexpected errors: " + string.Join("; ", errors));
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs this many frames, one physics step each.</summary>
    protected void Run(int steps) => Host.Step(steps);

    /// <summary>
    /// Rounding keeps float error in the division from losing a step: 0.5 s gives 25 steps and 1 s
    /// gives 50.
    /// </summary>
    protected void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    protected static GameObject Box(string name, Vector3 position, Vector3 size, Motion motion = Motion.Static, int layer = 0, bool trigger = false)
    {
        // The object keeps its default rotation; callers that need another set it on the returned
        // object before the first step.
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (motion != Motion.Static)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = motion == Motion.Kinematic;
        }
        return go;
    }

    /// <summary>A static 40 x 1 x 40 box whose top is at y = 0.</summary>
    protected static GameObject Floor(int layer = 0) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer: layer);

    /// <summary>A flat square of two triangles at y = 0, wound as the engine's meshes (front faces up).</summary>
    protected static MeshCollider MeshFloor(float half = 20f, string name = "Road")
    {
        var go = new GameObject(name);
        var mesh = go.AddComponent<MeshCollider>();
        Vector3[] vertices = [new(-half, 0f, -half), new(half, 0f, -half), new(half, 0f, half), new(-half, 0f, half)];
        // The coordinates run from 0 to 1 across the square, so u = (x + half) / (2 · half), and v
        // likewise from z. With half = 20, the point x = 10, z = -15 has u = 0.75 and v = 0.125.
        Vector2[] uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // Both triangles share the diagonal from vertex 0 to vertex 2. Reversing the index order
        // would turn the front face down, and rays cast from above would miss.
        mesh.SetMesh(vertices, [0, 1, 2, 0, 2, 3], uvs);
        return mesh;
    }

    /// <summary>
    /// The bound is inclusive, and a NaN on either side fails, since its comparison is false.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");
}

/// <summary>Writes the trigger and collision callbacks of its object, with the step they came in.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Each entry is a kind, a space and the other collider's name, in order of arrival. Stay
    /// callbacks are only counted in Stays, so a long contact doesn't flood the list.
    /// </summary>
    public readonly List<string> Events = [];
    public readonly List<Vector3> Normals = [];
    public int Stays;
    /// <summary>
    /// Stays at -1 until the first stay callback, which tells "never" apart from step 0.
    /// </summary>
    public long LastStayStep = -1;
    public Vector3 LastPoint, LastImpulse, LastRelativeVelocity, EnterRelativeVelocity;

    /// <summary>
    /// The added space makes the kind match as a whole word: "trigger" alone counts nothing, while
    /// "trigger-enter" does.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Events.Add($"trigger-enter {other.Name}");
    protected override void OnTriggerExit(Collider other) => Events.Add($"trigger-exit {other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"collision-enter {collision.Collider!.Name}");
        Normals.Add(collision.Normal);
        EnterRelativeVelocity = collision.RelativeVelocity;
        Note(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        Stays++;
        LastStayStep = PhysicsWorld.StepCount;
        Note(collision);
    }

    protected override void OnCollisionExit(Collision collision) => Events.Add($"collision-exit {collision.Collider!.Name}");

    /// <summary>
    /// Enter and stay both overwrite these fields and exit leaves them alone, so after a contact
    /// ends they still hold its last values.
    /// </summary>
    private void Note(Collision collision)
    {
        LastPoint = collision.Point;
        LastImpulse = collision.Impulse;
        LastRelativeVelocity = collision.RelativeVelocity;
    }
}

/// <summary>Runs test code in its physics step.</summary>
public sealed class FixedHook : Component
{
    public Action? OnFixed;
    protected override void FixedUpdate() => OnFixed?.Invoke();
}
