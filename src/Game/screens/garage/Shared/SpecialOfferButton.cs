/*
 * Decides whether the special-offer button is visible and draws its countdown. The owner calls
 * Refresh to apply the configuration and the stored state, then Tick to update the texts and hide
 * the button at the end. The end time lives in Prefs as a Unix timestamp, so the countdown goes on
 * across sessions instead of restarting.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The home screens' special-offer button and its countdown: shown from its session while the timer of "special_offer"
/// runs, hidden once bought or over.
/// </summary>
public sealed class SpecialOfferButton
{
    public const string RemoteKey = "special_offer";
    public GameObject? button;
    public Text? hours, minutes, seconds;

    private SpecialOfferData? _specialOfferData;
    private DateTime _startTime, _endTime;
    private bool _isSpecialOfferFinished;
    private long _prevRefreshTimeSec = -1;

    public bool IsShown => button is { ActiveSelf: true };

    /// <summary>The button rule; with <paramref name="waitForRemote"/> nothing happens before remote configuration is ready.</summary>
    public void Refresh(bool waitForRemote)
    {
        RemoteConfigController? remote = RemoteConfigController.appController;
        if (waitForRemote && remote is not { RemoteConfigInitialized: true }) return;
        _specialOfferData = remote?.GetJSON<SpecialOfferData>(RemoteKey);
        // Hidden first, so the paths below that return without calling Show leave the button off.
        button?.SetActive(false);
        if (Prefs.HasKey(PrefsConst.SPECIAL_OFFER_BOUGHT)) return;
        DateTime now = GameClock.UtcNow;
        bool hasEnd = Prefs.HasKey(PrefsConst.SPECIAL_OFFER_END_TIME);
        DateTime storedEnd = hasEnd ? Prefs.GetString(PrefsConst.SPECIAL_OFFER_END_TIME).UnixTimeStampToDateTime().ToUniversalTime() : default;
        if (_specialOfferData is { enabled: true } data && GameConstants.SessionsCount >= data.available_on_session_number)
        {
            if (hasEnd)
            {
                if (now <= storedEnd) Show(storedEnd);
                else _isSpecialOfferFinished = true;
                return;
            }
            // The first qualifying session starts the timer. With timer_minutes at 90 the stored
            // end is 90 minutes from now, and later calls find that end and take the branch above.
            _startTime = now;
            DateTime end = now.AddMinutes(data.timer_minutes);
            Prefs.SetString(PrefsConst.SPECIAL_OFFER_END_TIME, end.ToUnixTime());
            Show(end);
            return;
        }
        // An offer that is now disabled, or not yet due by session number, still runs out a
        // countdown that was already started.
        if (hasEnd && now < storedEnd) Show(storedEnd);
    }

    private void Show(DateTime end)
    {
        _endTime = end;
        _isSpecialOfferFinished = false;
        // While time remains the whole seconds are 0 or more, so -1 makes the first Tick redraw.
        _prevRefreshTimeSec = -1;
        button?.SetActive(true);
    }

    /// <summary>One frame of countdown; <paramref name="skipUnchanged"/> redraws only when the whole seconds change.</summary>
    public void Tick(bool skipUnchanged)
    {
        if (_isSpecialOfferFinished) return;
        if (button is null || hours is null || minutes is null || seconds is null) return;
        DateTime now = GameClock.UtcNow;
        TimeSpan remaining = _endTime - now;
        long total = (long)remaining.TotalSeconds;
        if (skipUnchanged && total == _prevRefreshTimeSec) return;
        _prevRefreshTimeSec = total;
        if (now < _endTime)
        {
            // Hours is the part within a day: 25 hours and 10 minutes left reads "01:10:00".
            hours.Value = TwoDigits.Colon(remaining.Hours);
            minutes.Value = TwoDigits.Colon(remaining.Minutes);
            seconds.Value = TwoDigits.Plain(remaining.Seconds);
            return;
        }
        button.SetActive(false);
        hours.Value = "00:";
        minutes.Value = "00:";
        seconds.Value = "00";
    }
}
