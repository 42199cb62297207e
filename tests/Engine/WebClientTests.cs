/*
 * Exercises WebClient's downloads and image decoding against a real HTTP server on the loopback
 * address, against file addresses and against byte arrays built in memory. LoopbackServer picks
 * its answer from the request path, and the tests compare the returned text or texture and then
 * read the log, where a failure must leave one line above Info level. One server is shared by the
 * tests of the class, while xUnit builds a new test object, and so a new log and client, for each
 * case. The PNG helpers at the end write the image bytes that the server and the decoding tests
 * use.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Responder.Engine;
using WebClient = Responder.Engine.WebClient; // System.Net has an obsolete class of the same name

namespace Responder.Tests.Engine;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with canned answers per path, including ones that
/// misbehave (never answer, stall mid-body, lie about size).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// The text limit given to the client and the sizes of the server's bodies both come from this
    /// constant, so the bodies stay exactly at the limit or just over it. The "1000 bytes" in the
    /// expected messages is written out and must change with it.
    /// </summary>
    public const int SmallLimit = 1000;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections left open on purpose. Serve adds to the list from pool threads, so access takes
    /// the lock, and Dispose closes what is in it.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    public string Base { get; }

    /// <summary>
    /// Port 0 lets the system choose a free port. The number is known only once the listener has
    /// started, so Base must be built after Start.
    /// </summary>
    public LoopbackServer()
    {
        _listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling _stop or stopping the listener makes the pending accept throw, and that
            // is how the loop ends on Dispose.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Each connection gets its own task and is not awaited, so an unanswered request
            // cannot hold up the next one.
            _ = Task.Run(() => Serve(c));
        }
    }

    /// <summary>
    /// Handles one request per connection. The ordinary cases break out of the switch and close the
    /// client; the two that hang return early, because closing there would give the downloader an
    /// ended connection instead of a wait.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            if (path == null) { client.Dispose(); return; }
            switch (path)
            {
                case "/silent":
                    lock (_held) _held.Add(client); // accept, then say nothing
                    return;
                case "/stall":
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nContent-Type: text/plain\r\n\r\nfirst part");
                    lock (_held) _held.Add(client); // the rest never comes
                    return;
                case var hop when hop.StartsWith("/hops/"):
                    // /hops/N redirects N times (relative addresses), then serves /text.
                    int left = int.Parse(hop["/hops/".Length..]);
                    // A bare number replaces the last path segment: "4" sent from /hops/5 leads to
                    // /hops/4. /hops/1 goes to /text, so /hops/5 makes five redirects and /hops/6
                    // makes six.
                    await Redirect(stream, left <= 1 ? "/text" : $"{left - 1}");
                    break;
                case "/loop": await Redirect(stream, "/loop"); break;
                case "/to-file": await Redirect(stream, "file:///etc/passwd"); break;
                default:
                    await Respond(stream, path);
                    break;
            }
            client.Dispose();
        }
        catch (Exception) { client.Dispose(); }
    }

    /// <summary>
    /// Reads up to the blank line that ends the headers and returns the path without its query, or
    /// null if the peer closes first. "GET /text?q=1 HTTP/1.1" gives "/text", so tests can add a
    /// query without changing the answer.
    /// </summary>
    private static async Task<string?> ReadRequestPath(NetworkStream s)
    {
        var buf = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reading a single byte at a time is slow but stops exactly at the end of the headers,
            // with no leftover bytes to keep.
            if (await s.ReadAsync(one) == 0) return null;
            buf.Add(one[0]);
            int n = buf.Count;
            if (n >= 4 && buf[n - 4] == '\r' && buf[n - 3] == '\n' && buf[n - 2] == '\r' && buf[n - 1] == '\n') break;
        }
        var first = Encoding.ASCII.GetString(buf.ToArray()).Split("\r\n")[0].Split(' ');
        var target = first[1];
        int q = target.IndexOf('?');
        return q < 0 ? target : target[..q];
    }

    private static Task Redirect(NetworkStream s, string location) =>
        Write(s, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    private static Task Write(NetworkStream s, string text) => s.WriteAsync(Encoding.UTF8.GetBytes(text)).AsTask();

    public static readonly string Text = "Hello ✓ Zoë\r\nsecond line\n";
    public static readonly string Html = "<!DOCTYPE html><html><body>Not the file you wanted</body></html>";

    /// <summary>
    /// Looks up the canned answer and writes head and body. Where sendLength is false there is no
    /// Content-Length, so the body ends only when Serve closes the connection, and the client has
    /// to count bytes as they arrive. /big-declared is one byte over the limit and says so in its
    /// header; /exact-limit has 1000 bytes and must still pass.
    /// </summary>
    private static async Task Respond(NetworkStream s, string path)
    {
        (int code, string type, byte[] body, bool sendLength) = path switch
        {
            "/text" => (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(Text), true),
            "/page.html" => (200, "text/html", Encoding.UTF8.GetBytes(Html), true),
            "/latin1" => (200, "text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }, true),
            "/big-declared" => (200, "text/plain", new byte[SmallLimit + 1], true),
            "/big-streamed" => (200, "text/plain", new byte[SmallLimit * 50], false),
            "/exact-limit" => (200, "text/plain", Encoding.ASCII.GetBytes(new string('a', SmallLimit)), false),
            "/image.png" => (200, "image/png", WebClientTests.Png(3, 2, WebClientTests.Pixels3x2), true),
            "/huge.png" => (200, "image/png", WebClientTests.PngHeaderOnly(5000, 10), true),
            "/garbage.png" => (200, "image/png", Encoding.ASCII.GetBytes("this is not an image at all, just words"), true),
            "/error" => (500, "text/plain", Encoding.ASCII.GetBytes("boom"), true),
            _ => (404, "text/plain", Encoding.ASCII.GetBytes("no such page"), true),
        };
        var reason = code switch { 200 => "OK", 404 => "Not Found", _ => "Internal Server Error" };
        var head = $"HTTP/1.1 {code} {reason}\r\nContent-Type: {type}\r\nConnection: close\r\n" +
                   (sendLength ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
        await Write(s, head);
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public void Dispose()
    {
        // Cancel before stopping, so the accept loop sees the end; held connections are closed
        // last.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}

public class WebClientTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly Log _log = new();
    private readonly WebClient _web;

    public WebClientTests(LoopbackServer server)
    {
        _server = server;
        // The short time-out keeps the hanging cases quick. Tests that cancel raise it, so that
        // the cancellation comes first.
        _web = new WebClient(_log) { TimeoutSeconds = 0.5, MaxTextBytes = LoopbackServer.SmallLimit };
    }

    public void Dispose() => _web.Dispose();

    private string Url(string path) => _server.Base + path;

    /// <summary>
    /// Fails when there is no line above Info as well as when there are two, so it also checks that
    /// a failure is reported just once.
    /// </summary>
    private LogLine OnlyProblem() => Assert.Single(_log.Snapshot(), l => l.Level != LogLevel.Info);

    // ---- text ----

    [Theory]
    [InlineData("/text")]
    [InlineData("/page.html")] // an HTML error page with 200 is still a successful download
    [InlineData("/exact-limit")]
    [InlineData("/hops/5")] // five redirects are followed, relative addresses included
    public void Successful_downloads_return_the_body_exactly_and_log_nothing(string path)
    {
        // /hops/5 must end with the same body as /text, which shows that the last redirect was
        // followed.
        var expected = path switch
        {
            "/text" or "/hops/5" => LoopbackServer.Text,
            "/page.html" => LoopbackServer.Html,
            _ => new string('a', LoopbackServer.SmallLimit),
        };
        Assert.Equal(expected, _web.DownloadText(Url(path) + "?q=1"));
        Assert.DoesNotContain(_log.Snapshot(), l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_charset_named_by_the_server_is_honoured()
    {
        // The fourth byte, 0xE9, is é in ISO-8859-1 but an incomplete sequence in UTF-8, so
        // ignoring the charset would give a different last character.
        Assert.Equal("café", _web.DownloadText(Url("/latin1")));
    }

    [Theory]
    [InlineData("/missing", "HTTP 404")]
    [InlineData("/error", "HTTP 500")]
    [InlineData("/silent", "timed out after 0.5 s")]
    [InlineData("/stall", "timed out after 0.5 s")] // the time-out covers the body too
    [InlineData("/big-declared", "body over 1000 bytes")]
    [InlineData("/big-streamed", "body over 1000 bytes")]
    [InlineData("/hops/6", "more than 5 redirects")]
    [InlineData("/loop", "more than 5 redirects")]
    [InlineData("/to-file", "redirect to file:///etc/passwd refused: only http and https addresses are followed")]
    public void Failed_downloads_return_empty_and_log_one_line_with_the_url_and_reason(string path, string reason)
    {
        // The query is there to be looked for in the log: the address must appear without it.
        Assert.Equal("", _web.DownloadText(Url(path) + "?token=secret"));

        var line = OnlyProblem().Text;
        Assert.Contains(reason, line);
        Assert.Contains(Url(path), line);
        Assert.DoesNotContain("secret", line); // queries may carry credentials
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file.txt", "unsupported scheme 'ftp'")]
    [InlineData("data:text/plain,hello", "unsupported scheme 'data'")]
    [InlineData("javascript:alert(1)", "unsupported scheme 'javascript'")]
    [InlineData("not a url", "not a valid absolute URL")]
    [InlineData("", "not a valid absolute URL")]
    [InlineData(null, "not a valid absolute URL")]
    public void Urls_that_are_not_http_https_or_file_are_refused(string? url, string reason)
    {
        Assert.Equal("", _web.DownloadText(url));
        Assert.Contains(reason, OnlyProblem().Text);
    }

    [Fact]
    public void A_refused_connection_is_a_logged_failure()
    {
        // Binding and releasing a port yields a number that was free a moment ago, so the
        // connection is refused at once instead of timing out.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop(); // nothing listens there now

        Assert.Equal("", _web.DownloadText($"http://127.0.0.1:{port}/x"));
        Assert.Contains($"127.0.0.1:{port}/x", OnlyProblem().Text);
    }

    [Fact]
    public void File_urls_are_read_with_the_same_size_limit()
    {
        using var dir = new TempFolder();
        // The space and the ✓ are percent-encoded in the file address, so the read works only if
        // the client decodes the path again.
        var small = dir.File("note ✓.txt");
        File.WriteAllText(small, "local text");
        var big = dir.File("big.txt");
        File.WriteAllBytes(big, new byte[LoopbackServer.SmallLimit + 1]);

        Assert.Equal("local text", _web.DownloadText(new Uri(small).AbsoluteUri));
        Assert.Empty(_log.Snapshot());

        Assert.Equal("", _web.DownloadText(new Uri(big).AbsoluteUri));
        Assert.Contains("body over 1000 bytes", OnlyProblem().Text);

        Assert.Equal("", _web.DownloadText(new Uri(dir.File("absent.txt")).AbsoluteUri));
        // OnlyProblem cannot be used here, because the oversized file has already left its own
        // line in the same log.
        Assert.Contains(_log.Snapshot(), l => l.Text.Contains("file not found"));
    }

    /// <summary>A named pipe nobody writes to: opening it blocks in the system call, as a stalled mount does.</summary>
    internal static string Fifo(TempFolder dir)
    {
        var path = dir.File("config.fifo");
        using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return path;
    }

    [Theory]
    [InlineData(false, "timed out after 0.5 s")]
    [InlineData(true, "cancelled")]
    public async Task A_file_that_never_delivers_gives_up_at_the_time_limit_or_when_cancelled(bool cancel, string reason)
    {
        // The test creates its pipe with mkfifo, so on other systems it returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var url = new Uri(Fifo(dir)).AbsoluteUri;
        // With ten minutes allowed, only the cancellation after 100 ms can end the read in time,
        // so the reason logged must be "cancelled".
        if (cancel) _web.TimeoutSeconds = 600;
        using var cts = new CancellationTokenSource();
        // DownloadText blocks its caller, so it runs on a pool thread while the test watches the
        // clock.
        var download = Task.Run(() => _web.DownloadText(url, cts.Token));
        if (cancel) cts.CancelAfter(100);

        bool ended = await Task.WhenAny(download, Task.Delay(TimeSpan.FromSeconds(60))) == download;
        Assert.True(ended, "the read of the pipe never gave up"); // a hang guard only
        Assert.Equal("", await download);
        Assert.Contains(reason, OnlyProblem().Text);
    }

    // ---- images ----

    public static readonly byte[] Pixels3x2 =
    {
        255, 0, 0, 255,    0, 255, 0, 255,    0, 0, 255, 255,
        10, 20, 30, 40,    50, 60, 70, 80,    255, 255, 255, 0,
    };

    /// <summary>
    /// The pixels are listed row by row from the top, four bytes each: red, green, blue, then three
    /// with lower alpha. The last is white with alpha 0, so a decoder that multiplied colour by
    /// alpha or flipped the rows would fail the comparison.
    /// </summary>
    [Fact]
    public async Task An_image_is_decoded_to_rgba_with_the_top_row_first()
    {
        var tex = await _web.DownloadImageAsync(Url("/image.png"));

        Assert.NotNull(tex);
        Assert.Equal(3, tex.Width);
        Assert.Equal(2, tex.Height);
        Assert.Equal(Pixels3x2, tex.Pixels);
        Assert.Equal("image.png", tex.name);
        Assert.Empty(_log.Snapshot());
    }

    [Theory]
    [InlineData("/huge.png", "5000x10")]
    [InlineData("/garbage.png", "not a recognised image format")]
    [InlineData("/missing", "HTTP 404")]
    [InlineData("/silent", "timed out")]
    [InlineData("gopher://127.0.0.1/x", "unsupported scheme")]
    public async Task Image_failures_give_null_and_one_log_line(string target, string reason)
    {
        // Targets starting with a slash are served by the loopback server; others are complete
        // addresses and are used unchanged.
        var url = target.StartsWith('/') ? Url(target) : target;
        var tex = await _web.DownloadImageAsync(url);

        Assert.Null(tex);
        Assert.Contains(reason, OnlyProblem().Text);
    }

    [Fact]
    public async Task The_image_byte_limit_is_separate_from_the_text_limit()
    {
        // The PNG's signature and header chunk alone take 8 + 25 = 33 bytes, so it exceeds 20
        // while staying far below the text limit of 1000.
        _web.MaxImageBytes = 20;
        Assert.Null(await _web.DownloadImageAsync(Url("/image.png")));
        Assert.Contains("body over 20 bytes", OnlyProblem().Text);
    }

    [Fact]
    public async Task Cancelling_completes_the_task_with_null_instead_of_faulting()
    {
        // Longer than the 100 ms before the cancellation, so the time-out cannot be what ends the
        // wait.
        _web.TimeoutSeconds = 30;
        using var cts = new CancellationTokenSource();
        var task = _web.DownloadImageAsync(Url("/silent"), cts.Token);
        cts.CancelAfter(100);

        Assert.Null(await task);
        // Awaiting a cancelled task would throw; callers get an ordinary result of null and need
        // no catch.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Contains("cancelled", OnlyProblem().Text);
    }

    /// <summary>
    /// The limit is inclusive: 3x2 passes with 3 and fails with 2. The 2x3 case fails through its
    /// height alone, so checking only the width would not be enough.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4096, true)]
    [InlineData(3, 2, 3, true)]
    [InlineData(3, 2, 2, false)]
    [InlineData(2, 3, 2, false)]
    public void DecodeImage_applies_the_dimension_limit_to_either_side(int w, int h, int maxDim, bool accepted)
    {
        var tex = WebClient.DecodeImage(Png(w, h, new byte[w * h * 4]), maxDim, _log);
        Assert.Equal(accepted, tex != null);
        if (!accepted) Assert.Contains($"{w}x{h}", OnlyProblem().Text);
    }

    [Fact]
    public void DecodeImage_reads_other_formats_too()
    {
        // 2x1 uncompressed 24-bit TGA, bottom-up as TGA stores it by default.
        var tga = new byte[18 + 6];
        // An 18-byte header is followed by two pixels of three bytes. The fields set are image
        // type, width 2, height 1 and 24 bits per pixel. TGA has no alpha here, so the decoder
        // must fill in 255.
        tga[2] = 2; tga[12] = 2; tga[14] = 1; tga[16] = 24;
        new byte[] { 0, 0, 255, 255, 0, 0 }.CopyTo(tga, 18); // BGR: red, blue
        var tex = WebClient.DecodeImage(tga, 4096, _log);

        Assert.NotNull(tex);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, tex.Pixels);
    }

    /// <summary>
    /// Covers no bytes, a PNG signature cut after four bytes, and null. Each must give null and one
    /// logged line, not an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' })]
    [InlineData(null)]
    public void DecodeImage_returns_null_for_bad_input_without_throwing(byte[]? bytes)
    {
        Assert.Null(WebClient.DecodeImage(bytes, 4096, _log));
        Assert.Contains("Image decode failed", OnlyProblem().Text);
    }

    [Fact]
    public void A_png_that_claims_its_size_but_has_no_pixel_data_fails_to_decode_when_within_limits()
    {
        // Same header-only file as the refused 5000x10 one, but small enough to be decoded:
        // shows the 5000x10 refusal came from the header check, not from a decode failure.
        Assert.Null(WebClient.DecodeImage(PngHeaderOnly(5, 5), 4096, _log));
        // The message of a size refusal would mention the limit; this failure must come from the
        // decoding itself.
        Assert.DoesNotContain("limit", OnlyProblem().Text);
    }

    // ---- PNG writing for the fixtures ----

    public static byte[] Png(int w, int h, byte[] rgba)
    {
        // Builds a complete PNG from RGBA rows, top row first. Each row is preceded by its filter
        // byte, so a 3x2 image gives 2 × (1 + 12) = 26 bytes before compression. The array must
        // hold w * h * 4 bytes, or the write throws.
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0); // filter: none
            raw.Write(rgba, y * w * 4, w * 4);
        }
        var z = new MemoryStream();
        // The compressor writes its last block and checksum when disposed, so the using must end
        // before z is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(png, "IHDR", Ihdr(w, h));
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Signature, header and end chunk with no pixel data. It can claim 5000x10 in a few dozen
    /// bytes, which lets a test reach the size check without building the image.
    /// </summary>
    public static byte[] PngHeaderOnly(int w, int h)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(png, "IHDR", Ihdr(w, h));
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The last three bytes stay zero, which in PNG means the standard compression and filter
    /// methods and no interlacing.
    /// </summary>
    private static byte[] Ihdr(int w, int h)
    {
        var d = new byte[13];
        BigEndian(d, 0, (uint)w);
        BigEndian(d, 4, (uint)h);
        d[8] = 8; // bit depth
        d[9] = 6; // RGBA
        return d;
    }

    /// <summary>
    /// Writes length, type, data and checksum. The type must be four ASCII characters to fill the
    /// second half of the head. With no data, as for IEND, the chunk is 12 bytes long.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so the first four bytes of
        // the head are left out.
        var crcInput = head[4..].Concat(data).ToArray();
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 5000 is 0x1388 and becomes 00 00 13 88. The
    /// array needs four bytes from the given position.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The usual CRC-32, worked out bit by bit without a table: start with all bits set, shift
    /// right, mix in the polynomial whenever a 1 falls out, and invert at the end. Decoders may
    /// reject a chunk whose checksum is wrong.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
