/*
 * Builds both tables of sixty texts once, when the class is first used, and lets the countdowns
 * look them up by value.
 */
namespace Throttlevale.Game.Screens;

/// <summary>Cached "00".."59" countdown texts, so a ticking timer formats nothing per frame.</summary>
public static class TwoDigits
{
    private static readonly string[] _plain = Build("");
    private static readonly string[] _colon = Build(":");

    /// <summary>
    /// A value outside the table is formatted on the spot, so 75 gives "75" instead of an index
    /// error.
    /// </summary>
    public static string Plain(int value) => value is >= 0 and < 60 ? _plain[value] : value.ToString("00");

    public static string Colon(int value) => value is >= 0 and < 60 ? _colon[value] : value.ToString("00") + ":";

    private static string[] Build(string suffix)
    {
        var texts = new string[60];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString("00") + suffix;
        return texts;
    }
}
