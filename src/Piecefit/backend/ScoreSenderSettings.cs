using QzKit;

namespace QzScoreSender;

/// <summary>Settings of the score senders.</summary>
public partial class ScoreSenderSettings : SerializableSettings<ScoreSenderSettings>
{
    /// <summary>Minimum game seconds between two cooldown sends.</summary>
    public float _cooldown = 10f;

    /// <summary>A cooldown call that comes too early drops its value instead of keeping it.</summary>
    public bool _isIgnoreOnCooldown;

    /// <summary>Minimum wall-clock seconds between two requests unless remote configuration says otherwise.</summary>
    public float throttleTime = 1f;

    public bool isLog;
}
