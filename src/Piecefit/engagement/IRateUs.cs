namespace QzKit;

/// <summary>The review prompt of one platform.</summary>
public interface IRateUs
{
    /// <summary>Counts an event when asked, then shows the review after <paramref name="delay"/> seconds when the rules allow it.</summary>
    void ShowReviewCheck(bool isAddEvent, float delay, Action? callback);

    /// <summary>Shows the review, or the store page to a player who was sent there once.</summary>
    void ShowReviewNow(Action? callback);

    /// <summary>Opens the store page of this application.</summary>
    void OpenStore();

    /// <summary>Restarts the delay from start-up with the remote values.</summary>
    void SetTimeToNextReview();

    /// <summary>Counts one event.</summary>
    void AddEventCounter();

    /// <summary>A check now would show the review.</summary>
    bool IsReady { get; }
}
