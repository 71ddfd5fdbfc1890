using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>One streamed terrain tile: its length along x and its root node.</summary>
public class TerrainSegmentModel
{
#pragma warning disable IDE1006 // the game's names
    public float lenght;
    public Transform? transform;
#pragma warning restore IDE1006

    public float Lenght => lenght;
    public Transform? Transform => transform;
    public Vector3 LenghtOffset => new(lenght, 0f, 0f);
}
