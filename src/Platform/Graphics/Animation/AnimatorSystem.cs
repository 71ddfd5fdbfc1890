using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Steps every enabled animator once a frame, after Update, the frame's routines and the tweens, and before
/// LateUpdate (so late scripts see this frame's pose and may adjust it) and drawing.
/// </summary>
internal static class AnimatorSystem
{
    /// <summary>Runs after ordinary tween hooks of the same phase.</summary>
    public const int HookOrder = 1000;

    private static Animator?[] _items = new Animator?[16];
    private static int _count;
    private static int _holes;
    private static bool _running;
    private static IDisposable? _hook;

    static AnimatorSystem()
    {
        EngineRuntime.Resetting += Reset;
    }

    public static int Count => _count - _holes;

    public static void Add(Animator animator)
    {
        int slot = animator.SystemSlot;
        // A copied animator carries its original's slot: only a slot that really holds it counts.
        if (slot >= 0 && slot < _count && _items[slot] == animator) return;
        _hook ??= EngineLoop.AddHook(LoopPhase.Tweens, Run, HookOrder);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        animator.SystemSlot = _count;
        _items[_count++] = animator;
    }

    public static void Remove(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0) return;
        animator.SystemSlot = -1;
        if (slot >= _count || _items[slot] != animator) return;
        _items[slot] = null;
        _holes++;
    }

    private static void Run()
    {
        if (_holes > 0) Compact();
        _running = true;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                Animator? a = _items[i];
                if (a is null) continue;
                try { a.Step(); }
                catch (Exception e) { Log.Exception(e, "animator of '" + a.GameObject.Name + "'"); }
            }
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0) Compact();
    }

    private static void Compact()
    {
        if (_running) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Animator? a = _items[r];
            if (a is null) continue;
            _items[w] = a;
            a.SystemSlot = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private static void Reset()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } a) a.SystemSlot = -1;
        Array.Clear(_items);
        _count = _holes = 0;
        // The engine drops every hook on reset; the next animator adds it again.
        _hook = null;
    }
}
