/*
 * Checks which messages QzLogger lets through and where they end up. Each test first registers a
 * settings object, then logs and looks through the captured lines, or the log file, for the "###"
 * prefix.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Logging;

public sealed class QzLoggerTests : SceneFixture
{
    /// <summary>
    /// Registering again replaces the earlier settings, which the reload test depends on.
    /// </summary>
    private void Settings(bool isLog, bool sensitive) =>
        ConfigScriptable.Add(new QzLoggerSettings { isLog = isLog, IsLogSensitiveData = sensitive });

    /// <summary>
    /// A line needs isLog or forced, and, if it is sensitive, sensitiveOn as well. Forcing
    /// therefore does not open the sensitive gate (fourth case), and that gate does not replace
    /// isLog (last case).
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, null)]
    [InlineData(false, false, false, true, "###msg")]
    [InlineData(true, false, false, false, "###msg")]
    [InlineData(true, false, true, true, null)]
    [InlineData(true, true, true, false, "###[!]msg")]
    [InlineData(false, true, true, false, null)]
    public void A_line_is_written_only_through_both_gates(bool isLog, bool sensitiveOn, bool isSensitive, bool forced, string? expected)
    {
        Settings(isLog, sensitiveOn);
        QzLogger.Log("msg", isSensitive, forced);
        var written = Lines.Where(l => l.Text.StartsWith("###", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        if (expected is null) Assert.Empty(written);
        else Assert.Equal(expected, Assert.Single(written));
    }

    [Fact]
    public void Lines_reach_the_log_file_and_errors_go_out_as_errors()
    {
        Settings(true, false);
        QzLogger.Log("to the file");
        QzLogger.LogError("went wrong");
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("###went wrong", StringComparison.Ordinal));
        // The file is read straight after logging, so lines must be on disk by then. Errors carry
        // "error: " ahead of the prefix there.
        var file = File.ReadAllText(QzLogger.LogFilePath);
        Assert.Contains("###to the file", file);
        Assert.Contains("error: ###went wrong", file);
    }

    [Fact]
    public void A_reloaded_setting_takes_effect_on_the_next_call()
    {
        Settings(false, false);
        QzLogger.Log("first");
        Settings(true, false);
        QzLogger.Log("second");
        Assert.Equal(new[] { "###second" }, Lines.Where(l => l.Text.StartsWith("###")).Select(l => l.Text));
    }
}
