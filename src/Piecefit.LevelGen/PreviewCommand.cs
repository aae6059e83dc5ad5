/*
 * Builds the preview command and carries it out: level files go in, one PNG contact sheet comes
 * out. Create declares the options with their validators and binds the parsed values to Run, whose
 * return value becomes the exit code. Run lists the files through LevelFiles, checks the sheet's
 * size, reads the files into level objects, has ContactSheet draw them and writes the picture.
 * Whatever can be refused from the folder and the numbers alone is refused before a level file is
 * read.
 */
using System.CommandLine;
using Spectre.Console;

namespace Piecefit.LevelGen;

/// <summary>The preview command: draws the levels of a folder onto one contact sheet.</summary>
public static class PreviewCommand
{
    /// <summary>The command with its arguments.</summary>
    public static Command Create()
    {
        var dir = new Argument<string>("DIR") { Description = "Folder of level files" };
        var output = new Option<string>("--out", "-o") { Description = "PNG file to write", Required = true };
        var columns = new Option<int>("--columns") { Description = "Boards per row", DefaultValueFactory = _ => 6 };
        var cell = new Option<int>("--cell") { Description = "Side of one board in pixels", DefaultValueFactory = _ => 180 };
        // Text that is not a number makes TryGet return false, so the range test is skipped and
        // only the parser's own error shows. With a number, 0 is refused and 1 accepted.
        columns.Validators.Add(r => { if (OptionValues.TryGet<int>(r, out var n) && n < 1) r.AddError("--columns must be at least 1."); });
        cell.Validators.Add(r => { if (OptionValues.TryGet<int>(r, out var n) && n < 16) r.AddError("--cell must be at least 16."); });
        output.Validators.Add(r =>
        {
            // A missing value becomes empty text, which fails the suffix test like any wrong name.
            // Case is ignored, so sheet.PNG passes.
            var path = r.GetValueOrDefault<string>() ?? string.Empty;
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--out must name a .png file.");
        });
        var command = new Command("preview", "Draw a contact sheet of a folder's levels") { dir, output, columns, cell };
        command.SetAction(parse => Run(parse.GetValue(dir)!, parse.GetValue(output)!, parse.GetValue(columns), parse.GetValue(cell), AnsiConsole.Console));
        return command;
    }

    /// <summary>Writes the sheet; 0 on success, 1 when there is nothing to draw or the file cannot be written.</summary>
    public static int Run(string folder, string outFile, int columns, int cell, IAnsiConsole console)
    {
        // InOrder returns an empty list for a missing folder, so without this test the user would
        // be told that the folder has no level files.
        if (!Directory.Exists(folder))
        {
            console.MarkupLineInterpolated($"[red]There is no folder {folder}[/]");
            return 1;
        }
        var files = LevelFiles.InOrder(folder);
        if (files.Count == 0)
        {
            console.MarkupLineInterpolated($"[red]No level files in {folder}[/]");
            return 1;
        }
        // The size follows from the file count alone, so an oversized sheet is refused before any
        // picture is allocated. A sheet of exactly MaxPixels is still drawn.
        var (width, height) = ContactSheet.SheetSize(files.Count, columns, cell);
        if (width * height > ContactSheet.MaxPixels)
        {
            console.MarkupLineInterpolated($"[red]A sheet of {width} x {height} pixels is too large;[/] use a smaller --cell or fewer --columns.");
            return 1;
        }
        // ToList reads the files here, once and in file order, so warnings about unreadable files
        // appear before drawing starts. The index i is the file's place in that order.
        var levels = files.Select((f, i) => new Vorn.LevelData(new Engine.TextAsset(Path.GetFileName(f), ReadOrEmpty(f, console)), "preview", i)).ToList();
        var sheet = ContactSheet.Draw(levels, columns, cell);
        try
        {
            // GetFullPath resolves a bare name such as sheet.png against the current directory, so
            // a parent folder can be found. CreateDirectory does nothing when that folder exists.
            var folderOfFile = Path.GetDirectoryName(Path.GetFullPath(outFile));
            if (!string.IsNullOrEmpty(folderOfFile)) Directory.CreateDirectory(folderOfFile);
            using var stream = File.Create(outFile);
            sheet.WritePng(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors end in this message and exit code 1; other exceptions
            // pass on to the caller.
            console.MarkupLineInterpolated($"[red]Cannot write {outFile}:[/] {e.Message}");
            return 1;
        }
        console.MarkupLineInterpolated($"Drew {levels.Count} levels ({sheet.Width} x {sheet.Height} px) to [bold]{outFile}[/]; boards run left to right, top to bottom in file order.");
        return 0;
    }

    // A file that cannot be read is drawn as a broken board, so the sheet keeps every file in its place.
    private static string ReadOrEmpty(string file, IAnsiConsole console)
    {
        // The pattern tests for null only, so a file that is read but empty returns its empty text
        // without a warning.
        if (LevelFileReader.TryRead(file, out var skipped) is { } text) return text;
        console.MarkupLineInterpolated($"[yellow]Skipped {Path.GetFileName(file)}:[/] {skipped}; drawn as a broken board");
        return string.Empty;
    }
}
