/*
 * Forwards events from the fan-out to two analytics services, one driver class for each.
 * AppAnalyticsDriver turns the parameter map into typed AnalyticsParameter values and logs what it
 * sent; ProductAnalyticsDriver passes the map on as a copy, for flagged events only. Each tests
 * its own service's readiness flag per event, and an event that comes too early is dropped, not
 * queued.
 */
using System.Globalization;
using System.Text;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>Sends every event to the first analytics service once remote configuration's dependency check succeeded.</summary>
public class AppAnalyticsDriver : MonitoringDriver
{
    private const string SendPrefix = "<color=green>AppAnalytics.SendEvent</color> ";
    private const string WrongType = "wrong type";

    public void action(AnalyticsEvent analyticsEvent)
    {
        if (!RemoteConfigController.IsServiceAvailable) return;

        string name = analyticsEvent.EventID;
        Dictionary<string, object>? parameters = analyticsEvent.Parameters;
        if (parameters is null)
        {
            SendEvent(name);
            Log.Info(SendPrefix + name);
            return;
        }

        var sent = new List<AnalyticsParameter>(parameters.Count);
        var logText = new StringBuilder();
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case string text:
                    sent.Add(new AnalyticsParameter(key, text));
                    break;
                case double real:
                    sent.Add(new AnalyticsParameter(key, real));
                    break;
                case long whole:
                    sent.Add(new AnalyticsParameter(key, whole));
                    break;
                // An int, float, bool or null lands here: the service gets the fixed text, while
                // the logs keep the real value. An int 5 under the key "level" is sent as "wrong
                // type" and logged as level=5; 5L would be sent as a number.
                default:
                    sent.Add(new AnalyticsParameter(key, WrongType));
                    Log.Info("Analytics event " + name + " has a parameter of a wrong type: " + key + "=" + TextOf(value));
                    break;
            }
            logText.Append(key).Append('=').Append(TextOf(value)).Append(", ");
        }
        SendEvent(name, sent.ToArray());
        Log.Info(SendPrefix + name + ", " + logText);
    }

    public void SendEvent(string name) => PlatformServices.AppAnalytics.SendEvent(name);

    public void SendEvent(string name, AnalyticsParameter[] parameters) => PlatformServices.AppAnalytics.SendEvent(name, parameters);

    public void SendEvent(string name, string parameterName, int value) => SendEvent(name, [new AnalyticsParameter(parameterName, (long)value)]);

    public void SendEvent(string name, string parameterName, double value) => SendEvent(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>
    /// Widening keeps the float's own rounding, so 0.1f goes out as about 0.100000001.
    /// </summary>
    public void SendEvent(string name, string parameterName, float value) => SendEvent(name, [new AnalyticsParameter(parameterName, (double)value)]);

    public void SendEvent(string name, string parameterName, string value) => SendEvent(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" in the log on a device whose language writes a
    /// decimal comma.
    /// </summary>
    private static string TextOf(object? value) => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>Sends flagged events to the product-analytics service once it has started.</summary>
public class ProductAnalyticsDriver : MonitoringDriver
{
    public void action(AnalyticsEvent analyticsEvent)
    {
        if (!ProductAnalyticsController.IsProductAnalyticsAvailable || !analyticsEvent.isForProductAnalytics) return;
        // A fresh map, so the client does not receive the event's own one; an event without
        // parameters gives an empty map rather than null.
        var parameters = new Dictionary<string, object>();
        if (analyticsEvent.Parameters is { } given)
        {
            foreach (var (key, value) in given) parameters.Add(key, value);
        }
        PlatformServices.ProductAnalytics.GetClient().LogEvent(analyticsEvent.EventID, parameters);
    }

    public void action(string id, Dictionary<string, string> parameters)
    {
    }
}
