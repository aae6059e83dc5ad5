namespace QzKit;

/// <summary>The store's in-app review in its two steps: the review info, then the flow.</summary>
public static class InappReviewsController
{
    /// <summary>
    /// Requests the info and launches the flow with it. <paramref name="onLaunched"/> runs as the flow is
    /// launched, <paramref name="onComplete"/> when it has closed; an error of either step ends the flow
    /// with an "###inapprew ERR " line.
    /// </summary>
    public static void Show(Action? onLaunched = null, Action? onComplete = null, IInAppReview? review = null)
    {
        var store = review ?? EngagementPlatform.InAppReview;
        QzLogger.Log("inapprew SHOW...");
        store.RequestReviewFlow((error, info) =>
        {
            QzLogger.Log("inapprew operation isDone:" + true + " isSuccessful:" + (error == ReviewErrorCode.NoError));
            if (error != ReviewErrorCode.NoError || info is null)
            {
                QzLogger.Log("inapprew ERR " + (info is null && error == ReviewErrorCode.NoError ? ReviewErrorCode.ErrorUnknown : error));
                return;
            }
            onLaunched?.Invoke();
            store.LaunchReviewFlow(info, launchError =>
            {
                if (launchError != ReviewErrorCode.NoError)
                {
                    QzLogger.Log("inapprew ERR " + launchError);
                    return;
                }
                QzLogger.Log("inapprew Show DONE");
                onComplete?.Invoke();
            });
        });
    }
}
