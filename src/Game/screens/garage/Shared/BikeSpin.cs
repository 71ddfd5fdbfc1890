using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The garage bike spin: a drag turns the object at once and gives it a decaying spin; some seconds after the last
/// drag (or once the inertia rule says so) the slow auto-spin takes over again.
/// </summary>
public sealed class BikeSpin(float delaySeconds, float inertiaStop)
{
    public const float DragDegreesPerPixel = -0.2f;
    public float rotationSpeed = 10f;
    public float decelerationRotateRate = 0.1f;

    private float _velocity;
    private bool _isLeftRotate;
    private bool _playerIsRotating;
    private float _sinceDrag;

    /// <summary>Inertia that stops only at a velocity of exactly 0 (the delay ends it in practice).</summary>
    public const float StopAtZero = 0f;

    public float Velocity => _velocity;
    public bool PlayerIsRotating => _playerIsRotating;

    public void Reset()
    {
        _velocity = 0f;
        _playerIsRotating = false;
    }

    /// <summary>One drag event with the pointer's horizontal movement in pixels.</summary>
    public void Drag(Transform? target, float dx)
    {
        _velocity = -dx;
        _isLeftRotate = dx < 0f;
        target?.Rotate(Vector3.UnitY, dx * DragDegreesPerPixel, Space.World);
        if (dx == 0f) return;
        _playerIsRotating = true;
        _sinceDrag = 0f;
    }

    /// <summary>One frame of spin.</summary>
    public void Tick(Transform? target, float dt)
    {
        if (_playerIsRotating)
        {
            _sinceDrag += dt;
            _velocity *= MathF.Pow(decelerationRotateRate, dt);
            bool stop = inertiaStop == StopAtZero
                ? _velocity == 0f
                : _isLeftRotate ? _velocity <= inertiaStop : _velocity >= -inertiaStop;
            if (stop || _sinceDrag >= delaySeconds)
            {
                _playerIsRotating = false;
                return;
            }
            target?.Rotate(Vector3.UnitY, _velocity * dt, Space.Self);
            return;
        }
        target?.Rotate(Vector3.UnitY, rotationSpeed * dt, Space.Self);
    }
}
