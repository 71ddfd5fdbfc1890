using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>One terrain tile of the leapfrogging pair, on the tile's root.</summary>
public class TerrainSegmentView : BaseView
{
#pragma warning disable IDE1006 // the game's name
    public TerrainSegmentModel model = new();
#pragma warning restore IDE1006

    public TerrainSegmentModel Model => model;

    public void LoadView() { }

    public void RemoveView() { }
}
