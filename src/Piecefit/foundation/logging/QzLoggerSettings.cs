namespace QzKit;

/// <summary>Switches of the service kit's logger.</summary>
public partial class QzLoggerSettings : SerializableSettings<QzLoggerSettings>
{
    /// <summary>Write ordinary log lines.</summary>
    public bool isLog;

    /// <summary>Also write lines marked as sensitive.</summary>
    public bool IsLogSensitiveData;
}
