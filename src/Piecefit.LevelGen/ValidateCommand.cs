/*
 * Checks the level files of a folder and reports on them in a table, with an exit code that
 * scripts can test. Create binds the parsed arguments to Run, which takes the files in LevelFiles
 * order, reads each through LevelFileReader and passes the text to LevelValidator. While the loop
 * fills the table it also gathers parse failures and skipped files, which are printed in full
 * below the table. A single failing file makes the whole run return 1.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;
using Vorn.Piecefit;

namespace Piecefit.LevelGen;

/// <summary>The validate command: checks every level file of a folder and prints a table.</summary>
public static class ValidateCommand
{
    /// <summary>The command with its arguments.</summary>
    public static Command Create()
    {
        var dir = new Argument<string>("DIR") { Description = "Folder of level files" };
        var requireGrid = new Option<bool>("--require-grid") { Description = "Also fail levels with corners off the grid" };
        var command = new Command("validate", "Check that level files parse and their pieces tile the board") { dir, requireGrid };
        command.SetAction(parse => Run(parse.GetValue(dir)!, parse.GetValue(requireGrid), AnsiConsole.Console));
        return command;
    }

    /// <summary>Checks the folder's levels; 0 when all pass, 1 otherwise.</summary>
    public static int Run(string folder, bool requireGrid, IAnsiConsole console)
    {
        if (!Directory.Exists(folder))
        {
            // MarkupLineInterpolated escapes the inserted values, so square brackets in a folder
            // name print as they are.
            console.MarkupLineInterpolated($"[red]There is no folder {folder}[/]");
            return 1;
        }
        var files = LevelFiles.InOrder(folder);
        if (files.Count == 0)
        {
            console.MarkupLineInterpolated($"[red]No level files in {folder}[/]");
            return 1;
        }

        var table = new Table().AddColumns("File", "Grid", "Pieces", "Min angle", "Off-grid corners", "Result");
        var failed = 0;
        var offGridTotal = 0;
        var unparsable = new List<string>();
        var skippedFiles = new List<(string File, string Why)>();
        foreach (var file in files)
        {
            var text = LevelFileReader.TryRead(file, out var skipped);
            if (text is null) skippedFiles.Add((Path.GetFileName(file), skipped!));
            // An unreadable file gets a report holding just the reason, so it still has a row and
            // counts as failed. Its other columns show the defaults of LevelReport.
            var report = text is null ? new LevelReport { Errors = { skipped! } } : LevelValidator.Check(text);
            // Works on a copy, because the steps below shorten one entry and may add another, and
            // the report's own list should stay as the validator left it.
            var errors = new List<string>(report.Errors);
            // Why a file does not parse is one line of its own below the table, naming the file and the place.
            if (errors.Count == 1 && errors[0].StartsWith(LevelValidator.DoesNotParse, StringComparison.Ordinal))
            {
                // The full message has to be saved before the next line replaces it with the short
                // form for the table.
                unparsable.Add(Path.GetFileName(file) + ": " + errors[0]);
                errors[0] = LevelValidator.DoesNotParse + " (see below)";
            }
            // Comes after the parse test, which expects exactly one error. Without --require-grid,
            // off-grid corners are shown in yellow and totalled but fail nothing.
            if (requireGrid && report.OffGridCorners > 0) errors.Add($"{report.OffGridCorners} corners off the grid");
            offGridTotal += report.OffGridCorners;
            // Counts files, not errors: with 10 files, one of which has three errors, the summary
            // says 9 passed, 1 failed.
            if (errors.Count > 0) failed++;

            // Table cells are parsed as markup, so file names and error texts are escaped; a stray
            // [ could otherwise break the table.
            table.AddRow(
                Markup.Escape(Path.GetFileName(file)),
                report.GridSize.ToString(CultureInfo.InvariantCulture),
                report.PieceCount.ToString(CultureInfo.InvariantCulture),
                report.SmallestAngle.ToString("0.0", CultureInfo.InvariantCulture),
                report.OffGridCorners == 0 ? "0" : $"[yellow]{report.OffGridCorners}[/]",
                errors.Count == 0 ? "[green]ok[/]" : "[red]" + Markup.Escape(string.Join("; ", errors)) + "[/]");
        }
        console.Write(table);
        foreach (var line in unparsable) console.MarkupLineInterpolated($"[red]{line}[/]");
        foreach (var (name, why) in skippedFiles) console.MarkupLineInterpolated($"[yellow]Skipped {name}:[/] {why}");
        console.MarkupLine(string.Create(CultureInfo.InvariantCulture,
            $"{files.Count - failed} passed, {failed} failed; {offGridTotal} corners off the grid"));
        return failed == 0 ? 0 : 1;
    }
}
