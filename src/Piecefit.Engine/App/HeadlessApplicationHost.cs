namespace Engine;

/// <summary>An application host without a window, for tests and tools: facts are settable, acts are recorded.</summary>
public sealed class HeadlessApplicationHost : IApplicationHost
{
    private string? _dataPath;
    private string? _cachePath;

    /// <inheritdoc />
    public string Identifier { get; set; } = "com.vorn.piecefit";

    /// <inheritdoc />
    public string Version { get; set; } = "1.0.0";

    /// <inheritdoc />
    public string ProductName { get; set; } = "Piecefit";

    /// <inheritdoc />
    public string CompanyName { get; set; } = "Vorn";

    /// <summary>A fresh temporary directory unless set.</summary>
    public string PersistentDataPath
    {
        get
        {
            _dataPath ??= Path.Combine(Path.GetTempPath(), "piecefit-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataPath);
            return _dataPath;
        }
        set => _dataPath = value;
    }

    /// <summary>A fresh temporary directory unless set; not made until something writes there.</summary>
    public string CachePath
    {
        get => _cachePath ??= Path.Combine(Path.GetTempPath(), "piecefit-headless-cache-" + Guid.NewGuid().ToString("N"));
        set => _cachePath = value;
    }

    /// <inheritdoc />
    public bool IsDevelopmentBuild { get; set; } = true;

    /// <inheritdoc />
    public string Platform { get; set; } = "linux";

    /// <inheritdoc />
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every address opened, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Records the request in <see cref="QuitRequested"/>; nothing ends.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Records the address in <see cref="OpenedUrls"/>; nothing opens.</summary>
    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <inheritdoc />
    public string WindowTitle { get; set; } = "Piecefit";
}
