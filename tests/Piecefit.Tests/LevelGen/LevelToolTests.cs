/*
 * Tests the level tool's generate, validate and preview commands, mostly by calling their Run
 * methods in process and checking exit code, printed text and files. The Generate helper fills the
 * Levels folder under a temporary root, and the other commands then read that folder. All consoles
 * of one test write to the same StringWriter, so its text grows from command to command.
 * Command-line rules are tested apart from this, by parsing arguments through
 * Program.BuildRootCommand without running anything.
 */
using Piecefit.LevelGen;
using Spectre.Console;

namespace Piecefit.Tests.LevelGen;

public sealed class LevelToolTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder appears when a test or command creates it, which is
    /// why Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "piecefit-tool-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Each call wraps the shared writer in a new console. Without ANSI codes the output can be
    /// compared as plain text, but long lines are still wrapped, so checks on long messages first
    /// collapse the white space.
    /// </summary>
    private IAnsiConsole Console() => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Out = new AnsiConsoleOutput(_output),
        Ansi = AnsiSupport.No,
        Interactive = InteractionSupport.No,
    });

    private string Levels => Path.Combine(_folder, "levels");

    /// <summary>
    /// Seed and timestamp are fixed by default, so a run can be repeated exactly. The return value
    /// is the command's exit code.
    /// </summary>
    private int Generate(int count, int seed = 5, int threads = 1, int min = 3, int max = 6) =>
        GenerateCommand.Run(new GenerateCommand.Settings(count, min, max, "lv", Levels, false, seed, 1766448000000UL, false, threads), Console());

    [Fact]
    public void Generate_then_validate_passes_and_prints_a_table()
    {
        Assert.Equal(0, Generate(4));
        // The first file carries no number, so 4 levels end at lv_3.
        Assert.Equal(new[] { "lv.json", "lv_1.json", "lv_2.json", "lv_3.json" }, LevelFiles.InOrder(Levels).Select(Path.GetFileName));
        Assert.Contains("Wrote 4 levels", _output.ToString());
        Assert.StartsWith("{\"timestamp\":1766448000000,", File.ReadAllText(Path.Combine(Levels, "lv.json")));

        Assert.Equal(0, ValidateCommand.Run(Levels, true, Console()));
        Assert.Contains("4 passed, 0 failed", _output.ToString());
    }

    [Fact]
    public void The_same_seed_and_stamp_give_the_same_files()
    {
        Generate(2, 9);
        // ToList reads the files now; a lazy query would read them only after the folder was
        // deleted.
        var first = LevelFiles.InOrder(Levels).Select(File.ReadAllText).ToList();
        // With the first files gone, the comparison below can only read what the second run wrote.
        Directory.Delete(Levels, true);
        Generate(2, 9);
        Assert.Equal(first, LevelFiles.InOrder(Levels).Select(File.ReadAllText));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Any_number_of_threads_writes_the_very_files_one_thread_writes(int threads)
    {
        // Wide piece range and many levels: piece counts, dropped attempts and discarded puzzles all
        // shift where in the random stream the next level starts.
        Assert.Equal(0, Generate(40, 11, 1, 2, 14));
        var serial = LevelFiles.InOrder(Levels).Select(File.ReadAllText).ToList();
        // Kept for its length as well, which marks where the second run's output begins in the
        // shared writer.
        var serialOutput = _output.ToString();
        Directory.Delete(Levels, true);

        Assert.Equal(0, Generate(40, 11, threads, 2, 14));
        Assert.Equal(serial, LevelFiles.InOrder(Levels).Select(File.ReadAllText));
        var discarded = System.Text.RegularExpressions.Regex.Match(serialOutput, @"\d+ puzzles discarded").Value;
        // Searches only the text after the serial run's output, because the writer holds both runs
        // and the first would otherwise match itself.
        Assert.Contains(discarded, _output.ToString()[serialOutput.Length..]);
    }

    [Fact]
    public void Validate_fails_on_a_broken_file_and_on_an_empty_folder()
    {
        Generate(1);
        // The text stops after 27 characters with the array still open, so the parser fails just
        // past the end, at column 28.
        File.WriteAllText(Path.Combine(Levels, "lv_1.json"), "{\"grid_size\":2,\"polygons\":[");
        Assert.Equal(1, ValidateCommand.Run(Levels, false, Console()));
        Assert.Contains("1 passed, 1 failed", _output.ToString());
        // Why it does not parse is one line that names the file and the place, counted from one.
        var said = System.Text.RegularExpressions.Regex.Replace(_output.ToString(), @"\s+", " "); // the console wraps long lines
        Assert.Contains("lv_1.json: does not parse at line 1, column 28:", said);
        // System.Text.Json puts the word LineNumber into its own messages, with positions counted
        // from zero; the tool must print its own wording instead.
        Assert.DoesNotContain("LineNumber", _output.ToString());

        // Finding nothing to validate counts as failure: an empty folder and a missing one both
        // give exit code 1.
        Directory.CreateDirectory(Path.Combine(_folder, "empty"));
        Assert.Equal(1, ValidateCommand.Run(Path.Combine(_folder, "empty"), false, Console()));
        Assert.Equal(1, ValidateCommand.Run(Path.Combine(_folder, "missing"), false, Console()));
        Assert.Contains("There is no folder " + Path.Combine(_folder, "missing"), System.Text.RegularExpressions.Regex.Replace(_output.ToString(), @"\s+", " "));
        Assert.Equal(1, PreviewCommand.Run(Path.Combine(_folder, "missing"), Path.Combine(_folder, "x.png"), 2, 40, Console()));
    }

    [SkippableFact]
    public void Validate_and_preview_skip_pipes_devices_and_oversized_files_saying_why()
    {
        // Looks for mkfifo in its two usual places; without it or /dev/zero the test is reported
        // as skipped and not as failed.
        var mkfifo = new[] { "/usr/bin/mkfifo", "/bin/mkfifo" }.FirstOrDefault(File.Exists);
        Skip.If(mkfifo is null || !File.Exists("/dev/zero"), "needs mkfifo and /dev/zero");
        Generate(1);
        // Waiting for the process to exit makes sure the pipe exists before validate lists the
        // folder.
        using (var p = System.Diagnostics.Process.Start(mkfifo!, Path.Combine(Levels, "lv_1.json"))) p.WaitForExit();
        // Reading /dev/zero never reaches an end, so the tool has to recognise the device behind
        // the link before it reads.
        File.CreateSymbolicLink(Path.Combine(Levels, "lv_2.json"), "/dev/zero");
        // SetLength makes the file one byte larger than the limit without writing any content.
        using (var big = File.Create(Path.Combine(Levels, "lv_3.json"))) big.SetLength(Vorn.Piecefit.LevelLimits.MaxFileBytes + 1);

        // Run aside, so a tool that waits on the pipe fails the test instead of hanging the run.
        var validate = Task.Run(() => ValidateCommand.Run(Levels, false, Console()));
        Assert.True(validate.Wait(TimeSpan.FromMinutes(1)), "validate hung");
        Assert.Equal(1, validate.Result);
        var text = _output.ToString();
        Assert.Contains("1 passed, 3 failed", text);
        Assert.Contains("Skipped lv_1.json: it is a named pipe, not a regular file", text);
        Assert.Contains("Skipped lv_2.json: it is a character device, not a regular file", text);
        Assert.Contains("Skipped lv_3.json: it is larger than the 16 MB a level may have", text);

        var preview = Task.Run(() => PreviewCommand.Run(Levels, Path.Combine(_folder, "sheet.png"), 2, 20, Console()));
        Assert.True(preview.Wait(TimeSpan.FromMinutes(1)), "preview hung");
        // Preview succeeds despite the skipped files, whereas validate counts each of them as a
        // failure and returns 1.
        Assert.Equal(0, preview.Result);
        // Validate has already printed the same words, so only the text added since then is
        // searched.
        Assert.Contains("Skipped lv_1.json: it is a named pipe", _output.ToString()[text.Length..]);
    }

    [Fact]
    public void Preview_draws_each_board_with_coloured_pieces()
    {
        Generate(3);
        var png = Path.Combine(_folder, "sheet.png");
        Assert.Equal(0, PreviewCommand.Run(Levels, png, 2, 40, Console()));
        var bytes = File.ReadAllBytes(png);
        // These bytes open the PNG signature, so the check covers the content and not just the
        // file name.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);

        var levels = LevelFiles.InOrder(Levels).Select((f, i) => new Vorn.LevelData(new Engine.TextAsset("l", File.ReadAllText(f)), "p", i)).ToList();
        var sheet = ContactSheet.Draw(levels, 2, 40);
        // Three levels in two columns make two rows. Each board brings one margin and the sheet
        // adds one more, so two boards across need 2 * 40 pixels and three margins; the height
        // also has a label under each row.
        Assert.Equal(2 * (40 + ContactSheet.Margin) + ContactSheet.Margin, sheet.Width);
        Assert.Equal(2 * (40 + ContactSheet.LabelHeight(40) + ContactSheet.Margin) + ContactSheet.Margin, sheet.Height);
        // Half of the 40 pixel cell past the margin is the middle of the first board, while the
        // pixel at (2, 2) lies in the margin.
        var centre = sheet.Get(ContactSheet.Margin + 20, ContactSheet.Margin + 20);
        var background = sheet.Get(2, 2);
        Assert.NotEqual(background, centre);
        Assert.Equal(1f, centre.A);
    }

    [Fact]
    public void The_preview_names_each_board_says_why_a_file_is_broken_and_is_no_wider_than_its_boards()
    {
        // The two triangles together fill the unit square, so this is a complete board of one
        // piece.
        var good = new Vorn.LevelData(new Engine.TextAsset("good.json", "{\"timestamp\":1,\"grid_size\":1,\"polygons\":[{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,0,1,1,0,0,1,1,1,1,0]}]}"), "p", 0);
        // The brace is valid JSON and the letter after it is not, hence column 2 in the reason
        // expected below.
        var broken = new Vorn.LevelData(new Engine.TextAsset("broken.json", "{bad"), "p", 1);
        var sheet = ContactSheet.Draw(new[] { good, broken }, 6, 80);
        Assert.Equal(2 * (80 + ContactSheet.Margin) + ContactSheet.Margin, sheet.Width); // two boards, not six columns

        // Labels are looked for from 4 pixels below the 80 pixel board, in a strip 60 wide and 7
        // high.
        var labelTop = ContactSheet.Margin + 80 + 4;
        Assert.True(Lit(sheet, ContactSheet.Margin, labelTop, 60, 7), "no file name under the first board");
        Assert.True(Lit(sheet, 2 * ContactSheet.Margin + 80, labelTop, 60, 7), "no file name under the broken board");
        // The broken board is red with its reason written on it.
        Assert.StartsWith("does not parse at line 1, column 2", ContactSheet.BrokenReason(new Vorn.LevelData(new Engine.TextAsset("b", "{bad"), "p", 1)));
        // Samples the broken board 60 pixels in and 70 down, away from the strip at its top where
        // the reason is searched. Lit then compares against this red and not against the pixel
        // left of the strip.
        var red = sheet.Get(2 * ContactSheet.Margin + 80 + 60, ContactSheet.Margin + 70);
        Assert.True(Lit(sheet, 2 * ContactSheet.Margin + 84, ContactSheet.Margin + 4, 70, 7, red), "no reason written on the broken board");
    }

    // True when some pixel in the rectangle differs from the colour at its first pixel's left (or from the given colour).
    private static bool Lit(RgbaImage image, int x, int y, int w, int h, Engine.Color? against = null)
    {
        // Without a given colour, x must be at least 1, because the ground is read one pixel to
        // the left of the rectangle.
        var ground = against ?? image.Get(x - 1, y);
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                if (image.Get(i, j) != ground) return true;
        return false;
    }

    /// <summary>
    /// Parsing alone must report the error, before any command runs or touches a file.
    /// </summary>
    [Theory]
    [InlineData("generate", "--count", "0")]
    [InlineData("generate", "-n", "-3")]
    [InlineData("preview", "dir", "--out", "sheet.jpg")]
    [InlineData("preview", "dir", "--out", "sheet")]
    public void A_count_below_one_or_a_sheet_that_is_no_png_is_refused(params string[] args) =>
        Assert.NotEmpty(Program.BuildRootCommand().Parse(args).Errors);

    /// <summary>
    /// Sorted as text, a_10 would come before a_2. The name without a number goes first, and
    /// manifest.json must be left out because it is not a level.
    /// </summary>
    [Fact]
    public void Files_are_ordered_by_their_number_not_as_text()
    {
        Directory.CreateDirectory(Levels);
        foreach (var name in new[] { "a_10", "a", "a_2", "a_1", "manifest" }) File.WriteAllText(Path.Combine(Levels, name + ".json"), "{}");
        Assert.Equal(new[] { "a", "a_1", "a_2", "a_10" }, LevelFiles.InOrder(Levels).Select(Path.GetFileNameWithoutExtension));
    }

    [Fact]
    public void The_command_line_refuses_bad_options_with_a_message()
    {
        var root = Program.BuildRootCommand();
        Assert.NotEmpty(root.Parse(new[] { "generate", "--min-pieces", "1" }).Errors);
        Assert.NotEmpty(root.Parse(new[] { "generate", "--min-pieces", "6", "--max-pieces", "4" }).Errors);
        Assert.NotEmpty(root.Parse(new[] { "generate", "--prefix", "a/b" }).Errors);
        Assert.NotEmpty(root.Parse(new[] { "preview", "dir" }).Errors); // --out is required
        // The valid line is the counterpart to the refusals: it shows that the parser does not
        // simply reject everything.
        Assert.Empty(root.Parse(new[] { "generate", "-n", "3", "--seed", "4", "-o", "x" }).Errors);
    }

    /// <summary>
    /// The bad value must end up in Errors and not escape as an exception. The case with "many"
    /// also reaches the rule that compares both ends of the range, which must cope with an end that
    /// has no number.
    /// </summary>
    [Theory]
    [InlineData("generate", "-n", "abc")]
    [InlineData("generate", "--min-pieces", "x")]
    [InlineData("generate", "--min-pieces", "3", "--max-pieces", "many")]
    [InlineData("generate", "--seed", "1.5")]
    [InlineData("preview", "dir", "-o", "a.png", "--cell", "big")]
    [InlineData("preview", "dir", "-o", "a.png", "--columns", "")]
    public void A_value_that_is_no_number_is_a_parse_error_not_a_crash(params string[] args)
    {
        var result = Program.BuildRootCommand().Parse(args);
        Assert.NotEmpty(result.Errors);
    }

    [Theory]
    [InlineData(true, "generate", "--min-pieces", "6")]           // the default most, 8, is above 6
    [InlineData(true, "generate", "--max-pieces", "5")]           // the default fewest, 5, is not above 5
    [InlineData(false, "generate", "--max-pieces", "4")]          // below the default fewest
    [InlineData(false, "generate", "--min-pieces", "9")]          // above the default most
    [InlineData(false, "generate", "--min-pieces", "6", "--max-pieces", "4")]
    public void The_piece_range_is_checked_against_the_defaults_of_what_is_left_out(bool valid, params string[] args)
    {
        var result = Program.BuildRootCommand().Parse(args);
        Assert.Equal(valid, result.Errors.Count == 0);
        // Checking the message ties the refusal to the range rule, so an unrelated parse error
        // cannot make the case pass.
        if (!valid) Assert.Contains(result.Errors, e => e.Message.Contains("--max-pieces must not be below --min-pieces", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void A_bad_piece_range_handed_to_the_generator_is_a_message_and_exit_code(int min, int max)
    {
        // Calling Run directly passes by the parser's checks, so the command has to catch the bad
        // range itself. The pair 2 and 1 is reversed; the pair 1 and 1 is in order but below the
        // two pieces a level needs.
        var code = GenerateCommand.Run(new GenerateCommand.Settings(1, min, max, "lv", Levels, false, 1, 1UL, false), Console());
        Assert.Equal(1, code);
        Assert.Contains("Cannot generate levels", _output.ToString());
        // No folder may be left behind, so the range has to be checked before any output is
        // created.
        Assert.False(Directory.Exists(Levels));
    }

    [Fact]
    public void Preview_refuses_a_sheet_too_large_to_hold_with_a_message()
    {
        Generate(2);
        var png = Path.Combine(_folder, "sheet.png");
        // Two boards of 100,000 pixels a side already need more than 20 billion pixels, so the
        // size must be judged before memory is taken.
        Assert.Equal(1, PreviewCommand.Run(Levels, png, 6, 100_000, Console()));
        Assert.Contains("too large", _output.ToString());
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void Preview_draws_a_file_it_cannot_read_as_a_broken_board_and_goes_on()
    {
        Generate(1);
        // The link's target is never created, so the file appears in the folder listing but cannot
        // be opened.
        File.CreateSymbolicLink(Path.Combine(Levels, "lv_1.json"), Path.Combine(_folder, "gone.json"));
        var png = Path.Combine(_folder, "sheet.png");
        // One unreadable level does not fail the command: the sheet is still written and the exit
        // code stays 0.
        Assert.Equal(0, PreviewCommand.Run(Levels, png, 2, 40, Console()));
        Assert.Contains("lv_1.json", _output.ToString());
        Assert.True(File.Exists(png));
    }

    // Without bounds on the drawing, these boards took hours: a grid line per cell, and pixel loops over
    // the pieces' whole extent.
    [Theory]
    [InlineData("{\"timestamp\":1,\"grid_size\":2000000000,\"polygons\":[{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,0,1,1,0]}]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,1e30,1e30],\"triangle_points\":[0,0,0,1e30,1e30,0]}]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[-1e30,-1e30,1,1],\"triangle_points\":[0,0,0,1,1,0]}]}")]
    public void A_hostile_level_is_drawn_within_its_board(string text)
    {
        // The cases are a grid of two billion cells a side, a piece reaching far past the board's
        // upper end, and one starting far below zero.
        var level = new Vorn.LevelData(new Engine.TextAsset("l", text), "p", 0);
        var sheet = ContactSheet.Draw(new[] { level }, 1, 40);
        // The pixel at (1, 1) lies in the outer margin and gives the colour the four points must
        // match.
        var background = sheet.Get(1, 1);
        // Outlines along the board's edge are two pixels wide; past them only background remains.
        Assert.Equal(background, sheet.Get(ContactSheet.Margin - 3, ContactSheet.Margin + 20));
        Assert.Equal(background, sheet.Get(ContactSheet.Margin + 20, ContactSheet.Margin - 3));
        // The board covers 40 pixels from the margin on, so an offset of 42 is the third pixel
        // outside it, just as -3 is on the opposite side.
        Assert.Equal(background, sheet.Get(ContactSheet.Margin + 42, ContactSheet.Margin + 20));
        Assert.Equal(background, sheet.Get(ContactSheet.Margin + 20, ContactSheet.Margin + 42));
    }
}
