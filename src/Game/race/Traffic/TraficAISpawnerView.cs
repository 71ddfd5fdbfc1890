using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The traffic container of a race scene.</summary>
public class TraficAISpawnerView : BaseView
{
    public TraficAISpawnerModel model = new();

    public TraficAISpawnerModel Model => model;

    public void LoadView()
    {
    }

    public void RemoveView()
    {
    }
}

/// <summary>The container's data: the parent of every traffic car.</summary>
[Serializable]
public class TraficAISpawnerModel
{
    public Transform? parent;

    public Transform? Parent => parent;
}
