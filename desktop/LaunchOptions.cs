namespace Responder.Desktop;

/// <summary>Settings of the simulated ad networks from <c>--ads-sim fill=F,latency=S,seed=N</c>.</summary>
/// <param name="Fill">Chance 0..1 that a load request is filled.</param>
/// <param name="Latency">Seconds a load takes.</param>
/// <param name="Seed">Seed of the networks' random decisions.</param>
public sealed record AdsSimSettings(double Fill, double Latency, int Seed)
{
    /// <summary>Defaults used for any key the option leaves out.</summary>
    public static AdsSimSettings Default { get; } = new(1.0, 0.5, 1);
}

/// <summary>
/// Everything the command line decided, validated, for the host and for game setup to read.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }
    /// <summary>Scenario script to play, or null.</summary>
    public string ScriptPath { get; init; }
    /// <summary>Folder for the store and the log; null = the XDG defaults.</summary>
    public string DataDir { get; init; }
    /// <summary>Address of the ad configuration document, or null for the game's default.</summary>
    public string AdConfigUrl { get; init; }
    /// <summary>No ads at all.</summary>
    public bool NoAds { get; init; }
    /// <summary>Simulated ad network settings, or null when not given.</summary>
    public AdsSimSettings AdsSim { get; init; }
    /// <summary>Level to start in directly (1..10), or null for the normal start.</summary>
    public int? Level { get; init; }
    /// <summary>Master volume 0.</summary>
    public bool Mute { get; init; }
    /// <summary>Frame cap instead of vsync, or null for vsync.</summary>
    public int? Fps { get; init; }
    /// <summary>Share of the window the 3D view is drawn at (0 = automatic), or null for the stored setting.</summary>
    public float? RenderScale { get; init; }
    /// <summary>4× multisampling.</summary>
    public bool Msaa { get; init; }
    /// <summary>Window size asked for on the command line (null = remembered or 1280×720).</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Mirror the log to standard output.</summary>
    public bool LogStdout { get; init; }
    /// <summary>Run the built-in fixture scene instead of the game (development, smoke test).</summary>
    public bool Fixture { get; init; }
    /// <summary>Run this many frames, then print the median and 95th-percentile frame times and quit; 0 = off.</summary>
    public int MeasureFrames { get; init; }

    /// <summary>The options of the current run, for game setup (null before parsing).</summary>
    public static LaunchOptions Current { get; set; }

    /// <summary>Folder of the store under these options.</summary>
    public string StoreDirectory => DataDir ?? Responder.Engine.DataPaths.DefaultDataDirectory();
    /// <summary>Folder of the log under these options.</summary>
    public string LogDirectory => DataDir ?? Responder.Engine.DataPaths.DefaultStateDirectory();
}
