namespace Throttlevale.Framework;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> places a tween at the current end, <see cref="Join"/>
/// with the previously placed one, <see cref="Insert"/> at a given time; callbacks fire when the timeline passes
/// them (in forward loops). A tween belongs to one sequence and runs only through it.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = [];
    private float _lastStart;
    private int _loop = -1;
    private bool _loopBackwards;

    internal Sequence() : base(0f, Ease.Linear)
    {
    }

    public Sequence Append(Tween tween) => Place(Duration, tween);

    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        SetDuration(Duration + MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        float at = MathF.Max(0f, atSeconds);
        _entries.Add(new Entry(at, null, callback));
        if (at > Duration) SetDuration(at);
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null || tween.IsKilled || tween == this || tween.Started)
            throw new InvalidOperationException("A tween joins one sequence, before it has started");
        tween.Parent = this;
        if (tween.LoopCount < 0) tween.LoopCount = 1;
        TweenRunner.MarkDirty();
        _entries.Add(new Entry(at, tween, null));
        _lastStart = at;
        float end = at + tween.FullDuration;
        if (end > Duration) SetDuration(end);
        return this;
    }

    private protected override void Apply(float progress, int loop, bool backwards)
    {
        if (loop != _loop)
        {
            if (_loop >= 0 && !_loopBackwards) Position(Duration);
            _loop = loop;
            _loopBackwards = backwards;
            foreach (Entry e in _entries) e.Fired = backwards;
        }
        Position(Eased(progress) * Duration);
    }

    /// <summary>
    /// Puts every child where the timeline is: those not reached yet are rewound first, latest first, then the
    /// others are played in order, so that children sharing a property leave the right one last.
    /// </summary>
    private void Position(float local)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.Tween is { IsKilled: false } t && local < e.At) t.Goto(local - e.At);
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (local + Epsilon < e.At) continue;
            if (e.Tween is { IsKilled: false } t) t.Goto(local - e.At);
            else if (e.Callback is not null && !e.Fired)
            {
                e.Fired = true;
                e.Callback();
            }
        }
    }

    private protected override void ApplyEnd(bool atStart)
    {
        if (atStart)
        {
            ApplyStart();
            return;
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Tween is { IsKilled: false, IsComplete: false } t) t.ForceEnd();
            else if (e.Callback is not null && !e.Fired)
            {
                e.Fired = true;
                e.Callback();
            }
        }
    }

    private protected override void ApplyStart()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Tween is { IsKilled: false } t) t.Goto(-1f);
    }
}
