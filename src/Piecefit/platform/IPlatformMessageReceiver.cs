namespace QzKit;

/// <summary>A component that takes the platform's messages addressed to its element's name.</summary>
public interface IPlatformMessageReceiver
{
    /// <summary>Runs on the main thread for every message the platform sends to this element.</summary>
    void OnPlatformMessage(string message, string value);
}
