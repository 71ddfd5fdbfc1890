using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The celebration over a race bike that has won a mission: shells bursting in turn above and ahead of the rider,
/// gold, red, cyan, green and violet, riding along with the bike. Hidden until the mission finish shows it.
/// </summary>
public static class FireworksTemplate
{
    private readonly record struct Shell(Vector3 At, Color Colour, float Delay);

    private static readonly Shell[] Shells =
    [
        new(new Vector3(0f, 6.5f, 9f), new Color(1f, 0.82f, 0.30f), 0f),
        new(new Vector3(-4f, 5.5f, 6f), new Color(1f, 0.30f, 0.25f), 0.35f),
        new(new Vector3(4f, 6f, 7f), new Color(0.35f, 0.90f, 1f), 0.7f),
        new(new Vector3(-2.5f, 8f, 12f), new Color(0.45f, 1f, 0.45f), 1.05f),
        new(new Vector3(3f, 8.5f, 13f), new Color(0.85f, 0.50f, 1f), 1.4f),
    ];

    /// <summary>Puts the shells under <paramref name="fireworks"/> (the bike's "Fireworks" object).</summary>
    public static void Build(GameObject fireworks)
    {
        for (int i = 0; i < Shells.Length; i++)
        {
            Shell shell = Shells[i];
            var go = new GameObject("Shell " + i);
            go.Transform.SetParent(fireworks.Transform, false);
            go.Transform.LocalPosition = shell.At;
            ParticleSystem p = go.AddComponent<ParticleSystem>();
            p.RandomSeed = (uint)(17 + i * 31);
            p.Looping = true;
            p.Duration = 1.75f;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(shell.Delay, 80));
            p.MaxParticles = 90;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.15f;
            p.StartLifetime = new ParticleRange(0.8f, 1.3f);
            p.StartSpeed = new ParticleRange(4.5f, 6.5f);
            p.StartSize = new ParticleRange(0.16f, 0.28f);
            p.StartColor = shell.Colour;
            p.EndColor = new Color(shell.Colour.R, shell.Colour.G * 0.6f, shell.Colour.B * 0.4f, 0f);
            p.EndSizeFactor = 0.35f;
            p.GravityModifier = 0.3f;
            p.SimulateInWorldSpace = false;
            p.Additive = true;
        }
    }
}
