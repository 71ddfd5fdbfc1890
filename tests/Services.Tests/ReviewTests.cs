/*
 * Exercises the in-app review flow: a request yields a one-use record, and launching that record
 * shows a dialog whose buttons end the launch task. Create swaps in a URL opener that only records
 * addresses, so the tests can tell whether the store page was opened.
 */
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

public sealed class ReviewTests : ServiceTest
{
    private readonly List<string> _opened = [];

    /// <summary>
    /// The settings are parsed straight from the text, so no file is written. The opener reports
    /// success to its caller.
    /// </summary>
    private ReviewService Create(string settings = """{"store_page_url": "https://example.com/store/throttlevale"}""")
    {
        Application.UrlOpener = url =>
        {
            _opened.Add(url);
            return true;
        };
        return new ReviewService(PlatformSettings.Parse(settings));
    }

    [Theory]
    [InlineData(true, new[] { "https://example.com/store/throttlevale" })]
    [InlineData(false, new string[0])]
    public void The_dialog_completes_on_the_loop_thread_and_rate_opens_the_store_page(bool rate, string[] opened)
    {
        ReviewService review = Create();
        ReviewRequest request = Complete(review.RequestReviewFlow());
        Assert.Equal(ReviewErrorCode.NoError, request.Error);

        Task<ReviewErrorCode> launch = review.LaunchReviewFlow(request.Info);
        Func<Resumed?> resumed = WatchCompletion(launch);
        // The launch has to stay open for as long as the player hasn't answered.
        Host.Step(3);
        ReviewDialog dialog = Assert.IsType<ReviewDialog>(review.Current);
        Assert.False(launch.IsCompleted);
        Assert.Equal("Enjoying Throttlevale?", ReviewDialog.Title);

        dialog.PickStars(4);
        // Taken before the button press, to prove that the task completes on a later frame and not
        // inside the click.
        int frame = Time.FrameCount;
        if (rate) dialog.Rate();
        else dialog.Later();
        Assert.Equal(ReviewErrorCode.NoError, Complete(launch));

        // Picking stars opens nothing by itself: with four stars picked, Later still leaves the
        // list empty.
        Assert.Equal(opened, _opened);
        Assert.Equal(MainThread, resumed()!.Thread);
        Assert.True(resumed()!.Frame > frame);
        Assert.Null(review.Current);
        Assert.False(dialog.Canvas.IsAlive());
    }

    [Fact]
    public void A_record_launches_once_and_a_missing_one_is_an_invalid_request()
    {
        ReviewService review = Create();
        ReviewInfo info = Complete(review.RequestReviewFlow()).Info!;
        Task<ReviewErrorCode> first = review.LaunchReviewFlow(info);
        // The record is used up by the first launch, even while that dialog is still open. The
        // refusal leaves the dialog alone, so it can be closed normally below.
        Assert.Equal(ReviewErrorCode.InvalidRequest, Complete(review.LaunchReviewFlow(info)));
        Assert.Equal(ReviewErrorCode.InvalidRequest, Complete(review.LaunchReviewFlow(null)));

        review.Current!.Later();
        Assert.Equal(ReviewErrorCode.NoError, Complete(first));
    }

    [Fact]
    public void A_failing_request_gives_an_error_and_no_record()
    {
        ReviewService review = Create("""{"review_request": "fails"}""");
        ReviewRequest request = Complete(review.RequestReviewFlow());

        // A failed request returns its error in the result and doesn't throw.
        Assert.Equal((null, ReviewErrorCode.ErrorRequestingFlow), (request.Info, request.Error));
        Assert.Null(review.Current);
    }
}
