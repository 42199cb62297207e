using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// A runtime set up from the launch options: log file (and standard output when asked), the store
/// on disk with its save-problem strip, the link opener, mute, and the game's scenes registered.
/// Made only by a host, under the data folder's lock.
/// </summary>
public sealed class GameSession : IDisposable
{
    public Runtime Runtime { get; }
    public Log Log { get; }
    /// <summary>The scene the game starts in.</summary>
    public string FirstScene { get; }
    public LaunchOptions Options { get; }

    public GameSession(LaunchOptions options, IClock clock, bool windowed)
    {
        Options = options;
        LaunchOptions.Current = options;
        Log = new Log { EchoToConsole = options.LogStdout };
        Log.AttachFile(options.LogDirectory);
        var store = new KeyValueStore(new FileStorage(options.StoreDirectory), Log);
        store.RemoveLeftovers(); // the caller holds the folder's lock
        Runtime = new Runtime(clock, Log, store);
        if (windowed) Runtime.Links = new SystemLinkOpener(Log);
        if (options.Mute) Runtime.Audio.MasterVolume = 0f;
        // A name typed in a headless run is drawn in a window later: the same characters are refused.
        Runtime.TextLayout.CanDraw = Rendering.Fonts.InLoadedSet;
        Ads.AdsSetup.Install(Runtime, options);
        SaveProblemStrip.Install(Runtime);
        FirstScene = GameSetup.RegisterScenes(Runtime, options);
    }

    /// <summary>Builds and activates the first scene.</summary>
    public void Start()
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadNow(FirstScene);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
    }
}
