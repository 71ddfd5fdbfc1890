/*
 * Holds one fixed set of road and verge colours per map, built once and shared by every caller
 * that asks through the lookup.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Content;

/// <summary>The road colours of one map.</summary>
internal sealed record Palette(Color32 Asphalt, Color32 Shoulder, Color32 Line, Color32 LeftLine, Color32 VergeNear, Color32 Verge)
{
    private static readonly Palette Desert = new(
        Asphalt: new(76, 74, 76), Shoulder: new(120, 112, 100),
        Line: new(236, 234, 226), LeftLine: new(236, 190, 40), VergeNear: new(190, 150, 100), Verge: new(214, 170, 112));

    /// <summary>
    /// LeftLine equals Line here, so both markings come out the same near-white; the other two
    /// palettes give LeftLine a yellow.
    /// </summary>
    private static readonly Palette Highway = new(
        Asphalt: new(74, 76, 80), Shoulder: new(112, 112, 110),
        Line: new(240, 240, 236), LeftLine: new(240, 240, 236), VergeNear: new(104, 116, 76), Verge: new(88, 128, 58));

    private static readonly Palette Snow = new(
        Asphalt: new(74, 76, 82), Shoulder: new(132, 136, 144),
        Line: new(232, 234, 238), LeftLine: new(230, 186, 50), VergeNear: new(200, 206, 216), Verge: new(236, 240, 246));

    /// <summary>
    /// Snow is the fallback, so a new RaceMap value without its own arm silently gets snow colours,
    /// whereas MapLook falls back to the desert.
    /// </summary>
    public static Palette Of(RaceMap map) => map switch
    {
        RaceMap.Desert => Desert,
        RaceMap.Highway => Highway,
        _ => Snow,
    };
}
