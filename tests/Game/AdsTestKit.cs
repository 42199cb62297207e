/*
 * Gives the ad tests a real HTTP endpoint on the loopback address, a way to set up and step an ad
 * controller in a headless host, and tables tying document keys to GameData fields. A test puts
 * pages on AdsServer, passes an address made by Url to AdsKit.Controller, and steps frames with
 * StepUntil while the download runs on real threads. Connections are served on pool threads while
 * the test changes pages and reads counts from its own, so both sit in concurrent dictionaries and
 * the held clients behind a lock. Keys.Flags also steers SetAllFlags, which leaves a boolean
 * missing from that table untouched.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Responder.Engine;
using Responder.Game;
using Responder.Tests.Engine;

namespace Responder.Tests.Game;

/// <summary>
/// A loopback HTTP server for the ad tests: answers each path with what the test put there,
/// counts the requests per path, and never answers "/silent".
/// </summary>
public sealed class AdsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can exist at once without
    /// colliding.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, (int Code, string Type, byte[] Body)> _pages = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    /// <summary>
    /// Clients that asked for "/silent", kept open so that they see neither an answer nor a closed
    /// connection until Dispose. Guarded by a lock on the list itself.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    public AdsServer()
    {
        // Start has to come before the port is read: until the listener is bound, LocalEndpoint
        // still reports port 0.
        _listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Base { get; }
    public string Url(string path) => Base + path;

    /// <summary>
    /// The body is stored as UTF-8 bytes because Content-Length must count bytes, not characters.
    /// Putting a path again replaces its page. Give the path with its leading slash and without a
    /// query, since ReadPath cuts the query off before the lookup.
    /// </summary>
    public void Put(string path, string body, string type = "application/json", int code = 200) =>
        _pages[path] = (code, type, Encoding.UTF8.GetBytes(body));

    public void Put(string path, byte[] body, string type) => _pages[path] = (200, type, body);

    /// <summary>How many requests reached <paramref name="path"/> (counted once the request is read).</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>
    /// Hands each connection to its own task, so a slow or silent client does not hold up the next
    /// one. Cancelling the token or stopping the listener makes the accept throw, and that ends the
    /// loop.
    /// </summary>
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

    /// <summary>
    /// Handles one request per connection: read the path, count it, answer, close. An exception on
    /// the way, such as a client that hangs up, just closes the connection, so the test sees it
    /// only from the client's side.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadPath(stream);
            if (path == null) { client.Dispose(); return; }
            // Counted before the silent check and before anything is written, so a silent request
            // counts too, and a client that has its answer finds its hit already recorded.
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (path == "/silent") { lock (_held) _held.Add(client); return; }
            var (code, type, body) = _pages.TryGetValue(path, out var p) ? p : (404, "text/plain", Encoding.ASCII.GetBytes("no such page"));
            // The client is told the exact length and that the connection closes, which matches
            // the Dispose after the body. An unknown path gets 404 with a short text body.
            var head = $"HTTP/1.1 {code} {(code == 200 ? "OK" : "Not Found")}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
            client.Dispose();
        }
        catch (Exception) { client.Dispose(); }
    }

    /// <summary>
    /// Returns the request's path without its query, or null if the peer closes before the headers
    /// end. Only the headers are read; a request body is left alone.
    /// </summary>
    private static async Task<string?> ReadPath(NetworkStream s)
    {
        var buf = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time lets the loop stop exactly at the blank line. The cap keeps
        // an endless header from growing the buffer without limit.
        while (buf.Count < 8192)
        {
            if (await s.ReadAsync(one) == 0) return null;
            buf.Add(one[0]);
            int n = buf.Count;
            if (n >= 4 && buf[n - 4] == '\r' && buf[n - 3] == '\n' && buf[n - 2] == '\r' && buf[n - 1] == '\n') break;
        }
        // For "GET /ads.json?v=2 HTTP/1.1" the second word is "/ads.json?v=2", and cutting at the
        // question mark leaves "/ads.json". A first line without a space throws here, and Serve
        // then closes the connection.
        var target = Encoding.ASCII.GetString(buf.ToArray()).Split("\r\n")[0].Split(' ')[1];
        int q = target.IndexOf('?');
        return q < 0 ? target : target[..q];
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept. Closing the held clients last releases whoever
        // still waits on "/silent".
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}

/// <summary>Helpers shared by the ad tests: documents, a bare controller, the networks.</summary>
internal static class AdsKit
{
    /// <summary>A 3×2 PNG for the campaign image.</summary>
    public static byte[] CampaignPng => WebClientTests.Png(3, 2, WebClientTests.Pixels3x2);

    /// <summary>
    /// Each value is written as a JSON string, so a flag becomes {"Rewarded":"true"} and not a bare
    /// true. A repeated key throws in ToDictionary.
    /// </summary>
    public static string Document(params (string Key, string Value)[] pairs) =>
        JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

    /// <summary>The sample configuration shipped with the game.</summary>
    public static string SampleDocument => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", AdsSceneData.SampleFileName));

    /// <summary>
    /// A controller on its own object in <paramref name="host"/>, started (configuration fetched from
    /// <paramref name="url"/>) by one frame.
    /// </summary>
    public static MonetizationManager Controller(HeadlessHost host, GameData record, string url = "", float timeout = 5f)
    {
        // GameObject takes no runtime argument, so this host's runtime has to be the current one
        // before the object is created.
        host.Runtime.MakeCurrent();
        var ads = new GameObject("MonetizationManager").AddComponent<MonetizationManager>();
        ads.Gdata = record;
        ads.url = url;
        ads.ConfigTimeoutSeconds = timeout;
        ads.UnityId = "1234567";
        ads.CrossPromoCanvas = CrossPromoTemplate.Build(ads.transform);
        // The record, address and timeout are set before this frame because the controller starts
        // in it; a later change would miss the first fetch.
        host.Step();
        return ads;
    }

    /// <summary>The simulated networks of <paramref name="host"/> with these settings.</summary>
    public static SimulatedAds Sim(HeadlessHost host, double fill = 1, double latency = 0.5, int seed = 3) =>
        SimulatedAds.Configure(host.Runtime, new AdSimulationSettings(fill, latency, seed));

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that runs on real threads
    /// (downloads): bounded by wall time, since the manual clock would outrun the network.
    /// </summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double wallSeconds = 10)
    {
        // The condition is tested before the deadline, so one that already holds returns true
        // without stepping a frame. Running out of time returns false instead of throwing, so the
        // caller must assert the result. The short sleep gives the download threads time between
        // frames.
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public static void SetAllFlags(GameData d, bool on)
    {
        // A field has to be a boolean and be listed in Keys.Flags, so other booleans of the record
        // keep their values.
        foreach (var f in typeof(GameData).GetFields())
            if (f.FieldType == typeof(bool) && Keys.Flags.Any(k => k.Field == f.Name)) f.SetValue(d, on);
    }
}

/// <summary>The document's keys and the record fields they fill.</summary>
internal static class Keys
{
    /// <summary>
    /// Key and field are often spelled alike but not always: "CompaignImgURL" fills CompaignImgUrl.
    /// Look up the record by Field and the document by Key.
    /// </summary>
    public static readonly (string Key, string Field)[] Texts =
    {
        ("FirstPriorityMainMenuToLevel", "FirstPriorityMainMenuToLevel"), ("SecondPriorityMainMenuToLevel", "SecondPriorityMainMenuToLevel"),
        ("FirstPriorityLevelToLoading", "FirstPriorityLevelToLoading"), ("SecondPriorityLevelToLoading", "SecondPriorityLevelToLoading"),
        ("FirstPriorityPause", "FirstPriorityPause"), ("SecondPriorityPause", "SecondPriorityPause"),
        ("FirstPriorityLevelComplete", "FirstPriorityLevelComplete"), ("SecondPriorityLevelComplete", "SecondPriorityLevelComplete"),
        ("FirstPriorityLevelFail", "FirstPriorityLevelFail"), ("SecondPriorityLevelFail", "SecondPriorityLevelFail"),
        ("FirstPriorityGamePlayToMainMenu", "FirstPriorityGamePlayToMainMenu"), ("SecondPriorityGamePlayToMainMenu", "SecondPriorityGamePlayToMainMenu"),
        ("FirstPriorityRewarded", "FirstPriorityRewarded"), ("SecondPriorityRewarded", "SecondPriorityRewarded"),
        ("FirstPriorityBanner", "FirstPriorityBanner"), ("SecondPriorityBanner", "SecondPriorityBanner"),
        ("CompaignName", "CompaignName"), ("CompaignURL", "CompaignURL"), ("CompaignImgURL", "CompaignImgUrl"),
    };

    /// <summary>
    /// Here the two names differ more often: "Rewarded" fills RewardedVideoServer and
    /// "MainMenuInstertitial" fills MenuButtonInstertial. The spellings must stay exact, since
    /// fields are found by name at run time.
    /// </summary>
    public static readonly (string Key, string Field)[] Flags =
    {
        ("PlayButtonInstertitial", "PlayButtonInstertial"), ("LevelButtonInstertitial", "LevelButtonInstertitial"),
        ("PauseButtonInstertitial", "PauseButtonInstertial"), ("LevelCompleteInstertitial", "LevelCompleteInstertial"),
        ("LevelFailInstertitial", "LevelFailInstertial"), ("MainMenuInstertitial", "MenuButtonInstertial"),
        ("Rewarded", "RewardedVideoServer"), ("GamePlayBanner", "GamePlayBanner"), ("OtherBanner", "OtherBanner"),
        ("FirstLoadingScreenNativeAd", "FirstLoadingScreenNativeAd"), ("MainMenuScreenNativeAd", "MainMenuScreenNativeAd"),
        ("CharacterSelectionScreenNativeAd", "CharacterSelectionScreenNativeAd"), ("SecondLoadingScreenNativeAd", "SecondLoadingScreenNativeAd"),
        ("PausePanelNativeAd", "PausePanelNativeAd"), ("LevelCompletePanelNativeAd", "LevelCompletePanelNativeAd"),
        ("LevelFailPanelNativeAd", "LevelFailPanelNativeAd"), ("ExitPanelNativeAd", "ExitPanelNativeAd"),
        ("ShowCompaign", "ShowCompaign"), ("GPtoMM", "GPtoMM"),
    };

    /// <summary>
    /// Finds a public field by its exact name. An unknown name fails at run time, not at compile
    /// time, so a renamed field has to be renamed in the tables too.
    /// </summary>
    public static object? Value(GameData d, string field) => typeof(GameData).GetField(field)!.GetValue(d);
}
