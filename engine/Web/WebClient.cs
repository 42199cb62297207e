using System.Globalization;
using System.Net;
using System.Text;
using StbImageSharp;

namespace Responder.Engine;

/// <summary>
/// Fetches text and images over http, https and file URLs with a time-out and size limits.
/// Nothing here throws: every failure gives "" or null and one warning in the log that
/// names the URL (without its query) and the reason.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly Log _log;
    private readonly HttpClient _http;

    /// <summary>Redirects followed before a request gives up.</summary>
    public const int MaxRedirects = 5;

    /// <summary>Time allowed for a whole request, body included (local files too: a FIFO or a stalled mount never blocks for longer).</summary>
    public double TimeoutSeconds { get; set; } = 5;
    public long MaxTextBytes { get; set; } = 1 << 20;
    public long MaxImageBytes { get; set; } = 8 << 20;
    /// <summary>Largest width or height accepted, checked from the header before decoding.</summary>
    public int MaxImageDimension { get; set; } = 4096;

    public WebClient(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            // Redirects are followed here, one by one, so a loop or a turn to another kind of
            // address is refused with its reason instead of ending as a bare 3xx status.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Timeout.InfiniteTimeSpan, // the per-request time-out covers connecting too
        };
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("Responder/1.0");
    }

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// The body decoded as text (charset from the response, else UTF-8), or "" on failure. Blocks for
    /// at most <see cref="TimeoutSeconds"/>, and no longer once <paramref name="ct"/> is cancelled.
    /// </summary>
    public string DownloadText(string url, CancellationToken ct = default)
    {
        try
        {
            // Run on the pool so a caller with a synchronisation context cannot deadlock.
            var r = Task.Run(() => FetchAsync(url, MaxTextBytes, ct)).GetAwaiter().GetResult();
            if (r.Failure != null) { _log.Warning($"Download failed: {Describe(url)}: {r.Failure}"); return ""; }
            return DecodeText(r.Body!, r.Charset); // a fetch without a failure has a body
        }
        catch (Exception e)
        {
            _log.Warning($"Download failed: {Describe(url)}: {e.GetType().Name}: {Log.Outside(e.Message)}");
            return "";
        }
    }

    /// <summary>
    /// Downloads and decodes an image on a worker thread. The task always completes with a
    /// texture or with null (never faults, also not when <paramref name="ct"/> is cancelled).
    /// </summary>
    public Task<Texture2D?> DownloadImageAsync(string url, CancellationToken ct = default)
    {
        long limit = MaxImageBytes;
        int maxDim = MaxImageDimension;
        return Task.Run(async () =>
        {
            try
            {
                var r = await FetchAsync(url, limit, ct).ConfigureAwait(false);
                if (r.Failure != null) { _log.Warning($"Image download failed: {Describe(url)}: {r.Failure}"); return null; }
                var tex = DecodeImage(r.Body!, maxDim, _log, Describe(url)); // a fetch without a failure has a body
                if (tex != null) tex.name = NameFromUrl(url);
                return tex;
            }
            catch (Exception e)
            {
                _log.Warning($"Image download failed: {Describe(url)}: {e.GetType().Name}: {Log.Outside(e.Message)}");
                return null;
            }
        }, CancellationToken.None);
    }

    /// <summary>Decodes PNG, JPEG, BMP, TGA, GIF… to RGBA, top row first; null (and a warning) on failure or when too large.</summary>
    public static Texture2D? DecodeImage(byte[] bytes, int maxDim, Log log) => DecodeImage(bytes, maxDim, log, "image");

    internal static Texture2D? DecodeImage(byte[] bytes, int maxDim, Log log, string source)
    {
        Texture2D? Fail(string reason) { log?.Warning($"Image decode failed: {source}: {reason}"); return null; }
        try
        {
            if (bytes == null || bytes.Length == 0) return Fail("no data");
            ImageInfo? info;
            using (var ms = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(ms);
            if (info == null) return Fail("not a recognised image format");
            int w = info.Value.Width, h = info.Value.Height;
            if (w <= 0 || h <= 0) return Fail($"invalid size {w}x{h}");
            // Refuse before decoding: a small file can claim a huge size.
            if (w > maxDim || h > maxDim)
            {
                log?.Warning($"Image refused: {source}: it is {w}x{h} px, larger than {maxDim} px a side");
                return null;
            }

            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img?.Data == null || img.Width != w || img.Height != h || img.Data.Length != (long)w * h * 4)
                return Fail("decoder returned no usable pixels");
            return new Texture2D(w, h, img.Data);
        }
        catch (Exception e)
        {
            return Fail($"{e.GetType().Name}: {Log.Outside(e.Message)}");
        }
    }

    // ---- fetching ----

    private readonly record struct Fetched(byte[]? Body, string? Charset, string? Failure)
    {
        public static Fetched Fail(string reason) => new(null, null, reason);
    }

    private async Task<Fetched> FetchAsync(string url, long limit, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Fetched.Fail("not a valid absolute URL");
        var scheme = uri.Scheme.ToLowerInvariant();
        if (scheme != "file" && scheme != "http" && scheme != "https") return Fetched.Fail($"unsupported scheme '{Log.Outside(scheme)}'");

        double seconds = TimeoutSeconds;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (seconds > 0 && !double.IsInfinity(seconds)) timeout.CancelAfter(TimeSpan.FromSeconds(seconds));
        try
        {
            if (scheme == "file")
            {
                // Opening a FIFO, or reading a stalled network mount, blocks inside the system call
                // where no token reaches; the read runs on its own thread and is abandoned at the limit.
                var read = Task.Factory.StartNew(() => ReadLocalFile(uri, limit, timeout.Token), CancellationToken.None,
                    TaskCreationOptions.LongRunning, TaskScheduler.Default);
                return await read.WaitAsync(timeout.Token).ConfigureAwait(false);
            }
            var response = await SendFollowingRedirectsAsync(uri, timeout.Token).ConfigureAwait(false);
            if (response.Failure != null) return Fetched.Fail(response.Failure);
            using var message = response.Message!; // a send without a failure has its answer
            return await ReadBodyAsync(message, limit, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return Fetched.Fail("cancelled");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return Fetched.Fail($"timed out after {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e)
        {
            return Fetched.Fail(Log.Outside(e.HttpRequestError != HttpRequestError.Unknown ? $"{e.HttpRequestError}: {e.Message}" : e.Message));
        }
        catch (IOException e)
        {
            return Fetched.Fail("connection error: " + Log.Outside(e.Message));
        }
    }

    private readonly record struct Sent(HttpResponseMessage? Message, string? Failure);

    /// <summary>
    /// GET, following at most <see cref="MaxRedirects"/> redirects to http or https addresses (never
    /// from https down to http, which would hand the rest of the exchange to anyone on the path).
    /// </summary>
    private async Task<Sent> SendFollowingRedirectsAsync(Uri uri, CancellationToken ct)
    {
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is not (301 or 302 or 303 or 307 or 308)) return new Sent(response, null);
            var location = response.Headers.Location;
            response.Dispose();
            if (location == null) return new Sent(null, $"HTTP {code} redirect without a Location");
            if (!location.IsAbsoluteUri) location = new Uri(uri, location);
            if (redirects == MaxRedirects) return new Sent(null, $"more than {MaxRedirects} redirects (the last to {Describe(location.OriginalString)})");
            var scheme = location.Scheme.ToLowerInvariant();
            if (scheme != "http" && scheme != "https")
                return new Sent(null, $"redirect to {Describe(location.OriginalString)} refused: only http and https addresses are followed");
            if (uri.Scheme == Uri.UriSchemeHttps && scheme == "http")
                return new Sent(null, $"redirect to {Describe(location.OriginalString)} refused: it leaves https for plain http");
            uri = location;
        }
    }

    private static async Task<Fetched> ReadBodyAsync(HttpResponseMessage response, long limit, CancellationToken ct)
    {
        int code = (int)response.StatusCode;
        if (code < 200 || code > 299)
            return Fetched.Fail($"HTTP {code}{(string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + Log.Outside(response.ReasonPhrase))}");
        if (response.Content.Headers.ContentLength is long declared && declared > limit)
            return Fetched.Fail(OverLimit(limit));
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var body = await ReadLimitedAsync(stream, limit, ct).ConfigureAwait(false);
        if (body == null) return Fetched.Fail(OverLimit(limit));
        return new Fetched(body, response.Content.Headers.ContentType?.CharSet, null);
    }

    private static string OverLimit(long limit) => $"body over {limit} bytes";

    /// <summary>Reads at most limit+1 bytes; null means the body is over the limit.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(Stream stream, long limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            long room = limit + 1 - buffer.Length;
            if (room <= 0) return null;
            int n = await stream.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, room)), ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            buffer.Write(chunk, 0, n);
        }
    }

    private static Fetched ReadLocalFile(Uri uri, long limit, CancellationToken abandoned)
    {
        var path = uri.LocalPath;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.CanSeek && fs.Length > limit) return Fetched.Fail(OverLimit(limit));
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (!abandoned.IsCancellationRequested)
            {
                long room = limit + 1 - buffer.Length;
                if (room <= 0) return Fetched.Fail(OverLimit(limit));
                int n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, room));
                if (n == 0) return new Fetched(buffer.ToArray(), null, null);
                buffer.Write(chunk, 0, n);
            }
            return Fetched.Fail("cancelled");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Fetched.Fail("file not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fetched.Fail("file could not be read: " + Log.Outside(e.Message));
        }
    }

    private static string DecodeText(byte[] body, string? charset)
    {
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim().Trim('"')); }
            catch (ArgumentException) { enc = Encoding.UTF8; } // unknown charset: UTF-8 is the best guess
        }
        // A byte-order mark wins over the header, as browsers do.
        var span = body.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) return Encoding.UTF8.GetString(span[3..]);
        if (span.StartsWith(new byte[] { 0xFF, 0xFE })) return Encoding.Unicode.GetString(span[2..]);
        if (span.StartsWith(new byte[] { 0xFE, 0xFF })) return Encoding.BigEndianUnicode.GetString(span[2..]);
        return enc.GetString(span);
    }

    /// <summary>scheme://host[:port]/path — the query is left out, it may carry tokens.</summary>
    internal static string Describe(string url)
    {
        if (string.IsNullOrEmpty(url)) return "(empty URL)";
        // The address usually comes from a server document: escaped like any outside text.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u))
            return Log.Outside(url.Length <= 80 ? url : url[..80] + "…");
        if (u.IsFile) return Log.Outside("file://" + u.AbsolutePath);
        var host = u.IsDefaultPort || u.Port < 0 ? u.Host : $"{u.Host}:{u.Port}";
        var path = u.AbsolutePath.Length <= 200 ? u.AbsolutePath : u.AbsolutePath[..200] + "…";
        return Log.Outside(string.IsNullOrEmpty(host) ? $"{u.Scheme}:{path}" : $"{u.Scheme}://{host}{path}");
    }

    private static string NameFromUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return "";
        var last = u.Segments.Length > 0 ? u.Segments[^1].Trim('/') : "";
        return Uri.UnescapeDataString(last);
    }
}
