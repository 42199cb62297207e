using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Responder.Tests;

/// <summary>
/// A loopback HTTP/1.1 server for tests. Each path answers what the test set there: a page (with
/// or without its length), a redirect, a head and part of a body that then stalls, or silence;
/// "/silent" is silent from the start, an unknown path is a 404, and requests are counted per path.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private abstract record Answer;
    private sealed record Page(int Code, string Type, byte[] Body, bool SendLength) : Answer;
    private sealed record Redirect(string Location) : Answer;
    private sealed record Stall(string Start) : Answer;
    private sealed record Silence : Answer;

    private static readonly Page NotFound = new(404, "text/plain", Encoding.ASCII.GetBytes("no such page"), true);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly List<TcpClient> _held = new();

    public TestHttpServer()
    {
        _answers["/silent"] = new Silence();
        _listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Base { get; }
    public string Url(string path) => Base + path;

    public void Put(string path, string body, string type = "application/json", int code = 200) =>
        Put(path, Encoding.UTF8.GetBytes(body), type, code);

    /// <param name="sendLength">false: no Content-Length, the body ends when the connection does</param>
    public void Put(string path, byte[] body, string type, int code = 200, bool sendLength = true) =>
        _answers[path] = new Page(code, type, body, sendLength);

    public void PutRedirect(string path, string location) => _answers[path] = new Redirect(location);

    /// <summary>Sends <paramref name="start"/> (a head and part of a body), then nothing more.</summary>
    public void PutStall(string path, string start) => _answers[path] = new Stall(start);

    /// <summary>How many requests reached <paramref name="path"/> (counted once the request is read).</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadPath(stream);
            if (path == null) { client.Dispose(); return; }
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            switch (_answers.TryGetValue(path, out var a) ? a : NotFound)
            {
                case Silence:
                    lock (_held) _held.Add(client); // accept, then say nothing
                    return;
                case Stall s:
                    await Write(stream, s.Start);
                    lock (_held) _held.Add(client); // the rest never comes
                    return;
                case Redirect r:
                    await Write(stream, $"HTTP/1.1 302 Found\r\nLocation: {r.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case Page p:
                    var reason = p.Code switch { 200 => "OK", 404 => "Not Found", _ => "Internal Server Error" };
                    await Write(stream, $"HTTP/1.1 {p.Code} {reason}\r\nContent-Type: {p.Type}\r\nConnection: close\r\n" +
                                        (p.SendLength ? $"Content-Length: {p.Body.Length}\r\n" : "") + "\r\n");
                    await stream.WriteAsync(p.Body);
                    await stream.FlushAsync();
                    break;
            }
            client.Dispose();
        }
        catch (Exception) { client.Dispose(); }
    }

    private static async Task<string?> ReadPath(NetworkStream s)
    {
        var buf = new List<byte>();
        var one = new byte[1];
        while (buf.Count < 8192)
        {
            if (await s.ReadAsync(one) == 0) return null;
            buf.Add(one[0]);
            int n = buf.Count;
            if (n >= 4 && buf[n - 4] == '\r' && buf[n - 3] == '\n' && buf[n - 2] == '\r' && buf[n - 1] == '\n') break;
        }
        var target = Encoding.ASCII.GetString(buf.ToArray()).Split("\r\n")[0].Split(' ')[1];
        int q = target.IndexOf('?');
        return q < 0 ? target : target[..q];
    }

    private static Task Write(NetworkStream s, string text) => s.WriteAsync(Encoding.UTF8.GetBytes(text)).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
