/*
 * Checks the level content that ships with the game, reading it through LevelManifest and
 * ResourceStore. Bundles parses the manifest and fails on any reported problem, and most tests
 * walk its packs and levels to check structure, solvability on the board, difficulty order and
 * piece colours. One test generates the packs again from the rows in the level script and compares
 * the files. The tests of odd manifests pass their own text to the same parser.
 */
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Content;

public class ShippedLevelsTests
{
    private static readonly ResourceStore Store = new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Parses anew on each call. A problem the reader would merely log and skip is a failure here,
    /// so the tests that follow never run on a partial set of packs.
    /// </summary>
    private static List<BundleInfo> Bundles()
    {
        var manifest = Store.LoadText(LevelManifest.ResourceName);
        Assert.NotNull(manifest);
        var problems = new List<string>();
        var bundles = LevelManifest.Parse(manifest.Text, Store.LoadText, problems.Add);
        Assert.Empty(problems);
        return bundles;
    }

    [Fact]
    public void The_manifest_offers_the_basic_and_extra_bundles()
    {
        var bundles = Bundles();
        Assert.Equal(new[] { "Basic", "Extra" }, bundles.Select(b => b.bundleName));
        Assert.Equal(new[] { "basic_beginner", "basic_easy", "basic_medium", "basic_hard", "basic_expert" }, bundles[0].packInfos.Select(p => p.packId));
        // Every extra pack must cost something: a coin or star lock with an amount of zero would
        // be no lock. The first basic pack must be open, so a new player has somewhere to start.
        Assert.All(bundles[1].packInfos, p =>
        {
            Assert.StartsWith("extra", p.packId);
            Assert.Contains(p.unlockType, new[] { PackUnlockType.Coins, PackUnlockType.Stars });
            Assert.True(p.unlockAmount > 0);
        });
        Assert.Equal(PackUnlockType.None, bundles[0].packInfos[0].unlockType);
        Assert.All(bundles.SelectMany(b => b.packInfos), p =>
        {
            Assert.True(p.levelFiles.Count >= 30, p.packId);
            Assert.NotEmpty(p.packName);
            Assert.NotEmpty(p.packDescription);
        });
    }

    [Fact]
    public void Every_shipped_level_passes_the_checks_with_every_corner_on_the_grid()
    {
        foreach (var pack in Bundles().SelectMany(b => b.packInfos))
            foreach (var level in pack.LevelDatas)
            {
                var report = LevelValidator.Check(level);
                Assert.True(report.Passed, $"{level.Id}: {string.Join("; ", report.Errors)}");
                // Checked apart from Passed, so a corner off the grid fails here in its own right.
                Assert.Equal(0, report.OffGridCorners);
                Assert.NotEmpty(level.Timestamp);
            }
    }

    [Fact]
    public void The_board_accepts_every_piece_of_every_shipped_level_at_its_solution()
    {
        // The validator and the board judge overlap with separate code; a level only the validator
        // accepts could never be finished by a player.
        foreach (var pack in Bundles().SelectMany(b => b.packInfos))
            foreach (var level in pack.LevelDatas)
            {
                var pieces = level.PolygonDatas;
                // Taking j below i visits each pair once and never compares a piece with itself: 4
                // pieces give 6 checks.
                for (var i = 0; i < pieces.Count; i++)
                    for (var j = 0; j < i; j++)
                    {
                        // The corner of gridBounds is the piece's solution position, so this asks
                        // the board about the finished picture.
                        var a = pieces[i].gridBounds;
                        var b = pieces[j].gridBounds;
                        Assert.False(
                            GameArea.CheckPolygonsOverlap(pieces[i], new System.Numerics.Vector2(a.X, a.Y), pieces[j], new System.Numerics.Vector2(b.X, b.Y)),
                            $"{level.Id}: the board refuses piece {i} at its solution next to piece {j}");
                    }
            }
    }

    [Fact]
    public void Each_pack_has_more_pieces_than_the_one_before()
    {
        var packs = Bundles().SelectMany(b => b.packInfos).ToList();
        // Min and Max throw on a pack without levels, so an empty pack fails the test as well.
        var ranges = packs.Select(p => (Min: p.LevelDatas.Min(l => l.PolygonDatas.Count), Max: p.LevelDatas.Max(l => l.PolygonDatas.Count))).ToList();
        // The ranges may not even touch: after a pack with 4 to 6 pieces the next must start at 7.
        // The list runs on from one bundle into the next, so the first extra pack is compared with
        // the last basic one.
        for (var i = 1; i < ranges.Count; i++)
            Assert.True(ranges[i].Min > ranges[i - 1].Max, $"{packs[i].packId} {ranges[i]} after {packs[i - 1].packId} {ranges[i - 1]}");
    }

    [Fact]
    public void Every_shipped_pack_regenerates_byte_for_byte_from_its_seed()
    {
        // The rows of the script that made the packs: the generator may get faster, never different.
        var script = File.ReadAllText(FindUpward(Path.Combine("scripts", "make-levels.sh")));
        // The stamp, the count and the rows are read from the script's text, so renaming STAMP or
        // LEVELS_PER_PACK there breaks this test.
        var stamp = ulong.Parse(System.Text.RegularExpressions.Regex.Match(script, @"STAMP=(\d+)").Groups[1].Value);
        var perPack = int.Parse(System.Text.RegularExpressions.Regex.Match(script, @"LEVELS_PER_PACK=(\d+)").Groups[1].Value);
        // Matches lines made of two spaces and one quoted string, nothing after it. The count
        // below catches a row that was added or is no longer recognised.
        var rows = System.Text.RegularExpressions.Regex.Matches(script, "^  \"([^\"]+)\"$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.Equal(7, rows.Count);
        var folder = Path.Combine(Path.GetTempPath(), "piecefit-regen-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (System.Text.RegularExpressions.Match row in rows)
            {
                var f = row.Groups[1].Value.Split('|');
                // Of the fields split at the bars, counted from 0, field 1 is the pack id, 6 and 7
                // are the smallest and largest piece count, and 8 is the random seed. Moving a
                // column in the script means changing these indexes.
                var (id, min, max, seed) = (f[1], int.Parse(f[6]), int.Parse(f[7]), int.Parse(f[8]));
                // The output can repeat only if its inputs do: the random seed comes from the row
                // and the clock stands still at the stamp. The thread count follows the machine,
                // so the result must not depend on how the work is shared out.
                var worker = new PuzzleCreatorWorker(perPack, min, max, id, Path.Combine(folder, id), true, new Random(seed))
                {
                    TimeProvider = new FixedClock(DateTimeOffset.UnixEpoch.AddMilliseconds(stamp)),
                    Threads = Environment.ProcessorCount,
                    Log = null,
                };
                worker.Run();
                // Looked at before the files, so a generator failure is reported as itself and not
                // as a wrong count.
                Assert.Null(worker.Error);
                Assert.Equal(perPack, worker.WrittenFiles.Count);
                foreach (var written in worker.WrittenFiles)
                {
                    var shipped = Path.Combine(AppContext.BaseDirectory, "content", "levels", id, Path.GetFileName(written));
                    // Compares with Assert.True to keep a failure to one line with the file's name
                    // instead of a dump of two levels.
                    Assert.True(File.ReadAllText(written) == File.ReadAllText(shipped), $"{Path.GetFileName(written)} came out different");
                }
            }
        }
        finally
        {
            // Runs after a failed comparison too. The folder may not exist if the worker stopped
            // before writing.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Climbs from the test output folder to the root and returns the first match, so the depth of
    /// the build folder does not matter.
    /// </summary>
    private static string FindUpward(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("not found above the test folder", relative);
    }

    /// <summary>
    /// Overrides only GetUtcNow. Timers and time stamps still come from the base class and keep
    /// running.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void The_manifest_reader_is_lenient()
    {
        var log = new List<string>();
        // Pack x_easy gives its lock as the number 2 and its amount as a string, and names a level
        // the loader cannot find. Pack y has an unknown lock type. Both packs must survive, with
        // Stars and 5 for the first and None for the second, and with two log lines in all.
        var bundles = LevelManifest.Parse(
            "{\"bundles\":[{\"bundleName\":\"b\",\"packs\":[{\"packId\":\"x_easy\",\"unlockType\":2,\"unlockAmount\":\"5\",\"levels\":[\"missing/level\"]}," +
            "{\"packId\":\"y\",\"unlockType\":\"Gems\"}]}]}",
            _ => null, log.Add);
        var packs = bundles[0].packInfos;
        Assert.Equal(PackUnlockType.Stars, packs[0].unlockType);
        Assert.Equal(5, packs[0].unlockAmount);
        Assert.Empty(packs[0].levelFiles);
        Assert.Equal(PackUnlockType.None, packs[1].unlockType);
        Assert.Equal(2, log.Count);

        // Text that is not JSON gives an empty list and one more log line, not an exception.
        Assert.Empty(LevelManifest.Parse("oops", _ => null, log.Add));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void On_every_shipped_level_no_two_neighbouring_pieces_share_a_gradient()
    {
        var count = PieceGradients.Default.Count;
        var most = 0;
        foreach (var level in Bundles().SelectMany(b => b.packInfos).SelectMany(p => p.LevelDatas))
        {
            // Assign and Neighbours are separate calls, so the colouring is judged against the
            // adjacency list instead of against itself.
            var gradients = PieceColouring.Assign(level, count);
            var neighbours = PieceColouring.Neighbours(level.PolygonDatas);
            // A map always has neighbours; a level whose pieces touch nowhere would hide a broken adjacency test.
            Assert.True(level.PolygonDatas.Count < 2 || neighbours.Any(n => n.Count > 0), level.Id);
            for (var i = 0; i < neighbours.Length; i++)
                foreach (var j in neighbours[i])
                    Assert.True(gradients[i] != gradients[j], $"{level.Id}: pieces {i} and {j} touch and share gradient {gradients[i]}");
            most = Math.Max(most, gradients.Distinct().Count());
        }
        // No level may use more distinct gradients than the palette passed to Assign holds.
        Assert.True(most <= count);
    }

    [Theory]
    [InlineData("levels/basic_beginner/\u0000")]
    [InlineData("levels/basic_beginner/a\u0007b")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("levels/HALF")] // half a surrogate pair: attribute text cannot hold one, so it is put in below
    public void A_level_whose_name_can_be_no_resource_name_is_skipped_with_a_log_line_naming_it(string name)
    {
        // Only the HALF case changes here; the other names contain no such text and stay as they
        // are.
        name = name.Replace("HALF", "\ud800");
        var log = new List<string>();
        // The bad name stands before a good one in the same pack, with a second pack after it.
        // Counts of 1 and 1 show that only the bad entry was dropped and reading went on.
        var manifest = "{\"bundles\":[{\"bundleName\":\"b\",\"packs\":[{\"packId\":\"x\",\"levels\":["
                       + Vorn.Utilities.ConvertToJsonString(name) + ",\"levels/basic_beginner/basic_beginner_1\"]},{\"packId\":\"y\",\"levels\":[\"levels/basic_beginner/basic_beginner_2\"]}]}]}";
        var bundles = LevelManifest.Parse(manifest, Store.LoadText, log.Add);
        Assert.Equal(new[] { 1, 1 }, bundles[0].packInfos.Select(p => p.levelFiles.Count));
        var line = Assert.Single(log);
        Assert.Contains("cannot be a resource name", line);
        // The log holds the name in its escaped JSON form, so control characters and the half pair
        // stay readable in the line.
        Assert.Contains(Vorn.Utilities.ConvertToJsonString(name), line);
        // The store refuses the name as well, by returning null instead of throwing.
        Assert.Null(Store.LoadText(name));
    }
}
