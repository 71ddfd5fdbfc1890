using System.Numerics;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>The sky's mesh, facing inward (seen from its centre).</summary>
internal static class SkyMeshes
{
    private const int Segments = 24;

    /// <summary>
    /// The sky dome, denser near the horizon where the sky changes fastest, down to a few degrees below it: the ground
    /// covers everything lower, and every triangle drawn costs its area on screen even where the ground hides it.
    /// Texture coordinates look down on it: the zenith at (0.5, 0.5), the horizon on the circle of radius 0.5 around
    /// it, so (u − 0.5, v − 0.5) × 2 has length 1 there; everything below the horizon lies on that circle.
    /// </summary>
    public static Mesh CloudsDome(float radius)
    {
        float[] elevations = [90f, 70f, 52f, 36f, 23f, 13f, 6f, 2f, 0f, -6f];
        return Build("Clouds Dome", radius, elevations);
    }

    private static Mesh Build(string name, float radius, float[] elevations)
    {
        int rings = elevations.Length, columns = Segments + 1;
        var vertices = new Vector3[rings * columns];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (int ring = 0; ring < rings; ring++)
        {
            float e = elevations[ring] * MathF.PI / 180f;
            float r = Math.Clamp(1f - elevations[ring] / 90f, 0f, 1f);
            for (int s = 0; s < columns; s++)
            {
                float a = s * 2f * MathF.PI / Segments;
                var dir = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
                int i = ring * columns + s;
                vertices[i] = dir * radius;
                normals[i] = -dir;
                uvs[i] = new Vector2(0.5f + 0.5f * r * MathF.Cos(a), 0.5f + 0.5f * r * MathF.Sin(a));
            }
        }
        var indices = new List<int>();
        for (int ring = 0; ring + 1 < rings; ring++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = ring * columns + s, b = a + 1, c = a + columns, d = c + 1;
                AddFacingCentre(indices, vertices, a, b, d);
                AddFacingCentre(indices, vertices, a, d, c);
            }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUvs(uvs);
        mesh.SetIndices(indices.ToArray());
        return mesh;
    }

    /// <summary>Adds a triangle wound so that its front faces the centre (its cross product points away from it); slivers at the poles are skipped.</summary>
    private static void AddFacingCentre(List<int> indices, Vector3[] v, int a, int b, int c)
    {
        Vector3 n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-6f) return;
        Vector3 mid = (v[a] + v[b] + v[c]) / 3f;
        if (Vector3.Dot(n, mid) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
