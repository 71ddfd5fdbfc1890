/*
 * Checks that coin amounts are written in groups of three digits separated by no-break spaces, and
 * that the shared culture doing this is read-only.
 */
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Constants;

public sealed class CoinFormatTests
{
    private const char NoBreak = '\u00A0';

    /// <summary>
    /// Lets the rows above the test use ordinary spaces, while the comparison still fails if the
    /// formatter puts out an ordinary space.
    /// </summary>
    private static string Grouped(string text) => text.Replace(' ', NoBreak);

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1 000")]
    [InlineData(12345L, "12 345")]
    [InlineData(1250000L, "1 250 000")]
    [InlineData(-1250000L, "-1 250 000")]
    [InlineData(-999L, "-999")]
    [InlineData(2147483647L, "2 147 483 647")]
    [InlineData(long.MaxValue, "9 223 372 036 854 775 807")]
    public void Coin_amounts_group_by_threes_with_no_break_spaces(long coins, string expected)
    {
        string text = coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);

        Assert.Equal(Grouped(expected), text);
    }

    [Fact]
    public void The_shared_culture_cannot_be_changed()
    {
        Assert.True(TextSettingsConst.TextCultureSettings.NumberFormat.IsReadOnly);
    }
}
