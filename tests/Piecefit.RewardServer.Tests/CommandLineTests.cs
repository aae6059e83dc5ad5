/*
 * Calls Program.Main inside the test process and checks the exit code together with what was
 * printed. The tests reach it through Run, which swaps the console writers for string writers and
 * puts the old ones back. Because those writers belong to the whole process, the class joins the
 * console collection, which runs without parallel tests. Cases that need files work in a temporary
 * folder that a finally block removes.
 */
namespace Piecefit.RewardServer.Tests;

/// <summary>The standalone command: help, options it refuses, and a setup that cannot start.</summary>
[Collection(nameof(ConsoleCollection))]
public sealed class CommandLineTests
{
    /// <summary>
    /// Values may follow a space or an equals sign, so both forms are covered. In the second case
    /// the word after --db is itself an option: it must count as a missing value, not become a
    /// database path called "--settings".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--db" }, "--db needs a value")]
    [InlineData(new[] { "--db", "--settings", "x" }, "--db needs a value")]
    [InlineData(new[] { "--port", "5080" }, "unknown option '--port'")]
    [InlineData(new[] { "serve" }, "unknown option 'serve'")]
    [InlineData(new[] { "--settings=" }, "--settings needs a value")]
    [InlineData(new[] { "--requireSignedScores", "yes" }, "--requireSignedScores takes true or false")]
    [InlineData(new[] { "--requireSignedScores=1" }, "--requireSignedScores takes true or false")]
    public void Options_it_does_not_take_are_errors_with_exit_code_2(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_names_every_option_and_the_admin_API()
    {
        var (code, output, _) = Run(["--help"]);
        Assert.Equal(0, code);
        foreach (var word in new[] { "--urls", "--db", "--settings", "PIECEFIT_BACKENDSETTINGS_AUTHNAME", "/admin/players/{id}" })
            Assert.Contains(word, output);
    }

    [Theory]
    [InlineData("""{ "players": { "U1": { "showEarly": true } } }""", "showEarly")]
    [InlineData("""{ "faults": { "/ip-handler": { "status": 200 } } }""", "status must be between 400 and 599")]
    [InlineData("{ not json", "staging.json")]
    public void A_settings_file_it_cannot_use_stops_the_start_naming_the_file_and_the_problem(string json, string named)
    {
        var folder = Directory.CreateTempSubdirectory("reward-start-").FullName;
        try
        {
            var settings = Path.Combine(folder, "staging.json");
            File.WriteAllText(settings, json);
            // The database path is usable here, so the settings file is the only reason left for
            // exit code 2.
            var (code, _, error) = Run(["--db", Path.Combine(folder, "reward.db"), "--settings", settings]);
            Assert.Equal(2, code);
            Assert.Contains(settings, error);
            Assert.Contains(named, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_database_path_it_cannot_create_stops_the_start()
    {
        var folder = Directory.CreateTempSubdirectory("reward-start-").FullName;
        try
        {
            // An ordinary file stands where the database's parent folder would have to be. The
            // path is therefore impossible even for a user whom permissions would not stop.
            var blocker = Path.Combine(folder, "file");
            File.WriteAllText(blocker, "");
            var (code, _, error) = Run(["--db", Path.Combine(blocker, "reward.db")]);
            Assert.Equal(2, code);
            Assert.Contains(blocker, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Code, string Output, string Error) Run(string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Main returns its exit code directly, and both texts are copied out before the
            // writers are disposed.
            var code = Program.Main(args);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would print into disposed
            // writers.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
