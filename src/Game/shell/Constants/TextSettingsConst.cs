using System.Globalization;

namespace Throttlevale.Game.Shell;

public static class TextSettingsConst
{
    /// <summary>
    /// French (France) for coin amounts, with its number format written out here so that digit groups are always split
    /// by a no-break space (U+00A0), whatever the machine's culture data says (newer data uses U+202F, or none at all).
    /// </summary>
    public static readonly CultureInfo TextCultureSettings = CreateCoinsCulture();

    public const string TextCoinsFormat = "N0";

    public const string LocalizationTable = "TextLocalization";
    public const string LocalizationKey_Low = "low";
    public const string LocalizationKey_Medium = "medium";
    public const string LocalizationKey_High = "high";
    public const string LocalizationKey_Claim = "claim";
    public const string LocalizationKey_Sec = "sec";
    public const string LocalizationKey_MissionFailed = "mission_failed";
    public const string LocalizationKey_MissionCompleted = "mission_completed";
    public const string Param_MissionNumber = "MissionNumber";

    private const string NoBreakSpace = "\u00A0";

    private static CultureInfo CreateCoinsCulture()
    {
        CultureInfo culture;
        try
        {
            culture = (CultureInfo)new CultureInfo("fr-FR", useUserOverride: false).Clone();
        }
        catch (CultureNotFoundException)
        {
            // Without culture data (invariant globalisation) the number format below still makes the French text.
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        culture.NumberFormat = CreateFrenchNumberFormat();
        return CultureInfo.ReadOnly(culture);
    }

    private static NumberFormatInfo CreateFrenchNumberFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = NoBreakSpace;
        format.NumberDecimalSeparator = ",";
        format.NumberGroupSizes = [3];
        format.NumberDecimalDigits = 2;
        format.NegativeSign = "-";
        format.PositiveSign = "+";
        format.NumberNegativePattern = 1; // -n
        format.CurrencyGroupSeparator = NoBreakSpace;
        format.CurrencyDecimalSeparator = ",";
        format.CurrencyGroupSizes = [3];
        format.CurrencySymbol = "€";
        format.CurrencyPositivePattern = 3; // n €
        format.CurrencyNegativePattern = 8; // -n €
        format.PercentGroupSeparator = NoBreakSpace;
        format.PercentDecimalSeparator = ",";
        format.PercentGroupSizes = [3];
        format.PercentPositivePattern = 0; // n %
        format.PercentNegativePattern = 0; // -n %
        format.NaNSymbol = "NaN";
        format.PositiveInfinitySymbol = "∞";
        format.NegativeInfinitySymbol = "-∞";
        return format;
    }
}
