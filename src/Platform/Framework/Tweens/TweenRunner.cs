/*
 * Keeps the one list that the Tween constructor adds to, and advances its entries from Update. A
 * kill only flags the tween and marks the list dirty; the entry stays until Update compacts, so
 * indexes stay valid while callbacks add or kill tweens. Entries with a Parent are not stepped,
 * counted or matched here.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>Steps the top-level tweens once a frame; kills are applied by compacting after the pass.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> _tweens = new(64);
    private static bool _dirty;

    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
                if (!t.IsKilled && t.Parent is null) n++;
            return n;
        }
    }

    public static void Add(Tween tween)
    {
        FrameworkRuntime.Ensure();
        _tweens.Add(tween);
    }

    public static void MarkDirty() => _dirty = true;

    public static void Update()
    {
        int frame = Time.FrameCount;
        float scaled = Time.FrameDeltaTime, unscaled = Time.UnscaledDeltaTime;
        // Callbacks can append tweens during the pass; they land past this count and wait for a
        // later frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = _tweens[i];
            // A tween made earlier in this frame is skipped, as the delta covers time before it
            // existed.
            if (t.IsKilled || t.Parent is not null || t.Paused || t.CreatedFrame == frame) continue;
            if (t.Target is EngineObject { IsDestroyed: true })
            {
                t.Kill();
                continue;
            }
            try
            {
                t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
                if (t.IsComplete) t.Kill();
            }
            catch (Exception e)
            {
                Log.Exception(e, "tween");
                // Ends a tween whose setter or callback threw, or it would throw again every
                // frame. If the kill callback itself threw, the tween is already flagged and this
                // returns at once.
                t.Kill();
            }
        }
        if (_dirty) Compact();
    }

    /// <summary>Kills the running tweens that match (all when <paramref name="targetOrId"/> is null).</summary>
    public static int KillWhere(object? targetOrId, bool complete)
    {
        int killed = 0;
        // Callbacks may start tweens; those are not part of this kill.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent is not null) continue;
            if (targetOrId is not null && !Matches(t, targetOrId)) continue;
            try
            {
                t.Kill(complete);
            }
            catch (Exception e)
            {
                Log.Exception(e, "tween");
            }
            // A tween that threw still counts, because Kill sets its flag in a finally block.
            killed++;
        }
        return killed;
    }

    public static bool Any(object targetOrId)
    {
        foreach (Tween t in _tweens)
            if (!t.IsKilled && t.Parent is null && Matches(t, targetOrId)) return true;
        return false;
    }

    /// <summary>
    /// Equals compares by value where the type defines it, so an equal string or boxed number
    /// matches as an id.
    /// </summary>
    private static bool Matches(Tween t, object targetOrId) => Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId);

    private static void Compact()
    {
        _tweens.RemoveAll(static t => t.IsKilled || t.Parent is not null);
        _dirty = false;
    }

    public static void Reset()
    {
        _tweens.Clear();
        _dirty = false;
        Tween.DefaultIgnoreTimeScale = true;
        Tween.DefaultEase = Ease.OutQuad;
    }
}
