using Engine;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// Finds out which privacy rules apply: the GDPR first (a backend question), then, unless the GDPR
/// applies, California (an IP lookup). Any failure assumes the stricter rule. Construction forgets both
/// answers and starts the checks 0.1 s later; the callback runs once both are known.
/// </summary>
/// <remarks>
/// Only the newest check counts: constructing another supersedes this one, whose requests are cancelled
/// and whose late answers are dropped (logged), so two checks never both write the answers or both run
/// their callbacks.
/// </remarks>
public sealed class ConsentRequirements
{
    /// <summary>Seconds between construction and the first request.</summary>
    public const float StartDelaySeconds = 0.1f;

    private static ConsentRequirements? _current;
    private static bool? _isGdpr;
    private static bool? _isCcpa;

    static ConsentRequirements() => StaticState.Register(static () =>
    {
        _current = null;
        _isGdpr = null;
        _isCcpa = null;
    });

    private readonly Action? _callback;
    private ConsentCheckRequest? _request;

    /// <summary>Forgets both answers and starts the checks <see cref="StartDelaySeconds"/> later.</summary>
    public ConsentRequirements(Action? callback)
    {
        _callback = callback;
        if (_current is { } previous)
        {
            Log("A new requirement check supersedes the running one; its results are dropped");
            previous.Supersede();
        }
        _current = this;
        _isGdpr = null;
        _isCcpa = null;
        Routines.ActionDelayed(CheckGdpr, StartDelaySeconds);
    }

    /// <summary>Whether the GDPR applies; null while unknown.</summary>
    public static bool? IsGdpr => _isGdpr;

    /// <summary>Whether the Californian rules apply; null while unknown.</summary>
    public static bool? IsCcpa => _isCcpa;

    /// <summary>True when both answers are known.</summary>
    public static bool IsReady => _isGdpr.HasValue && _isCcpa.HasValue;

    /// <summary>True once a newer check replaced this one.</summary>
    public bool IsSuperseded { get; private set; }

    /// <summary>True once this check set both answers and ran its callback.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Writes "###ConsentRequirementsRequests: " + <paramref name="text"/>, always.</summary>
    public static void Log(string text) => QzLogger.Log("ConsentRequirementsRequests: " + text, false, true);

    private void Supersede()
    {
        IsSuperseded = true;
        _request?.Cancel();
    }

    private bool Dropped(string what)
    {
        if (!IsSuperseded) return false;
        Log("Dropped a superseded check's " + what);
        return true;
    }

    private void CheckGdpr()
    {
        if (Dropped("start")) return;
        Log("CheckGdpr");
        _request = new RequestIsGdpr(OnResponceGdpr, OnGdprFailed);
    }

    private void OnResponceGdpr(bool value)
    {
        if (Dropped("GDPR answer")) return;
        var settings = UserConsentSettings.i;
        Log("OnResponceGdpr = " + value);
        if (value)
        {
            _isGdpr = settings.isForceGdprSet ? settings.isForceGdprValue : true;
            if (!settings.isForceCaliforniaRequest)
            {
                _isCcpa = false;
                Done();
                return;
            }
        }
        else
        {
            _isGdpr = false;
        }
        CheckCppa();
    }

    private void OnGdprFailed()
    {
        if (Dropped("GDPR failure")) return;
        Log("Check is consents applyable failed");
        Log("Can't get data from server!");
        _isGdpr = true;
        CheckCppa();
    }

    private void CheckCppa()
    {
        Log("CheckCppa");
        _request = new RequestIsCalifornia(OnResponceCalifornia, OnCaliforniaFailed);
    }

    private void OnResponceCalifornia(bool value)
    {
        if (Dropped("California answer")) return;
        var settings = UserConsentSettings.i;
        Log("OnResponceCalifornia = " + value);
        _isCcpa = settings.isForceCaliforniaSet ? settings.isForceCaliforniaValue : value;
        Done();
    }

    private void OnCaliforniaFailed()
    {
        if (Dropped("California failure")) return;
        Log("Check is consents applyable failed");
        _isCcpa = true;
        Log("Can't get data from server!");
        Done();
    }

    private void Done()
    {
        Log("SET isGdpr=" + _isGdpr + "  isCcpa=" + _isCcpa);
        IsFinished = true;
        if (ReferenceEquals(_current, this)) _current = null;
        try
        {
            _callback?.Invoke();
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, "[ConsentRequirements] callback failed");
        }
    }
}
