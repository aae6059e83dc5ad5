using System.Diagnostics;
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

    // A lock file this account cannot write: left by a run under another account (sudo), or on a disk
    // mounted read-only. No other copy runs, so the game must start, and still keep a second copy out.
    [SkippableFact]
    public void A_lock_file_that_cannot_be_written_still_locks_and_is_not_taken_for_another_copy()
    {
        var dir = Directory.CreateTempSubdirectory("piecefit-lock-");
        var file = Path.Combine(dir.FullName, DataDirectoryLock.FileName);
        File.WriteAllText(file, "");
        var made = MakeUnwritable(file);
        try
        {
            Skip.If(made is not null, made);
            using var first = DataDirectoryLock.TryAcquire(dir.FullName, out var why);
            Assert.True(first is not null, why);
            Assert.Null(DataDirectoryLock.TryAcquire(dir.FullName, out var second));
            Assert.False(string.IsNullOrEmpty(second));
        }
        finally
        {
            MakeWritable(file);
            dir.Delete(recursive: true);
        }
    }

    // A data directory nothing can be written to: the game plays (each save then says it failed), rather
    // than refusing to start with word of a copy that does not exist.
    [SkippableFact]
    public void A_directory_the_lock_file_cannot_be_made_in_plays_on_without_the_lock()
    {
        var dir = Directory.CreateTempSubdirectory("piecefit-lock-");
        var made = MakeUnwritable(dir.FullName);
        try
        {
            Skip.If(made is not null, made);
            using var held = DataDirectoryLock.TryAcquire(dir.FullName, out var why);
            Assert.True(held is not null, why);
            Assert.False(held!.IsHeld);
            Assert.False(string.IsNullOrEmpty(held.NotHeldReason));
        }
        finally
        {
            MakeWritable(dir.FullName);
            dir.Delete(recursive: true);
        }
    }

    // Root writes through file modes, so there the immutable attribute stands in for them; null when it worked, else why not.
    private static string? MakeUnwritable(string path)
    {
        if (OperatingSystem.IsWindows()) return "file modes are a Unix matter";
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
            return null;
        }
        return Chattr("+i", path) ? null : "chattr +i is not available here, and root writes through file modes";
    }

    private static void MakeWritable(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName == "root") Chattr("-i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
