namespace QzKit;

/// <summary>How far a download has come: bytes so far and the announced total (-1 when the server gave none).</summary>
public readonly record struct DownloadProgress(long BytesReceived, long TotalBytesToReceive)
{
    /// <summary>Whole percent of the announced total, 0 when none was announced.</summary>
    public int ProgressPercentage => TotalBytesToReceive > 0 ? (int)(BytesReceived * 100 / TotalBytesToReceive) : 0;
}
