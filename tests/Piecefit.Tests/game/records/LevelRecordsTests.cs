/*
 * Plays the first level through the real scene and checks the best time and fewest moves kept for
 * it, then how a time is written as text. The scene tests open one driver after another on the
 * same temporary folder, so what the earlier player saved is what the later one reads. Solve does
 * the playing, its think time and extra moves shape the result, and the checks read LastResult and
 * the completion popup.
 */
using Engine;
using Piecefit.Tests.Game.Scene;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Records;

public class LevelRecordsTests
{
    /// <summary>
    /// Settling and dragging add to thinkSeconds, so the recorded time is somewhat longer than
    /// asked for and the checks compare ranges or text prefixes. The popup must be closed again
    /// before the next call in the same scene.
    /// </summary>
    private static void Solve(GameSceneDriver s, float thinkSeconds, int extraMoves)
    {
        s.StartFirstLevel();
        s.Wait(thinkSeconds);
        // A piece placed and taken back by the undo button: two moves more than the pieces.
        for (var i = 0; i < extraMoves; i++)
        {
            s.DragToSolution(0);
            s.ClickAndSettle(s.Parts.UndoButton!.Element);
        }
        s.SolveLevel();
        Assert.True(s.IsOpen(s.Parts.LevelComplete));
    }

    [Fact]
    public void Records_survive_a_restarted_player_and_only_a_beaten_one_is_marked_new()
    {
        using var dir = new TempDir();
        int pieces;
        // The driver's Dispose quits the player, which lets the quit hooks write before the next
        // driver opens this folder.
        using (var s = new GameSceneDriver(dir.Path))
        {
            Steps.Run("a first solve sets the bests but is no new record", () =>
            {
                Solve(s, 20f, 1);
                pieces = s.Area.PolygonObjects.Count;
                var r = s.Parts.Records!.LastResult!.Value;
                Assert.False(r.IsNewRecord);
                Assert.Equal(pieces + 2, r.Moves);
                Assert.InRange(r.Seconds, 20.0, 30.0);
                // The prefix leaves the last digit open: 0:20 up to 0:29 all pass.
                Assert.StartsWith("Time 0:2", s.Parts.LevelComplete!.recordText!.Value);
                Assert.Equal("LEVEL COMPLETE", s.Parts.LevelComplete.titleText!.Value);
                Assert.True(s.Parts.LevelComplete.starImage!.ActiveSelf);
            });
        }

        using (var s = new GameSceneDriver(dir.Path))
        {
            Steps.Run("the bests are read back after a restart, and a slower solve with more moves beats neither", () =>
            {
                var kept = s.Parts.Records!.Find(s.Game.BundleInfos[0].packInfos[0].LevelDatas[0].Id)!;
                Assert.True(kept.HasBest);
                Solve(s, 40f, 2);
                var r = s.Parts.Records.LastResult!.Value;
                Assert.False(r.IsNewRecord);
                Assert.Equal(kept.FewestMoves, r.FewestMovesBefore);
                // This 40 second solve must still show the best from the 20 second one, read back
                // from the save.
                Assert.Contains("Best 0:2", s.Parts.LevelComplete!.recordText!.Value);
                Assert.False(s.Parts.LevelComplete.recordRibbon!.ActiveInHierarchy);
            });

            Steps.Run("a quicker solve with fewer moves is a new record", () =>
            {
                s.Wait(1.5f);
                s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.LevelComplete!, "level_list_button"));
                Assert.False(s.IsOpen(s.Parts.LevelComplete));
                // One second and no undone move beat both bests, pieces against pieces + 2 moves,
                // so both flags are expected.
                Solve(s, 1f, 0);
                var r = s.Parts.Records!.LastResult!.Value;
                Assert.True(r.IsNewRecord && r.NewBestTime && r.NewFewestMoves, r.ToString());
                Assert.StartsWith("Time 0:0", s.Parts.LevelComplete!.recordText!.Value);
                Assert.Contains("Was 0:", s.Parts.LevelComplete.recordText.Value);
                Assert.True(s.Parts.LevelComplete.recordRibbon!.ActiveInHierarchy);
                Assert.Equal("NEW RECORD!", s.Parts.LevelComplete.recordRibbonText!.Value);
            });
        }
    }

    [Theory]
    [InlineData("best_seconds")]
    [InlineData("current_seconds")]
    public void A_stored_time_too_long_to_be_a_time_starts_the_record_again_instead_of_breaking_the_popup(string field)
    {
        using var dir = new TempDir();
        using (var s = new GameSceneDriver(dir.Path)) Solve(s, 1f, 0);

        // The same call with the same key turns the stored text into plain JSON and back, so it
        // serves for reading here and for writing below.
        var plain = Vorn.Utilities.EncryptDecrypt(File.ReadAllText(Path.Combine(dir.Path, SaveManager.SaveFileName)), SaveManager.SCRAMBLE_KEY);
        // The pattern takes the field's value up to the next comma or brace. 1e300 is still a
        // valid finite double, so it is the length of the time that gets tested, not the parsing.
        var tampered = System.Text.RegularExpressions.Regex.Replace(plain, "\"" + field + "\":[^,}]+", "\"" + field + "\":1e300");
        // Fails if the field was not in the save, where the replacement would change nothing and
        // the test would prove nothing.
        Assert.NotEqual(plain, tampered);
        File.WriteAllText(Path.Combine(dir.Path, SaveManager.SaveFileName), Vorn.Utilities.EncryptDecrypt(tampered, SaveManager.SCRAMBLE_KEY));

        using (var s = new GameSceneDriver(dir.Path))
        {
            Solve(s, 1f, 0);
            Assert.StartsWith("Time 0:0", s.Parts.LevelComplete!.recordText!.Value);
            Assert.Contains(s.Logs, l => l.Contains("[LevelRecords] the record of", StringComparison.Ordinal));
            // The record began anew, so this solve counts as a first one, which is not a new
            // record.
            Assert.False(s.Parts.Records!.LastResult!.Value.IsNewRecord);
        }
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 59.9 gives 0:59. Hours appear once there are any, and
    /// minutes are then padded: 3725 = 3600 + 2 * 60 + 5 gives 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3725, "1:02:05")]
    public void Times_read_as_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, LevelRecords.FormatTime(seconds));
}
