/*
 * Tracks the player's body between trigger enter and exit, and pushes it down in each physics step
 * while it is fast enough. The enter and exit handlers set and clear the state that FixedUpdate
 * reads.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Physics;

namespace Throttlevale.Game.Vehicle;

/// <summary>Presses a fast bike down onto the road while it is inside: a downward velocity change every physics step.</summary>
public class PushDownArea : Component
{
    private const float KmhPerUnit = 3.6f;

    public float _pushDownForce = 1f;
    public float _speedThreshold = 100f;
    public bool _isTriggered;
    public BikeController? _bikeController;
    public Rigidbody? _rigidbody;

    protected override void OnTriggerEnter(Collider other)
    {
        // While one entry is held, further player colliders are ignored and the stored body stays.
        if (_isTriggered || !other.CompareTag(TagConst.PLAYER)) return;
        _isTriggered = true;
        _bikeController = other.GetComponent<BikeController>();
        _rigidbody = other.GetComponent<Rigidbody>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isTriggered || !other.CompareTag(TagConst.PLAYER)) return;
        _isTriggered = false;
        _bikeController = null;
        _rigidbody = null;
    }

    protected override void FixedUpdate()
    {
        // The body can be destroyed while still inside, without an exit clearing it.
        if (!_isTriggered || _rigidbody is not { IsDestroyed: false } body) return;
        // The threshold is in km/h and must be exceeded: at 100, a speed of 28 units per second
        // counts as 100.8 and is pushed.
        if (body.Velocity.Length() * KmhPerUnit > _speedThreshold)
            body.AddForce(new Vector3(0f, -_pushDownForce, 0f), ForceMode.VelocityChange);
    }
}
