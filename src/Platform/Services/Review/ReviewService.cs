using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Services;

public enum ReviewErrorCode { NoError, PlayStoreNotFound, InvalidRequest, ErrorRequestingFlow, ErrorLaunchingFlow }

/// <summary>A review flow handed out by a request; it can be launched once.</summary>
public sealed class ReviewInfo
{
    internal bool Used;
}

/// <summary>The answer of a review request: a record, or an error code.</summary>
public readonly record struct ReviewRequest(ReviewInfo? Info, ReviewErrorCode Error);

/// <summary>
/// The in-app review stand-in. A request answers with a record (or, with the setting "review_request": "fails", an
/// error); launching it shows a small dialog, "Enjoying Throttlevale?", with stars and "Rate" / "Later". "Rate"
/// opens the store page of the settings. The launch completes when the dialog is answered, either way without an
/// error, as the store never says whether the player rated. Completions run on the loop thread in a later frame.
/// </summary>
public sealed class ReviewService
{
    public const int OverlaySortingOrder = 29500;

    private readonly PlatformSettings _settings;

    public ReviewService() : this(PlatformSettings.Current)
    {
    }

    public ReviewService(PlatformSettings settings) => _settings = settings;

    /// <summary>The dialog on screen, or null.</summary>
    public ReviewDialog? Current { get; private set; }

    public Task<ReviewRequest> RequestReviewFlow()
    {
        var done = new TaskCompletionSource<ReviewRequest>();
        bool fails = string.Equals(RequestSetting(), "fails", StringComparison.OrdinalIgnoreCase);
        Later(() => done.TrySetResult(fails ? new ReviewRequest(null, ReviewErrorCode.ErrorRequestingFlow) : new ReviewRequest(new ReviewInfo(), ReviewErrorCode.NoError)));
        return done.Task;
    }

    /// <summary>Shows the dialog for <paramref name="info"/>; a missing or used record, or a dialog already open, is an invalid request.</summary>
    public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo? info)
    {
        var done = new TaskCompletionSource<ReviewErrorCode>();
        if (info is null || info.Used || Current is not null)
        {
            Later(() => done.TrySetResult(ReviewErrorCode.InvalidRequest));
            return done.Task;
        }
        info.Used = true;
        Current = new ReviewDialog(rated =>
        {
            Current = null;
            if (rated)
            {
                if (_settings.StorePageUrl.Length > 0) Application.OpenURL(_settings.StorePageUrl);
                else Log.Info("Review: no store page link in the settings.");
            }
            Later(() => done.TrySetResult(ReviewErrorCode.NoError));
        });
        return done.Task;
    }

    private string? RequestSetting()
    {
        string? raw = _settings.GetRaw("review_request");
        return raw is null ? null : raw.Trim('"');
    }

    private static void Later(Action work)
    {
        ServiceRuntime.Ensure();
        ServiceRuntime.Post(work, ServiceRuntime.Generation);
    }
}

/// <summary>The review dialog: five stars to pick from, "Rate" and "Later". Its buttons can be pressed from code.</summary>
public sealed class ReviewDialog
{
    private readonly Action<bool> _answered;
    private readonly Canvas _canvas;
    private readonly Image[] _stars = new Image[5];

    internal ReviewDialog(Action<bool> answered)
    {
        _answered = answered;
        _canvas = ServiceOverlay.Create("Review Dialog", ReviewService.OverlaySortingOrder, new Color(0f, 0f, 0f, 0.5f));
        Image panel = Widgets.Image(_canvas, "Panel", Widgets.PanelColor, 20f);
        panel.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(560f, 300f));
        ServiceOverlay.Label(panel, "Title", Title, 32f, Anchors.Top, new Vector2(0f, -24f), new Vector2(520f, 48f), style: FontStyle.Bold);
        ServiceOverlay.Label(panel, "Prompt", "Rate it on the store", 22f, Anchors.Top, new Vector2(0f, -72f), new Vector2(520f, 32f), color: Widgets.MutedTextColor);
        for (int i = 0; i < _stars.Length; i++)
        {
            int count = i + 1;
            Button star = ServiceOverlay.Button(panel, "Star " + count, "*", Anchors.Top, new Vector2((i - 2) * 64f, -120f), new Vector2(52f, 52f),
                () => PickStars(count), Widgets.ControlColor, 30f);
            _stars[i] = star.Image!;
        }
        ServiceOverlay.Button(panel, "Later", "Later", Anchors.Bottom, new Vector2(-120f, 24f), new Vector2(200f, 60f), Later, Widgets.ControlColor);
        ServiceOverlay.Button(panel, "Rate", "Rate", Anchors.Bottom, new Vector2(120f, 24f), new Vector2(200f, 60f), Rate);
    }

    public const string Title = "Enjoying Throttlevale?";

    public bool IsOpen { get; private set; } = true;

    /// <summary>Stars picked, 0 to 5.</summary>
    public int Stars { get; private set; }

    public Canvas Canvas => _canvas;

    public void PickStars(int stars)
    {
        Stars = Math.Clamp(stars, 0, _stars.Length);
        for (int i = 0; i < _stars.Length; i++) _stars[i].Color = i < Stars ? Widgets.Accent : Widgets.ControlColor;
    }

    public void Rate() => Answer(true);

    public void Later() => Answer(false);

    private void Answer(bool rated)
    {
        if (!IsOpen) return;
        IsOpen = false;
        ServiceOverlay.Destroy(_canvas);
        _answered(rated);
    }
}
