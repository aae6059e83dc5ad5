/*
 * Checks that building the host settles whether its data directory can be used: one that takes no
 * files makes the constructor throw, and a missing one is created.
 */
using Piecefit.Desktop;
using Engine;

namespace Piecefit.Desktop.Tests.Host;

public class DesktopApplicationHostTests
{
    /// <summary>
    /// The probe's answer is fixed, so the machine's real network does not matter.
    /// </summary>
    private static NetworkReachabilityProbe Network() =>
        new(TimeProvider.System, () => NetworkReachability.NotReachable);

    [SkippableFact]
    public void A_data_directory_that_exists_but_takes_no_files_is_refused_at_start()
    {
        // procfs: the folder exists and not even root can create a file in it, so the save could never be written.
        Skip.IfNot(Directory.Exists("/proc/self"), "no procfs here");
        var ex = Record.Exception(() => new DesktopApplicationHost("/proc/self", Network()));
        Assert.True(ex is IOException or UnauthorizedAccessException, $"expected a refusal, got {ex?.GetType().Name ?? "none"}");
    }

    [Fact]
    public void A_writable_data_directory_is_made_and_left_as_it_was()
    {
        var root = Directory.CreateTempSubdirectory("piecefit-host-");
        try
        {
            // Not created here, so the constructor has to make it.
            var dir = Path.Combine(root.FullName, "data");
            var host = new DesktopApplicationHost(dir, Network());
            Assert.Equal(dir, host.PersistentDataPath);
            Assert.True(Directory.Exists(dir));
            // Whatever the host does to test that it can write, it must leave no file behind.
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
