using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The store's review on the desktop: a request answers after a short latency, a launch opens the
/// <see cref="ReviewCard"/>. What the player chose is kept in "review.json" in the data directory and never told
/// to the caller. An info serves one launch; a second launch with it, or one while a card is up, is an invalid request.
/// </summary>
public sealed class LocalInAppReview : IInAppReview
{
    /// <summary>Seconds of real time before a request answers.</summary>
    public const float RequestLatency = 0.25f;

    private const string Owner = "InAppReview";

    private readonly string _path;
    private ReviewCard? _card;

    /// <summary>Keeps the ratings in <paramref name="dataDirectory"/>.</summary>
    public LocalInAppReview(string dataDirectory) => _path = Path.Combine(dataDirectory, "review.json");

    /// <summary>The file of the ratings.</summary>
    public string RatingPath => _path;

    /// <summary>The card on screen, if any.</summary>
    public ReviewCard? Card => _card.Alive() ? _card : null;

    public void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> done) =>
        Routines.StartRoutine(After(RequestLatency, () => done(ReviewErrorCode.NoError, new ReviewInfo())));

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode> done)
    {
        if (info.Used || Card is not null)
        {
            Routines.ActionDelayed(() => done(ReviewErrorCode.InvalidRequest));
            return;
        }
        info.Used = true;
        _card = ReviewCard.Open(Application.ProductName, stars =>
        {
            _card = null;
            if (stars > 0) Keep(stars);
            done(ReviewErrorCode.NoError);
        });
    }

    /// <summary>The last rating kept, 0 when none.</summary>
    public int LastRating()
    {
        if (StandInFiles.ReadOrNull(_path, Owner) is not { } text) return 0;
        try
        {
            return (int?)StrictJson.Parse(text)?["stars"] ?? 0;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            StandInFiles.MoveAside(_path, ex.Message, Owner);
            return 0;
        }
    }

    private void Keep(int stars) => StandInFiles.WriteAtomically(_path, new JsonObject
    {
        ["stars"] = stars,
        ["ratedUtc"] = WallClock.UtcNow.ToString("O", CultureInfo.InvariantCulture),
    }.ToJsonString(), Owner);

    private static System.Collections.IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
