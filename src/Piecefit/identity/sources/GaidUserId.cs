/*
 * Requests the advertising id from the bridge and records the outcome in isDone and isSet.
 * Retrieve only starts the request; the handlers subscribed in the constructor finish it, until
 * Dispose removes them.
 */
namespace QzKit;

/// <summary>The advertising id, read through the identifier plugin; asked again only until it succeeds.</summary>
public sealed class GaidUserId : UserIdBase
{
    /// <summary>
    /// Both delegates are kept so that Dispose removes the same instances the constructor added.
    /// </summary>
    private readonly Action<string> _onValue;
    private readonly Action<string> _onError;

    /// <summary>Subscribes to the bridge's advertising-id answers.</summary>
    public GaidUserId()
    {
        _onValue = OnValue;
        _onError = OnError;
        var bridge = UserIdAndroidPluginManager.instance;
        bridge.OnSubmitGaid += _onValue;
        bridge.OnSubmitGaidError += _onError;
    }

    /// <inheritdoc />
    public override void Retrieve()
    {
        if (isSet) return;
        isDone = false;
        UserIdAndroidPluginManager.instance.PluginGetGaid();
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        var bridge = UserIdAndroidPluginManager.instance;
        bridge.OnSubmitGaid -= _onValue;
        bridge.OnSubmitGaidError -= _onError;
    }

    private void OnValue(string v)
    {
        Log("Retrieved GAID: " + v, isSensitive: true);
        // A null answer is stored as an empty string and still sets isSet, so later Retrieve calls
        // return at once.
        identifierValue = v ?? string.Empty;
        isDone = true;
        isSet = true;
    }

    private void OnError(string e)
    {
        Log("Error retrieving gaid: " + e);
        isDone = true;
        isSet = false;
    }
}
