using Throttlevale.Engine;

namespace Throttlevale.Vehicles;

/// <summary>
/// Steps every enabled wheel inside the physics step, after all FixedUpdate calls (so the torques and steering that
/// controllers wrote in this step apply at once) and before the simulation.
/// </summary>
internal static class WheelSystem
{
    /// <summary>Below the physics world's hook (order 0), so forces land in this step.</summary>
    private const int HookOrder = -100;

    private static Wheel?[] _items = new Wheel?[64];
    private static int _count;
    private static int _holes;
    private static IDisposable? _hook;

    static WheelSystem()
    {
        EngineRuntime.Resetting += Reset;
    }

    public static int Count => _count - _holes;

    public static void Add(Wheel wheel)
    {
        if (wheel.SystemSlot >= 0) return;
        _hook ??= EngineLoop.AddHook(LoopPhase.PhysicsStep, Run, HookOrder);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        wheel.SystemSlot = _count;
        _items[_count++] = wheel;
    }

    public static void Remove(Wheel wheel)
    {
        int slot = wheel.SystemSlot;
        if (slot < 0) return;
        wheel.SystemSlot = -1;
        if (slot < _count && _items[slot] == wheel)
        {
            _items[slot] = null;
            _holes++;
        }
    }

    private static void Run()
    {
        if (_holes > 0) Compact();
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Wheel? w = _items[i];
            if (w is null) continue;
            try { w.Step(dt); }
            catch (Exception e) { Log.Exception(e, "wheel of '" + w.GameObject.Name + "'"); }
        }
    }

    private static void Compact()
    {
        int k = 0;
        for (int i = 0; i < _count; i++)
        {
            Wheel? w = _items[i];
            if (w is null) continue;
            w.SystemSlot = k;
            _items[k++] = w;
        }
        Array.Clear(_items, k, _count - k);
        _count = k;
        _holes = 0;
    }

    private static void Reset()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } w) w.SystemSlot = -1;
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
        _hook = null; // the engine drops its hooks on reset
    }
}
