/*
 * Puts damaged delivery, permission and rating files on disk and checks what the readers make of
 * them. The delivery file is judged line by line, so one bad line costs only itself. The
 * permission and rating files are judged whole: a bad one reads as unanswered or unrated, and a
 * copy ending in .corrupt remains beside it.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Engagement;

/// <summary>The notification files of the data directory as a player's disk may hold them: hand-edited, cut short or tampered with.</summary>
public sealed class NotificationFilesTests : EngagementFixture
{
    /// <summary>
    /// Its id is 2 while the bad lines use 1, so the surviving id tells which line was read.
    /// </summary>
    private const string Good = "{\"id\":2,\"fireUtc\":\"2026-12-24T10:00:00.0000000Z\",\"serverId\":7,\"title\":\"t\",\"text\":\"x\",\"channel\":\"c\"}";

    /// <summary>
    /// The cases are a repeated name, a lone surrogate, a line cut short, and an id given as a
    /// string where a number is due.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"id\":1,\"fireUtc\":\"2026-12-24T09:00:00.0000000Z\"}")]
    [InlineData("{\"id\":1,\"fireUtc\":\"2026-12-24T09:00:00.0000000Z\",\"title\":\"\\ud800\"}")]
    [InlineData("{\"id\":1,\"fireUtc\":\"2026-12-24T09:00")]
    [InlineData("{\"id\":\"1\",\"fireUtc\":\"2026-12-24T09:00:00.0000000Z\"}")]
    public void A_delivery_line_that_cannot_be_read_is_skipped_and_the_others_still_count(string bad)
    {
        var files = new NotificationFiles(DataDir);
        Directory.CreateDirectory(files.Directory);
        File.WriteAllText(files.DeliveredPath, bad + "\n" + Good + "\n");

        // Built after the file is written and given nothing to schedule, so the Delivered status
        // of id 2 comes from the file.
        var notifications = new DesktopNotifications(DataDir, "Piecefit", DataDir, null);

        Assert.Equal(2, Assert.Single(files.ReadDelivered()).Id);
        Assert.Equal(NotificationStatus.Delivered, notifications.CheckScheduledNotificationStatus(2));
    }

    /// <summary>
    /// Enum parsing in .NET accepts numeric strings and comma-separated names, so "1", "9" and
    /// "Allowed, Denied" have to be refused explicitly.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"1\"}")]
    [InlineData("{\"status\":\"9\"}")]
    [InlineData("{\"status\":\"Allowed, Denied\"}")]
    [InlineData("{\"status\":\"Allowed\",\"status\":\"Denied\"}")]
    [InlineData("{\"status\":true}")]
    public void A_permission_file_that_is_not_one_answer_is_moved_aside_and_the_question_is_open(string text)
    {
        var files = new NotificationFiles(DataDir);
        Directory.CreateDirectory(files.Directory);
        File.WriteAllText(files.PermissionPath, text);

        Assert.Equal(PermissionStatus.NotRequested, files.ReadPermission());
        Assert.Equal(text, File.ReadAllText(files.PermissionPath + ".corrupt"));
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("permission.json is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_review_file_with_a_repeated_name_reads_as_no_rating_and_is_kept_aside()
    {
        var review = new LocalInAppReview(DataDir);
        File.WriteAllText(review.RatingPath, "{\"stars\":5,\"stars\":1}");
        // Neither 5 nor 1 wins when the name is repeated; the result is 0, meaning no rating.
        Assert.Equal(0, review.LastRating());
        Assert.True(File.Exists(review.RatingPath + ".corrupt"));
    }
}
