using Throttlevale.Engine;

namespace Throttlevale.Vehicles;

/// <summary>
/// The player's controls as a vehicle reads them. The layouts write acceleration, brake/reverse, hand brake, boost
/// and a steering target; the holder moves its steering value toward the target at <see cref="SteerChangeRate"/>,
/// and holds it at 0 while <see cref="BlockInput"/> is on.
/// </summary>
public class InputHolder : Component, ICarControl
{
    private float _steerTarget;
    private float _steer;

    /// <summary>Throttle, 0..1.</summary>
    public float Acceleration { get; set; }

    /// <summary>Brake, or throttle in reverse gear, 0..1.</summary>
    public float BrakeReverse { get; set; }

    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    /// <summary>Nothing writes a pitch; it reads 0 unless set.</summary>
    public float Pitch { get; set; }

    /// <summary>Steering the controls ask for, -1..1.</summary>
    public float SteeringTarget
    {
        get => _steerTarget;
        set => _steerTarget = Mathx.Clamp(value, -1f, 1f);
    }

    /// <summary>The steering value vehicles read, -1..1.</summary>
    public float Horizontal => _steer;

    /// <summary>Steering change per second (full lock from centre in 1 / rate seconds).</summary>
    public float SteerChangeRate { get; set; } = 5f;

    /// <summary>While on, the steering value is held at 0.</summary>
    public bool BlockInput { get; set; }

    /// <summary>The vehicle these controls drive (set at race set-up).</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>First input holder of the loaded scenes.</summary>
    public static InputHolder? Find() => FindFirstObjectByType<InputHolder>();

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the steering value toward the target for <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (BlockInput)
        {
            _steer = 0f;
            return;
        }
        _steer = Mathx.MoveTowards(_steer, _steerTarget, SteerChangeRate * MathF.Max(0f, dt));
    }

    /// <summary>Puts every control back to rest.</summary>
    public void Clear()
    {
        Acceleration = BrakeReverse = Pitch = 0f;
        HandBrake = Boost = false;
        _steerTarget = _steer = 0f;
    }

    // Nitro effect handler: nitro switches the boost.
    public void Begin() => Boost = true;
    public void End() => Boost = false;
    public void SetPower(float power) { }
    public void SetProgress(float progress) { }
}
