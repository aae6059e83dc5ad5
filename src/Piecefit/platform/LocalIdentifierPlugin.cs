namespace QzKit;

/// <summary>
/// The desktop's identifier plugin: the advertising id and app-set id of <see cref="DeviceIdentifiers"/>
/// (the all-zero advertising id while ad tracking is limited), the platform user id from the
/// <see cref="ContentProviderRecord"/>. Answers go out through <see cref="PlatformMessages"/> after
/// <see cref="LatencySeconds"/>.
/// </summary>
public sealed class LocalIdentifierPlugin : IIdentifierPlugin
{
    /// <summary>The plugin class that reads the advertising and app-set ids.</summary>
    public const string GaidGetterClass = "com.qwv.gaidgetterplugin.GaidGetter";

    /// <summary>The plugin class that reads the platform app's content provider.</summary>
    public const string ContentReaderClass = "com.qwv.gaidgetterplugin.ContentReader";

    private readonly DeviceIdentifiers _ids;
    private readonly ContentProviderRecord _contentProvider;
    private readonly Func<bool> _isLimitAdTracking;

    /// <summary>A plugin over the files of <paramref name="dataDirectory"/>; <paramref name="isLimitAdTracking"/> is asked at every call.</summary>
    public LocalIdentifierPlugin(string dataDirectory, Func<bool> isLimitAdTracking)
    {
        _ids = new DeviceIdentifiers(dataDirectory);
        _contentProvider = new ContentProviderRecord(dataDirectory);
        _isLimitAdTracking = isLimitAdTracking;
    }

    /// <summary>Unscaled seconds between a call and its answer; 0 answers on the next frame.</summary>
    public float LatencySeconds { get; set; }

    /// <inheritdoc />
    public void CallStatic(string className, string method, PlatformActivity activity, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(activity);
        if (args.Length == 0 || string.IsNullOrEmpty(args[0])) throw new PlatformCallException($"{className}.{method}: no receiver object name");
        var receiver = args[0];
        switch (className, method)
        {
            case (GaidGetterClass, "GetGaid"):
                Answer(receiver, "SubmitGaid", "SubmitGaidError", () => _isLimitAdTracking() ? DeviceIdentifiers.ZeroId : _ids.AdvertisingId);
                break;
            case (GaidGetterClass, "GetAppSetId"):
                Answer(receiver, "SubmitAppSetId", "SubmitAppSetIdError", () => _ids.AppSetId);
                break;
            case (ContentReaderClass, "GetValue"):
                var key = args.Length > 1 ? args[1] : string.Empty;
                if (_contentProvider.TryRead(key, out var value, out var error)) PlatformMessages.Send(receiver, "SubmitOrblyData", value, LatencySeconds);
                else PlatformMessages.Send(receiver, "SubmitOrblyError", error, LatencySeconds);
                break;
            default:
                throw new PlatformCallException($"no method {method} in class {className}");
        }
    }

    private void Answer(string receiver, string ok, string failed, Func<string> read)
    {
        string value;
        try
        {
            value = read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformMessages.Send(receiver, failed, ex.Message, LatencySeconds);
            return;
        }
        PlatformMessages.Send(receiver, ok, value, LatencySeconds);
    }
}
