using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;
using QzKit;
using QzUserConsent;

namespace QzScoreSender;

/// <summary>
/// Signs the encrypted sender's score reports. Once per run it makes a 2048-bit RSA key pair off the main
/// thread, registers the public key with the player's identifiers at the games API ("/post/game-key"),
/// and signs every webhook query (RSA-SHA256, PKCS#1 v1.5) so the backend can tell the report came
/// unchanged from the installation that registered the key. The private key never leaves the process.
/// </summary>
/// <remarks>
/// A failed exchange still ends in <see cref="HandshakeStatus.COMPLETED"/>, so reports are not held for
/// ever, but leaves <see cref="IsKeyRegistered"/> false; the next <see cref="HandshakeCheck"/> tries again.
/// The key set is published once, by the task that made it, for this object only.
/// </remarks>
public sealed class ScoreEncryption
{
    /// <summary>A failed key exchange counts as completed.</summary>
    public const bool isForcedInvoke = true;

    /// <summary>Tasks that may wait for the key exchange; beyond this the oldest is dropped.</summary>
    public const int MaxWaitingTasks = 100;

    /// <summary>Path of the key exchange on the games API host.</summary>
    public const string KeyExchangePath = "/post/game-key";

    /// <summary>Tries of the key-exchange request.</summary>
    public const int KeyExchangeTries = 5;

    private const string LogPrefix = "[ScoreSend]: ";

    /// <summary>The private key in the platform's key text form; memory only, never logged.</summary>
    public string keyXmlPriv = string.Empty;

    /// <summary>The public key (modulus and exponent) in the platform's key text form.</summary>
    public string keyXmlPub = string.Empty;

    /// <summary>User id the key was last registered for.</summary>
    public string useridLast = string.Empty;

    /// <summary><see cref="useridLast"/> has been taken once.</summary>
    public bool isUserIdLastSet;

    private readonly List<Action> actionsWaiting = new();
    private readonly Task _keyTask;
    private RSA? rsa;
    private volatile bool isInitializedKey;
    private bool _keyErrorLogged;
    private bool isWaiting;
    private Routine? handshakeRoutine;
    private int _exchangeGeneration;

    /// <summary>Starts key generation and, once the key and the identifiers are ready, the first key exchange.</summary>
    public ScoreEncryption()
    {
        useridLast = string.Empty;
        _keyTask = Task.Run(GenerateKeyAsync);
        Routines.StartRoutine(WaitForThings(() =>
        {
            useridLast = userid;
            HandshakeCheck();
        }));
    }

    /// <summary>State of the key exchange.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public HandshakeStatus handshakeStatus { get; private set; } = HandshakeStatus.NONE;
#pragma warning restore IDE1006

    /// <summary>The public key: Base64 of its DER SubjectPublicKeyInfo (392 characters for 2048 bits).</summary>
    public string EncodedPublic { get; private set; } = string.Empty;

    /// <summary><see cref="EncodedPublic"/> with "+" and "/" escaped for an address.</summary>
    public string EncodedPublicUrlFriendly { get; private set; } = string.Empty;

    /// <summary>The key pair and its encodings are ready.</summary>
    public bool IsKeyReady => isInitializedKey;

    /// <summary>The key exchange has ended (registered or given up).</summary>
    public bool IsKeySended => handshakeStatus == HandshakeStatus.COMPLETED;

    /// <summary>The backend accepted the key of the last exchange.</summary>
    public bool IsKeyRegistered { get; private set; }

    /// <summary>Tasks waiting for the key exchange.</summary>
    public int WaitingTaskCount => actionsWaiting.Count;

#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    /// <summary>The application identifier.</summary>
    public static string applicationId => Application.Identifier;

    /// <summary>The advertising id as the identifier service hands it out.</summary>
    public static string gaid => UserIdController.instance.AdvertisingIdentifier;

    /// <summary>The app-set id.</summary>
    public static string appsetid => UserIdController.instance.AppSetId;

    /// <summary>The platform user id.</summary>
    public static string userid => UserIdController.instance.UserId;
#pragma warning restore IDE1006

    /// <summary>Not empty and containing a character other than "0" and "-".</summary>
    public static bool IsGaidValid(string? gaid) => !string.IsNullOrEmpty(gaid) && gaid.Any(c => c is not ('0' or '-'));

    /// <summary>Whole seconds from 1970-01-01 to now, UTC.</summary>
    public static long DatetimeToTimestamp() => WallClock.UtcNow.ToUnixTimeSeconds();

    /// <summary>On pause the current user id is remembered; on resume the key exchange is checked a frame later.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause) useridLast = userid;
        else Routines.ActionDelayed(HandshakeCheck, 0f);
    }

    /// <summary>Starts a key exchange when none was made, when the last one was not accepted, or when the user id changed.</summary>
    public void HandshakeCheck()
    {
        Log("Check is handshake needed...");
        if (!isUserIdLastSet)
        {
            isUserIdLastSet = true;
            useridLast = userid;
        }
        var current = userid;
        if (useridLast != current)
        {
            Log("UserId has changed! Sendig new key...");
            useridLast = current;
            handshakeStatus = HandshakeStatus.NONE;
            Handshake();
            return;
        }
        if (handshakeStatus == HandshakeStatus.NONE || (handshakeStatus == HandshakeStatus.COMPLETED && !IsKeyRegistered)) Handshake();
    }

    /// <summary>Stops a running key exchange and starts a new one.</summary>
    public void Handshake()
    {
        if (handshakeRoutine is not null) Routines.StopRoutine(handshakeRoutine);
        handshakeRoutine = Routines.StartRoutine(HandshakeRoutine(++_exchangeGeneration));
    }

    /// <summary>Runs <paramref name="a"/> now when the exchange has ended, else once it has; at most <see cref="MaxWaitingTasks"/> wait.</summary>
    public void ExecuteOnReady(Action a)
    {
        if (handshakeStatus == HandshakeStatus.COMPLETED)
        {
            a();
            return;
        }
        Log("Task added to wainig for key send list...");
        if (actionsWaiting.Count >= MaxWaitingTasks)
        {
            actionsWaiting.RemoveAt(0);
            QzLogger.LogError(LogPrefix + $"more than {MaxWaitingTasks} reports wait for the key exchange; the oldest is dropped");
        }
        actionsWaiting.Add(a);
        if (isWaiting) return;
        isWaiting = true;
        Routines.StartRoutine(WaitKeySent());
    }

    /// <summary>The signed webhook address of a report, built with the identifiers and the time of this moment.</summary>
    public string GetUrlScoreSend(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? cust)
    {
        Log(ScoreQuery.Describe(score, amount, isNewRecord));
        Log("GetScoreSend Data. Handshake: " + handshakeStatus, isForced: true);
        var query = ScoreQuery.Build(score, amount, isNewRecord, cust, DatetimeToTimestamp());
        var signature = EncryptionExt.ToUrlFriendly(GetSignature(query, string.Empty));
        var url = BackendQuery.Url(BackendSettings.i.gamesApiHost, ScoreQuery.WebhookPath + "?" + query + "&signature=" + signature);
        Log("URL: " + url, isSensitive: true);
        return url;
    }

    /// <summary>
    /// Base64 RSA-SHA256 PKCS#1 v1.5 signature of the UTF-8 bytes of <paramref name="a"/>: with the private
    /// key text <paramref name="key"/> loaded for this call, or with this run's key when it is empty.
    /// </summary>
    public string GetSignature(string a, string key)
    {
        var data = Encoding.UTF8.GetBytes(a);
        if (!string.IsNullOrEmpty(key))
        {
            using var loaded = RSA.Create();
            loaded.FromXmlString(key);
            return Convert.ToBase64String(loaded.SignData(data, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        }
        var own = isInitializedKey ? rsa : null;
        if (own is null) throw new InvalidOperationException("the signing key is not ready");
        return Convert.ToBase64String(own.SignData(data, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
    }

    /// <summary>The key-exchange address: ids (empty when unknown) and version escaped, the key in its address-safe form.</summary>
    public string KeyExchangeAddress() => BackendQuery.Url(BackendSettings.i.gamesApiHost,
        KeyExchangePath + "?applicationId=" + BackendQuery.Escape(applicationId)
        + BackendQuery.Param("gaid", gaid)
        + BackendQuery.Param("idfv", appsetid)
        + BackendQuery.Param("userId", userid)
        + BackendQuery.Param("gameVersion", Application.Version)
        + "&publicKey=" + EncodedPublicUrlFriendly);

    /// <summary>
    /// Waits one frame, then every 0.1 s (unscaled) for the key and for consent (no limit), then up to about
    /// 0.5 s for the identifiers and up to 3 s for remote configuration, then calls <paramref name="callback"/>.
    /// Ends without calling it when key generation failed.
    /// </summary>
    public IEnumerator WaitForThings(Action? callback)
    {
        yield return null;
        Log("Wait for parameters...");
        while (!isInitializedKey)
        {
            if (_keyTask.IsCompleted)
            {
                ReportKeyError();
                yield break;
            }
            yield return new WaitForSecondsRealtime(0.1f);
        }
        while (!ConsentAccess.IsConsentSet) yield return new WaitForSecondsRealtime(0.1f);
        var timer = 0.5f;
        while (!UserIdController.instance.IsGettersDone && timer > 0f)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            timer -= Time.UnscaledDeltaTime;
        }
        timer = 3f;
        while (!RemoteConfigAccess.IsUpdated && timer > 0f)
        {
            yield return null;
            timer -= Time.UnscaledDeltaTime;
        }
        Log("Waiting for set ids DONE.");
        callback?.Invoke();
    }

    private async Task GenerateKeyAsync()
    {
        await Task.Delay(50).ConfigureAwait(false);
        var pair = RSA.Create(2048);
        try
        {
            await Task.Delay(50).ConfigureAwait(false);
            keyXmlPriv = pair.ToXmlString(true);
            keyXmlPub = pair.ToXmlString(false);
            await Task.Delay(50).ConfigureAwait(false);
            EncodedPublic = Convert.ToBase64String(pair.ExportSubjectPublicKeyInfo());
            EncodedPublicUrlFriendly = EncryptionExt.ToUrlFriendly(EncodedPublic);
            await Task.Delay(50).ConfigureAwait(false);
            rsa = pair;
            // Volatile write after every key field: the main thread reads them only after seeing this.
            isInitializedKey = true;
        }
        catch
        {
            pair.Dispose();
            throw;
        }
    }

    private void ReportKeyError()
    {
        if (_keyErrorLogged) return;
        _keyErrorLogged = true;
        var reason = _keyTask.Exception?.GetBaseException().Message ?? "unknown error";
        QzLogger.LogError(LogPrefix + "key generation failed (" + reason + "); no key exchange, signed reports wait");
    }

    private IEnumerator HandshakeRoutine(int generation)
    {
        if (NetworkStatsSender.IsOldScoring) yield break;
        Log("SendKey check...");
        handshakeStatus = HandshakeStatus.IN_PROGRESS;
        yield return WaitForThings(null);
        if (!isInitializedKey)
        {
            handshakeStatus = HandshakeStatus.NONE;
            handshakeRoutine = null;
            yield break;
        }
        var url = KeyExchangeAddress();
        Log("KeySend...", isForced: true);
        Log("KeySend URL: " + url, isSensitive: true);
        _ = new QzWebRequest(url, true, answer => OnKeySent(generation, answer), () => OnKeyFailed(generation), KeyExchangeTries, true);
        yield return null;
        handshakeRoutine = null;
    }

    private void OnKeySent(int generation, string answer)
    {
        if (generation != _exchangeGeneration) return;
        IsKeyRegistered = true;
        handshakeStatus = HandshakeStatus.COMPLETED;
        Log("KeySend Responce: " + answer, isForced: true);
    }

    private void OnKeyFailed(int generation)
    {
        if (generation != _exchangeGeneration) return;
        Log("KeySend FAILED", isForced: true);
        Log("KeySend FAILED but ignored. ForcedInvoke is active", isForced: true);
        IsKeyRegistered = false;
        handshakeStatus = HandshakeStatus.COMPLETED;
    }

    private IEnumerator WaitKeySent()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(0.2f);
            if (handshakeStatus == HandshakeStatus.COMPLETED)
            {
                Log("Key sended! Execute tasks from list...");
                var tasks = actionsWaiting.ToArray();
                actionsWaiting.Clear();
                foreach (var task in tasks)
                {
                    try
                    {
                        task();
                    }
                    catch (Exception ex)
                    {
                        Engine.Log.Exception(ex, "[ScoreEncryption] waiting task failed");
                    }
                }
                Log("Task list executed OK");
                isWaiting = false;
                yield break;
            }
            Log("Wait for key send (" + actionsWaiting.Count + " tasks)...");
        }
    }

    private static void Log(string msg, bool isSensitive = false, bool isForced = false)
    {
        if (ScoreSenderSettings.i.isLog) QzLogger.Log(LogPrefix + msg, isSensitive, isForced);
    }
}
