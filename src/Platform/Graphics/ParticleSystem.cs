using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

public enum ParticleShape
{
    /// <summary>From a random point in a sphere, outward.</summary>
    Sphere,
    /// <summary>From a disc across the forward axis, within <see cref="ParticleSystem.ConeAngle"/> of forward.</summary>
    Cone,
    /// <summary>From a random point in a box, along forward.</summary>
    Box,
}

public enum ParticleRenderMode { Billboard, Cube }

/// <summary>A value drawn uniformly between two bounds for each particle; a single number means both.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Simple particle effects: particles emitted at a rate and in bursts, living a set time, moving with their start
/// speed and gravity, their colour and size changing from start to end of life. Drawn as camera-facing quads or small
/// cubes, one instanced batch per system. Simulated in the per-frame step with scaled time, with or without a window.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
    }

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;
    private bool _autoPlayPending;
    private uint _random;
    internal int RegistryIndex = -1;
    internal Vector3 BoundsMin, BoundsMax;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing, from the beginning, each time the system is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleRange StartLifetime { get; set; } = 2f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 0.5f;

    /// <summary>Colour at birth and at the end of life, blended over the life (alpha too).</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Multiplies the downward pull of 9.81 m/s².</summary>
    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Particles stay where they were emitted when the system moves; otherwise they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Lit by the sun like a surface; otherwise the colour glows as it is.</summary>
    public bool Lit { get; set; }

    /// <summary>Adds the particle colour to what is behind it instead of blending over it.</summary>
    public bool Additive { get; set; }

    /// <summary>Seed of the system's own random sequence; 0 takes one from the object.</summary>
    public uint RandomSeed { get; set; }

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>From Play until stopped, or until a cycle that does not loop has ended and its particles are gone.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsStopped => !_playing && _count == 0;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Whether this system, or one below it when asked, is playing or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (FirstBelow(Transform.GetChild(i)) is { } child && child.IsAlive(true)) return true;
        return false;
    }

    /// <summary>Starts emitting from the beginning of the cycle (particles already out stay); children too when asked.</summary>
    public void Play(bool withChildren = true)
    {
        _autoPlayPending = false;
        if (!_playing)
        {
            _cycleTime = 0f;
            _rateCarry = 0f;
        }
        _playing = true;
        _emitting = true;
        if (withChildren) ForChildren(static p => p.Play(true));
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _autoPlayPending = false;
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(clear ? static p => p.Stop(true, true) : static p => p.Stop(true, false));
    }

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(true));
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureRandom();
        for (int i = 0; i < count; i++) Spawn();
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (FirstBelow(Transform.GetChild(i)) is { } child) action(child);
    }

    /// <summary>The system on this object, or the nearest ones below it.</summary>
    private static ParticleSystem? FirstBelow(Transform t) => t.GameObject.GetComponent<ParticleSystem>() ?? FirstInChildren(t);

    private static ParticleSystem? FirstInChildren(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (FirstBelow(t.GetChild(i)) is { } found) return found;
        return null;
    }

    protected override void OnEnable()
    {
        _autoPlayPending = PlayOnAwake;
        RenderRegistry.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);

    protected override void Update()
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnAwake)
            {
                _count = 0;
                _playing = false;
                Play(false);
            }
        }
        Step(Time.DeltaTime);
    }

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        EnsureRandom();
        Advance(dt);
        if (_emitting) EmitFor(dt);
        if (_playing && !_emitting && !Looping && _count == 0) _playing = false;
        UpdateBounds();
    }

    private void Advance(float dt)
    {
        var pull = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitFor(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            float from = _cycleTime, to = _cycleTime + step;
            foreach (ParticleBurst burst in Bursts)
            {
                if (burst.Time >= from && burst.Time < to)
                    for (int i = 0; i < burst.Count; i++) Spawn();
            }
            _rateCarry += EmissionRate * step;
            while (_rateCarry >= 1f)
            {
                _rateCarry -= 1f;
                Spawn();
            }
            _cycleTime = to;
            remaining -= step;
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Looping) _cycleTime = 0f;
                else _emitting = false;
            }
        }
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max) return;
        if (_particles.Length < max) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));

        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection();
                position = direction * ShapeRadius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Box:
                position = new Vector3((Next() - 0.5f) * BoxSize.X, (Next() - 0.5f) * BoxSize.Y, (Next() - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
            {
                float a = Next() * MathF.Tau, r = ShapeRadius * MathF.Sqrt(Next());
                position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // Uniform over the cap of the cone.
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Mathx.Deg2Rad);
                float cos = 1f - Next() * (1f - cosMax), sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float b = Next() * MathF.Tau;
                direction = new Vector3(MathF.Cos(b) * sin, MathF.Sin(b) * sin, cos);
                break;
            }
        }
        if (SimulateInWorldSpace)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * Pick(StartSpeed),
            Lifetime = MathF.Max(Pick(StartLifetime), 1e-3f),
            Size = Pick(StartSize),
            Spin = Next() * 360f,
        };
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            BoundsMin = BoundsMax = Transform.Position;
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, _particles[i].Size);
        }
        size *= MathF.Max(1f, EndSizeFactor);
        if (!SimulateInWorldSpace)
        {
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 c = Vector3.Transform((min + max) * 0.5f, m);
            float r = ((max - min) * 0.5f).Length() * MathF.Max(Transform.LossyScale.X, MathF.Max(Transform.LossyScale.Y, Transform.LossyScale.Z));
            min = c - new Vector3(r);
            max = c + new Vector3(r);
        }
        BoundsMin = min - new Vector3(size);
        BoundsMax = max + new Vector3(size);
    }

    /// <summary>Colour and size of a particle at its age.</summary>
    internal void Look(in Particle p, out Vector4 color, out float size)
    {
        float t = p.Age / p.Lifetime;
        color = Vector4.Lerp(StartColor.ToVector4(), EndColor.ToVector4(), t);
        size = p.Size * (1f + (EndSizeFactor - 1f) * t);
    }

    private void EnsureRandom()
    {
        if (_random != 0) return;
        uint seed = RandomSeed != 0 ? RandomSeed : (uint)InstanceId * 2654435761u;
        _random = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [0, 1).</summary>
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Pick(ParticleRange range) => range.Min + (range.Max - range.Min) * Next();

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
