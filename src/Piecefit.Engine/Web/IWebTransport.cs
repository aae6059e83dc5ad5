namespace Engine;

/// <summary>Carries web requests; must call <c>onComplete</c> on the main thread of the world.</summary>
public interface IWebTransport
{
    /// <summary>Sends <paramref name="request"/> off the main thread; <paramref name="onComplete"/> runs on the main thread at the start of a later frame.</summary>
    void Send(WebRequest request, Action<WebResponse> onComplete);
}
