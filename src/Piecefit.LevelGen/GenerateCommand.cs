/*
 * Defines the generate command and carries it out. Create declares the options, has them checked
 * while the command line is parsed, and packs their values into a Settings for Run. Run builds a
 * PuzzleCreatorWorker through CreateWorker, shows its progress until it ends, and turns its
 * outcome into an exit code: 0 when the levels were written, 1 when the piece range is refused or
 * the worker reports an error. The worker's own Error is read only after WorkerRunner.RunToEnd has
 * returned.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Vorn.Piecefit;

namespace Piecefit.LevelGen;

/// <summary>The generate command: writes level files with the puzzle writer on its own thread.</summary>
public static class GenerateCommand
{
    /// <summary>What one run of the generator is asked to do.</summary>
    public sealed record Settings(
        int Count, int MinPieces, int MaxPieces, string Prefix, string OutFolder, bool Overwrite, int Seed,
        ulong? Timestamp, bool AllowOffGrid, int Threads = 0);

    /// <summary>From this many levels on, a run left to choose its threads uses every core.</summary>
    public const int ParallelFromCount = 16;

    /// <summary>Fewest pieces per level when --min-pieces is left out.</summary>
    public const int DefaultMinPieces = 5;

    /// <summary>Most pieces per level when --max-pieces is left out.</summary>
    public const int DefaultMaxPieces = 8;

    /// <summary>The command with its options.</summary>
    public static Command Create()
    {
        var count = new Option<int>("--count", "-n") { Description = "Levels to write", DefaultValueFactory = _ => 10 };
        var minPieces = new Option<int>("--min-pieces") { Description = "Fewest pieces per level (at least 2)", DefaultValueFactory = _ => DefaultMinPieces };
        var maxPieces = new Option<int>("--max-pieces") { Description = "Most pieces per level", DefaultValueFactory = _ => DefaultMaxPieces };
        var prefix = new Option<string>("--prefix") { Description = "File name base: prefix.json, prefix_1.json, ...", DefaultValueFactory = _ => "level" };
        var output = new Option<string>("--out", "-o") { Description = "Folder to write into", DefaultValueFactory = _ => "levels" };
        var overwrite = new Option<bool>("--overwrite") { Description = "Reuse the plain numbered names, replacing files; otherwise skip names already taken" };
        // Nullable, so that a seed left out differs from --seed 0, which is a seed like any other;
        // the time stamp below is nullable for the same reason.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator (a random one is chosen and printed when left out)" };
        var timestamp = new Option<ulong?>("--timestamp") { Description = "Version stamp to write, in milliseconds since 1970 UTC (default: now)" };
        var allowOffGrid = new Option<bool>("--allow-off-grid") { Description = "Keep puzzles whose corners could not all be moved onto grid points" };
        var threads = new Option<int>("--threads") { Description = $"Threads to generate on (0: every core from {ParallelFromCount} levels on, else one); the files are the same for any number" };

        // A value that TryGet cannot supply gets no error from this check; the same holds for the
        // number checks below.
        count.Validators.Add(r => { if (OptionValues.TryGet<int>(r, out var n) && n < 1) r.AddError("--count must be at least 1."); });
        // Zero passes because ThreadsFor takes it as a request to choose: 15 levels then run on
        // one thread, 16 on every core.
        threads.Validators.Add(r => { if (OptionValues.TryGet<int>(r, out var n) && n < 0) r.AddError("--threads must not be negative."); });
        minPieces.Validators.Add(r => { if (OptionValues.TryGet<int>(r, out var n) && n < 2) r.AddError("--min-pieces must be at least 2."); });
        prefix.Validators.Add(r =>
        {
            // A null prefix counts as empty and is refused. The directory separator is among the
            // invalid characters, so "a/b" is refused too and the prefix cannot name a subfolder;
            // the rest of the set depends on the platform.
            var p = r.GetValueOrDefault<string>() ?? string.Empty;
            if (p.Length == 0 || p.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) r.AddError("--prefix must be a plain file name.");
        });

        var command = new Command("generate", "Generate level files")
        {
            count, minPieces, maxPieces, prefix, output, overwrite, seed, timestamp, allowOffGrid, threads,
        };
        // This check sits on the command because it needs two options at once. The defaults stand
        // in for an option left out, so --min-pieces 9 alone is refused: the most is then 8, which
        // is below 9.
        command.Validators.Add(r =>
        {
            if (OptionValues.TryGet(r, minPieces, DefaultMinPieces, out var min) && OptionValues.TryGet(r, maxPieces, DefaultMaxPieces, out var max) && max < min)
                r.AddError("--max-pieces must not be below --min-pieces.");
        });
        // A missing seed is drawn here, before Run, so that the seed Run prints is the one the
        // worker gets and the run can be repeated with --seed.
        command.SetAction(parse => Run(
            new Settings(
                parse.GetValue(count), parse.GetValue(minPieces), parse.GetValue(maxPieces), parse.GetValue(prefix)!,
                parse.GetValue(output)!, parse.GetValue(overwrite), parse.GetValue(seed) ?? Random.Shared.Next(),
                parse.GetValue(timestamp), parse.GetValue(allowOffGrid), parse.GetValue(threads)),
            AnsiConsole.Console));
        return command;
    }

    /// <summary>Runs the worker on its thread while the calling thread shows its progress; the exit code.</summary>
    public static int Run(Settings settings, IAnsiConsole console)
    {
        // Repeats the rule of the option checks, since Run is public and can be given Settings
        // that never passed through the command line.
        if (settings.MinPieces < 2 || settings.MaxPieces < settings.MinPieces)
        {
            console.MarkupLineInterpolated($"[red]Cannot generate levels of {settings.MinPieces}-{settings.MaxPieces} pieces:[/] at least 2 pieces, and the most no fewer than the fewest.");
            return 1;
        }
        var worker = CreateWorker(settings);
        // The interpolated form escapes its values, so a folder named "[x]" is printed as it
        // stands instead of being read as markup; plain MarkupLine would not do that.
        console.MarkupLineInterpolated($"Writing {Plural(Math.Max(1, settings.Count), "level")} of {settings.MinPieces}-{settings.MaxPieces} pieces to [bold]{settings.OutFolder}[/] (seed {settings.Seed})");

        var clock = Stopwatch.StartNew();
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new LevelsPerSecondColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // The floor of 1 keeps the bar's maximum above zero for a count below 1.
                var task = ctx.AddTask("levels", maxValue: Math.Max(1, settings.Count));
                // Progress is a fraction that is scaled to levels: 0.25 of a maximum of 40 puts
                // the bar at 10.
                WorkerRunner.RunToEnd(worker, () => task.Value = worker.Progress * task.MaxValue);
                // Set once more after the worker has ended, so the bar shows the final progress
                // whatever the last callback saw.
                task.Value = worker.Progress * task.MaxValue;
            });
        clock.Stop();

        // A failure in the worker reaches this thread through Error, so it must be checked before
        // the summary, or a failed run would print as written and return 0.
        if (worker.Error != null)
        {
            console.MarkupLineInterpolated($"[red]Generation failed:[/] {worker.Error.Message}");
            return 1;
        }
        var written = worker.WrittenFiles.Count;
        var seconds = clock.Elapsed.TotalSeconds;
        // The invariant culture keeps the decimal point on every machine: 30 levels in 2.5 s print
        // as "2.50 s (12.0 levels/s)". The test for zero seconds avoids a division by zero.
        console.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote {written} levels in {seconds:0.00} s ({(seconds > 0 ? written / seconds : 0):0.0} levels/s); {worker.PuzzlesDiscarded} puzzles discarded."));
        return 0;
    }

    /// <summary>The worker for these settings.</summary>
    public static PuzzleCreatorWorker CreateWorker(Settings settings)
    {
        // A given stamp becomes a clock that stands still, so the time written does not depend on
        // when the run happens; 1000 means one second after the Unix epoch.
        var clock = settings.Timestamp is { } stamp ? new FixedTimeProvider(DateTimeOffset.UnixEpoch.AddMilliseconds(stamp)) : Engine.WallClock.Provider;
        // The random generator is built from the seed alone, so equal settings start from the same
        // sequence. AllowOffGrid is turned round here: the worker is told what to require, not
        // what to allow.
        return new PuzzleCreatorWorker(settings.Count, settings.MinPieces, settings.MaxPieces, settings.Prefix, settings.OutFolder,
            settings.Overwrite, new Random(settings.Seed))
        {
            TimeProvider = clock,
            RequireGridCorners = !settings.AllowOffGrid,
            Threads = ThreadsFor(settings),
        };
    }

    /// <summary>The threads a run uses: as asked, or every core for a long run.</summary>
    public static int ThreadsFor(Settings settings) =>
        settings.Threads > 0 ? settings.Threads : settings.Count >= ParallelFromCount ? Environment.ProcessorCount : 1;

    /// <summary>
    /// Adds a plain "s" for every number but 1: "1 level", "10 levels". A noun with another plural
    /// would come out wrong.
    /// </summary>
    private static string Plural(int n, string noun) => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + noun + (n == 1 ? string.Empty : "s");
}
