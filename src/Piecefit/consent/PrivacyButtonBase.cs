using Engine;

namespace QzUserConsent;

/// <summary>
/// A button shown only to users under one privacy rule: every <see cref="time"/> seconds (the first time
/// on the first frame) it shows its <see cref="panel"/> exactly when the rule is known to apply.
/// </summary>
public abstract class PrivacyButtonBase : Component
{
    /// <summary>Seconds between two visibility checks.</summary>
    public const float time = 0.3f;

    /// <summary>The object shown or hidden.</summary>
    public Element? panel;

    /// <summary>Time since the last check; starts full so the first frame checks.</summary>
    public float timer = time;

    /// <summary>The rule this button belongs to: null while unknown.</summary>
    protected abstract bool? Applies { get; }

    /// <summary>What a click does.</summary>
    protected abstract void OnClickButton();

    protected override void Start()
    {
        var button = panel?.GetComponentInChildren<Button>(includeInactive: true) ?? GetComponent<Button>();
        if (panel is null) Log.Error($"[{GetType().Name}] no panel to show or hide");
        if (button is null) Log.Error($"[{GetType().Name}] no button to listen to");
        else button.OnClick.AddListener(OnClickButton);
        Set();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < time) return;
        timer = 0f;
        Set();
    }

    /// <summary>Shows the panel exactly when the rule is known to apply.</summary>
    public void Set()
    {
        // The panel is a child: hiding this component's own element would stop the checks that show it again.
        if (panel is null) return;
        var visible = Applies == true;
        if (panel.ActiveSelf != visible) panel.SetActive(visible);
    }
}
