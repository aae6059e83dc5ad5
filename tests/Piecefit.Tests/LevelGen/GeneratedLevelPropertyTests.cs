/*
 * Generates one level for each of 60 random pairs of piece count and seed, and has LevelValidator
 * check the file that was written. CsCheck shrinks a failing pair, and the message of the Passed
 * assertion names piece count and seed so that the level can be generated again.
 */
using CsCheck;
using Vorn.Piecefit;

namespace Piecefit.Tests.LevelGen;

public sealed class GeneratedLevelPropertyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "piecefit-prop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Every_generated_level_of_random_seeds_and_sizes_passes_the_validators_checks()
    {
        var gen = from pieces in Gen.Int[2, 22]
                  from seed in Gen.Int
                  select (pieces, seed);
        gen.Sample(t =>
        {
            var (pieces, seed) = t;
            var folder = Path.Combine(_folder, $"{pieces}_{seed}");
            // Equal minimum and maximum fix the piece count, which lets the asserts below expect
            // exact numbers.
            var worker = new PuzzleCreatorWorker(1, pieces, pieces, "level", folder, true, new Random(seed)) { Log = null };
            worker.Run();
            Assert.Null(worker.Error);
            var report = LevelValidator.Check(File.ReadAllText(Assert.Single(worker.WrittenFiles)));
            Assert.True(report.Passed, $"{pieces} pieces, seed {seed}: {string.Join("; ", report.Errors)}");
            // The grid size is one above the piece count: 5 pieces give 6.
            Assert.Equal(pieces + 1, report.GridSize);
            Assert.Equal(pieces, report.PieceCount);
            Assert.Equal(0, report.OffGridCorners);
            Assert.True(report.SmallestAngle > 20f);
        }, iter: 60, threads: 1);
    }
}
