using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>Traffic members of the race set-up and the road move.</summary>
public sealed partial class GameController
{
    /// <summary>Fills the first segment with the race's traffic.</summary>
    public void SetupTraffic(InGameSceneModel model) { }

    /// <summary>Creates the pool of one in-race pop-up kind with <paramref name="sizePrecached"/> made in advance.</summary>
    public void SetupTrafficAI(Template template, int sizePrecached, InGameSceneModel model) { }

    /// <summary>Adds traffic on the segment ahead when the target rises.</summary>
    public void SetupTrafficForNextSegment() { }
}
