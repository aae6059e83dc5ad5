namespace QzKit;

/// <summary>
/// The platform user id from the platform app's content provider. The last id read is kept under
/// "c_userid_cached", so a later failure still yields it; after a failure the provider is asked again
/// at the next collection.
/// </summary>
public sealed class ContentReaderUserid : UserIdBase
{
    /// <summary>Preference key of the last user id read.</summary>
    public const string PREFS_KEY_USERIDCONTENT = "c_userid_cached";

    /// <summary>The last answer was an error: ask again next time.</summary>
    public bool isTryAgain;

    private readonly Action<string> _onValue;
    private readonly Action<string> _onError;

    /// <summary>Subscribes to the bridge's content-provider answers.</summary>
    public ContentReaderUserid()
    {
        _onValue = OnValue;
        _onError = OnError;
        var bridge = UserIdAndroidPluginManager.instance;
        bridge.OnSubmitOrblyData += _onValue;
        bridge.OnSubmitOrblyError += _onError;
    }

    /// <inheritdoc />
    public override void Retrieve()
    {
        if (isTryAgain) isSet = false;
        else if (isSet) return;
        isDone = false;
        UserIdAndroidPluginManager.instance.PluginGetContent();
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        var bridge = UserIdAndroidPluginManager.instance;
        bridge.OnSubmitOrblyData -= _onValue;
        bridge.OnSubmitOrblyError -= _onError;
    }

    private void OnValue(string v)
    {
        Log("ContentReader: Retrieved OrblyUserId: " + v, isSensitive: true, isForced: true);
        if (string.IsNullOrEmpty(v))
        {
            OnError("data string is empty");
            return;
        }
        Engine.Preferences.SetString(PREFS_KEY_USERIDCONTENT, v);
        Engine.Preferences.Save();
        identifierValue = v;
        isTryAgain = false;
        isDone = true;
        isSet = true;
    }

    private void OnError(string e)
    {
        if (Engine.Preferences.HasKey(PREFS_KEY_USERIDCONTENT))
        {
            identifierValue = Engine.Preferences.GetString(PREFS_KEY_USERIDCONTENT, string.Empty);
            isSet = identifierValue.Length > 0;
        }
        else
        {
            isSet = false;
        }
        isTryAgain = true;
        isDone = true;
        Log("ContentReader: Retrieved OrblyUserId ERROR: " + e, isSensitive: true);
    }
}
