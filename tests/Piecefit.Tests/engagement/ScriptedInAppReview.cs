using QzKit;

namespace Piecefit.Tests.Engagement;

/// <summary>The store's review as a test scripts it: each step answers at once with the given outcome.</summary>
public sealed class ScriptedInAppReview : IInAppReview
{
    public ReviewErrorCode RequestOutcome { get; set; } = ReviewErrorCode.NoError;

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> done)
    {
        Requests++;
        done(RequestOutcome, RequestOutcome == ReviewErrorCode.NoError ? new ReviewInfo() : null);
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode> done)
    {
        Launches++;
        done(ReviewErrorCode.NoError);
    }
}
