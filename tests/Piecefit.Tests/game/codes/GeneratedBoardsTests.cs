/*
 * Checks the boards made from codes: the daily puzzle with its streak, and codes a player types
 * in. Most tests drive the whole game through GameSceneDriver, clicking and typing as a player
 * would, with a clock the test moves by hand. The two tests of damaged saves write a scrambled
 * save file first and then build a smaller fixture over it. A TempDir holds the save, so a second
 * driver on the same directory acts as a restart of the game.
 */
using Engine;
using Microsoft.Extensions.Time.Testing;
using Piecefit.Tests.Game.Scene;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Codes;

public class GeneratedBoardsTests
{
    /// <summary>
    /// A Monday, at nine in the morning UTC, so adding whole days moves the puzzle's date by just
    /// as many days.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2026, 12, 21, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The size follows the weekday and not a running count: the second Monday drops back to 4
    /// pieces.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 21, 4)]
    [InlineData(2026, 12, 23, 8)]
    [InlineData(2026, 12, 27, 16)]
    [InlineData(2026, 12, 28, 4)]
    public void The_daily_board_grows_from_Monday_to_Sunday(int y, int m, int d, int pieces) =>
        Assert.Equal(pieces, DailyPuzzle.CodeFor(new DateOnly(y, m, d)).Pieces);

    [Fact]
    public void The_daily_code_of_a_date_is_fixed_and_differs_from_the_next_day()
    {
        // Pinned: every player must get the same board on the same day, whatever build they run.
        Assert.Equal("PF1-4-Z7XF27", DailyPuzzle.CodeFor(new DateOnly(2026, 12, 21)).ToString());
        // Tuesday's code also carries its own piece count, 6 after Monday's 4. In the check below,
        // 00:30 on the 22nd at UTC+2 is 22:30 on the 21st in UTC, so it still belongs to Monday.
        Assert.Equal("PF1-6-2PVWK5", DailyPuzzle.CodeFor(new DateOnly(2026, 12, 22)).ToString());
        // The day turns at midnight UTC, not at local midnight.
        Assert.Equal(new DateOnly(2026, 12, 21), DailyPuzzle.DayOf(new DateTimeOffset(2026, 12, 22, 0, 30, 0, TimeSpan.FromHours(2))));
    }

    /// <summary>
    /// Plays today's board from the menu to its popup and back, checking what the popup shows. The
    /// play button is pressed only from the home screen, because a solve ends on the bundles
    /// screen; that lets a test call this several times in a row.
    /// </summary>
    private static void SolveDaily(GameSceneDriver s)
    {
        if (s.Screens.CurrentScreenId == ScreenManager.HOME_SCREEN) s.ClickAndSettle(s.Parts.Main!.Element.Find("play_button")!);
        s.ClickAndSettle(s.Parts.DailyButton!.Element);
        Assert.Equal(GeneratedBoards.DailyName.ToUpperInvariant(), s.Parts.TopBar!.headerText!.Value);
        s.SolveLevel();
        var popup = s.Parts.LevelComplete!;
        Assert.True(s.IsOpen(popup));
        Assert.Equal("DAILY PUZZLE SOLVED", popup.titleText!.Value);
        // A daily board has no star to award and no level that follows it.
        Assert.False(popup.starImage!.ActiveSelf);
        Assert.False(popup.nextLevelButton!.ActiveSelf);
        // The badge must show the streak with this solve already counted, so it is compared with
        // the value read after the solve.
        Assert.Equal(popup.generatedBadgeText!.Value, s.Parts.Generated!.CurrentStreak.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("best " + s.Parts.Generated.BestStreak, popup.generatedText!.Value);
        s.Wait(1.5f);
        s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.LevelComplete!, "back_to_menu_button"));
    }

    [Fact]
    public void The_streak_grows_day_by_day_falls_to_nothing_after_a_missed_day_and_survives_a_restart()
    {
        // Declared outside both drivers so that the directory outlives the first one; the save in
        // it is what carries the streak over.
        using var dir = new TempDir();
        var clock = new FakeTimeProvider(Monday);
        using (var s = new GameSceneDriver(dir.Path))
        {
            // Each new driver needs the test's clock put in before anything asks for today's
            // puzzle, or the day would not be the test's own.
            World.Current.Services.Clock = clock;
            var boards = s.Parts.Generated!;
            Steps.Run("Monday's and Tuesday's puzzles make a streak of two; solving Tuesday's again adds nothing", () =>
            {
                SolveDaily(s);
                Assert.Equal(1, boards.CurrentStreak);
                clock.Advance(TimeSpan.FromDays(1));
                SolveDaily(s);
                // Second solve on the same day: the streak must stay at 2 and not become 3.
                SolveDaily(s);
                Assert.Equal(2, boards.CurrentStreak);
                Assert.True(boards.DailySolvedToday);
            });

            Steps.Run("the daily board earns no stars or coins and leaves the packs as they were", () =>
            {
                // Three daily solves have been made by now, so a reward for any of them would show
                // in these totals.
                Assert.Equal("0", s.Parts.StarsText!.Value);
                Assert.Equal(100, s.Parts.Currency!.GetAmount(CurrencyManager.Coins));
                Assert.All(s.Game.BundleInfos.SelectMany(b => b.packInfos), p => Assert.Equal(0, s.Game.GetNumCompletedLevels(p)));
                Assert.Equal(ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);
            });
        }

        using (var s = new GameSceneDriver(dir.Path))
        {
            World.Current.Services.Clock = clock;
            var boards = s.Parts.Generated!;
            // The clock was not moved over the restart and still stands at Tuesday, the day last
            // solved, so the 2 can only come from the save.
            Steps.Run("after a restart on Wednesday the streak still stands", () => Assert.Equal(2, boards.CurrentStreak));

            Steps.Run("Wednesday missed: on Thursday the streak reads nothing, and a solve starts it again at one", () =>
            {
                // Tuesday plus two days is Thursday, which leaves Wednesday without a solve.
                clock.Advance(TimeSpan.FromDays(2));
                // The lapse shows on reading, before anything is solved: the current streak is
                // judged against today's date, while the best streak below keeps its 2.
                Assert.Equal(0, boards.CurrentStreak);
                SolveDaily(s);
                Assert.Equal(1, boards.CurrentStreak);
                Assert.Equal(2, boards.BestStreak);
            });

            var save = File.ReadAllText(SaveManager.SaveFilePath);
            // Attempts on generated boards are kept in a section of their own, so their ids must
            // not turn up among the saved levels of the packs.
            Assert.DoesNotContain("generated:", s.Game.Save()["level_save_datas"].ToString()!);
            Assert.NotEmpty(save);
        }
    }

    [Fact]
    public void A_clock_set_back_to_an_earlier_day_neither_breaks_nor_rewrites_the_streak()
    {
        using var dir = new TempDir();
        // FakeTimeProvider refuses to be set to an earlier time, so this test needs a clock of its
        // own.
        var clock = new SettableClock { Now = Monday };
        using var s = new GameSceneDriver(dir.Path);
        World.Current.Services.Clock = clock;
        var boards = s.Parts.Generated!;
        SolveDaily(s);
        clock.Now = Monday.AddDays(1);
        SolveDaily(s);
        Assert.Equal(2, boards.CurrentStreak);

        Steps.Run("the clock goes back to Monday and Monday's board is solved again: the streak stands", () =>
        {
            clock.Now = Monday;
            // Monday comes before the last solved day, so this solve must neither raise the streak
            // to 3 nor restart it at 1. It must also leave Tuesday as the last day; with Monday
            // written there, Wednesday would look like a missed day and the next step would fail.
            SolveDaily(s);
            Assert.Equal(2, boards.CurrentStreak);
            Assert.Equal(2, boards.BestStreak);
        });

        Steps.Run("the clock put right on Wednesday: Wednesday's solve carries the streak on to three", () =>
        {
            clock.Now = Monday.AddDays(2);
            Assert.Equal(2, boards.CurrentStreak);
            SolveDaily(s);
            Assert.Equal(3, boards.CurrentStreak);
        });
    }

    /// <summary>
    /// Each row spoils one number only: the solve count, the current streak, then the best streak.
    /// The others stay valid, so the log line can only come from the spoiled one.
    /// </summary>
    [Theory]
    [InlineData("[{\"code\":\"PF1-4-Z7XF27\",\"count\":-4}]", "{\"streak\":2,\"best_streak\":5,\"last_day\":1}")]
    [InlineData("[]", "{\"streak\":-3,\"best_streak\":5,\"last_day\":1}")]
    [InlineData("[]", "{\"streak\":2,\"best_streak\":-1,\"last_day\":1}")]
    public void A_negative_count_or_streak_in_the_save_is_logged_and_counts_as_none(string solved, string daily)
    {
        using var dir = new TempDir();
        var plain = "{\"generated\":{\"attempts\":[],\"solved\":" + solved + ",\"daily\":" + daily + "}}";
        // The save has to be on disk, scrambled as the game expects it, before the fixture and the
        // component that read it are created.
        File.WriteAllText(Path.Combine(dir.Path, "save.txt"), Vorn.Utilities.EncryptDecrypt(plain, SaveManager.SCRAMBLE_KEY), new System.Text.UTF8Encoding(false));

        using var f = new GameSceneFixture(dir.Path);
        var boards = f.Game.Element.AddComponent<GeneratedBoards>();
        // The code in the first row is the one pinned above for this date, so its count of -4
        // would show here if it were taken as it stands.
        Assert.Equal(0, boards.TimesSolved(DailyPuzzle.CodeFor(new DateOnly(2026, 12, 21))));
        Assert.InRange(boards.BestStreak, 0, 5);
        Assert.Contains(f.Logs, l => l.StartsWith("[GeneratedBoards] the saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// The board has 3 pieces, numbered 0 to 2, so 3 lies just past the end and -1 just before the
    /// start. If saved entries were merely counted, the stray one and two real placements would
    /// make 3 and finish the board with a piece still missing.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_saved_attempt_naming_a_piece_the_board_lacks_does_not_complete_the_board_early(int strayIndex)
    {
        using var dir = new TempDir();
        var code = LevelCode.Create(3, 424242);
        var pack = CodeBoards.Pack(code, "Code " + code, CodeBoards.LevelText(code));
        var level = pack.LevelDatas[0];
        // The id and timestamp are copied from the level itself so that the attempt is taken as
        // one on this very board and the stray index is really read.
        var plain = "{\"generated\":{\"attempts\":[{\"id\":\"" + level.Id + "\",\"data\":{\"timestamp\":\"" + level.Timestamp
                    + "\",\"placed_positions\":[{\"index\":" + strayIndex + ",\"x\":0,\"y\":0}],\"hints_displayed\":[]}}],\"solved\":[],\"daily\":{}}}";
        File.WriteAllText(Path.Combine(dir.Path, "save.txt"), Vorn.Utilities.EncryptDecrypt(plain, SaveManager.SCRAMBLE_KEY), new System.Text.UTF8Encoding(false));

        using var f = new GameSceneFixture(dir.Path);
        f.Game.Element.AddComponent<GeneratedBoards>();
        f.Start(pack, 0);
        var pieces = level.PolygonDatas;
        // Puts down all pieces but the last, each at the low corner of its own bounds in the
        // solution.
        for (var i = 0; i < pieces.Count - 1; i++)
            f.Game.PolygonPlacedOnBoard(i, new System.Numerics.Vector2(pieces[i].gridBounds.X, pieces[i].gridBounds.Y));
        Assert.Empty(f.LevelComplete.Shown);
        // The last real piece must still complete the board, once: the stray entry may not block
        // it either.
        f.Game.PolygonPlacedOnBoard(pieces.Count - 1, new System.Numerics.Vector2(pieces[^1].gridBounds.X, pieces[^1].gridBounds.Y));
        Assert.Single(f.LevelComplete.Shown);
        Assert.Contains(f.Logs, l => l.StartsWith("[GameManager] GetLevelSaveData | " + level.Id, StringComparison.Ordinal));
    }

    [Fact]
    public void A_code_typed_into_the_popup_is_refused_when_mistyped_then_played_and_copied_back()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        var code = LevelCode.Create(5, 424242);
        var text = code.ToString();
        s.ClickAndSettle(s.Parts.Main!.Element.Find("play_button")!);

        Steps.Run("a typo in the code is refused with its reason, the popup stays", () =>
        {
            s.ClickAndSettle(s.Parts.PlayCodeButton!.Element);
            Assert.True(s.IsOpen(s.Parts.PlayCode));
            // Changes the last but one character to another allowed one ('0' becomes '1', anything
            // else '0'). Length and alphabet stay right, so only the check character can give the
            // typo away.
            var typo = text[..^2] + (text[^2] == '0' ? '1' : '0') + text[^1];
            // Nothing clicks the field first, so this also relies on the popup taking keys as soon
            // as it opens. Lower case must not be the reason for the refusal.
            s.Player.TypeText(typo.ToLowerInvariant());
            s.Player.Step(GameSceneDriver.Frame);
            s.Player.KeyDown(Key.Enter);
            s.Player.Step(GameSceneDriver.Frame);
            Assert.True(s.IsOpen(s.Parts.PlayCode));
            Assert.Contains("typing mistake", s.Parts.PlayCode!.errorText!.Value);
        });

        Steps.Run("the right code pasted in plays its board, titled with its code", () =>
        {
            var field = s.Parts.PlayCode!.field!;
            // The refused text is still in the field and would end up in front of the pasted code,
            // so it is deleted one key press per frame.
            while (field.Value.Length > 0)
            {
                s.Player.KeyDown(Key.Backspace);
                s.Player.Step(GameSceneDriver.Frame);
            }
            World.Current.Services.Clipboard.SetText(text);
            s.Player.KeyDown(Key.V, KeyModifiers.Control);
            s.Player.Step(GameSceneDriver.Frame);
            Assert.Equal(text, field.Value);
            s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.PlayCode, "play_code_button"));
            Assert.False(s.IsOpen(s.Parts.PlayCode));
            Assert.Equal(ScreenManager.GAME_SCREEN, s.Screens.CurrentScreenId);
            Assert.Equal(5, s.Area.PolygonObjects.Count);
            Assert.Equal(("CODE " + text).ToUpperInvariant(), s.Parts.TopBar!.headerText!.Value);
        });

        Steps.Run("COPY, and Ctrl+C as well, put the code on the clipboard", () =>
        {
            // The clipboard still holds the code from the paste above; without clearing it, the
            // check would pass even if the button did nothing.
            World.Current.Services.Clipboard.SetText(string.Empty);
            s.Wait(0.1f);
            Assert.True(s.Parts.CopyCodeButton!.Element.ActiveInHierarchy);
            s.Click(s.Parts.CopyCodeButton.Element);
            Assert.Equal(text, World.Current.Services.Clipboard.GetText());
            // Cleared again so that Ctrl+C has to prove itself apart from the button.
            World.Current.Services.Clipboard.SetText(string.Empty);
            s.Player.KeyDown(Key.C, KeyModifiers.Control);
            s.Player.Step(GameSceneDriver.Frame);
            Assert.Equal(text, World.Current.Services.Clipboard.GetText());
        });

        Steps.Run("a half-played code board is resumed from its own section after leaving it", () =>
        {
            // One piece of five is placed before leaving, enough to tell a resumed board from a
            // fresh one.
            s.DragToSolution(0);
            s.Back();
            Assert.False(s.Parts.CopyCodeButton!.Element.ActiveSelf);
            Assert.True(s.Parts.Generated!.StartCode(code));
            s.Wait(0.8f);
            Assert.True(s.Area.PolygonObjects[0].isOnBoard);
            // Putting the saved piece back must not record it a second time.
            Assert.Single(s.Game.ActiveLevelSaveData!.placedPositions);
        });
    }

    // A wall clock a test can also put back, as a player can.
    private sealed class SettableClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        /// <summary>
        /// Only the wall clock is replaced; timers and timestamps from TimeProvider still run on
        /// the system's time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }
}
