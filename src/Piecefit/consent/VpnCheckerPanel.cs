using System.Collections;
using Engine;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// The overlay that holds the game while the VPN check has not passed: a canvas "CanvasVpnChecker" at
/// sort order 32767, under the platform dialogs and the consent sheet, with a black half-transparent
/// "Image" over the whole screen that swallows every tap and checks again on each. It fades in and out
/// in 0.125 s of unscaled time and corrects itself every 0.5 s should it disagree with the check.
/// </summary>
public sealed class VpnCheckerPanel : LoadableOverlay<VpnCheckerPanel>
{
    /// <summary>The overlay's sort order: above every game canvas.</summary>
    public const int SortOrder = 32767;

    /// <summary>Seconds between two consistency checks.</summary>
    public const float TIME_DELAY_UPDATE = 0.5f;

    /// <summary>Opacity per unscaled second of the fade.</summary>
    public const float FadeSpeed = 8f;

#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    /// <summary>The overlay object shown or hidden.</summary>
    public Element? _panel { get; private set; }

    /// <summary>The overlay's opacity group.</summary>
    public CanvasGroup? _cg { get; private set; }

    /// <summary>The overlay is wanted visible.</summary>
    public bool _targetState { get; private set; }
#pragma warning restore IDE1006

    private Routine? _transition;
    private float _updTimer;
    private bool _isTestPassed;
    private Action<bool>? _listener;

    /// <summary>Builds the overlay, hidden, and listens to the check's result.</summary>
    public override void OnInitialize()
    {
        Element.Name = "CanvasVpnChecker";
        var canvas = Element.GetComponent<Canvas>() ?? Element.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        _cg = Element.GetComponent<CanvasGroup>() ?? Element.AddComponent<CanvasGroup>();
        _cg.Alpha = 0f;

        var image = new Element("Image", Element);
        image.Stretch();
        image.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var button = image.AddComponent<Button>();
        button.PressedTint = Color.White;
        button.OnClick.AddListener(() => VpnCheckerController.instance.Check());
        image.SetActive(false);
        _panel = image;

        _isTestPassed = VpnCheckerController.IsCreated && VpnCheckerController.instance.IsTestPassed();
        _listener = passed =>
        {
            _isTestPassed = passed;
            Consistency();
        };
        VpnCheckerController.onTestPassedChanged += _listener;
    }

    /// <summary>Fades the overlay in (true) or out (false).</summary>
    public void SetPanelState(bool isActive)
    {
        _targetState = isActive;
        if (_transition is { IsDone: false }) return;
        _transition = StartRoutine(Fade());
    }

    protected override void Update()
    {
        _updTimer += Time.UnscaledDeltaTime;
        if (_updTimer < TIME_DELAY_UPDATE) return;
        _updTimer = 0f;
        Consistency();
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) VpnCheckerController.onTestPassedChanged -= _listener;
        base.OnDestroy();
    }

    // The overlay shown over a passed check, or hidden over a failed one, is put right.
    private void Consistency()
    {
        var passed = VpnCheckerController.IS_SKIP || _isTestPassed;
        if (_targetState == passed) SetPanelState(!passed);
    }

    private IEnumerator Fade()
    {
        if (_panel is null || _cg is null) yield break;
        if (_targetState && !_panel.ActiveSelf)
        {
            _panel.SetActive(true);
            _cg.Alpha = 0f;
        }
        while (true)
        {
            var goal = _targetState ? 1f : 0f;
            var step = FadeSpeed * Time.UnscaledDeltaTime;
            _cg.Alpha = MathF.Abs(goal - _cg.Alpha) <= step ? goal : _cg.Alpha + MathF.Sign(goal - _cg.Alpha) * step;
            if (_cg.Alpha == goal)
            {
                _panel.SetActive(_targetState);
                yield break;
            }
            yield return null;
        }
    }
}
