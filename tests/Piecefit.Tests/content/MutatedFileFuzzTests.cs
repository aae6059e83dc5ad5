/*
 * Takes real texts as seeds, damages them with randomly generated edits and hands them to the code
 * that reads them. Mutated picks a seed and up to eight edits, Apply carries them out in order,
 * and each test passes the result to one reader through Sample. Level texts go through the
 * validator and, when they pass, through a played game. The save, settings and preferences are
 * written out and read again, and manifests are checked for how much they load. Samples run on one
 * thread because the cases of a test share counters or files.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Engine;
using Piecefit.Tests.Game;
using QzKit;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.content;

/// <summary>
/// Feeds every reader of a file from outside (level files, the save, the settings, the preferences, the
/// level manifest) mutated copies of the real thing and checks what must hold for any input: no exception
/// leaves the reader, the work done stays within a bound of the input's size, nothing that was read is
/// lost on the next save, and a level the validator passes can be finished on the board.
/// </summary>
/// <remarks>
/// CI runs a bounded number of cases per reader. PIECEFIT_FUZZ_CASES sets another count for a longer run
/// (see README).
/// </remarks>
public sealed class MutatedFileFuzzTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly ResourceStore Store = new(Content);

    /// <summary>
    /// The order matters: Apply replaces numbers with entries 15 to 28, from "1e400" to the 400
    /// nines. Adding or removing an entry before or inside that range means changing the offset and
    /// count there.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "\0", "\\u0000", "\\ud800", "\ud800", "\udc00", "\"", "\\", "{", "}", "[", "]", ",", ":", " ", "\n",
        "1e400", "-1e400", "1e39", "1e-50", "4.9", "-0", "NaN", "null", "true", "0", "-1", "2147483648",
        "9223372036854775808", new string('9', 400), "é", "😀", "\"x\":", "{\"bounds\":[0,0,1,1]}",
    };

    private readonly TempDir _dir = new();

    /// <summary>
    /// This switch is static, so Dispose sets it back for the tests that run afterwards.
    /// </summary>
    public MutatedFileFuzzTests() => Log.WriteToStandardError = false;

    public void Dispose()
    {
        Log.WriteToStandardError = true;
        _dir.Dispose();
    }

    /// <summary>
    /// Anything that does not parse to a positive number, an unset variable included, falls back to
    /// the count given by the caller.
    /// </summary>
    private static long Cases(long ci) =>
        long.TryParse(Environment.GetEnvironmentVariable("PIECEFIT_FUZZ_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ci;

    /// <summary>One edit: its kind, where, how long, and which token or character.</summary>
    private static readonly Gen<(int Kind, int At, int Length, int Pick)> Edit =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int[1, 24], Gen.Int[0, int.MaxValue]);

    /// <summary>A text from <paramref name="seeds"/> with up to eight edits applied (none at times, so sound files are among the cases).</summary>
    private static Gen<string> Mutated(IReadOnlyList<string> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Edit.Array[0, 8], (s, edits) => Apply(seeds[s], edits));

    /// <summary>
    /// Each edit works on the text the previous one left, so positions are reduced to the current
    /// length rather than the seed's. With 10 characters, at 25 gives i = 25 % 11 = 3, and a length
    /// of 24 is cut to n = 7. i may equal the length, which makes an insertion an append and a
    /// removal empty.
    /// </summary>
    private static string Apply(string text, (int Kind, int At, int Length, int Pick)[] edits)
    {
        var sb = new StringBuilder(text);
        foreach (var (kind, at, length, pick) in edits)
        {
            var i = sb.Length == 0 ? 0 : at % (sb.Length + 1);
            var n = Math.Min(length, sb.Length - i);
            switch (kind)
            {
                case 0: sb.Remove(i, n); break;
                case 1: sb.Insert(i, Tokens[pick % Tokens.Length]); break;
                case 2: // a number grows into an extreme one
                    // Skips ahead to the next digit and takes the run of digits and points there.
                    // In "[0,12.5]" with i = 2 the run is 12.5, and entry 15 turns the text into
                    // "[0,1e400]". With no digit ahead the run is empty and the token is appended.
                    // A minus sign before the number stays.
                    var d = i;
                    while (d < sb.Length && !char.IsAsciiDigit(sb[d])) d++;
                    var e = d;
                    while (e < sb.Length && (char.IsAsciiDigit(sb[e]) || sb[e] == '.')) e++;
                    sb.Remove(d, e - d).Insert(d, Tokens[15 + pick % 14]);
                    break;
                case 3: sb.Insert(i, sb.ToString(i, n)); break;
                // Cuts the text off, as an interrupted write would.
                case 4: sb.Length = i; break;
                // Any UTF-16 unit may come out, half surrogate pairs included. A position at the
                // very end changes nothing.
                case 5: if (i < sb.Length) sb[i] = (char)(pick % 0x10000); break;
                default: // the same piece several times over
                    // Adds 1 to 40 copies of a piece of at most 24 characters, so one edit adds up
                    // to 960 characters. Repeated opening brackets make deep nesting this way.
                    sb.Insert(i, string.Concat(Enumerable.Repeat(sb.ToString(i, n), 1 + pick % 40)));
                    break;
            }
        }
        return sb.ToString();
    }

    private static List<string> ShippedLevels()
    {
        // The manifest lies in the same tree but is not a level. The ordinal sort makes the choice
        // of seeds independent of the order in which the file system lists them.
        var files = Directory.GetFiles(Path.Combine(Content, "levels"), "*.json", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "manifest.json").Order(StringComparer.Ordinal).ToList();
        // Every pack contributes its first levels: small boards and large ones alike.
        return files.Where((_, i) => i % 7 == 0).Select(File.ReadAllText).ToList();
    }

    [Fact]
    public void Level_files_never_throw_stay_within_bounded_work_and_a_level_that_passes_can_be_finished()
    {
        var passed = 0;
        Mutated(ShippedLevels()).Sample(text =>
        {
            var report = LevelValidator.Check(text);
            // LevelData is built and read even for a text the validator rejects, since it must not
            // throw on that either.
            var level = new LevelData(new TextAsset("fuzz", text), "fuzz", 0);
            _ = level.GridSize + level.PolygonDatas.Count + level.Timestamp.Length;
            // Broad-phase visits and pair checks, the validator's steps, grow with the text, never with its square.
            Assert.InRange(report.BroadPhaseVisits + report.PairChecks, 0, 64L * text.Length + 64);
            // Rejected texts end here: only a level that passed carries the promise that it can be
            // finished.
            if (!report.Passed) return;
            passed++;
            Assert.True(FinishesOnTheBoard(text), "a level the validator passed could not be finished on the board:\n" + text);
        }, iter: Cases(300), threads: 1, print: t => t);
        Assert.True(passed > 0, "no mutated level passed; the check that passing levels can be finished never ran");
    }

    /// <summary>
    /// Plays the level through pointer input: each piece is dragged from its tray place to its
    /// solution in four moves with a frame after each. True means the completion popup was shown
    /// exactly once.
    /// </summary>
    private bool FinishesOnTheBoard(string text)
    {
        using var f = new GameSceneFixture(Path.Combine(_dir.Path, "board"));
        var pack = Levels.Pack("fuzz", text);
        f.Start(pack, 0);
        var area = f.Area;
        for (var i = 0; i < area.PolygonObjects.Count; i++)
        {
            var from = BoardPoints.Tray(area, i);
            var to = BoardPoints.Solution(area, i);
            f.Player.PointerDown(from);
            f.Player.Step(1f / 60f);
            for (var k = 1; k <= 4; k++)
            {
                f.Player.PointerMove(System.Numerics.Vector2.Lerp(from, to, k / 4f));
                f.Player.Step(1f / 60f);
            }
            f.Player.PointerUp(to);
            f.Player.Step(1f / 60f);
        }
        return f.LevelComplete.Shown.Count == 1;
    }

    [Fact]
    public void A_save_file_never_throws_and_what_the_game_read_from_it_survives_the_next_save()
    {
        var data = Path.Combine(_dir.Path, "save");
        string seed;
        // The seed comes from a real session with a placed piece, a hint and 17 coins, so the
        // edits hit fields that hold data.
        using (var f = new GameSceneFixture(data))
        {
            var pack = Levels.Pack("basic_easy", Levels.Quarters(), Levels.Quarters());
            f.Start(pack, 0);
            f.Game.PolygonPlacedOnBoard(0, new System.Numerics.Vector2(0, 0));
            f.Game.TryUseHint(out _);
            f.Currency.Give("coins", 17);
            f.Saves.Save();
            seed = File.ReadAllText(SaveManager.SaveFilePath, Encoding.UTF8);
        }

        Mutated(new[] { seed }).Sample(text =>
        {
            // Clears whatever the last case left in the folder, so that nothing but the mutated
            // text can supply values.
            foreach (var file in Directory.GetFiles(data)) File.Delete(file);
            // Writes no byte order mark. Half surrogate pairs cannot be encoded and reach the file
            // as replacement characters.
            File.WriteAllText(Path.Combine(data, SaveManager.SaveFileName), text, new UTF8Encoding(false));
            int coins, stars, completed;
            // The first game must be closed before the second opens the same folder. The
            // comparison is with what the first one read, not with the seed, so a damaged file may
            // well yield defaults.
            using (var f = new GameSceneFixture(data))
            {
                (coins, stars, completed) = (f.Currency.GetAmount("coins"), f.Currency.GetAmount("stars"), f.Game.NumLevelsCompleted);
                f.Saves.Save();
            }
            using (var again = new GameSceneFixture(data))
                Assert.Equal((coins, stars, completed), (again.Currency.GetAmount("coins"), again.Currency.GetAmount("stars"), again.Game.NumLevelsCompleted));
        }, iter: Cases(120), threads: 1, print: t => t);
    }

    [Fact]
    public void Settings_never_throw_reading_or_writing_and_log_within_a_bound_of_their_size()
    {
        var seed = File.ReadAllText(Path.Combine(Content, "Configs.json"));
        var lines = 0;
        void Count(LogLevel level, string message) => lines++;
        // The sink list is static. The finally block takes the counter out again even when a case
        // fails.
        Log.AddSink(Count);
        try
        {
            Mutated(new[] { seed }).Sample(text =>
            {
                lines = 0;
                var container = ConfigScriptableContainer.FromJson(text);
                // A mutated text need not come back unchanged, so the comparison is between two
                // written forms: one pass through reader and writer must already be stable.
                var written = ConfigScriptableContainer.ToJson(container);
                // The extra 16 leaves room for some messages on a very short or empty text.
                Assert.InRange(lines, 0, text.Length + 16);
                // What was read and written out reads back the same.
                Assert.Equal(written, ConfigScriptableContainer.ToJson(ConfigScriptableContainer.FromJson(written)));
            }, iter: Cases(300), threads: 1, print: t => t);
        }
        finally
        {
            Log.RemoveSink(Count);
        }
    }

    [Fact]
    public void Preferences_never_throw_and_what_was_read_survives_a_save()
    {
        var path = Path.Combine(_dir.Path, "preferences.json");
        var seedStore = new FilePreferenceStore(path);
        seedStore.SetInt("unity.player_sessions_count", 3);
        seedStore.SetFloat("volume", 0.75f);
        seedStore.SetString("name", "Zoë \"q\" 😀");
        seedStore.Save();
        var seed = File.ReadAllText(path);

        Mutated(new[] { seed }).Sample(text =>
        {
            foreach (var file in Directory.GetFiles(_dir.Path)) File.Delete(file);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            var store = new FilePreferenceStore(path);
            // The defaults differ from every seeded value, so a key the reader lost shows up as -7
            // or "-" instead of passing for the real one.
            var read = (store.GetInt("unity.player_sessions_count", -7), store.GetFloat("volume", -7f), store.GetString("name", "-"));
            store.Save();
            var back = new FilePreferenceStore(path);
            // The first store may have met a corrupt file, but the file it saved must load without
            // being set aside.
            Assert.Null(back.CorruptFileKeptAt);
            Assert.Equal(read, (back.GetInt("unity.player_sessions_count", -7), back.GetFloat("volume", -7f), back.GetString("name", "-")));
        }, iter: Cases(300), threads: 1, print: t => t);
    }

    [Fact]
    public void The_level_manifest_never_throws_and_loads_no_more_levels_than_it_names()
    {
        var seed = File.ReadAllText(Path.Combine(Content, "levels", "manifest.json"));
        Mutated(new[] { seed }).Sample(text =>
        {
            // Uses the real store, so level names that survive the edits still load and the count
            // below is not trivially zero.
            var bundles = LevelManifest.Parse(text, Store.LoadText, _ => { });
            var loaded = bundles.SelectMany(b => b.packInfos).Sum(p => p.levelFiles.Count);
            // Each level name in the text takes two quotation marks, so half their number is a
            // ceiling: 10 marks allow at most 5 levels.
            Assert.InRange(loaded, 0, text.Count(c => c == '"') / 2);
            Assert.All(bundles.SelectMany(b => b.packInfos).SelectMany(p => p.levelFiles), a => Assert.True(ResourceStore.IsValidName(a.Name)));
        }, iter: Cases(300), threads: 1, print: t => t);
    }
}
