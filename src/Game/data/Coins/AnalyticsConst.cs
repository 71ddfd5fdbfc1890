using Throttlevale.Engine;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Data;

/// <summary>The total of coins ever earned and its milestone reports.</summary>
public static class AnalyticsConst
{
    /// <summary>The earned-coins milestones, in order.</summary>
    public static readonly int[] CoinsPoint = [50, 100, 300, 500, 1000, 2000, 3000, 4000, 5000, 10000];

    private const int StepBelow = 5000;
    private const int StepAbove = 20000;
    private const int WideStepsFrom = 30001;
    private const int LastCheck = 500001;

    /// <summary>
    /// Adds earned coins to the total and reports each table milestone crossed, then at most one milestone above the
    /// table per call.
    /// </summary>
    public static void SaveAnalyticsCoins(int amount)
    {
        int stored = Prefs.GetInt(PrefsConst.ANALYTICS_ALLCOINS);
        int previous = Prefs.HasKey(PrefsConst.ANALYTICS_ALLCOINS_POINT_CHECKED) ? stored : 0;
        int total = stored + amount;
        Prefs.SetInt(PrefsConst.ANALYTICS_ALLCOINS, total);

        int next = Prefs.GetInt(PrefsConst.ANALYTICS_ALLCOINS_NEXT_CHECK);
        int last = CoinsPoint[^1];
        foreach (int m in CoinsPoint)
        {
            if (total < m || m <= previous) continue;
            MonitoringActions.EventCoinsAchieved(MonitoringActions.ActionEarnGold, m);
            if (m == last && next == 0)
            {
                next = m + (m >= WideStepsFrom ? StepAbove : StepBelow);
                Prefs.SetInt(PrefsConst.ANALYTICS_ALLCOINS_NEXT_CHECK, next);
            }
        }

        if (total >= next && next > last)
        {
            MonitoringActions.EventCoinsAchieved(MonitoringActions.ActionEarnGold, next);
            long sum = (long)next + (total < WideStepsFrom ? StepBelow : StepAbove);
            next = sum >= LastCheck ? int.MaxValue : (int)sum;
            Log.Info(" Next check: " + next);
            Prefs.SetInt(PrefsConst.ANALYTICS_ALLCOINS_NEXT_CHECK, next);
        }

        Prefs.SetInt(PrefsConst.ANALYTICS_ALLCOINS_POINT_CHECKED, total);
    }
}
