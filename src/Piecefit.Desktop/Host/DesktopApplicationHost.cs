using System.Diagnostics;
using System.Reflection;
using Engine;

namespace Piecefit.Desktop;

/// <summary>The application facts of the desktop game and its acts: quitting ends the window loop, addresses open in the browser.</summary>
public sealed class DesktopApplicationHost : IApplicationHost
{
    private readonly NetworkReachabilityProbe _network;
    private readonly Func<string, bool> _launch;

    /// <summary>
    /// A host whose data lives in <paramref name="dataDirectory"/>, made when missing; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot take files.
    /// </summary>
    public DesktopApplicationHost(string dataDirectory, NetworkReachabilityProbe network, Func<string, bool>? launch = null)
    {
        PersistentDataPath = dataDirectory;
        _network = network;
        _launch = launch ?? LaunchWithXdgOpen;
        Directory.CreateDirectory(dataDirectory);
        ProbeWritable(dataDirectory);
    }

    public string Identifier => "com.vorn.piecefit";

    public string Version { get; } = ReadVersion(typeof(DesktopApplicationHost).Assembly);

    public string ProductName => "Piecefit";

    public string CompanyName => "Vorn";

    public string PersistentDataPath { get; }

    /// <summary>The XDG cache home's piecefit folder unless set; made by whoever writes there.</summary>
    public string CachePath { get; init; } = CacheDirectory.Resolve(Environment.GetEnvironmentVariable);

#if DEBUG
    public bool IsDevelopmentBuild => true;
#else
    public bool IsDevelopmentBuild => false;
#endif

    public string Platform => "linux";

    public NetworkReachability Reachability => _network.Current;

    /// <summary>True once the game asked to quit; the window loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The title the game asks for; the window loop shows it when it changes.</summary>
    public string WindowTitle { get; set; } = "Piecefit";

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto" or "market"))
        {
            Log.Warning($"[Application] OpenUrl | not an address that can be opened: '{url}'");
            return;
        }
        if (!_launch(uri.AbsoluteUri)) Log.Warning($"[Application] OpenUrl | no browser could open '{uri.AbsoluteUri}'");
    }

    /// <summary>The assembly's informational version without build metadata, else its version.</summary>
    public static string ReadVersion(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    // A folder that exists but takes no files would let a whole session play and lose every save.
    private static void ProbeWritable(string dataDirectory)
    {
        var probe = Path.Combine(dataDirectory, $".write-probe-{Environment.ProcessId}");
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }

    private static bool LaunchWithXdgOpen(string url)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { url }, UseShellExecute = false });
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
