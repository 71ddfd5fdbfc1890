using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>The ground of the terrain tiles (flat for now).</summary>
public static class TerrainDressing
{
    public const float TileLength = 2048f;

    /// <summary>The tile's ground along local x 0..2048, just below the road.</summary>
    public static void Build(GameObject tile, string templatePath)
    {
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(tile.Transform, false);
        ground.Transform.LocalPosition = new Vector3(TileLength * 0.5f, -0.3f, 0f);
        MeshRenderer r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(TileLength, 0.2f, 800f));
        r.SharedMaterial = new Material("Ground", new Color(0.55f, 0.50f, 0.40f));
    }
}
