namespace QzKit;

/// <summary>The platform's install-referrer client: one answer per request, on the main thread, a frame or more later.</summary>
public interface IInstallReferrerClient
{
    /// <summary>Asks for the referrer; exactly one of the callbacks runs.</summary>
    void GetInstallReferrer(Action<ReferrerDetails> onSuccess, Action<string> onError);
}
