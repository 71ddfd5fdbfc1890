/*
 * Simulates an ad network in-process: each unit has a load state that moves from None through
 * Loading to Ready, and showing a rewarded or interstitial ad uses that state up. Init must
 * succeed before a load or show can work; loads end in FinishLoad, which runs as a delayed
 * callback. A show passes Refusal, gives up its loaded ad, and Open makes an AdOverlay the Current
 * one and posts its opening. Tick then advances the overlay, which reports back through OnWatched,
 * OnClicked and OnClosed, and OnClosed frees Current for the next show. The banner runs apart from
 * this: UpdateBanner builds or removes its bar from the load state and the game's wish.
 */
using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// The ad-mediation stand-in. Each unit loads after a short delay of unscaled time, or fails to when the fill
/// setting says "no fill" (or the internet is unreachable while network tracking is on); "fails to show" makes
/// every show fail. A shown ad is a full-screen placeholder (<see cref="AdOverlay"/>) with a countdown; a rewarded
/// ad grants its reward only when watched to the end. Placements are capped and paced by a table (from settings
/// "ad_placements" or <see cref="SetPlacementRule"/>; none by default). Every event is raised on the loop thread.
/// The application key is checked for its shape and never logged.
/// </summary>
public sealed class AdMediation
{
    public const string PlatformName = "LocalMediation";
    public const string NetworkName = "LocalPlaceholder";
    /// <summary>
    /// AdBannerBar takes this value minus one, 29999, so changing it moves both layers together.
    /// </summary>
    public const int OverlaySortingOrder = 30000;
    public const string DefaultRewardName = "Reward";

    /// <summary>
    /// None is the state from which callers start a load, Loading blocks a second one, and Ready is
    /// the only state Refusal accepts for a show.
    /// </summary>
    private enum LoadState { None, Loading, Ready }

    private readonly PlatformSettings _settings;
    private readonly Dictionary<string, AdPlacementRule> _rules = new(StringComparer.Ordinal);
    /// <summary>
    /// Show times by placement, appended by Open, so the last entry is the newest; the pacing test
    /// relies on that order.
    /// </summary>
    private readonly Dictionary<string, List<double>> _shows = new(StringComparer.Ordinal);
    private readonly HashSet<AdUnit> _units = [];
    private LoadState _rewarded, _interstitial, _banner;
    /// <summary>
    /// Set by the first failed rewarded load and cleared by a successful one, so a run of failed
    /// retries announces "unavailable" once instead of on each retry.
    /// </summary>
    private bool _rewardedAnnouncedUnavailable;
    /// <summary>
    /// Kept apart from the load state so that a display request made before the banner has loaded
    /// is still honoured when it becomes Ready.
    /// </summary>
    private bool _bannerWanted;
    private BannerPosition _bannerPosition = BannerPosition.Bottom;
    private AdBannerBar? _bannerBar;
    private IDisposable? _tick;
    private int _tickGeneration = -1;
    /// <summary>
    /// True only while a pause raised by Open is in force, so that closing the ad does not lift a
    /// pause that was already there.
    /// </summary>
    private bool _pausedByAd;

    public AdMediation() : this(PlatformSettings.Current)
    {
    }

    public AdMediation(PlatformSettings settings, AdTimings? timings = null)
    {
        _settings = settings;
        Timings = timings ?? new AdTimings();
        ReadPlacementRules();
    }

    public AdTimings Timings { get; }

    public bool IsInitialized { get; private set; }
    public bool TracksNetworkState { get; private set; }

    /// <summary>Pause the application (<see cref="Application.NotifyPause"/>) while an ad covers the game, as a phone does.</summary>
    public bool PausesApplication { get; set; } = true;

    /// <summary>The pause state the game last passed in.</summary>
    public bool AppPaused { get; private set; }

    /// <summary>The full-screen ad being shown, or null.</summary>
    public AdOverlay? Current { get; private set; }

    public bool IsBannerShown => _bannerBar is not null;

    // Rewarded video
    public event Action<AdInfo>? RewardedVideoOpened;
    public event Action<AdInfo>? RewardedVideoClosed;
    public event Action<AdInfo>? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacementReward, AdInfo>? RewardedVideoRewarded;
    /// <summary>
    /// The info is null because a refused or failed show opens no overlay that it could describe.
    /// </summary>
    public event Action<AdError, AdInfo?>? RewardedVideoShowFailed;
    public event Action<AdPlacementReward, AdInfo>? RewardedVideoClicked;

    // Interstitial
    public event Action<AdInfo>? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdInfo>? InterstitialShowSucceeded;
    public event Action<AdError, AdInfo?>? InterstitialShowFailed;
    public event Action<AdInfo>? InterstitialClicked;
    public event Action<AdInfo>? InterstitialOpened;
    public event Action<AdInfo>? InterstitialClosed;

    // Banner
    public event Action<AdInfo>? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action<AdInfo>? BannerClicked;
    public event Action<AdInfo>? BannerScreenPresented;
    public event Action<AdInfo>? BannerScreenDismissed;
    public event Action<AdInfo>? BannerLeftApplication;

    /// <summary>Each impression, with its revenue.</summary>
    public event Action<AdInfo>? ImpressionDataReady;

    /// <summary>
    /// Starts the service with the application key and the units it serves; the rewarded unit starts loading at
    /// once. A key that is not 9 lower-case hex characters leaves the service uninitialised (every load fails).
    /// </summary>
    public void Init(string appKey, params AdUnit[] units)
    {
        ArgumentNullException.ThrowIfNull(units);
        // A repeated call after a successful one is ignored as a whole, so units passed to it are
        // not added.
        if (IsInitialized) return;
        // Null is tested before the length is read. "12ab34cd5" passes, while "12AB34CD5" fails at
        // its first capital. A rejected key leaves IsInitialized false, so Init can be called
        // again with another key.
        if (appKey is null || appKey.Length != 9 || !appKey.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
        {
            Log.Warning("Ad mediation: the application key is not 9 lower-case hex characters; ads will not load.");
            return;
        }
        IsInitialized = true;
        foreach (AdUnit unit in units) _units.Add(unit);
        Log.Info($"Ad mediation initialised (key {(_settings.AdAppKeyIsSet ? "set" : "not set")}; units {string.Join(", ", _units)}; fill {_settings.AdFill}).");
        // The other units wait for LoadInterstitial or LoadBanner.
        if (_units.Contains(AdUnit.RewardedVideo)) StartLoad(AdUnit.RewardedVideo);
    }

    /// <summary>
    /// FinishLoad reads the flag when a load ends, so a change also affects loads already under
    /// way.
    /// </summary>
    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    /// <summary>The game passes its pause state on.</summary>
    public void OnApplicationPause(bool paused) => AppPaused = paused;

    /// <summary>Sets (or with null removes) the capping and pacing of a placement.</summary>
    public void SetPlacementRule(string placement, AdPlacementRule? rule)
    {
        ArgumentNullException.ThrowIfNull(placement);
        // Recorded show times stay when a rule is removed, so a rule set again later counts the
        // earlier shows too.
        if (rule is null) _rules.Remove(placement);
        else _rules[placement] = rule;
    }

    /// <summary>Whether a placement may not show now: its cap within the period is reached, or the pacing has not passed.</summary>
    public bool IsPlacementCapped(string? placement)
    {
        if (placement is null || !_rules.TryGetValue(placement, out AdPlacementRule? rule)) return false;
        // Pacing reads the newest entry below, so the list must hold at least one.
        if (!_shows.TryGetValue(placement, out List<double>? times) || times.Count == 0) return false;
        double now = ServiceRuntime.Now;
        // With a pacing of 30 and the last show at 100, the placement is capped at 129 and free at
        // 130, because the comparison is strict.
        if (rule.PacingSeconds > 0 && now - times[^1] < rule.PacingSeconds) return true;
        if (rule.Cap is int cap)
        {
            // With a cap of 2, a period of 60 and shows at 0, 10 and 50, the ages at 65 are 65, 55
            // and 15: two count and the placement is capped. At 70 the show at 10 is exactly 60
            // old and drops out, leaving one. Without a period, all recorded shows count.
            int inPeriod = rule.CapPeriodSeconds is double period ? times.Count(t => now - t < period) : times.Count;
            if (inPeriod >= cap) return true;
        }
        return false;
    }

    // Rewarded video

    public bool IsRewardedVideoAvailable() => _rewarded == LoadState.Ready;

    public bool IsRewardedVideoPlacementCapped(string placement) => IsPlacementCapped(placement);

    public void ShowRewardedVideo() => ShowRewardedVideo(null);

    public void ShowRewardedVideo(string? placement)
    {
        // The ordinary checks come first, so a refused show keeps the loaded ad; the simulated
        // show failure below uses it up only when the show would otherwise have gone ahead.
        AdError? refusal = Refusal(AdUnit.RewardedVideo, _rewarded, placement);
        if (refusal is null && _settings.AdFill == AdFillMode.FailsToShow)
        {
            refusal = new AdError(AdError.ShowFailed, "The ad failed to show");
            ConsumeRewarded();
        }
        if (refusal is not null)
        {
            Log.Info("Rewarded video show failed: " + refusal);
            Raise(() => RewardedVideoShowFailed?.Invoke(refusal, null));
            return;
        }
        ConsumeRewarded();
        Open(AdFormat.Rewarded, placement, Timings.RewardedSeconds, Timings.RewardedRevenue);
    }

    // Interstitial

    public bool IsInterstitialReady() => _interstitial == LoadState.Ready;

    public bool IsInterstitialPlacementCapped(string placement) => IsPlacementCapped(placement);

    /// <summary>Loads an interstitial unless one is loading or ready.</summary>
    public void LoadInterstitial()
    {
        if (!IsInitialized || !_units.Contains(AdUnit.Interstitial))
        {
            Raise(() => InterstitialLoadFailed?.Invoke(new AdError(AdError.NotInitialized, "Interstitial unit not initialised")));
            return;
        }
        // A call while the unit is Loading or Ready does nothing and raises no event of its own.
        if (_interstitial == LoadState.None) StartLoad(AdUnit.Interstitial);
    }

    public void ShowInterstitial(string? placement)
    {
        AdError? refusal = Refusal(AdUnit.Interstitial, _interstitial, placement);
        if (refusal is null && _settings.AdFill == AdFillMode.FailsToShow)
        {
            refusal = new AdError(AdError.ShowFailed, "The ad failed to show");
            _interstitial = LoadState.None;
        }
        if (refusal is not null)
        {
            Log.Info("Interstitial show failed: " + refusal);
            Raise(() => InterstitialShowFailed?.Invoke(refusal, null));
            return;
        }
        // Unlike the rewarded unit, an interstitial is not reloaded on closing; the game has to
        // call LoadInterstitial before the next show.
        _interstitial = LoadState.None;
        Open(AdFormat.Interstitial, placement, Timings.InterstitialSeconds, Timings.InterstitialRevenue);
    }

    // Banner

    public bool IsBannerLoaded => _banner == LoadState.Ready;

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        // Stored before the checks and read only when UpdateBanner builds a bar, so a banner
        // already on screen keeps its place until it is hidden and displayed again.
        _bannerPosition = position;
        if (!IsInitialized || !_units.Contains(AdUnit.Banner))
        {
            Raise(() => BannerLoadFailed?.Invoke(new AdError(AdError.NotInitialized, "Banner unit not initialised")));
            return;
        }
        // Showing or hiding the banner does not use up its load, so one successful load serves
        // later displays.
        if (_banner == LoadState.None) StartLoad(AdUnit.Banner);
    }

    /// <summary>Shows the banner when loaded (at once, or as soon as it loads).</summary>
    public void DisplayBanner()
    {
        _bannerWanted = true;
        UpdateBanner();
    }

    public void HideBanner()
    {
        // The load state stays Ready, so DisplayBanner can bring the banner back without a new
        // load.
        _bannerWanted = false;
        UpdateBanner();
    }

    /// <summary>
    /// Load and banner-click events pass a null revenue; Open and UpdateBanner pass the amount from
    /// Timings. The second argument joins network and format, as in "LocalPlaceholder Rewarded".
    /// </summary>
    internal AdInfo InfoOf(AdFormat format, string? placement, double? revenue) =>
        new(NetworkName, NetworkName + " " + format, format switch
        {
            AdFormat.Rewarded => "rewarded_video",
            AdFormat.Interstitial => "interstitial",
            _ => "banner",
        }, revenue, placement);

    /// <summary>
    /// Returns null when the show may go ahead, otherwise the first reason that applies. The order
    /// matters: a show has already used up its loaded ad, so testing Current before the state
    /// reports AlreadyShowing rather than NotReady.
    /// </summary>
    private AdError? Refusal(AdUnit unit, LoadState state, string? placement)
    {
        if (!IsInitialized || !_units.Contains(unit)) return new AdError(AdError.NotInitialized, unit + " unit not initialised");
        if (Current is not null) return new AdError(AdError.AlreadyShowing, "An ad is already showing");
        if (state != LoadState.Ready) return new AdError(AdError.NotReady, "No ad is loaded");
        if (IsPlacementCapped(placement)) return new AdError(AdError.PlacementCapped, "Placement " + placement + " is capped");
        return null;
    }

    private void ConsumeRewarded()
    {
        if (_rewarded != LoadState.Ready) return;
        // The state changes at once while the events are posted, so IsRewardedVideoAvailable
        // already returns false when the show call returns.
        _rewarded = LoadState.None;
        Raise(() =>
        {
            RewardedVideoUnavailable?.Invoke();
            RewardedVideoAvailabilityChanged?.Invoke(false);
        });
    }

    private void StartLoad(AdUnit unit)
    {
        // Marked as Loading before the delay begins, because callers test for None and would
        // otherwise start a second load meanwhile.
        SetState(unit, LoadState.Loading);
        ServiceRuntime.Ensure();
        ServiceRuntime.PostAt(ServiceRuntime.Now + Timings.LoadSeconds, () => FinishLoad(unit), ServiceRuntime.Generation);
    }

    private void FinishLoad(AdUnit unit)
    {
        // The outcome is decided when the delay ends, from the settings at that moment. NoFill
        // takes precedence over a missing connection, and the "fails to show" mode still loads
        // normally.
        AdError? error = _settings.AdFill == AdFillMode.NoFill ? new AdError(AdError.NoFill, "No fill")
            : TracksNetworkState && Application.InternetReachability == NetworkReachability.NotReachable ? new AdError(AdError.NoInternet, "No internet connection")
            : null;
        if (error is not null)
        {
            // Reset before the events, so a failure handler that calls LoadInterstitial or
            // LoadBanner can start a new load.
            SetState(unit, LoadState.None);
            switch (unit)
            {
                case AdUnit.RewardedVideo:
                    if (!_rewardedAnnouncedUnavailable)
                    {
                        _rewardedAnnouncedUnavailable = true;
                        Log.Info("Rewarded video load failed: " + error);
                        RewardedVideoUnavailable?.Invoke();
                        RewardedVideoAvailabilityChanged?.Invoke(false);
                    }
                    // A mediation keeps trying to fill the rewarded unit.
                    ServiceRuntime.PostAt(ServiceRuntime.Now + Timings.RetrySeconds, () =>
                    {
                        // The state is tested again because another load may have begun during the
                        // wait. Each retry ends in FinishLoad, which schedules the next one if it
                        // fails too.
                        if (_rewarded == LoadState.None) StartLoad(AdUnit.RewardedVideo);
                    }, ServiceRuntime.Generation);
                    break;
                case AdUnit.Interstitial:
                    Log.Info("Interstitial load failed: " + error);
                    InterstitialLoadFailed?.Invoke(error);
                    break;
                case AdUnit.Banner:
                    Log.Info("Banner load failed: " + error);
                    BannerLoadFailed?.Invoke(error);
                    break;
            }
            return;
        }

        // Set before the events, so a handler can show the ad straight from its ready or available
        // event.
        SetState(unit, LoadState.Ready);
        switch (unit)
        {
            case AdUnit.RewardedVideo:
                _rewardedAnnouncedUnavailable = false;
                AdInfo rewarded = InfoOf(AdFormat.Rewarded, null, null);
                RewardedVideoAvailable?.Invoke(rewarded);
                RewardedVideoAvailabilityChanged?.Invoke(true);
                break;
            case AdUnit.Interstitial:
                InterstitialReady?.Invoke(InfoOf(AdFormat.Interstitial, null, null));
                break;
            case AdUnit.Banner:
                BannerLoaded?.Invoke(InfoOf(AdFormat.Banner, null, null));
                // Runs after the event: if a handler has already called DisplayBanner, the bar
                // exists and this call changes nothing.
                UpdateBanner();
                break;
        }
    }

    private void SetState(AdUnit unit, LoadState state)
    {
        switch (unit)
        {
            case AdUnit.RewardedVideo: _rewarded = state; break;
            case AdUnit.Interstitial: _interstitial = state; break;
            default: _banner = state; break;
        }
    }

    private void Open(AdFormat format, string? placement, double seconds, double revenue)
    {
        if (placement is not null)
        {
            // Shows are recorded for any named placement, with or without a rule, and at the time
            // of the request rather than of the opening.
            if (!_shows.TryGetValue(placement, out List<double>? times)) _shows[placement] = times = [];
            times.Add(ServiceRuntime.Now);
        }
        AdInfo info = InfoOf(format, placement, revenue);
        var overlay = new AdOverlay(this, format, placement, seconds, info);
        // Set before the opening is posted, so a second show in between is refused as
        // AlreadyShowing.
        Current = overlay;
        EnsureTick();
        Raise(() =>
        {
            if (Current != overlay) return;
            // The countdown starts from the time of this callback, not of the show call. Opening
            // comes before the events, so their handlers find the overlay open.
            overlay.Open(ServiceRuntime.Now);
            if (PausesApplication && !Application.IsPaused)
            {
                _pausedByAd = true;
                Application.NotifyPause(true);
            }
            if (format == AdFormat.Rewarded)
            {
                RewardedVideoOpened?.Invoke(info);
            }
            else
            {
                InterstitialOpened?.Invoke(info);
                InterstitialShowSucceeded?.Invoke(info);
            }
            ImpressionDataReady?.Invoke(info);
        });
    }

    private void EnsureTick()
    {
        ServiceRuntime.Ensure();
        // The hook stays in place between ads and is added again only when the runtime's
        // generation has changed since the last one.
        if (_tick is not null && _tickGeneration == ServiceRuntime.Generation) return;
        _tickGeneration = ServiceRuntime.Generation;
        _tick = EngineLoop.AddHook(LoopPhase.Tasks, Tick);
    }

    private void Tick() => Current?.Advance(ServiceRuntime.Now);

    internal void OnWatched(AdOverlay overlay)
    {
        // Interstitials count down as well, but only to enable their close button. For a rewarded
        // ad this runs while the overlay is still open, so the reward event comes before the
        // closed event; a skipped ad does not get here.
        if (overlay.Format != AdFormat.Rewarded) return;
        var reward = new AdPlacementReward(overlay.Placement ?? "DefaultRewardedVideo", DefaultRewardName, 1);
        RewardedVideoRewarded?.Invoke(reward, overlay.Info);
    }

    internal void OnClicked(AdOverlay overlay)
    {
        if (overlay.Format == AdFormat.Rewarded)
            RewardedVideoClicked?.Invoke(new AdPlacementReward(overlay.Placement ?? "DefaultRewardedVideo", DefaultRewardName, 1), overlay.Info);
        else
            InterstitialClicked?.Invoke(overlay.Info);
    }

    internal void OnClosed(AdOverlay overlay)
    {
        // Current is cleared and the ad's own pause lifted before the closed events, so a handler
        // runs in the resumed game and is not refused because of this ad.
        if (Current != overlay) return;
        Current = null;
        if (_pausedByAd)
        {
            _pausedByAd = false;
            Application.NotifyPause(false);
        }
        if (overlay.Format == AdFormat.Rewarded)
        {
            RewardedVideoClosed?.Invoke(overlay.Info);
            // Queues the next rewarded ad after the closed handlers have run, whether the last one
            // was watched or skipped.
            if (_rewarded == LoadState.None) StartLoad(AdUnit.RewardedVideo);
        }
        else
        {
            InterstitialClosed?.Invoke(overlay.Info);
        }
    }

    internal void OnBannerClicked()
    {
        AdInfo info = InfoOf(AdFormat.Banner, null, null);
        // A tap opens the advertiser's page: there is none here, so it closes again in the next frame.
        BannerClicked?.Invoke(info);
        BannerScreenPresented?.Invoke(info);
        BannerLeftApplication?.Invoke(info);
        Raise(() => BannerScreenDismissed?.Invoke(info));
    }

    private void UpdateBanner()
    {
        // Safe to call after any change, since it acts only when the bar differs from this result.
        // If DisplayBanner comes during loading, this is false and no bar appears; FinishLoad then
        // sets Ready and calls again, which builds it.
        bool show = _bannerWanted && _banner == LoadState.Ready;
        if (show && _bannerBar is null)
        {
            _bannerBar = new AdBannerBar(this, _bannerPosition);
            // Reported once for each bar built, so hiding and displaying the banner again counts
            // as a new impression.
            ImpressionDataReady?.Invoke(InfoOf(AdFormat.Banner, null, Timings.BannerRevenue));
        }
        else if (!show && _bannerBar is not null)
        {
            _bannerBar.Destroy();
            _bannerBar = null;
        }
    }

    /// <summary>
    /// Posts the action instead of running it, so handlers do not run inside the caller's show or
    /// load call. The event is read when the action runs, so a handler added in between is still
    /// called.
    /// </summary>
    private static void Raise(Action raise)
    {
        ServiceRuntime.Ensure();
        ServiceRuntime.Post(raise, ServiceRuntime.Generation);
    }

    private void ReadPlacementRules()
    {
        string? raw = _settings.GetRaw("ad_placements");
        if (raw is null) return;
        using JsonDocument document = JsonDocument.Parse(raw);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Warning(PlatformSettings.FileName + ": \"ad_placements\" is not an object of placement rules; no placement is capped.");
            return;
        }
        foreach (JsonProperty placement in document.RootElement.EnumerateObject())
        {
            // A bad entry is logged and skipped without affecting the others. A valid one looks
            // like "level_end": {"cap": 3, "cap_period_seconds": 3600, "pacing_seconds": 30}.
            if (TryReadRule(placement.Value) is AdPlacementRule rule) _rules[placement.Name] = rule;
            else Log.Warning($"{PlatformSettings.FileName}: \"ad_placements.{placement.Name}\" is not a rule (cap, cap_period_seconds, pacing_seconds); it is not capped.");
        }
    }

    /// <summary>
    /// Reads strictly: one unknown name or bad value rejects the whole rule. Absent fields mean no
    /// cap, no period and no pacing, so an empty object is a valid rule that caps nothing.
    /// </summary>
    private static AdPlacementRule? TryReadRule(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        int? cap = null;
        double? period = null;
        double pacing = 0;
        foreach (JsonProperty field in value.EnumerateObject())
        {
            // Tested first because the number getters below throw on an element that is not a
            // number.
            if (field.Value.ValueKind != JsonValueKind.Number) return null;
            switch (field.Name)
            {
                // A value that fails its guard falls to the default case, so a cap of 2.5 or -1
                // rejects the rule.
                case "cap" when field.Value.TryGetInt32(out int c) && c >= 0: cap = c; break;
                case "cap_period_seconds" when field.Value.GetDouble() > 0: period = field.Value.GetDouble(); break;
                case "pacing_seconds" when field.Value.GetDouble() >= 0: pacing = field.Value.GetDouble(); break;
                default: return null;
            }
        }
        return new AdPlacementRule(cap, period, pacing);
    }
}
