namespace QzKit;

/// <summary>How a download ended: an error text (error status, short body, transport failure), or cancelled, or whole.</summary>
public readonly record struct DownloadCompletion(string? Error, bool Cancelled)
{
    /// <summary>True when the whole body arrived with a 2xx status and the file is in place.</summary>
    public bool IsSuccess => Error is null && !Cancelled;
}
