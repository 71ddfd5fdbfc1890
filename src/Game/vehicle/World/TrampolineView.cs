using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Vehicle;

/// <summary>The label above a ramp: its coin reward in Endless races ("+50"), its bonus seconds otherwise ("+1.6s").</summary>
public class TrampolineView : Component
{
    public WorldLabel? rewardText;

    protected override void Awake()
    {
        if (rewardText.IsAlive()) rewardText!.Value = RewardLabel(UIController.RaceType, UIController.Instance.EconomyConfig);
    }

    /// <summary>"+" and the reward, or "+" and the seconds in the invariant culture followed by the localized "sec".</summary>
    public static string RewardLabel(RaceType raceType, EconomicModelData? economy)
    {
        economy ??= new EconomicModelData();
        if (raceType == RaceType.Endless) return "+" + economy.trampoline_reward.ToString(CultureInfo.InvariantCulture);
        return "+" + economy.trampoline_bonus_time.ToString(CultureInfo.InvariantCulture) + SecondsText();
    }

    private static string SecondsText()
    {
        const string key = TextSettingsConst.LocalizationKey_Sec;
        if (LocalizedManager.Instance is { } manager) return manager.GetLocalizedString(key);
        return LocalizationSettings.StringDatabase.GetTable(TextSettingsConst.LocalizationTable)?.GetEntry(key)?.GetLocalizedString() ?? "";
    }
}
