using System.CommandLine;
using Piecefit.Desktop;

namespace Piecefit.Desktop.Tests.Host;

public class CommandLineTests
{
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
    public void Screenshot_without_frames_renders_the_default_number()
    {
        var (_, options, _) = Run("--screenshot", "a.png");
        Assert.Equal(DesktopOptions.DefaultFrames, options!.Frames);
    }

    [Theory]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "a.png", "--frames", "0")]
    [InlineData("--screenshot", "a.png", "--frames", "many")]
    [InlineData("--frames", "5")]
    [InlineData("--no-such-option")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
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
        Assert.Null(options);
        Assert.Contains("--data-dir", output);
        Assert.Contains("--screenshot", output);
        Assert.Contains("--frames", output);
    }
}
