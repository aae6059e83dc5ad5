/*
 * Checks that a log on a full disk loses lines without throwing, from the first write until after
 * it is closed.
 */
using Piecefit.Desktop;
using Engine;

namespace Piecefit.Desktop.Tests.Host;

public class LogFileTests
{
    [SkippableFact]
    public void A_full_disk_costs_log_lines_but_neither_writing_nor_closing_throws()
    {
        // /dev/full refuses every write with "no space left on device", as a full disk does.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var root = Directory.CreateTempSubdirectory("piecefit-log-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "logs"));
            // The link must exist before the log is built, so that opening player.log reaches the
            // device.
            File.CreateSymbolicLink(Path.Combine(root.FullName, "logs", "player.log"), "/dev/full");
            var log = new LogFile(root.FullName, TimeProvider.System);
            Assert.NotNull(log.Path);
            log.Write(LogLevel.Error, "[SaveManager] Save | cannot write save.txt: No space left on device");
            // A long line, so that more than a small buffer's worth has to go out.
            log.Write(LogLevel.Info, new string('x', 10_000));
            log.Dispose();
            // A late write after Dispose must also pass quietly.
            log.Write(LogLevel.Info, "after close");
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
