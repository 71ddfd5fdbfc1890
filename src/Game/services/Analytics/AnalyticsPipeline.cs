using Throttlevale.Engine;

namespace Throttlevale.Game.Services;

public interface Analytics
{
    void action(AnalyticsEvent analyticsEvent);

    void track(AnalyticsEvent analyticsEvent);
}

public interface MonitoringDriver
{
    void action(AnalyticsEvent analyticsEvent);
}

/// <summary>The fan-out: hands each event to every driver in list order.</summary>
public class AnalyticsImpl : Analytics
{
    private readonly List<MonitoringDriver> drivers = [];

    public List<MonitoringDriver> Drivers => drivers;

    public void action(AnalyticsEvent analyticsEvent)
    {
        foreach (MonitoringDriver driver in drivers) driver.action(analyticsEvent);
    }

    public void track(AnalyticsEvent analyticsEvent) => action(analyticsEvent);
}

/// <summary>The single entry of every analytics event; drops events until a fan-out is installed.</summary>
public class AnalyticsManager
{
    private static AnalyticsManager? I;

    public Analytics? analytics;

    static AnalyticsManager()
    {
        // A fresh engine run starts without a fan-out.
        EngineRuntime.Resetting += () => I = null;
    }

    public Analytics? Analytics => analytics;

    public static AnalyticsManager GetInstance() => I ??= new AnalyticsManager();

    public void Init(Analytics analytics) => this.analytics = analytics;

    public void fireEvent(AnalyticsEvent analyticsEvent)
    {
        Analytics? installed = GetInstance().analytics;
        if (installed is null) return;
        installed.track(analyticsEvent);
    }
}
