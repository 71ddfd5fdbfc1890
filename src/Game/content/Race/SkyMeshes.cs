using System.Numerics;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>The sky's meshes, facing inward (seen from their centre).</summary>
internal static class SkyMeshes
{
    private const int Segments = 32;

    /// <summary>
    /// A dome from the zenith to a little below the horizon. Texture coordinates look down on it: the zenith at
    /// (0.5, 0.5), the horizon on the circle of radius 0.5 around it, so (u − 0.5, v − 0.5) × 2 has length 1 there.
    /// </summary>
    public static Mesh CloudsDome(float radius)
    {
        // Elevations from the zenith down to 6 degrees below the horizon.
        float[] elevations = [90f, 78f, 66f, 54f, 43f, 33f, 24f, 16f, 10f, 5f, 2f, 0f, -6f];
        return Build("Clouds Dome", radius, elevations, withUv: true);
    }

    /// <summary>A whole sphere, denser near the horizon where the sky's colours change fastest.</summary>
    public static Mesh SkySphere(float radius)
    {
        float[] elevations = [90f, 70f, 50f, 34f, 22f, 13f, 7f, 3f, 0f, -3f, -8f, -20f, -45f, -90f];
        return Build("Sky Sphere", radius, elevations, withUv: false);
    }

    private static Mesh Build(string name, float radius, float[] elevations, bool withUv)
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
        if (withUv) mesh.SetUvs(uvs);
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
