/*
 * Holds the palette from which traffic cars are painted: thirteen colours, each with 255 as its
 * last component. The read-only wrapper keeps callers from replacing entries in the list they all
 * share.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

public static class ColorsConst
{
    /// <summary>Traffic paint colours; a car's body takes one at random.</summary>
    public static readonly IReadOnlyList<Color32> CarColors = Array.AsReadOnly(new Color32[]
    {
        new(255, 255, 255, 255),
        new(17, 255, 0, 255),
        new(255, 9, 0, 255),
        new(0, 211, 255, 255),
        new(255, 201, 0, 255),
        new(255, 75, 220, 255),
        new(75, 75, 255, 255),
        new(150, 150, 255, 255),
        new(200, 255, 30, 255),
        new(16, 160, 180, 255),
        new(160, 75, 75, 255),
        new(75, 75, 75, 255),
        new(150, 150, 150, 255),
    });
}
