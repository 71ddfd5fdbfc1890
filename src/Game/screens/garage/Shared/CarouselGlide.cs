/*
 * Moves an object in a straight line through a routine run on a host component. Start cancels any
 * earlier glide and samples the current position, and MoveFromTo advances a fraction from 0 to 1.
 */
using System.Collections;
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Glides an object to a target at a speed in units per second, one step per physics step. A new glide replaces the
/// running one.
/// </summary>
public sealed class CarouselGlide
{
    public const float Speed = 50f;
    private Routine? _running;
    private Component? _host;

    public bool IsScrolling { get; private set; }

    public void Start(Component host, Transform target, Vector3 to, float speed = Speed)
    {
        Stop();
        _host = host;
        _running = host.StartRoutine(MoveFromTo(target, target.Position, to, speed));
    }

    /// <summary>
    /// Leaves the target wherever it has got to; it does not jump to the end.
    /// </summary>
    public void Stop()
    {
        if (_host.IsAlive() && _running is not null) _host!.StopRoutine(_running);
        _running = null;
        IsScrolling = false;
    }

    private IEnumerator MoveFromTo(Transform target, Vector3 from, Vector3 to, float speed)
    {
        IsScrolling = true;
        float distance = Vector3.Distance(from, to);
        // Over 10 units at speed 50 with a 0.02 s physics step, each step adds 0.1. Zero distance
        // gives infinity, which clamps to 1 and ends after one wait.
        float step = distance > 0f ? speed / distance * Time.FixedDeltaTime : float.PositiveInfinity;
        float t = 0f;
        while (true)
        {
            t += step;
            if (target.IsAlive()) target.Position = from + (to - from) * Math.Clamp(t, 0f, 1f);
            yield return WaitForFixedUpdate.Instance;
            if (t > 1f) break;
        }
        if (target.IsAlive()) target.Position = to;
        IsScrolling = false;
        _running = null;
    }
}
