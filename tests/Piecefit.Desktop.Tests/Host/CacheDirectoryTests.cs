/*
 * Checks that an absolute XDG_CACHE_HOME decides the cache directory and that an empty or relative
 * one gives way to .cache under HOME.
 */
using Piecefit.Desktop;

namespace Piecefit.Desktop.Tests.Host;

public class CacheDirectoryTests
{
    [Theory]
    [InlineData("/xdg-cache", "/home/u", "/xdg-cache/piecefit")]
    [InlineData("", "/home/u", "/home/u/.cache/piecefit")]
    [InlineData("relative/cache", "/home/u", "/home/u/.cache/piecefit")] // XDG ignores relative paths
    public void Resolve_prefers_the_xdg_cache_home_then_home(string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in, so the process environment stays untouched.
        Assert.Equal(expected, CacheDirectory.Resolve(k => env.GetValueOrDefault(k)));
    }
}
