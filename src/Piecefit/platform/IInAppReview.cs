namespace QzKit;

/// <summary>The store's in-app review. Answers arrive on the main thread; neither tells what the player chose.</summary>
public interface IInAppReview
{
    /// <summary>Asks the store for a review flow; <paramref name="done"/> gets the outcome and, without error, the flow's info.</summary>
    void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> done);

    /// <summary>Shows the review with <paramref name="info"/>; <paramref name="done"/> runs when it has closed, whatever the player did.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode> done);
}
