using System.Collections;
using System.Text;
using Engine;
using QzUserConsent;

namespace QzKit;

/// <summary>
/// Gathers the identifiers every backend call needs: the reward platform's user id (content provider,
/// or else the installation link, then the install referrer), the advertising id and the app-set id.
/// Collection starts once remote configuration is active and consent is set, runs again on every consent
/// change and on focus gains after the first seconds, and holds queued tasks until every source answered.
/// </summary>
public sealed class UserIdController : SingletonMonoless<UserIdController>
{
    /// <summary>The content provider is a user-id source at all (the remote switch decides whether it is used).</summary>
    public const bool IS_CONTENT_READER_USE = true;

    /// <summary>Remote key of the content-reader switch.</summary>
    public const string ContentProviderEnabledKey = RemoteConfigKeys.CONTENT_PROVIDER_ENABLED;

    /// <summary>Seconds after start before a focus gain collects the identifiers again.</summary>
    public const float FocusRetrieveAfterSeconds = 3f;

    private const string LogPrefix = ">$UserIdGetter: ";

    private static readonly Queue<Action?> _q = new();

    static UserIdController() => StaticState.Register(static () => _q.Clear());

    public IUserIdGettable installReferrer = null!;
    public IUserIdGettable intentReciever = null!;
    public IUserIdGettable contentReader = null!;
    public IUserIdGettable iosIdentifier = null!;
    public IUserIdGettable iosAdvertising = null!;
    public IUserIdGettable appsetUserId = null!;
    public IUserIdGettable gaidUserId = null!;

    /// <summary>The waiting routine is watching the sources.</summary>
    public bool isWaitingForGet;

    private readonly Action _onConsentChanged;
    private FirebaseRemoteCachedValue<bool>? _isContentReaderEnabled;
    private Routine? _servicesWaiter;

    /// <summary>Builds the service; the engine's boot calls this through <see cref="SingletonMonoless{T}.instance"/>.</summary>
    public UserIdController() => _onConsentChanged = _RetrieveAllIds;

    /// <summary>Remote configuration is active and consent is set.</summary>
    public static bool IsServicesReady => RemoteConfigAccess.IsUpdated && ConsentAccess.IsConsentSet;

    /// <summary>The remote switch "contentProviderEnabled" (default true).</summary>
    public bool IsContentReaderEnabled =>
        IS_CONTENT_READER_USE && RemoteConfigAccess.Cached(ref _isContentReaderEnabled, RemoteConfigKeys.ContentProviderEnabled, ContentProviderEnabledKey, true);

    /// <summary>The user-id sources in the order they are asked.</summary>
    public IReadOnlyList<IUserIdGettable> IdsUserId => IsContentReaderEnabled
        ? new[] { contentReader }
        : new[] { intentReciever, installReferrer };

    /// <summary>The sources of the device's identifiers.</summary>
    public IReadOnlyList<IUserIdGettable> IdsGeneral => new[] { iosIdentifier, appsetUserId, gaidUserId };

    /// <summary>The user-id sources, then the general ones.</summary>
    public IReadOnlyList<IUserIdGettable> IdsActive => IdsUserId.Concat(IdsGeneral).ToArray();

    /// <summary>The first user id a source yielded; empty when none did.</summary>
    public string UserId => IdsUserId.FirstOrDefault(s => s.IsSet)?.Value ?? string.Empty;

    /// <summary>The advertising id, only once consent is set and allows it; empty otherwise.</summary>
    public string AdvertisingIdentifier => IsAdvertisingAllowed ? gaidUserId.Value : string.Empty;

    /// <summary>The advertising id is known (whatever consent says).</summary>
    public bool IsAdvertisingIdentifierSet => gaidUserId.IsSet;

    /// <summary>The app-set id; empty when unknown.</summary>
    public string AppSetId => appsetUserId.Value;

    /// <summary>The iOS advertising id under the same consent rule; empty on this platform.</summary>
    public string IDFA => IsAdvertisingAllowed ? iosAdvertising.Value : string.Empty;

    /// <summary>Every active source has answered.</summary>
    public bool IsGettersDone => IdsActive.All(s => s.IsDone);

    /// <summary>Tasks waiting for the identifiers.</summary>
    public static int QueuedTaskCount => _q.Count;

    private static bool IsAdvertisingAllowed => ConsentAccess.IsConsentSet && ConsentAccess.IsConsentOrbly;

    /// <summary>False for an empty id or one made only of spaces, "-" and "0".</summary>
    public static bool IsIdValid(string? id) =>
        !string.IsNullOrEmpty(id) && id.Any(c => c is not (' ' or '-' or '0'));

    /// <summary>Runs <paramref name="action"/> once every active source has answered (at once when they have).</summary>
    public static void ExecuteOnAdvertisingId(Action action)
    {
        var service = instance;
        service.Log("Enquque task");
        _q.Enqueue(action);
        service.CheckTasksExec();
    }

    /// <summary>
    /// The identifier part of a backend query: "&amp;gaid=" (or "&amp;googleAdId=") with a valid advertising id,
    /// "&amp;user_id=" (or "&amp;userId=") with a user id, "&amp;idfv=" with an app-set id, then the consent
    /// parameter; without <paramref name="isAppendPrefix"/> the leading "&amp;" goes. Each value is escaped for
    /// the query; plain ids read unchanged.
    /// </summary>
    public string GetIdentifiers(bool isOldGaidName, bool isAppendPrefix, bool isUserIdUnderscore)
    {
        var sb = new StringBuilder();
        var gaid = AdvertisingIdentifier;
        if (IsIdValid(gaid)) sb.Append(BackendQuery.Param(isOldGaidName ? "googleAdId" : "gaid", gaid));
        var userId = UserId;
        if (userId.Length > 0) sb.Append(BackendQuery.Param(isUserIdUnderscore ? "user_id" : "userId", userId));
        var appSet = AppSetId;
        if (appSet.Length > 0) sb.Append(BackendQuery.Param("idfv", appSet));
        sb.Append(ConsentAccess.GetConsentDataParamsUrl(true));
        var result = sb.ToString();
        if (!isAppendPrefix) result = result.TrimStart('&');
        Log("GetIdentifiers: " + result, isSensitive: true);
        return result;
    }

    protected override void OnCreate()
    {
        _ = UserIdAndroidPluginManager.instance;
        installReferrer = new InstallReferrerUserid();
        intentReciever = new IntentRecieverUserid();
        contentReader = new ContentReaderUserid();
        iosIdentifier = new IdvfIosUserId();
        iosAdvertising = new IdfaIosUserId();
        appsetUserId = new AppsetUserId();
        gaidUserId = new GaidUserId();
    }

    protected override void OnStart()
    {
        ConsentAccess.OnConsentChanged += _onConsentChanged;
        _RetrieveAllIds();
    }

    protected override void OnFocusChanged(bool focus)
    {
        if (!focus) return;
        if (!IsContentReaderEnabled) intentReciever.Retrieve();
        if (Time.RealtimeSinceStartup > FocusRetrieveAfterSeconds) _RetrieveAllIds();
    }

    protected override void OnDispose()
    {
        ConsentAccess.OnConsentChanged -= _onConsentChanged;
        foreach (var source in new[] { installReferrer, intentReciever, contentReader, iosIdentifier, iosAdvertising, appsetUserId, gaidUserId })
            source?.Dispose();
    }

    /// <summary>
    /// Asks every active source once the services are ready; until then one routine (never more) checks
    /// every frame and comes back here when they are.
    /// </summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void _RetrieveAllIds()
#pragma warning restore IDE1006
    {
        Log("### _RetrieveAllIds");
        if (!IsServicesReady)
        {
            if (_servicesWaiter is { IsDone: false }) return;
            _servicesWaiter = StartRoutine(WaitServicesReady());
            return;
        }
        foreach (var source in IdsActive)
        {
            Log("### _Retrieve: " + source.GetType().Name);
            source.Retrieve();
        }
        StartRoutine(WaitingIdsExec());
    }

    /// <summary>Waits frame by frame for every active source in turn, logs the ids, then runs the queued tasks.</summary>
    public IEnumerator WaitingIdsExec()
    {
        Log("WaitingIdsExec");
        isWaitingForGet = true;
        foreach (var source in IdsActive)
        {
            Log($"wait {source.GetType().Name} to be done");
            while (!source.IsDone) yield return null;
        }
        isWaitingForGet = false;
        Log("======== IDs RETRIEVED: ========", isSensitive: true);
        Log($"UserId: {UserId}; AdvertisingIdentifier: {AdvertisingIdentifier}; AppSetId: {AppSetId}", isSensitive: true);
        Log("======== - - - OK - - - ========", isSensitive: true);
        CheckTasksExec();
    }

    /// <summary>Runs the queued tasks when every source is done; otherwise makes sure one waiting routine runs.</summary>
    public void CheckTasksExec()
    {
        var done = IsGettersDone;
        Log($"CheckTasksExec IsGettersDone={done} isWaitingForGet={isWaitingForGet}");
        if (done)
        {
            Log("Executing tasks.");
            while (_q.Count > 0)
            {
                var task = _q.Dequeue();
                if (task is null) continue;
                try
                {
                    task();
                }
                catch (Exception ex)
                {
                    Engine.Log.Exception(ex, "[UserIdController] queued task failed");
                }
            }
        }
        else if (!isWaitingForGet)
        {
            StartRoutine(WaitingIdsExec());
        }
    }

    private IEnumerator WaitServicesReady()
    {
        while (!IsServicesReady) yield return null;
        _servicesWaiter = null;
        _RetrieveAllIds();
    }

    private void Log(string msg, bool isSensitive = false)
    {
        if (UserIdControllerSettings.i.IsLog) QzLogger.Log(LogPrefix + msg, isSensitive);
    }
}
