using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>The last and current scene names and the running scene load.</summary>
public class SceneModel
{
    public const string FirstSceneName = "MainScene";

    public string Last { get; set; } = FirstSceneName;

    public string Current { get; set; } = FirstSceneName;

    public SceneLoadOperation? Operation { get; set; }

    public void Clear()
    {
        Last = FirstSceneName;
        Current = FirstSceneName;
        Operation = null;
    }
}
