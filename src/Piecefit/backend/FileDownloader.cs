using Engine;

namespace QzKit;

/// <summary>
/// One asynchronous download of an address into a file. The body goes to a temporary file beside the
/// target and replaces it only when whole with a 2xx status, so a failed, short or cancelled download never
/// leaves a partial file where a whole one is expected. Progress and completion run on a worker thread.
/// </summary>
public sealed class FileDownloader
{
    /// <summary>A download that receives nothing for this long ends as an error.</summary>
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(30);

    // One client for the process; the idle limit below stands in for its overall time-out, which would
    // cut off a large file on a slow link.
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private volatile bool _completed;
    private Action<DownloadProgress>? _onProgress;
    private Action<DownloadCompletion>? _onDone;
    private CancellationTokenSource? _cancel;

    /// <summary>True once the last started download has finished, whichever way.</summary>
    public bool DownloadCompleted => _completed;

    /// <summary>
    /// Starts downloading <paramref name="address"/> into <paramref name="location"/>. Progress goes to
    /// <paramref name="onProgress"/>; at the end <paramref name="onDone"/> runs, then
    /// <see cref="DownloadCompleted"/> is set and both callbacks are dropped. Both run on a worker thread.
    /// </summary>
    public void DownloadFile(string address, string location, Action<DownloadProgress>? onProgress, Action<DownloadCompletion>? onDone)
    {
        _onProgress = onProgress;
        _onDone = onDone;
        _completed = false;
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        _ = Task.Run(() => RunAsync(address, location, cancel));
    }

    /// <summary>Cancels the download in progress; it completes as cancelled and leaves no file.</summary>
    public void CancelAsync() => _cancel?.Cancel();

    private async Task RunAsync(string address, string location, CancellationTokenSource cancel)
    {
        DownloadCompletion result;
        string? temp = null;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        try
        {
            var target = Path.GetFullPath(location);
            temp = QzNetworking.TemporarySibling(target);
            idle.CancelAfter(IdleTimeout);
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                result = new DownloadCompletion($"the server answered {(int)response.StatusCode} {response.StatusCode}", false);
            }
            else
            {
                var total = response.Content.Headers.ContentLength ?? -1;
                long received = 0;
                await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
                await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                {
                    var buffer = new byte[81920];
                    int read;
                    while ((read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false)) > 0)
                    {
                        idle.CancelAfter(IdleTimeout);
                        await file.WriteAsync(buffer.AsMemory(0, read), idle.Token).ConfigureAwait(false);
                        received += read;
                        Report(new DownloadProgress(received, total));
                    }
                }
                if (total >= 0 && received != total)
                {
                    result = new DownloadCompletion($"the body ended after {received} of {total} bytes", false);
                }
                else
                {
                    File.Move(temp, target, overwrite: true);
                    result = new DownloadCompletion(null, false);
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            result = new DownloadCompletion(null, true);
        }
        catch (OperationCanceledException)
        {
            result = new DownloadCompletion($"nothing received for {IdleTimeout.TotalSeconds:0} s", false);
        }
        catch (Exception ex)
        {
            result = new DownloadCompletion($"{ex.GetType().Name}: {ex.Message}", false);
        }
        finally
        {
            if (temp is not null) QzNetworking.TryDelete(temp);
        }

        try
        {
            _onDone?.Invoke(result);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[FileDownloader] completion callback failed");
        }
        _completed = true;
        _onProgress = null;
        _onDone = null;
    }

    private void Report(DownloadProgress progress)
    {
        try
        {
            _onProgress?.Invoke(progress);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[FileDownloader] progress callback failed");
        }
    }
}
