namespace Engine;

/// <summary>Carries web requests; must call <c>onComplete</c> on the main thread of the world.</summary>
public interface IWebTransport
{
    void Send(WebRequest request, Action<WebResponse> onComplete);
}
