using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>The last and current scene names and the running scene load.</summary>
public class SceneModel
{
    public string Last { get; set; } = "MainScene";

    public string Current { get; set; } = "MainScene";

    public SceneLoadOperation? Operation { get; set; }
}
