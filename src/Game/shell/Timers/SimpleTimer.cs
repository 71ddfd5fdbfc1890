/*
 * Counts a duration down through Update calls, invokes a delegate when the remainder goes
 * negative, and reports the time left to its listeners. Normally the given delta is subtracted; in
 * global mode the remainder comes from the clock. A fired one-shot ignores further updates.
 */
using System.Globalization;

namespace Throttlevale.Game.Shell;

/// <summary>A one-shot or repeating countdown that calls its action when its time drops below zero.</summary>
public class SimpleTimer
{
    public event Action<int, int, int> OnTimerUpdate = delegate { };

    private readonly Delegate action;
    private readonly object?[]? callParams;
    private float leftTime;
    private readonly float basicTime;
    private readonly bool isInterval;
    private bool onPause;
    private bool isGlobal;
    private readonly int startedTime;
    private bool complete;
    private float lastTime;
    private int hours, minutes, seconds;

    public SimpleTimer(Delegate action, float time, bool isInterval, object?[]? callParams = null)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
        this.callParams = callParams;
        leftTime = time;
        basicTime = time;
        this.isInterval = isInterval;
        startedTime = GetUnixTime();
    }

    public bool OnPause { set => onPause = value; }
    public bool IsGlobal { set => isGlobal = value; }
    public bool Complete => complete;
    public bool IsInterval => isInterval;
    public float BasicTime => basicTime;
    public float LeftTime => leftTime;

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public static int GetUnixTime() => (int)(GameClock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public void Update(float deltaTime)
    {
        // Complete also turns true for an interval after its first firing, so it may stop only
        // one-shots.
        if (onPause || (!isInterval && complete)) return;
        lastTime = leftTime;
        // A 60-second timer started at clock second 1000 has 15 left at 1045; time spent paused
        // counts too.
        if (isGlobal) leftTime = basicTime + (startedTime - GetUnixTime());
        else leftTime -= deltaTime;

        if (leftTime < 0f)
        {
            // Arguments meet the delegate only now, so a wrong count or type throws at firing, not
            // at creation.
            action.DynamicInvoke(callParams);
            complete = true;
            if (isInterval) leftTime = basicTime;
        }

        int whole = (int)leftTime;
        // Split again only when the whole second changes: going from 3725.4 to 3724.9 gives 3724,
        // which is 1, 2 and 4.
        if ((int)lastTime != whole)
        {
            hours = whole / 3600;
            minutes = whole % 3600 / 60;
            seconds = whole % 60;
        }
        OnTimerUpdate(hours, minutes, seconds);
    }

    /// <summary>The format with "SS", "MM" and "HH" replaced by the two-digit seconds, minutes and hours.</summary>
    public string GetTimeString(string format) =>
        format.Replace("SS", TwoDigits(seconds)).Replace("MM", TwoDigits(minutes)).Replace("HH", TwoDigits(hours));

    private static string TwoDigits(int value) =>
        (value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);
}
