using System.Globalization;
using Engine;

namespace QzKit;

/// <summary>
/// The bridge to the identifier plugin. Requests go to the plugin's classes through <see cref="DefaultPlugin"/>;
/// the plugin's answers come back as messages to the scene object of <see cref="instance"/>, which turns
/// each into the event of the same name with "On" in front. An answer nobody listens to is dropped.
/// </summary>
/// <remarks>
/// A request that cannot be made (no activity, a failing plugin call) is answered with its error message
/// a frame later, like any plugin error, so the source that asked is never left waiting.
/// </remarks>
public sealed class UserIdAndroidPluginManager : Component, IPlatformMessageReceiver
{
    /// <summary>Name the scene object starts with.</summary>
    public const string ObjectName = "UserIdAndroidPluginManager";

    private static UserIdAndroidPluginManager? _instance;
    private static UserIdAndroidPluginManager? DefaultPlugin;
    private static int _lastObjectNumber;

    static UserIdAndroidPluginManager() => StaticState.Register(static () =>
    {
        _instance = null;
        DefaultPlugin = null;
    });

    private PluginClass? qwvFacade;
    private PluginClass? contentReader;
    private PlatformActivity? currentActivity;
    private string receiverObjectName = string.Empty;

    /// <summary>A bridge for a scene object; it sends no requests itself.</summary>
    public UserIdAndroidPluginManager()
    {
    }

    /// <summary>The request-sending bridge over <paramref name="activity"/>; fails without one.</summary>
    public UserIdAndroidPluginManager(PlatformActivity? activity)
    {
        if (activity is null) throw new PlatformCallException("No parent activity specified");
        qwvFacade = new PluginClass(LocalIdentifierPlugin.GaidGetterClass);
        contentReader = new PluginClass(LocalIdentifierPlugin.ContentReaderClass);
        currentActivity = activity;
        var receiver = _instance.Alive() ? _instance : SceneManager.Current.FindObjectOfType<UserIdAndroidPluginManager>();
        receiverObjectName = receiver?.Element.Name ?? string.Empty;
    }

    /// <summary>Raised with the advertising id.</summary>
    public event Action<string>? OnSubmitGaid;

    /// <summary>Raised with the advertising id request's error.</summary>
    public event Action<string>? OnSubmitGaidError;

    /// <summary>Raised with the app-set id.</summary>
    public event Action<string>? OnSubmitAppSetId;

    /// <summary>Raised with the app-set id request's error.</summary>
    public event Action<string>? OnSubmitAppSetIdError;

    /// <summary>Raised with the platform user id read from the content provider.</summary>
    public event Action<string>? OnSubmitOrblyData;

    /// <summary>Raised with the content-provider request's error.</summary>
    public event Action<string>? OnSubmitOrblyError;

    /// <summary>The bridge on its scene object, kept across scenes; found or created on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static UserIdAndroidPluginManager instance
#pragma warning restore IDE1006
    {
        get
        {
            if (_instance.Alive()) return _instance;
            var found = SceneManager.Current.FindObjectOfType<UserIdAndroidPluginManager>();
            if (found is not null) return _instance = found;
            var host = new Element(ObjectName);
            _instance = host.AddComponent<UserIdAndroidPluginManager>();
            host.Name = ObjectName + "_" + Interlocked.Increment(ref _lastObjectNumber).ToString(CultureInfo.InvariantCulture);
            SceneManager.Current.DontDestroyOnLoad(host);
            return _instance;
        }
    }

    /// <summary>The request-sending bridge, built with the current activity on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static UserIdAndroidPluginManager getDefaultPlugin() =>
#pragma warning restore IDE1006
        DefaultPlugin ??= new UserIdAndroidPluginManager(PlatformServices.CurrentActivity);

    /// <summary>Asks the plugin for the advertising id.</summary>
    public void PluginGetGaid() => Request("SubmitGaidError", p => p.qwvFacade!.CallStatic("GetGaid", p.currentActivity!, p.receiverObjectName));

    /// <summary>Asks the plugin for the app-set id.</summary>
    public void PluginGetAppset() => Request("SubmitAppSetIdError", p => p.qwvFacade!.CallStatic("GetAppSetId", p.currentActivity!, p.receiverObjectName));

    /// <summary>Asks the plugin for the platform user id in the content provider.</summary>
    public void PluginGetContent() => Request("SubmitOrblyError", p => p.contentReader!.CallStatic("GetValue", p.currentActivity!, p.receiverObjectName, ContentProviderRecord.UserIdKey));

    /// <inheritdoc />
    public void OnPlatformMessage(string message, string value)
    {
        var handler = message switch
        {
            "SubmitGaid" => OnSubmitGaid,
            "SubmitGaidError" => OnSubmitGaidError,
            "SubmitAppSetId" => OnSubmitAppSetId,
            "SubmitAppSetIdError" => OnSubmitAppSetIdError,
            "SubmitOrblyData" => OnSubmitOrblyData,
            "SubmitOrblyError" => OnSubmitOrblyError,
            _ => null,
        };
        handler?.Invoke(value ?? string.Empty);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void Request(string errorMessage, Action<UserIdAndroidPluginManager> call)
    {
        var receiver = Element.Name;
        try
        {
            call(getDefaultPlugin());
        }
        catch (Exception ex)
        {
            PlatformMessages.Send(receiver, errorMessage, ex.Message);
        }
    }

    /// <summary>A handle of one plugin class.</summary>
    private sealed class PluginClass(string className)
    {
        public void CallStatic(string method, PlatformActivity activity, params string[] args) =>
            PlatformServices.IdentifierPlugin.CallStatic(className, method, activity, args);
    }
}
