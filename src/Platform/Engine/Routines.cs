/*
 * Runs iterator-based routines that pause on yielded values and continue in a later phase.
 * Routines.Begin runs a new routine at once up to its first wait; Routine.Advance turns the
 * yielded value into a wait kind with its resume data, and Enqueue picks one of three queues from
 * that kind. Each phase method then goes through its own queue, advances what is ready and queues
 * it again by its new wait. The queues are static and unlocked, so calls must not overlap across
 * threads.
 */
using System.Collections;

namespace Throttlevale.Engine;

/// <summary>Something a routine can wait on; it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits scaled seconds (stops at time scale 0). One instance can be reused by many routines.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    /// <summary>
    /// Only the duration is kept here; the deadline is worked out into the waiting routine's
    /// ResumeAt, which is why sharing an instance is possible.
    /// </summary>
    public float Seconds { get; }
}

/// <summary>Waits unscaled (real) seconds.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes in the routine phase of the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>
/// The condition is tested as soon as it is yielded: if it is already false the routine goes on
/// without losing a frame, otherwise it is tested again in each frame phase.
/// </summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes after drawing, at the end of the frame, whatever the time scale.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    /// <summary>
    /// Already done and without an owner or enumerator, so a routine that yields it continues in
    /// the same call.
    /// </summary>
    internal static readonly Routine Finished = new();

    internal enum WaitKind { None, Frame, Scaled, Unscaled, Instruction, Fixed, EndOfFrame, Routine }

    internal readonly Component? Owner;
    internal readonly IEnumerator? Root;
    /// <summary>
    /// Nested enumerators, innermost on top and Root at the bottom; only the top one is stepped.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind Wait;
    /// <summary>
    /// Of the resume fields below, only the one belonging to the current Wait has meaning; the
    /// others may hold values left from earlier waits.
    /// </summary>
    internal double ResumeAt;
    internal int ResumeFrame;
    internal long ResumeStep;
    internal IYieldInstruction? Instruction;
    internal Routine? Awaited;

    private Routine()
    {
        IsDone = true;
    }

    /// <summary>"routine of component TYPE", for the report of an exception it threw.</summary>
    private string SourceName => "routine of " + Component.SourceName(Owner);

    internal Routine(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _stack.Push(root);
    }

    public bool IsDone { get; private set; }

    /// <summary>Done; a routine whose owner has been destroyed (one started in OnDisable or OnDestroy) stops here.</summary>
    internal bool Ended
    {
        // Reading this can change state: it stops the routine when the owner is destroyed, so the
        // phase methods check it before they run any routine code.
        get
        {
            if (!IsDone && Owner is { IsDestroyed: true }) Stop();
            return IsDone;
        }
    }

    /// <summary>
    /// Does not touch the scheduler's queues; a queued routine stays there until the next pass sees
    /// Ended and drops it.
    /// </summary>
    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Owner?.ActiveRoutines?.Remove(this);
    }

    /// <summary>Runs until the next wait; false once it has ended.</summary>
    internal bool Advance()
    {
        // Each continue below steps the top enumerator again within the same call, so finished
        // nested enumerators and waits that are already satisfied cost no frame.
        while (!IsDone)
        {
            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // beneath it get no chance to catch it.
                Log.Exception(e, SourceName);
                Stop();
                return false;
            }
            // The step may have called Stop on this routine, which empties the stack, so the Pop
            // or Push below must not be reached.
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return false;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.Frame;
                    ResumeFrame = Time.FrameCount + 1;
                    return true;
                case WaitForSeconds w:
                    Wait = WaitKind.Scaled;
                    // Counted from the current time, not from the previous deadline: 0.5 s yielded
                    // at 12.0 gives 12.5, and with 0.2 s frames it resumes at 12.6.
                    ResumeAt = Time.GameTimeD + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    Wait = WaitKind.Unscaled;
                    ResumeAt = Time.UnscaledTimeD + w.Seconds;
                    return true;
                case WaitForFixedUpdate:
                    Wait = WaitKind.Fixed;
                    ResumeStep = Time.FixedStepCount + 1;
                    return true;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return true;
                case Routine r:
                    if (r.IsDone) continue;
                    Wait = WaitKind.Routine;
                    Awaited = r;
                    return true;
                // Tested before IYieldInstruction, so an object that is both is run as a nested
                // enumerator.
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IYieldInstruction instruction:
                    if (!instruction.KeepWaiting) continue;
                    Wait = WaitKind.Instruction;
                    Instruction = instruction;
                    return true;
                default:
                    // Anything else waits one frame.
                    Wait = WaitKind.Frame;
                    ResumeFrame = Time.FrameCount + 1;
                    return true;
            }
        }
        return false;
    }

    internal bool ReadyInFramePhase()
    {
        switch (Wait)
        {
            case WaitKind.Frame: return Time.FrameCount >= ResumeFrame;
            // The small tolerance keeps rounding in the summed times from costing an extra frame.
            case WaitKind.Scaled: return Time.GameTimeD + 1e-9 >= ResumeAt;
            case WaitKind.Unscaled: return Time.UnscaledTimeD + 1e-9 >= ResumeAt;
            case WaitKind.Instruction:
                try { return !Instruction!.KeepWaiting; }
                catch (Exception e) { Log.Exception(e, SourceName); Stop(); return false; }
            // A stopped routine counts as done too. If the awaited one ends earlier in the same
            // pass, the waiter resumes in that pass, otherwise in the next.
            case WaitKind.Routine: return Awaited!.IsDone;
            default: return false;
        }
    }
}

/// <summary>The routine scheduler: frame-phase, physics-step and end-of-frame queues.</summary>
internal static class Routines
{
    private static List<Routine> _frame = new(128), _frameSpare = new(128);
    private static List<Routine> _fixed = new(16), _fixedSpare = new(16);
    private static List<Routine> _end = new(16), _endSpare = new(16);

    /// <summary>
    /// Includes stopped routines not yet swept out; during a pass, those still to be visited are in
    /// the spare list and not counted.
    /// </summary>
    public static int Count => _frame.Count + _fixed.Count + _end.Count;

    public static void Reset()
    {
        _frame.Clear();
        _fixed.Clear();
        _end.Clear();
    }

    public static void Begin(Routine routine)
    {
        if (routine.Advance()) Enqueue(routine);
    }

    private static void Enqueue(Routine routine)
    {
        switch (routine.Wait)
        {
            case Routine.WaitKind.Fixed: _fixed.Add(routine); break;
            case Routine.WaitKind.EndOfFrame: _end.Add(routine); break;
            default: _frame.Add(routine); break;
        }
    }

    public static void RunFramePhase()
    {
        (_frame, _frameSpare) = (_frameSpare, _frame);
        // After the swap, routines queued during the pass land in the other list, so this one does
        // not grow while it is walked and new entries wait for the next pass.
        List<Routine> list = _frameSpare;
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            if (r.Ended) continue;
            if (!r.ReadyInFramePhase())
            {
                // The readiness check itself stops a routine whose instruction throws, and such a
                // routine must not be queued again.
                if (!r.IsDone) _frame.Add(r);
                continue;
            }
            if (r.Advance()) Enqueue(r);
        }
        list.Clear();
    }

    public static void RunFixedPhase()
    {
        if (_fixed.Count == 0) return;
        (_fixed, _fixedSpare) = (_fixedSpare, _fixed);
        List<Routine> list = _fixedSpare;
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            if (r.Ended) continue;
            // A wait taken at step count 10 has ResumeStep 11, so it is held over while the count
            // is still 10.
            if (Time.FixedStepCount < r.ResumeStep) { _fixed.Add(r); continue; }
            if (r.Advance()) Enqueue(r);
        }
        list.Clear();
    }

    public static void RunEndOfFramePhase()
    {
        if (_end.Count == 0) return;
        (_end, _endSpare) = (_endSpare, _end);
        List<Routine> list = _endSpare;
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            if (r.Ended) continue;
            // A routine that waits for the end of the frame again resumes at the next frame's end.
            if (r.Advance())
            {
                if (r.Wait == Routine.WaitKind.EndOfFrame) _endNext.Add(r);
                else Enqueue(r);
            }
        }
        list.Clear();
        if (_endNext.Count > 0)
        {
            // Repeating waiters rejoin behind routines that were newly queued during the pass.
            _end.AddRange(_endNext);
            _endNext.Clear();
        }
    }

    private static readonly List<Routine> _endNext = new(8);
}
