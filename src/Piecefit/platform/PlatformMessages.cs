using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// How the platform answers: a message with one string, addressed by element name, delivered on the
/// main thread a frame (or a set latency) after it was sent, as a phone's native plugins do.
/// </summary>
public static class PlatformMessages
{
    /// <summary>Delivers <paramref name="message"/> to <paramref name="objectName"/> after <paramref name="latencySeconds"/> of unscaled time (at least one frame).</summary>
    public static void Send(string objectName, string message, string value, float latencySeconds = 0f) =>
        Routines.StartRoutine(DeliverLater(objectName, message, value, latencySeconds));

    /// <summary>
    /// Hands the message to every receiving component on active elements of that name; false when there
    /// is none, which drops the message as the platform would.
    /// </summary>
    public static bool Deliver(string objectName, string message, string value)
    {
        var delivered = false;
        foreach (var scene in SceneManager.Current.Loaded)
            foreach (var root in scene.RootElements.ToArray())
                foreach (var element in root.SelfAndDescendants())
                {
                    if (element.Name != objectName || !element.ActiveInHierarchy) continue;
                    foreach (var receiver in element.GetComponents<IPlatformMessageReceiver>())
                    {
                        delivered = true;
                        try
                        {
                            receiver.OnPlatformMessage(message, value);
                        }
                        catch (Exception ex)
                        {
                            Log.Exception(ex, $"[PlatformMessages] {objectName}.{message} failed");
                        }
                    }
                }
        if (!delivered) Log.Warning($"[PlatformMessages] no receiver named '{objectName}' for {message}; the message is dropped");
        return delivered;
    }

    private static IEnumerator DeliverLater(string objectName, string message, string value, float latencySeconds)
    {
        if (latencySeconds > 0f) yield return new WaitForSecondsRealtime(latencySeconds);
        else yield return null;
        Deliver(objectName, message, value);
    }
}
