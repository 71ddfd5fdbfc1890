using System.Numerics;
using Throttlevale.Engine;
using Color = Throttlevale.Engine.Color;

namespace Throttlevale.Framework;

/// <summary>
/// Something that changes over time and then completes: a value tween, a delayed call or a sequence of them.
/// A tween starts in the frame after it is made, runs in the loop's tween phase, ignores the time scale unless
/// <see cref="TweenSettings.SetUpdate{T}"/> says otherwise (<see cref="DefaultIgnoreTimeScale"/>), and is
/// killed once it completes. Its end value is written exactly.
/// </summary>
public abstract class Tween
{
    internal const float Epsilon = 1e-5f;

    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal Ease EaseType;
    internal AnimationCurve? EaseCurve;
    internal Func<float, float>? EaseFunction;
    internal bool IgnoreTimeScale = DefaultIgnoreTimeScale;
    internal Action? Completed, Updated, Killed;
    internal float Elapsed;
    internal Sequence? Parent;
    internal readonly int CreatedFrame;
    internal bool Started;
    internal bool Paused;

    protected Tween(float duration, Ease ease)
    {
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        EaseType = ease;
        CreatedFrame = Time.FrameCount;
        TweenRunner.Add(this);
    }

    /// <summary>Whether new tweens ignore the time scale (true: they run at time scale 0).</summary>
    public static bool DefaultIgnoreTimeScale { get; set; } = true;

    /// <summary>The ease of new value tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public object? Id { get; internal set; }
    public object? Target { get; internal set; }

    /// <summary>Length of one loop, in seconds.</summary>
    public float Duration { get; private protected set; }

    public float Delay => DelaySeconds;
    public int Loops => LoopCount;

    /// <summary>Delay plus every loop; infinite with infinite loops.</summary>
    public float FullDuration => LoopCount < 0 ? float.PositiveInfinity : DelaySeconds + Duration * LoopCount;

    public bool IsActive => !IsKilled;
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPlaying => !IsKilled && !IsComplete && !Paused;

    // Control

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion once.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        try
        {
            if (complete && !IsComplete) ForceEnd();
        }
        finally
        {
            IsKilled = true;
            TweenRunner.MarkDirty();
        }
        Killed?.Invoke();
    }

    /// <summary>Jumps to the end, runs the completion and kills the tween.</summary>
    public void Complete() => Kill(true);

    public void Pause() => Paused = true;
    public void Play() => Paused = false;

    // Factories

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, LerpColor);

    /// <summary>A plain number from → to, reported to <paramref name="onUpdate"/> each frame and exactly at the end.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate) =>
        new Tweener<float>(null, onUpdate, to, duration, static (a, b, t) => a + (b - a) * t).From(from);

    /// <summary>A whole-number count that never passes its target before the end, where it is exactly the target.</summary>
    public static Tweener<int> Int(int from, int to, float duration, Action<int> onUpdate) =>
        new Tweener<int>(null, onUpdate, to, duration, static (a, b, t) => a + (int)((b - (long)a) * (double)t)).From(from);

    /// <summary>Calls <paramref name="callback"/> after a delay (unscaled by default, like every tween).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool? ignoreTimeScale = null)
    {
        var call = new DelayedCallTween(delay);
        call.Completed = callback;
        if (ignoreTimeScale is { } ignore) call.IgnoreTimeScale = ignore;
        return call;
    }

    public static Sequence Sequence() => new();

    /// <summary>Kills every running tween whose target or id is the given object; returns how many.</summary>
    public static int KillTarget(object targetOrId, bool complete = false) => TweenRunner.KillWhere(targetOrId, complete);

    public static int KillAll(bool complete = false) => TweenRunner.KillWhere(null, complete);

    /// <summary>Completes every running tween (ends written, completions run once).</summary>
    public static int CompleteAll() => TweenRunner.KillWhere(null, true);

    public static bool IsTweening(object targetOrId) => TweenRunner.Any(targetOrId);

    /// <summary>Running top-level tweens.</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    // Stepping

    internal void Advance(float delta)
    {
        Elapsed += delta;
        Goto(Elapsed);
    }

    /// <summary>Puts the tween where it is at this many seconds from its start (delay included).</summary>
    internal void Goto(float position)
    {
        float t = position - DelaySeconds;
        if (t < 0f)
        {
            // A rewinding parent puts an already started child back at its start.
            if (Started && Parent is not null)
            {
                ApplyStart();
                IsComplete = false;
            }
            return;
        }
        if (!Started)
        {
            Started = true;
            OnStart();
        }
        // A zero-length tween ends at once, whatever its loops.
        int loops = Duration <= 0f ? 1 : LoopCount;
        if (loops >= 0 && t + Epsilon >= Duration * loops)
        {
            if (IsComplete && Parent is not null) return;
            ApplyEnd(Loop == LoopType.Yoyo && loops % 2 == 0);
            Updated?.Invoke();
            if (!IsComplete)
            {
                IsComplete = true;
                Completed?.Invoke();
            }
            return;
        }
        IsComplete = false;
        int loop = (int)(t / Duration);
        float local = (t - loop * Duration) / Duration;
        bool backwards = Loop == LoopType.Yoyo && (loop & 1) == 1;
        Apply(backwards ? 1f - local : local, loop, backwards);
        Updated?.Invoke();
    }

    /// <summary>Jumps to the end of the last loop and runs the completion.</summary>
    internal void ForceEnd()
    {
        if (!Started)
        {
            Started = true;
            OnStart();
        }
        int loops = LoopCount < 0 ? 1 : LoopCount;
        ApplyEnd(Loop == LoopType.Yoyo && loops % 2 == 0 && Duration > 0f);
        Updated?.Invoke();
        IsComplete = true;
        Completed?.Invoke();
    }

    internal float Eased(float p)
    {
        if (EaseFunction is not null) return EaseFunction(p);
        if (EaseCurve is not null) return EaseCurve.Evaluate(p);
        return Easing.Evaluate(EaseType, p);
    }

    /// <summary>Runs once, when the delay is over: captures start values.</summary>
    private protected virtual void OnStart() { }

    /// <summary>Applies a point of one loop; <paramref name="progress"/> is 0..1 in the direction of play.</summary>
    private protected abstract void Apply(float progress, int loop, bool backwards);

    /// <summary>Writes the end (or, for an even number of yoyo loops, the start) exactly.</summary>
    private protected abstract void ApplyEnd(bool atStart);

    private protected abstract void ApplyStart();

    internal void SetDuration(float duration) => Duration = duration;

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>A tween of one value between its start (read when the delay is over, or given) and its end.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private bool _hasStart;

    internal Tweener(Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration, DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
    }

    public T StartValue => _start;
    public T EndValue { get; }

    /// <summary>Starts from this value instead of the one read when the tween starts.</summary>
    public Tweener<T> From(T start)
    {
        _start = start;
        _hasStart = true;
        return this;
    }

    private protected override void OnStart()
    {
        if (!_hasStart && _getter is not null) _start = _getter();
        _hasStart = true;
    }

    private protected override void Apply(float progress, int loop, bool backwards) =>
        _setter(_lerp(_start, EndValue, Eased(progress)));

    private protected override void ApplyEnd(bool atStart) => _setter(atStart ? _start : EndValue);

    private protected override void ApplyStart() => _setter(_start);
}

/// <summary>A callback after a delay; its handle kills it or completes it early.</summary>
internal sealed class DelayedCallTween(float delay) : Tween(delay, Ease.Linear)
{
    private protected override void Apply(float progress, int loop, bool backwards) { }
    private protected override void ApplyEnd(bool atStart) { }
    private protected override void ApplyStart() { }
}

/// <summary>Fluent settings shared by every tween.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>The object the tween works on: killed with <see cref="Tween.KillTarget"/>, and killed when it is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelaySeconds = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Repeats the tween; -1 repeats it for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.Loop = type;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseCurve = null;
        tween.EaseFunction = null;
        return tween;
    }

    /// <summary>Eases along a curve over 0..1.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.EaseCurve = curve;
        tween.EaseFunction = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.EaseFunction = ease;
        return tween;
    }

    /// <summary>True: real (unscaled) time, running at time scale 0; false: scaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Adds a callback for the completion (callbacks run in the order they were added).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.Completed += callback;
        return tween;
    }

    /// <summary>Adds a callback for every step, after the value is written.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.Updated += callback;
        return tween;
    }

    /// <summary>Adds a callback for the kill (also after a completion).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.Killed += callback;
        return tween;
    }
}
