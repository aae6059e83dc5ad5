/*
 * Runs the download cache and its downloader against a loopback server, with file ages driven by
 * the fixture's fake clock. Tests start a download through a helper whose callback adds the path
 * and thread to a shared list, then step frames until that list grows. The server picks its answer
 * by request target: an error, a slow body, a cut body, or a numbered text that shows which
 * request produced a file. Cache hits answer inside the call, while downloads answer in a later
 * frame, and several tests tell the two apart by that alone.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using QzKit;

namespace Piecefit.Tests.Backend;

public sealed class FilesDownloadCacheTests : BackendFixture, IDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly List<(string Path, int Thread)> _ready = new();
    /// <summary>
    /// Counts just the answers of the default branch, so the first ordinary download reads "version
    /// 1". It is raised with Interlocked because the server answers requests on pool threads.
    /// </summary>
    private int _version;

    public FilesDownloadCacheTests()
    {
        // The handler decides each case by target. "/short.png" announces 1000 bytes but sends 400
        // before the connection closes, which the client must treat as a failure.
        _server = new LoopbackHttpServer(r => r.Target switch
        {
            "/missing.png" => LoopbackHttpServer.Answer.Text("not here", 404),
            "/slow.bin" => Slow(),
            "/short.png" => new LoopbackHttpServer.Answer(200, new byte[1000], CutAfter: 400),
            _ => LoopbackHttpServer.Answer.Text("version " + Interlocked.Increment(ref _version)),
        });
    }

    /// <summary>
    /// The delay of 1.5 seconds leaves time for a cancel to arrive before there is a body to save.
    /// </summary>
    private static LoopbackHttpServer.Answer Slow()
    {
#pragma warning disable RS0030 // runs on the loopback server's own thread, standing in for a slow server
        Thread.Sleep(1500);
#pragma warning restore RS0030
        return LoopbackHttpServer.Answer.Text("slow");
    }

    private string Url(string path) => _server.Origin + path;

    private string CacheFolder => Path.Combine(Host.CachePath, FilesDownloadCache.PATH_CACHE_NAME);

    private void Download(string url, int expireTimeSec = 3600) =>
        FilesDownloadCache.DownloadFile(url, p => _ready.Add((p, Environment.CurrentManagedThreadId)), expireTimeSec);

    private void DownloadAndWait(string url, int expireTimeSec = 3600)
    {
        // Counted before the call, because a cached copy adds its entry inside Download; counting
        // afterwards would wait for an answer that had already come.
        var before = _ready.Count;
        Download(url, expireTimeSec);
        RunUntil(() => _ready.Count > before);
    }

    [Fact]
    public void A_download_lands_whole_in_the_cache_folder_and_answers_on_the_main_thread_stamped_with_the_wall_clock()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        Download(Url("/levels/pack1.json"));
        Assert.Empty(_ready); // a download never answers inside the call
        RunUntil(() => _ready.Count == 1);

        var (path, thread) = _ready[0];
        Assert.Equal(mainThread, thread);
        Assert.Equal(CacheFolder, Path.GetDirectoryName(path));
        Assert.EndsWith("]_pack1.json", path);
        Assert.Equal("version 1", File.ReadAllText(path));
        // The fake clock stands at its own fixed time, so this equality holds only if the cache
        // stamps the file from that clock instead of leaving the time set by the file system.
        Assert.Equal(Clock.GetUtcNow().UtcDateTime, File.GetLastWriteTimeUtc(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(CacheFolder)); // no temporary file left beside it
    }

    /// <summary>
    /// The limit is inclusive: with an expiry of 600 seconds a copy aged exactly 600 still serves,
    /// and one aged 601 is fetched again into the same path.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(600, false)]
    [InlineData(601, true)]
    public void A_cached_copy_serves_until_it_is_older_than_the_expiry_by_its_last_write(int ageSeconds, bool downloadsAgain)
    {
        DownloadAndWait(Url("/a.txt"), 600);
        var path = _ready[0].Path;
        Clock.Advance(TimeSpan.FromSeconds(ageSeconds));

        Download(Url("/a.txt"), 600);
        if (!downloadsAgain)
        {
            Assert.Equal(path, Assert.Single(_ready.Skip(1)).Path); // at once, inside the call
        }
        else
        {
            RunUntil(() => _ready.Count == 2);
            Assert.Equal(path, _ready[1].Path);
        }
        // The request count proves whether the server was asked, and the text proves which answer
        // the file now holds.
        Assert.Equal(downloadsAgain ? 2 : 1, _server.Requests.Count);
        Assert.Equal(downloadsAgain ? "version 2" : "version 1", File.ReadAllText(path));
    }

    [Fact]
    public void The_age_counts_from_the_last_write_not_the_creation()
    {
        DownloadAndWait(Url("/b.txt"), 600);
        var path = _ready[0].Path;
        Clock.Advance(TimeSpan.FromSeconds(1000));
        // The clock is 1000 seconds past the download, beyond the expiry of 600, but the last
        // write is only 10 seconds old, so the copy must still serve.
        File.SetLastWriteTimeUtc(path, Clock.GetUtcNow().UtcDateTime.AddSeconds(-10)); // rewritten 10 s ago

        Download(Url("/b.txt"), 600);
        // No frame has been stepped since the call, so a second entry here means the cached copy
        // answered at once.
        Assert.Equal(2, _ready.Count);
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// One case fails by its status code, the other by a body shorter than its Content-Length.
    /// </summary>
    [Theory]
    [InlineData("/missing.png")]
    [InlineData("/short.png")]
    public void A_failed_or_short_download_answers_empty_and_leaves_no_file(string path)
    {
        DownloadAndWait(Url(path));

        Assert.Equal("", _ready[0].Path);
        Assert.Empty(Directory.GetFiles(CacheFolder));
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Error loading: ", StringComparison.Ordinal));

        // The next call tries again rather than handing back a partial file.
        DownloadAndWait(Url(path));
        Assert.Equal("", _ready[1].Path);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void A_refused_connection_answers_empty()
    {
        // The port was bound and released a moment earlier, so nothing listens there and the
        // connection is refused.
        var port = FreePort();
        DownloadAndWait($"http://127.0.0.1:{port}/x.bin");
        Assert.Equal("", _ready[0].Path);
        Assert.Empty(Directory.GetFiles(CacheFolder));
    }

    /// <summary>
    /// Both calls are made before any frame runs, so the second finds the first still under way; it
    /// must join that download and still get its own callback.
    /// </summary>
    [Fact]
    public void Two_calls_for_one_address_share_one_download()
    {
        Download(Url("/shared.bin"));
        Download(Url("/shared.bin"));
        RunUntil(() => _ready.Count == 2);
        Assert.Single(_server.Requests);
        Assert.Equal(_ready[0].Path, _ready[1].Path);
        Assert.NotEqual("", _ready[0].Path);
    }

    /// <summary>
    /// The scheme does not count towards the file name, but the folder does: the two p1.json
    /// addresses end alike and must still get different files.
    /// </summary>
    [Fact]
    public void Http_and_https_of_one_address_share_a_file_and_other_addresses_do_not()
    {
        var http = FilesDownloadCache.GetFilePathForUrl("http://cdn.test/packs/p1.json");
        Assert.Equal(http, FilesDownloadCache.GetFilePathForUrl("https://cdn.test/packs/p1.json"));
        Assert.NotEqual(http, FilesDownloadCache.GetFilePathForUrl("https://cdn.test/other/p1.json"));
        Assert.NotEqual(http, FilesDownloadCache.GetFilePathForUrl("https://cdn.test/packs/p2.json"));
    }

    /// <summary>
    /// Backslashes, spaces, "?", "=", "&amp;" and non-ASCII letters each become an underscore,
    /// while dots stay. An address ending in a slash has an empty last segment, so the name is just
    /// the bracketed part and its underscore.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.test/a/..\\..\\..\\etc\\passwd", ".._.._.._etc_passwd")]
    [InlineData("http://cdn.test/a/report?user=1&next=..", "report_user_1_next_..")]
    [InlineData("http://cdn.test/a/\u00fcber datei.txt", "_ber_datei.txt")]
    [InlineData("http://cdn.test/a/", "")]
    public void A_hostile_last_segment_becomes_a_safe_name_inside_the_cache_folder(string link, string tail)
    {
        var path = FilesDownloadCache.GetFilePathForUrl(link);
        // GetFullPath resolves any ".." steps first, so a name that climbed out of the folder
        // would show a different parent here.
        Assert.Equal(CacheFolder, Path.GetDirectoryName(Path.GetFullPath(path)));
        var name = Path.GetFileName(path);
        Assert.Matches(new Regex(@"^\[[A-Za-z0-9+.=]{28}\]_"), name);
        Assert.Equal(tail, name[(name.IndexOf("]_", StringComparison.Ordinal) + 2)..]);
    }

    /// <summary>
    /// The cut counts from the front, so the ".png" after the 300 letters is lost.
    /// </summary>
    [Fact]
    public void A_long_last_segment_keeps_64_characters()
    {
        var name = FilesDownloadCache.GetFilenameFromLink("http://cdn.test/" + new string('x', 300) + ".png");
        Assert.Equal(new string('x', 64), name[(name.IndexOf("]_", StringComparison.Ordinal) + 2)..]);
    }

    [Fact]
    public void The_downloader_reports_progress_then_completion_and_a_cancel_leaves_nothing()
    {
        var location = Path.Combine(Host.CachePath, "direct.bin");
        var downloader = new FileDownloader();
        var progress = new List<DownloadProgress>();
        DownloadCompletion? done = null;
        // The list is locked in the callback because progress may be reported from another thread;
        // it is read only after DownloadCompleted holds.
        downloader.DownloadFile(Url("/direct.bin"), location, p => { lock (progress) progress.Add(p); }, c => done = c);
        RunUntil(() => downloader.DownloadCompleted);

        Assert.True(done!.Value.IsSuccess);
        Assert.Equal(Encoding.UTF8.GetBytes("version 1").Length, progress[^1].BytesReceived);
        Assert.Equal(100, progress[^1].ProgressPercentage);

        var cancelled = new FileDownloader();
        DownloadCompletion? cancelledDone = null;
        var target = Path.Combine(Host.CachePath, "cancelled.bin");
        cancelled.DownloadFile(Url("/slow.bin"), target, null, c => cancelledDone = c);
        // Called straight after the start, while the server is still sleeping. DownloadCompleted
        // must become true for a cancelled download as well, or the wait below would time out.
        cancelled.CancelAsync();
        RunUntil(() => cancelled.DownloadCompleted);
        Assert.True(cancelledDone!.Value.Cancelled);
        Assert.False(cancelledDone.Value.IsSuccess);
        Assert.False(File.Exists(target));
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port, which is read before Stop releases it.
    /// </summary>
    internal static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Listing IDisposable again on this class makes a call through the interface land here, so the
    /// server is stopped as well before the base fixture is torn down.
    /// </summary>
    void IDisposable.Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
