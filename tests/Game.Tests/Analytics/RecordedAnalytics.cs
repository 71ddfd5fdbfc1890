using Throttlevale.Game.Services;

namespace Throttlevale.Game.Tests.Analytics;

/// <summary>A fan-out that keeps every event it is handed, installed in place of the two drivers.</summary>
public sealed class RecordedAnalytics : Game.Services.Analytics
{
    public List<AnalyticsEvent> Events { get; } = [];

    public static RecordedAnalytics Install()
    {
        var recorded = new RecordedAnalytics();
        AnalyticsManager.GetInstance().analytics = recorded;
        return recorded;
    }

    public void action(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);

    public void track(AnalyticsEvent analyticsEvent) => action(analyticsEvent);

    public IEnumerable<string> Names => Events.Select(e => e.EventID);

    /// <summary>The parameters as "key=value" in order, joined by ", "; "-" for an event without any.</summary>
    public static string ParametersOf(AnalyticsEvent analyticsEvent) =>
        analyticsEvent.Parameters is null ? "-" : string.Join(", ", analyticsEvent.Parameters.Select(p => p.Key + "=" + p.Value));
}
