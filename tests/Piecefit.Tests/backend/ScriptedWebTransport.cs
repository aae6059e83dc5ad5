using Engine;

namespace Piecefit.Tests.Backend;

/// <summary>
/// A web transport that answers from a script, a frame later on the main thread as the real one does.
/// A script answer of null leaves the request hanging; <see cref="Sent.Complete"/> can still answer it late.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    /// <summary>What a request gets; by default an empty 200.</summary>
    public Func<WebRequest, WebResponse?> Script { get; set; } = _ => Ok("");

    /// <summary>Every request sent, in order, with the unscaled time it was sent at.</summary>
    public List<Sent> Requests { get; } = new();

    public void Send(WebRequest request, Action<WebResponse> onComplete)
    {
        Requests.Add(new Sent(request, Time.UnscaledTime, onComplete));
        if (Script(request) is { } answer) World.Current.Post(() => onComplete(answer));
    }

    public static WebResponse Ok(string body) => new(WebResult.Success, 200, null, body);

    public static WebResponse Status(long code) =>
        new(code is >= 200 and < 300 ? WebResult.Success : WebResult.ProtocolError, code, $"HTTP/1.1 {code}", "");

    public static WebResponse Refused() => new(WebResult.ConnectionError, 0, "Connection refused", "");

    /// <summary>A request as the transport saw it.</summary>
    public sealed record Sent(WebRequest Request, float At, Action<WebResponse> Complete);
}
