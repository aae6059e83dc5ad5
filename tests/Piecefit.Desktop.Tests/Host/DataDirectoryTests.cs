using Piecefit.Desktop;

namespace Piecefit.Desktop.Tests.Host;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/tmp/given", "/xdg", "/home/u", "/tmp/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/piecefit")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/piecefit")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/piecefit")] // XDG ignores relative paths
    [InlineData("  ", "/xdg", "/home/u", "/xdg/piecefit")]
    public void Resolve_prefers_the_command_line_then_xdg_then_home(string? given, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(given, k => env.GetValueOrDefault(k)));
    }
}

public class DataDirectoryLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_directory_is_free_again_once_let_go()
    {
        var dir = Directory.CreateTempSubdirectory("piecefit-lock-");
        try
        {
            using (var first = DataDirectoryLock.TryAcquire(dir.FullName, out _))
            {
                Assert.NotNull(first);
                Assert.Null(DataDirectoryLock.TryAcquire(dir.FullName, out var why));
                Assert.False(string.IsNullOrEmpty(why));
            }
            using var again = DataDirectoryLock.TryAcquire(dir.FullName, out _);
            Assert.NotNull(again);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
