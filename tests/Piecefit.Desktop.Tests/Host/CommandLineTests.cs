/*
 * Checks the desktop command line by parsing and invoking it with a handler that records its
 * options instead of starting the game. Tests tell a start from a refusal or a help request by
 * three things together: the exit code, whether the handler ran, and the text written.
 */
using System.CommandLine;
using Piecefit.Desktop;

namespace Piecefit.Desktop.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// Options stay null unless the handler was called. The handler itself returns 0, so any other
    /// code comes from the command line's own checks. Normal and error output share one writer, so
    /// a test need not know which stream a message used.
    /// </summary>
    private static (int Code, DesktopOptions? Options, string Output) Run(params string[] args)
    {
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var code = DesktopCommandLine.Build(o => { seen = o; return 0; })
            .Parse(args)
            .Invoke(new InvocationConfiguration { Output = output, Error = output });
        return (code, seen, output.ToString());
    }

    [Fact]
    public void No_arguments_play_with_the_default_data_directory()
    {
        var (code, options, _) = Run();
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.Null(options.DataDirectory);
        Assert.Null(options.ScreenshotPath);
    }

    [Fact]
    public void Screenshot_mode_takes_a_path_and_a_frame_count()
    {
        var (code, options, _) = Run("--data-dir", "/tmp/d", "--screenshot", "out/shot.png", "--frames", "12");
        Assert.Equal(0, code);
        Assert.Equal(new DesktopOptions { DataDirectory = "/tmp/d", ScreenshotPath = "out/shot.png", Frames = 12 }, options);
    }

    [Fact]
    public void An_installation_link_is_taken_as_given()
    {
        var (code, options, _) = Run("--installation-link", "https://platform.example/install?user_id=U%201&x=1");
        Assert.Equal(0, code);
        // Compared as text, so the escaped %20 and the second query parameter must come through
        // without decoding or cutting.
        Assert.Equal("https://platform.example/install?user_id=U%201&x=1", options!.InstallationLink);
    }

    [Fact]
    public void Screenshot_without_frames_renders_the_default_number()
    {
        var (_, options, _) = Run("--screenshot", "a.png");
        Assert.Equal(DesktopOptions.DefaultFrames, options!.Frames);
    }

    /// <summary>
    /// Covers a screenshot name that is not .png, frame counts of zero or no number, frames without
    /// a screenshot, an unknown option, blank directories, and links that are not absolute http or
    /// https.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "a.png", "--frames", "0")]
    [InlineData("--screenshot", "a.png", "--frames", "many")]
    [InlineData("--frames", "5")]
    [InlineData("--no-such-option")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--installation-link", "user_id=U")]
    [InlineData("--installation-link", "ftp://p.example/i?user_id=U")]
    public void Bad_command_lines_fail_with_a_message_and_do_not_start(params string[] args)
    {
        var (code, options, output) = Run(args);
        Assert.NotEqual(0, code);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(output));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, options, output) = Run("--help");
        Assert.Equal(0, code);
        // Help succeeds like a normal start, so only the missing options show that the game was
        // not launched.
        Assert.Null(options);
        Assert.Contains("--data-dir", output);
        Assert.Contains("--screenshot", output);
        Assert.Contains("--frames", output);
        Assert.Contains("--installation-link", output);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("https://rewards.example.org/api/")]
    public void Backend_takes_an_absolute_http_or_https_address(string url)
    {
        var (code, options, _) = Run("--backend", url);
        Assert.Equal(0, code);
        Assert.Equal(new Uri(url), options!.Backend);
    }

    /// <summary>
    /// On Unix, .NET reads "/relative/path" as an absolute file URI, so the scheme has to be
    /// checked too. A missing host and a query string are also refused.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1:5080")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("/relative/path")]
    [InlineData("http://")]
    [InlineData("http://127.0.0.1:5080/?x=1")]
    [InlineData("")]
    public void Backend_refuses_anything_else_before_starting(string url)
    {
        var (code, options, output) = Run("--backend", url);
        Assert.NotEqual(0, code);
        Assert.Null(options);
        // The message has to name the option at fault.
        Assert.Contains("--backend", output);
    }
}
