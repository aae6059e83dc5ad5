using Engine;
using QzUserConsent;

namespace QzKit;

/// <summary>
/// The desktop's consent platform: the ruleset from content/consent/&lt;id&gt;.json, the decisions in
/// the data directory (<see cref="ConsentDecisions"/>), and the consent sheet drawn in the game window.
/// It follows the requirement checks' answer: the GDPR (non-essential services off until given) where it
/// applies, else the Californian rules (on until opted out). Answers come a frame after each call.
/// </summary>
public sealed class LocalConsentPlatform : IConsentPlatform
{
    private readonly ConsentDecisions _decisions;
    private readonly Func<ConsentFramework> _framework;
    private string _rulesetId = "";
    private ConsentRuleset? _ruleset;
    private ConsentFramework _active;

    /// <summary>A platform whose decisions live under <paramref name="dataDirectory"/>; the framework from the requirement checks unless given.</summary>
    public LocalConsentPlatform(string dataDirectory, Func<ConsentFramework>? framework = null)
    {
        _decisions = new ConsentDecisions(dataDirectory);
        _framework = framework ?? (static () => ConsentRequirements.IsGdpr == true ? ConsentFramework.Gdpr : ConsentFramework.Ccpa);
    }

    /// <inheritdoc />
    public event Action<IReadOnlyList<ServiceConsent>>? ConsentUpdated;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>True when the platform forwards consent to the other vendors' SDKs.</summary>
    public bool IsConsentMediation { get; private set; }

    /// <summary>The decisions on disk.</summary>
    public ConsentDecisions Decisions => _decisions;

    /// <summary>The framework of the last initialisation.</summary>
    public ConsentFramework Framework => _active;

    /// <summary>The ruleset of the last initialisation; null before one succeeded.</summary>
    public ConsentRuleset? Ruleset => _ruleset;

    /// <summary>The sheet on screen, or null.</summary>
    public ConsentSheet? Sheet { get; private set; }

    /// <inheritdoc />
    public void SetRulesetId(string rulesetId) => _rulesetId = rulesetId ?? "";

    /// <inheritdoc />
    public void SetConsentMediation(bool enabled) => IsConsentMediation = enabled;

    /// <inheritdoc />
    public void Initialize(Action<ConsentReadyStatus> onReady, Action<string> onError)
    {
        var id = _rulesetId;
        Next(() =>
        {
            var ruleset = ConsentRuleset.Load(id, out var error);
            if (ruleset is null)
            {
                onError?.Invoke(error);
                return;
            }
            _ruleset = ruleset;
            _active = _framework();
            _decisions.Load();
            IsInitialized = true;
            var shouldCollect = _active == ConsentFramework.Gdpr && !_decisions.Covers(ruleset.Id, ruleset.Version, ruleset.Services.Select(s => s.Name));
            onReady?.Invoke(new ConsentReadyStatus(shouldCollect, CurrentConsents()));
        });
    }

    /// <inheritdoc />
    public void ClearUserSession(Action onSuccess, Action<string> onError) => Next(() =>
    {
        try
        {
            _decisions.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            onError?.Invoke(ex.Message);
            return;
        }
        onSuccess?.Invoke();
    });

    /// <inheritdoc />
    public void ShowFirstLayer(Action<IReadOnlyList<ServiceConsent>> onDismiss)
    {
        if (!IsInitialized || _ruleset is null)
        {
            Log.Error("[ConsentPlatform] the consent sheet was asked for before the platform was initialised");
            return;
        }
        if (Sheet.Alive()) return;
        var ruleset = _ruleset;
        // Reopened over a stored decision, back closes the sheet; at first collection only a choice does.
        var canClose = _decisions.Covers(ruleset.Id, ruleset.Version, ruleset.Services.Select(s => s.Name));
        var statuses = CurrentConsents().ToDictionary(c => c.DataProcessor, c => c.Status, StringComparer.Ordinal);
        Sheet = ConsentSheet.Open(ruleset, _active, statuses, OptedOut, canClose, result =>
        {
            Sheet = null;
            if (result is not null) Store(result);
            var consents = CurrentConsents();
            onDismiss?.Invoke(consents);
            if (result is not null) ConsentUpdated?.Invoke(consents);
        });
    }

    /// <inheritdoc />
    public CcpaData? GetCcpaData()
    {
        if (!IsInitialized || _ruleset is null) return null;
        return new CcpaData(OptedOut, CcpaData.UsPrivacy(_active, OptedOut, _ruleset.Lspa));
    }

    private bool OptedOut => _active == ConsentFramework.Ccpa && (_decisions.Current?.ccpaOptedOut ?? false);

    /// <summary>Every service of the ruleset with its stored status, or the framework's default where none is stored.</summary>
    public IReadOnlyList<ServiceConsent> CurrentConsents()
    {
        if (_ruleset is null) return Array.Empty<ServiceConsent>();
        var byDefault = _active == ConsentFramework.Ccpa && !OptedOut;
        return _ruleset.Services
            .Select(s => new ServiceConsent(s.Name, s.IsEssential || (_decisions.StatusOf(s.Name) ?? byDefault), s.TemplateId, s.IsEssential))
            .ToList();
    }

    private void Store(ConsentSheetResult result)
    {
        var ruleset = _ruleset!;
        var optedOut = _active == ConsentFramework.Ccpa && result.OptedOut;
        var consents = ruleset.Services.Select(s =>
        {
            var status = s.IsEssential || (_active == ConsentFramework.Ccpa
                ? !optedOut
                : result.Statuses.TryGetValue(s.Name, out var given) && given);
            return new ServiceConsent(s.Name, status, s.TemplateId, s.IsEssential);
        });
        _decisions.Save(ruleset.Id, ruleset.Version, consents, optedOut);
    }

    private static void Next(Action action) => Routines.ActionDelayed(() =>
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[ConsentPlatform] callback failed");
        }
    });
}
