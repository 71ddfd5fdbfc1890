/*
 * Steps particle systems through a headless host and checks their counts, play state, motion and
 * look against worked values. All tests but the activation one get their system from MakeSystem,
 * which turns off automatic start and rate emission, so nothing is emitted unless the test asks
 * for it. A test then sets what it needs, calls Play or Emit, moves time on with Run and reads the
 * result. xUnit builds the class anew for each case, so each has its own host, disposed at the
 * end.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

/// <summary>Particle systems on the headless clock, in frames of 1/16 s so that times add up exactly.</summary>
[Collection(EngineCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so sums of frames carry no rounding error and a burst
    /// time such as 0.5 s falls exactly on a frame edge.
    /// </summary>
    private const double Frame = 1d / 16d;
    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With no rate and a life of 100 s, the count changes only through bursts, Emit, Clear or what
    /// the test sets afterwards.
    /// </summary>
    private static ParticleSystem MakeSystem(string name = "effect", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.EmissionRate = 0f;
        p.StartLifetime = 100f;
        return p;
    }

    /// <summary>
    /// Time moves in whole frames: Run(0.75) makes 12 steps and Run(Frame) makes one.
    /// </summary>
    private void Run(double seconds) => _host.Step((int)Math.Round(seconds / Frame));

    // Bursts of 10 at 0 s and 5 at 0.5 s in a looping 2 s cycle.
    [Theory]
    [InlineData(0.0625, 10)]
    [InlineData(0.5, 10)]
    [InlineData(0.5625, 15)]
    [InlineData(2.0, 15)]
    [InlineData(2.0625, 25)]
    [InlineData(2.5625, 30)]
    public void BurstsComeAtTheirTimeInEveryCycle(double seconds, int expected)
    {
        // A burst comes in the frame that starts at its time. After 8 frames (0.5 s) the count is
        // still 10 and the ninth makes it 15; likewise the second cycle's first burst shows in
        // frame 33, at 2.0625 s.
        ParticleSystem p = MakeSystem();
        p.Duration = 2f;
        p.Bursts.Add(new ParticleBurst(0f, 10));
        p.Bursts.Add(new ParticleBurst(0.5f, 5));

        p.Play();
        Run(seconds);

        Assert.Equal(expected, p.ParticleCount);
    }

    [Fact]
    public void RateEmitsThatManyASecondAndLifetimeRemovesThem()
    {
        ParticleSystem p = MakeSystem();
        // 24 a second is 1.5 a frame, so the fraction has to carry over between frames for 16 of
        // them to give exactly 24.
        p.EmissionRate = 24f;
        p.StartLifetime = 1.5f;

        p.Play();
        Run(1.0);
        Assert.Equal(24, p.ParticleCount);

        Run(1.0);
        // Only the last 1.5 s of emission is still alive.
        Assert.Equal(36, p.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionButParticlesLiveOnUnlessCleared()
    {
        ParticleSystem p = MakeSystem();
        p.EmissionRate = 16f;
        p.Play();
        Run(1.0);

        // A plain Stop leaves the 16 particles in place. The system then counts as alive although
        // it is neither playing nor emitting.
        p.Stop();
        Run(1.0);

        Assert.Equal((16, false, false), (p.ParticleCount, p.IsPlaying, p.IsEmitting));
        Assert.True(p.IsAlive());

        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsStopped);
    }

    [Fact]
    public void PlayStopAndClearReachChildrenWhenAsked()
    {
        ParticleSystem parent = MakeSystem("fireworks");
        ParticleSystem child = MakeSystem("sparks", parent.Transform);
        var holder = new GameObject("holder");
        holder.Transform.SetParent(parent.Transform, false);
        ParticleSystem grandchild = MakeSystem("trail", holder.Transform);

        // Play goes down to children by default, and passes through the holder, which has no
        // particle system of its own.
        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);

        parent.Emit(3);
        child.Emit(4);
        grandchild.Emit(5);
        parent.Clear(withChildren: false);
        Assert.Equal((0, 4, 5), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));

        parent.Clear();
        Assert.Equal((0, 0), (child.ParticleCount, grandchild.ParticleCount));

        // No particles are left here, so the parent counts as alive only because its children are
        // still playing; without them it is not.
        parent.Stop(withChildren: false);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
        parent.Stop();
        Assert.False(grandchild.IsPlaying);
    }

    [Fact]
    public void AOneShotStopsPlayingOnceItsCycleAndParticlesAreOver()
    {
        ParticleSystem p = MakeSystem();
        p.Looping = false;
        p.Duration = 1f;
        p.StartLifetime = 0.5f;
        p.EmissionRate = 8f;
        p.Play();

        // The cycle ends at 1 s and the last particles about 0.5 s later. At 0.75 s it emits, at
        // 1.25 s it only plays out, and at 1.75 s it has stopped by itself.
        Run(0.75);
        Assert.True(p.IsEmitting);
        Run(0.5);
        Assert.Equal((false, true), (p.IsEmitting, p.IsPlaying));
        Run(0.5);
        Assert.Equal((false, 0), (p.IsPlaying, p.ParticleCount));
    }

    [Fact]
    public void PlayOnAwakeStartsAfreshEachTimeTheObjectIsActivated()
    {
        var go = new GameObject("weather");
        // The object is inactive while the component is added and set up, so the first activation
        // already sees the burst and the zero rate.
        go.SetActive(false);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.Bursts.Add(new ParticleBurst(0f, 7));
        p.EmissionRate = 0f;
        p.StartLifetime = 100f;

        go.SetActive(true);
        Run(Frame);
        Assert.Equal((true, 7), (p.IsPlaying, p.ParticleCount));

        go.SetActive(false);
        Run(1.0);
        go.SetActive(true);
        Run(Frame);
        // The particles live 100 s, so a count of 7 and not 14 shows that the first run's
        // particles were dropped and the burst came again.
        Assert.Equal(7, p.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        ParticleSystem p = MakeSystem();
        p.MaxParticles = 50;
        p.Emit(80);
        Assert.Equal(50, p.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        ParticleSystem p = MakeSystem();
        // No radius and no speed put the particle at the origin at rest, so gravity alone moves
        // it. It does so without a call to Play.
        p.ShapeRadius = 0f;
        p.StartSpeed = 0f;
        p.GravityModifier = 1f;
        p.Emit(1);

        Run(1.0);

        ParticleSystem.Particle q = p.Particles[0];
        // The position comes to about -5.21, not the -4.905 of the continuous formula, because the
        // speed is updated before the position in each step.
        Assert.Equal(-9.81f, q.Velocity.Y, 3);
        // Sixteen steps that take the new speed each: g·dt²·(1 + 2 + … + 16).
        Assert.Equal(-9.81f * 136f / 256f, q.Position.Y, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Box)]
    public void ParticlesStartWithinTheirShape(ParticleShape shape)
    {
        ParticleSystem p = MakeSystem();
        // Moving and turning the system makes the test fail if local and world space are mixed up.
        p.Transform.Position = new Vector3(10f, 0f, 0f);
        p.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        p.Shape = shape;
        p.ShapeRadius = 2f;
        p.ConeAngle = 20f;
        p.BoxSize = new Vector3(1f, 2f, 3f);

        p.Emit(300);

        foreach (ParticleSystem.Particle q in p.Particles)
        {
            // Particles are held in world space here, so position and velocity are taken back to
            // local space, where the limits are simple. No frame runs after Emit, so these are the
            // starting values.
            Vector3 local = p.Transform.InverseTransformPoint(q.Position);
            Vector3 direction = Vector3.Normalize(p.Transform.InverseTransformDirection(q.Velocity));
            switch (shape)
            {
                case ParticleShape.Cone:
                    // The cone starts on a flat disc at local z = 0. The next check keeps
                    // directions within 20° of +Z, a cosine of at least about 0.94.
                    Assert.True(new Vector2(local.X, local.Y).Length() <= 2.0001f && MathF.Abs(local.Z) < 1e-4f);
                    Assert.True(direction.Z >= MathF.Cos(20f * Mathx.Deg2Rad) - 1e-4f, $"direction {direction}");
                    break;
                case ParticleShape.Sphere:
                    Assert.True(local.Length() <= 2.0001f);
                    // A dot product of zero or more means that no particle heads inward.
                    Assert.True(Vector3.Dot(direction, local) >= 0f);
                    break;
                default:
                    // BoxSize is the full extent, so a size of 1, 2, 3 allows 0.5, 1 and 1.5 to
                    // each side.
                    Assert.True(MathF.Abs(local.X) <= 0.5001f && MathF.Abs(local.Y) <= 1.0001f && MathF.Abs(local.Z) <= 1.5001f);
                    Assert.True(Vector3.Distance(Vector3.UnitZ, direction) < 1e-4f);
                    break;
            }
        }
    }

    [Fact]
    public void ColourAndSizeChangeOverTheLife()
    {
        ParticleSystem p = MakeSystem();
        p.StartLifetime = 2f;
        p.StartSize = 1f;
        p.EndSizeFactor = 3f;
        p.StartColor = new Color(1f, 0f, 0f, 1f);
        p.EndColor = new Color(0f, 0f, 1f, 0f);
        p.Emit(1);

        // One second is half of the 2 s life: red and blue meet at 0.5, alpha falls to 0.5, and
        // size is halfway from 1 to 3.
        Run(1.0);
        p.Look(p.Particles[0], out Vector4 color, out float size);

        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 0.5f), color);
        Assert.Equal(2f, size, 4);
    }
}
