using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using QzKit;

namespace Piecefit.Desktop.Notifier;

/// <summary>
/// Shows one notification through the desktop's notification service with the notify-send program. Every
/// value is its own argument, and title and text come after "--", so nothing in them is read as an option;
/// no shell is involved.
/// </summary>
public sealed class NotifySend
{
    /// <summary>The program name, looked up on PATH.</summary>
    public const string Program = "notify-send";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>The argument list for <paramref name="n"/>, with or without asking for the notification's id.</summary>
    public static List<string> Arguments(ScheduledNotification n, string appName, bool printId)
    {
        var args = new List<string>();
        if (!string.IsNullOrEmpty(appName)) args.Add("--app-name=" + appName);
        args.Add("--urgency=" + n.Urgency);
        if (!string.IsNullOrEmpty(n.IconPath)) args.Add("--icon=" + n.IconPath);
        if (printId) args.Add("--print-id");
        args.Add("--");
        args.Add(n.Title);
        args.Add(n.Text);
        return args;
    }

    /// <summary>Shows <paramref name="n"/>; the service's id of it, 0 when unknown or not shown (each case logged).</summary>
    public uint Show(ScheduledNotification n, string appName, Action<string> log)
    {
        var (code, output, error) = RunOnce(Arguments(n, appName, printId: true), log);
        // An older notify-send knows no --print-id: shown again without it, the id stays unknown.
        if (code is not null && code != 0 && error.Contains("print-id", StringComparison.Ordinal))
            (code, output, error) = RunOnce(Arguments(n, appName, printId: false), log);
        if (code is null) return 0;
        if (code != 0)
        {
            log($"notify-send failed for reminder {n.Id} (exit {code}): {error.Trim()}");
            return 0;
        }
        log($"reminder {n.Id} shown");
        return uint.TryParse(output.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    private static (int? Code, string Output, string Error) RunOnce(List<string> args, Action<string> log)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Timeout))
            {
                p.Kill();
                log("notify-send did not finish within " + Timeout.TotalSeconds + " s and was stopped");
                return (null, "", "");
            }
            p.WaitForExit();
            return (p.ExitCode, output.Result, error.Result);
        }
        catch (Win32Exception ex)
        {
            log($"notify-send is not available ({ex.Message}); reminder \"{args[^2]}\" is only recorded");
            return (null, "", "");
        }
    }
}
