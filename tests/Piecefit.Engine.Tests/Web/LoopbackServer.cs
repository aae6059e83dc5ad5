/*
 * Gives the web tests a real HTTP endpoint inside the test process. The constructor binds a free
 * port and starts the accept loop, which passes each request to its own task, so a slow answer
 * does not hold up the next one. The handler's status and text go back as UTF-8, and Answered lets
 * a test see that a response was sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>A small HTTP server on a free loopback port, answering from a handler on a background thread.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerRequest, string, (int Status, string Body)> _handler;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerRequest, string, (int Status, string Body)> handler)
    {
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Number of requests answered so far.</summary>
    public int Answered => _answered;

    private int _answered;

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system choose, so the number is known only after Start. Nothing listens
        // on it once the probe has stopped.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, which is how the loop ends on
            // Dispose.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var (status, body) = _handler(ctx.Request, reader.ReadToEnd());
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
            // Counted only after the response is closed, and atomically because answers run in
            // parallel.
            Interlocked.Increment(ref _answered);
        }
        catch (Exception)
        {
            // The client may have given up (time-out tests); nothing to answer then.
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits for the accept loop only, not for answers still being written.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
