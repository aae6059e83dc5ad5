using Engine;

namespace QzKit;

/// <summary>
/// The POST twin of <see cref="QzWebRequest"/>: the same tries, waits, time-out and callbacks, with a UTF-8
/// body of the given content type. Its lines use the same prefix and the same ad-unit ids gate.
/// </summary>
public class QzWebPostRequest : QzWebRequest
{
    /// <summary>The request body.</summary>
    protected readonly string _dataPost;

    /// <summary>The body's content type.</summary>
    protected readonly string _contentType;

    /// <summary>A POST with the built-in credentials when <paramref name="isAuth"/> is true, else none; starts at once.</summary>
    public QzWebPostRequest(string uri, string dataPost, bool isAuth, string contenttype, Action<string>? onSuccess, Action? onFail, int maxTryCount = 5, bool isWaitInternet = true, Component? host = null)
        : this(uri, dataPost, contenttype, onSuccess, onFail, maxTryCount, isWaitInternet, host, isAuth ? authNameE : "", isAuth ? authPassE : "")
    {
    }

    /// <summary>A POST with explicit credentials (empty for none); starts at once.</summary>
    public QzWebPostRequest(string uri, string dataPost, string contenttype, Action<string>? onSuccess, Action? onFail, int maxTryCount, bool isWaitInternet, Component? host, string? username, string? password)
        : base(uri, onSuccess, onFail, maxTryCount, isWaitInternet, host, username, password, start: false)
    {
        _dataPost = dataPost ?? string.Empty;
        _contentType = string.IsNullOrEmpty(contenttype) ? "application/octet-stream" : contenttype;
        _Run();
    }

    /// <summary>A POST of the body as UTF-8 with its content type; the answer is buffered.</summary>
    protected override WebRequest CreateRequest() =>
        new(_url, "POST") { Body = _dataPost, ContentType = _contentType };

    /// <inheritdoc />
    protected override string ProtocolErrorLine(WebResponse response) => $"Protocol Error: {response.StatusCode} - {response.Error}";

    /// <inheritdoc />
    protected override string ClientErrorLine(WebResponse response) =>
        $"Client Error {response.StatusCode} - {response.Error}; HandlerUp: {_dataPost}; HandlerDown: {response.Text}";
}
