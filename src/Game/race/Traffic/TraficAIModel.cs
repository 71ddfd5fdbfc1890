using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>How to create one traffic car: template, position, rotation and parent.</summary>
public class TraficAIModel
{
    public Template? Template { get; set; }
    public Vector2 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Transform? Parent { get; set; }
}
