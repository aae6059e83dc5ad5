namespace QzScoreSender;

/// <summary>State of the key exchange.</summary>
public enum HandshakeStatus
{
    NONE = 0,
    COMPLETED = 1,
    FAILED = 2,
    IN_PROGRESS = 9,
}
