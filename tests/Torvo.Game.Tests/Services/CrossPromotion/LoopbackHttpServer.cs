/*
 * Answers HTTP requests on a loopback port from a table of canned routes. The constructor starts
 * the listener and leaves accepting to AcceptLoop, which hands each connection to its own Answer
 * task. Answer reads the request head, counts it, looks the path up and writes the response.
 * Routes may be added while requests run, because the table is concurrent, and Dispose cancels the
 * token that the tasks share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Torvo.Game.Tests.Services.CrossPromotion;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for the download tests: each path answers with a set status and body,
/// with or without a Content-Length, optionally after a pause. Counts the requests it was sent.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Route(byte[] body, int status = 200, bool declareLength = true, TimeSpan delay = default);

    /// <summary>
    /// Port 0 lets the system choose a free port; Url reads the chosen one back from the started
    /// listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<string, Route> _routes = new();
    int _requests;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{path}";

    public string Serve(string path, Route route)
    {
        _routes[path] = route;
        return Url(path);
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                // The head may come in several reads, so text is gathered up to its closing blank
                // line. A peer that closes sooner is neither counted nor answered.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                // "GET /a.bin HTTP/1.1" gives "/a.bin" as its second word, and the key "a.bin"
                // once the slash is trimmed.
                string path = head.ToString().Split(' ')[1].TrimStart('/');
                var route = _routes.TryGetValue(path, out var r) ? r : new Route(Encoding.ASCII.GetBytes("missing"), 404);
                var response = new StringBuilder($"HTTP/1.1 {route.status} X\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n");
                if (route.declareLength) response.Append($"Content-Length: {route.body.Length}\r\n");
                response.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response.ToString()), _stop.Token);
                // The pause falls between headers and body, so a client already has the status
                // while it waits.
                if (route.delay > TimeSpan.Zero) await Task.Delay(route.delay, _stop.Token);
                await stream.WriteAsync(route.body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
