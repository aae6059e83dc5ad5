/*
 * Turns the bridge's two app-set id events into the isDone and isSet flags. The constructor
 * subscribes, Retrieve sends the request, and OnValue or OnError completes it. Dispose ends the
 * subscription.
 */
namespace QzKit;

/// <summary>The app-set id, read through the identifier plugin; asked again only until it succeeds.</summary>
public sealed class AppsetUserId : UserIdBase
{
    private readonly Action<string> _onValue;
    private readonly Action<string> _onError;

    /// <summary>Subscribes to the bridge's app-set id answers.</summary>
    public AppsetUserId()
    {
        _onValue = OnValue;
        _onError = OnError;
        var bridge = UserIdAndroidPluginManager.instance;
        bridge.OnSubmitAppSetId += _onValue;
        bridge.OnSubmitAppSetIdError += _onError;
    }

    /// <inheritdoc />
    public override void Retrieve()
    {
        if (isSet) return;
        // Cleared before the request, so an answer raised during the call is not overwritten
        // afterwards.
        isDone = false;
        UserIdAndroidPluginManager.instance.PluginGetAppset();
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        var bridge = UserIdAndroidPluginManager.instance;
        bridge.OnSubmitAppSetId -= _onValue;
        bridge.OnSubmitAppSetIdError -= _onError;
    }

    private void OnValue(string v)
    {
        Log("Retrieved AppSetId: " + v, isSensitive: true);
        identifierValue = v ?? string.Empty;
        isDone = true;
        isSet = true;
    }

    private void OnError(string e)
    {
        Log("Error: retrieving AppSetId: " + e);
        // A failure also completes the request; with isSet false, the next Retrieve passes its
        // guard and asks again.
        isDone = true;
        isSet = false;
    }
}
