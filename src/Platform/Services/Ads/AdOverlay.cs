using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Services;

/// <summary>
/// The full-screen placeholder of one shown ad: "Ad", the placement, a countdown of unscaled time and a close button
/// that is enabled when the countdown ends. A rewarded ad also has a skip button that closes it without the reward.
/// Its state can be read and its buttons pressed without drawing.
/// </summary>
public sealed class AdOverlay
{
    private readonly AdMediation _owner;
    private Canvas? _canvas;
    private Text? _countdown;
    private Button? _close;
    private double _openedAt = double.NaN;

    internal AdOverlay(AdMediation owner, AdFormat format, string? placement, double seconds, AdInfo info)
    {
        _owner = owner;
        Format = format;
        Placement = placement;
        Duration = seconds;
        Info = info;
    }

    public AdFormat Format { get; }
    public string? Placement { get; }
    public AdInfo Info { get; }

    /// <summary>Seconds to watch before the ad can be closed.</summary>
    public double Duration { get; }

    /// <summary>On screen (from the frame after the show until it closes).</summary>
    public bool IsOpen => _canvas is not null && !IsClosed;

    public bool IsClosed { get; private set; }

    /// <summary>The countdown ran to its end.</summary>
    public bool Watched { get; private set; }

    public bool CanClose => IsOpen && Watched;

    public double SecondsLeft { get; private set; }

    /// <summary>The countdown as shown: whole seconds rounded up.</summary>
    public string CountdownText => _countdown?.Value ?? "";

    public Canvas? Canvas => _canvas;

    /// <summary>Presses the close button; false while it is not enabled yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Finish();
        return true;
    }

    /// <summary>Closes a rewarded ad before its end, without the reward; false for other ads or when not open.</summary>
    public bool Skip()
    {
        if (!IsOpen || Format != AdFormat.Rewarded) return false;
        Finish();
        return true;
    }

    /// <summary>Taps the ad itself.</summary>
    public void Click()
    {
        if (IsOpen) _owner.OnClicked(this);
    }

    internal void Open(double now)
    {
        _openedAt = now;
        SecondsLeft = Duration;
        string title = Format == AdFormat.Rewarded ? "Rewarded ad" : "Ad";
        _canvas = ServiceOverlay.Create("Ad Overlay", AdMediation.OverlaySortingOrder, new Color(0.02f, 0.02f, 0.03f, 1f));
        Image card = Widgets.Image(_canvas, "Ad Card", Widgets.PanelColor, 24f);
        card.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(720f, 420f));
        card.RaycastTarget = true;
        ServiceOverlay.Label(card, "Title", title, 64f, Anchors.Top, new Vector2(0f, -40f), new Vector2(640f, 90f), style: FontStyle.Bold, color: Widgets.Accent);
        ServiceOverlay.Label(card, "Placement", "Placement: " + (Placement ?? "default"), 26f, Anchors.Top, new Vector2(0f, -140f), new Vector2(640f, 40f),
            color: Widgets.MutedTextColor);
        _countdown = ServiceOverlay.Label(card, "Countdown", "", 40f, Anchors.Center, new Vector2(0f, -20f), new Vector2(640f, 60f), style: FontStyle.Bold);
        ServiceOverlay.Button(card, "Learn More", "Learn more", Anchors.Bottom, new Vector2(0f, 30f), new Vector2(240f, 60f), Click, Widgets.ControlColor);
        _close = ServiceOverlay.Button(_canvas, "Close", "Close", Anchors.TopRight, new Vector2(-24f, -24f), new Vector2(140f, 56f), () => Close());
        _close.Interactable = false;
        if (Format == AdFormat.Rewarded)
            ServiceOverlay.Button(_canvas, "Skip", "Skip (no reward)", Anchors.TopLeft, new Vector2(24f, -24f), new Vector2(240f, 56f), () => Skip(),
                Widgets.ControlColor, 20f);
        ShowCountdown();
    }

    internal void Advance(double now)
    {
        if (!IsOpen || Watched) return;
        SecondsLeft = Math.Max(0d, Duration - (now - _openedAt));
        ShowCountdown();
        if (SecondsLeft > 1e-6) return;
        Watched = true;
        if (_close is not null)
        {
            _close.Interactable = true;
            // Focused, so a key closes the watched ad.
            UIFocus.Select(_close);

        }
        _owner.OnWatched(this);
    }

    private void ShowCountdown()
    {
        if (_countdown is null) return;
        _countdown.Value = Watched || SecondsLeft <= 1e-6
            ? (Format == AdFormat.Rewarded ? "Reward earned" : "You can close the ad")
            : Math.Ceiling(SecondsLeft - 1e-6).ToString(CultureInfo.InvariantCulture);
    }

    private void Finish()
    {
        IsClosed = true;
        ServiceOverlay.Destroy(_canvas);
        _owner.OnClosed(this);
    }
}

/// <summary>The placeholder banner: a strip at the top or bottom of the screen, under the full-screen ads.</summary>
internal sealed class AdBannerBar
{
    private readonly Canvas _canvas;

    public AdBannerBar(AdMediation owner, BannerPosition position)
    {
        _canvas = ServiceOverlay.Create("Ad Banner", AdMediation.OverlaySortingOrder - 1, null);
        Vector2 anchor = position == BannerPosition.Top ? Anchors.Top : Anchors.Bottom;
        Image strip = Widgets.Image(_canvas, "Banner", new Color(0.95f, 0.95f, 0.97f, 0.95f));
        strip.RectTransform.SetAnchors(new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y));
        strip.RectTransform.Pivot = new Vector2(0.5f, anchor.Y);
        strip.RectTransform.SizeDelta = new Vector2(0f, 60f);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;
        strip.RaycastTarget = true;
        Button tap = strip.GameObject.AddComponent<Button>();
        tap.OnClick.AddListener(owner.OnBannerClicked);
        Text label = Widgets.Text(strip, "Label", "Ad banner", 24f, Widgets.DarkTextColor);
        label.RectTransform.Stretch();
    }

    public void Destroy() => ServiceOverlay.Destroy(_canvas);
}
