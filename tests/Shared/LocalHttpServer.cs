using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyramp.Tests.Shared;

/// <summary>What the test server answers to one request.</summary>
internal sealed record LocalHttpReply(int Status, string Body = "", string ContentType = "application/json")
{
    /// <summary>When set, the answer waits for this task first (a slow server, released on cue).</summary>
    public Task? HoldUntil { get; init; }
    /// <summary>When above zero, a body of this many bytes is streamed instead of <see cref="Body"/>.</summary>
    public long StreamBytes { get; init; }
    /// <summary>Whether a streamed body declares its length up front.</summary>
    public bool DeclareLength { get; init; } = true;
    public string? Location { get; init; }

    public static LocalHttpReply Json(string body) => new(200, body);
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 and a free port, for tests. One request a
/// connection; it answers with whatever <see cref="Reply"/> gives and records each request's path.
/// It stops when disposed, and on its own after <c>lifetime</c> (default one minute).</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop;
    private readonly List<string> _paths = new();
    private readonly Task _loop;

    public LocalHttpServer(Func<LocalHttpReply> reply, TimeSpan? lifetime = null)
    {
        Reply = reply;
        _stop = new CancellationTokenSource(lifetime ?? TimeSpan.FromMinutes(1));
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _stop.Token.Register(() => _listener.Stop());
        _loop = Task.Run(AcceptLoop);
    }

    public LocalHttpServer(string jsonBody) : this(() => LocalHttpReply.Json(jsonBody)) { }

    public Func<LocalHttpReply> Reply { get; set; }
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/config.json";

    public IReadOnlyList<string> Paths { get { lock (_paths) return _paths.ToArray(); } }
    public int RequestCount { get { lock (_paths) return _paths.Count; } }

    /// <summary>An address on which nothing listens (a server that is down).</summary>
    public static string DeadUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/config.json";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string head = await ReadHead(stream);
                string path = head.Split(' ').ElementAtOrDefault(1) ?? "";
                lock (_paths) _paths.Add(path);
                var reply = Reply();
                if (reply.HoldUntil is not null) await reply.HoldUntil.WaitAsync(_stop.Token);
                var sb = new StringBuilder();
                sb.Append($"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Status")}\r\n");
                sb.Append($"Content-Type: {reply.ContentType}\r\nConnection: close\r\n");
                if (reply.Location is not null) sb.Append($"Location: {reply.Location}\r\n");
                byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                long length = reply.StreamBytes > 0 ? reply.StreamBytes : body.Length;
                if (reply.StreamBytes == 0 || reply.DeclareLength) sb.Append($"Content-Length: {length}\r\n");
                sb.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                if (reply.StreamBytes > 0)
                {
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)' ');
                    chunk[0] = (byte)'"';
                    for (long sent = 0; sent < reply.StreamBytes; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, reply.StreamBytes - sent)), _stop.Token);
                        chunk[0] = (byte)' ';
                    }
                }
                else await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // The client hung up (a body too large, a timeout) or the server stopped.
            }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[8192];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total));
            if (n == 0) break;
            total += n;
            if (Encoding.ASCII.GetString(buffer, 0, total).Contains("\r\n\r\n")) break;
        }
        return Encoding.ASCII.GetString(buffer, 0, total);
    }

    private int _disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
