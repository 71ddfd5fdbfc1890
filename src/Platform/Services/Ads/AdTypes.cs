namespace Throttlevale.Services;

/// <summary>The ad units the mediation stand-in serves.</summary>
public enum AdUnit { RewardedVideo, Interstitial, Banner }

public enum BannerSize { Banner, Smart }

public enum BannerPosition { Top, Bottom }

/// <summary>Which ad an <see cref="AdInfo"/> or overlay is about.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner }

/// <summary>What the stand-in reports about a loaded or shown ad.</summary>
public sealed record AdInfo(string AdNetwork, string InstanceName, string AdUnit, double? Revenue, string? Placement = null)
{
    public override string ToString() =>
        $"adNetwork: {AdNetwork}, instanceName: {InstanceName}, adUnit: {AdUnit}, placement: {Placement ?? "none"}, " +
        $"revenue: {(Revenue is double r ? r.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture) : "none")}";
}

/// <summary>A failed load or show: a code and a short reason.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int NoFill = 509;
    public const int NotInitialized = 508;
    public const int NoInternet = 520;
    public const int ShowFailed = 1022;
    public const int NotReady = 1023;
    public const int PlacementCapped = 524;
    public const int AlreadyShowing = 1036;

    public override string ToString() => $"code: {Code}, description: {Description}";
}

/// <summary>The reward of a rewarded placement.</summary>
public sealed record AdPlacementReward(string PlacementName, string RewardName, int RewardAmount);

/// <summary>
/// Capping and pacing of one placement: at most <see cref="Cap"/> shows within <see cref="CapPeriodSeconds"/>
/// (a whole run when null), and at least <see cref="PacingSeconds"/> between two shows. Unscaled seconds.
/// </summary>
public sealed record AdPlacementRule(int? Cap = null, double? CapPeriodSeconds = null, double PacingSeconds = 0);

/// <summary>Timings and revenue of the placeholder ads (unscaled seconds, USD).</summary>
public sealed record AdTimings
{
    public double LoadSeconds { get; init; } = 1.5;
    public double RetrySeconds { get; init; } = 15;
    public double RewardedSeconds { get; init; } = 5;
    public double InterstitialSeconds { get; init; } = 3;
    public double RewardedRevenue { get; init; } = 0.012;
    public double InterstitialRevenue { get; init; } = 0.006;
    public double BannerRevenue { get; init; } = 0.0008;
}
