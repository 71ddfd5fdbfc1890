namespace Throttlevale.Game.Data;

/// <summary>One garage bike: its id (also the key of its remote document), name, lock state and price.</summary>
[Serializable]
public class GarageBike
{
    public string? id;
    public string? name;
    public bool isLocked;
    public int cost;
    public bool canGetByAds;

    /// <summary>Takes the remote entry's id, name, price and ad flag; the lock state stays.</summary>
    public void Update(GarageBike other)
    {
        id = other.id;
        name = other.name;
        cost = other.cost;
        canGetByAds = other.canGetByAds;
    }
}
