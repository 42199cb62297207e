using System.Diagnostics;
using Raylib_cs;
using Responder.Desktop.Audio;
using Responder.Desktop.Headless;
using Responder.Desktop.Input;
using Responder.Desktop.Rendering;
using Responder.Desktop.Scripting;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop;

/// <summary>
/// The window: opens it, and each frame polls input, advances a script, runs the engine frame (whose
/// Render event draws), and refills the audio stream. F11 toggles fullscreen, F12 saves a screenshot.
/// </summary>
public sealed unsafe class WindowHost : IDisposable, IScriptHost
{
    public const string Title = "Responder";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string WidthKey = "window_width", HeightKey = "window_height";
    public const string XKey = "window_x", YKey = "window_y";

    private readonly LaunchOptions _options;
    private readonly TextWriter _stdout, _stderr;
    private GameSession? _session;
    private Renderer? _renderer;
    private AudioOutput? _audio;
    private CaptureScratch? _capture;
    private readonly InputMapper _input = new();
    private readonly List<ScreenshotTicket> _shots = new();
    private bool _windowOpen;
    private int _lastWidth, _lastHeight;
    private int _lastX = int.MinValue, _lastY = int.MinValue;
    private bool _placePending;
    private double _placeChangedAt;
    private FramePacer? _pacer;
    private readonly IdlePacing _idle = new();
    private readonly FocusPause.Watch _focus = new();
    private bool _sizePending;
    private double _sizeChangedAt;
    /// <summary>A new window size is stored once it has held this long (a drag would otherwise write the store every frame).</summary>
    private const double SizeSettle = 0.5;

    /// <summary>The run's store, once <see cref="Run"/> has made it; the last save happens in <see cref="Dispose"/>.</summary>
    public KeyValueStore? Store => _session?.Runtime.Store;

    public WindowHost(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        _options = options; _stdout = stdout; _stderr = stderr;
    }

    /// <summary>Raylib's window call ends the process when there is no usable display; check first.</summary>
    public static bool HasDisplay() => DisplayCheck.Problem() == null;

    /// <summary>Where the fonts and other files shipped with the executable live.</summary>
    public static string AssetDirectory => Path.Combine(AppContext.BaseDirectory, "Assets");

    public int Run(Script? script)
    {
        _session = new GameSession(_options, new StopwatchClock(), windowed: true);
        var rt = _session.Runtime;
        var store = rt.Store;
        using var signals = new QuitSignals(rt);

        int width = _options.Width ?? Remembered(store, WidthKey, DefaultWidth, 320);
        int height = _options.Height ?? Remembered(store, HeightKey, DefaultHeight, 200);
        bool measuring = _options.MeasureFrames > 0;
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Fps == null && !measuring) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        _capture = CaptureScratch.Around(() => Raylib.InitWindow(width, height, Title));
        if (!Raylib.IsWindowReady())
        {
            _stderr.WriteLine("responder: the window could not be opened (see the messages above); try --headless or xvfb-run");
            return App.NoDisplay;
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        Raylib.SetWindowMinSize(320, 200);
        FitRememberedSizeToMonitor(width, height);
        PlaceRemembered(store);
        Raylib.SetTargetFPS(0); // the pacer holds the cap, also where vsync does nothing
        _pacer = new FramePacer(rt.Clock);
        _displayRate = DisplayRate();
        if (_options.Fullscreen) Raylib.ToggleFullscreen();
        _lastWidth = Raylib.GetScreenWidth(); _lastHeight = Raylib.GetScreenHeight();

        _renderer = new Renderer(Path.Combine(AssetDirectory, "fonts"));
        rt.TextLayout.Measurer = _renderer.Fonts;
        rt.TextLayout.CanDraw = _renderer.Fonts.CanDraw;
        _renderer.Attach(rt);
        _audio = new AudioOutput(rt, _options.Mute);
        rt.Render += Draw;

        if (measuring) MeasureEmpty(rt);

        _session.Start();
        var runner = script != null ? new ScriptRunner(script, rt, this) : null;
        var frameTimes = measuring ? new double[_options.MeasureFrames] : null;
        int measured = 0;
        var wall = new StopwatchClock();

        while (!rt.HasQuit)
        {
            double frameStart = wall.Now;
            if (Raylib.WindowShouldClose()) { rt.QuitNow(); break; }
            _input.Poll(rt);
            if (runner != null)
            {
                runner.Update();
                if (runner.Status != ScriptStatus.Running)
                {
                    if (runner.Status == ScriptStatus.Failed)
                    {
                        _stderr.WriteLine($"script failed at {runner.Failure}");
                        rt.QuitNow();
                        KeepPendingSize(store);
                        return 1;
                    }
                    runner = null;
                    if (!rt.QuitRequested) { rt.QuitNow(); break; } // a script that ends ends the run
                }
            }
            if (_focus.Lost(Raylib.IsWindowFocused(), runner != null)) FocusPause.WindowLostFocus(rt);
            rt.Frame();
            HostKeys(rt);
            _audio.Pump();
            RememberSize(store);
            RememberPlace(store);
            if (!measuring) _pacer.Wait(_idle.Cap(FrameCap(store), rt.Input, rt.RenderSettings.idleFrameRate, rt.Clock.Now));
            if (frameTimes != null)
            {
                frameTimes[measured++] = (wall.Now - frameStart) * 1000.0;
                if (measured == frameTimes.Length)
                {
                    FrameStats.Print(_stdout, $"scene '{rt.Scenes.Active.name}' at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}", frameTimes);
                    _stdout.WriteLine($"last frame: {_renderer.Stats.MeshDraws} mesh draws, {_renderer.Stats.BatchDraws} batch draws, {_renderer.Stats.Culled} culled, {_renderer.Stats.Particles} particles, {_renderer.Stats.Widgets} widgets");
                    rt.QuitNow();
                    break;
                }
            }
        }
        // A signal stops a script from outside: the run quit as asked, no step of it failed.
        if (runner != null && runner.Status == ScriptStatus.Running && !signals.Received)
        {
            runner.Update(); // the game ended first: the runner decides whether that was the script's end
            if (runner.Status == ScriptStatus.Failed) { _stderr.WriteLine($"script failed at {runner.Failure}"); KeepPendingSize(store); return 1; }
        }
        KeepPendingSize(store);
        return 0;
    }

    /// <summary>Clear-only frames, the floor every scene pays.</summary>
    private void MeasureEmpty(Runtime rt)
    {
        var times = new double[_options.MeasureFrames];
        var wall = new StopwatchClock();
        for (int i = 0; i < times.Length && !Raylib.WindowShouldClose(); i++)
        {
            double start = wall.Now;
            Raylib.PollInputEvents();
            Raylib.BeginDrawing();
            FullClear.Frame(new Raylib_cs.Color(40, 60, 90, 255));
            Raylib.EndDrawing();
            times[i] = (wall.Now - start) * 1000.0;
        }
        FrameStats.Print(_stdout, $"empty at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}", times);
    }

    /// <summary>
    /// A size remembered from a larger screen would open the window partly off this one; the
    /// command line's own size is taken as asked.
    /// </summary>
    private void FitRememberedSizeToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        int w = _options.Width ?? Math.Min(width, mw), h = _options.Height ?? Math.Min(height, mh);
        if (w != width || h != height) Raylib.SetWindowSize(w, h);
    }

    private static int Remembered(KeyValueStore store, string key, int fallback, int min)
    {
        int v = store.GetInt(key, fallback);
        return v >= min && v <= 16384 ? v : fallback;
    }

    private void RememberSize(KeyValueStore store)
    {
        // Fullscreen and minimized sizes are not the window's size.
        if (!Raylib.IsWindowFullscreen() && !Raylib.IsWindowMinimized())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w != _lastWidth || h != _lastHeight)
            {
                _lastWidth = w; _lastHeight = h;
                _sizePending = true;
                _sizeChangedAt = Raylib.GetTime();
            }
        }
        if (_sizePending && Raylib.GetTime() - _sizeChangedAt >= SizeSettle) StoreSize(store);
    }

    /// <summary>At the end of the run: a size or place still settling is stored and saved (the quit's save may have come first).</summary>
    private void KeepPendingSize(KeyValueStore store)
    {
        if (!_sizePending && !_placePending) return;
        if (_sizePending) StoreSize(store);
        if (_placePending) StorePlace(store);
        store.Save();
    }

    /// <summary>
    /// Puts the window where it was last time, unless that place is on no monitor now (a screen
    /// unplugged since), where the window would open out of sight.
    /// </summary>
    private static void PlaceRemembered(KeyValueStore store)
    {
        if (!store.HasKey(XKey) || !store.HasKey(YKey)) return;
        int x = store.GetInt(XKey, 0), y = store.GetInt(YKey, 0);
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // the title bar's corner must land on the monitor, with room to grab it
            if (x >= at.X && y >= at.Y && x < at.X + mw - 64 && y < at.Y + mh - 32) { Raylib.SetWindowPosition(x, y); return; }
        }
    }

    private void RememberPlace(KeyValueStore store)
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y;
        if (x != _lastX || y != _lastY)
        {
            bool first = _lastX == int.MinValue;
            _lastX = x; _lastY = y;
            // the place the window opened at is not a move of the player's
            if (!first) { _placePending = true; _placeChangedAt = Raylib.GetTime(); }
        }
        if (_placePending && Raylib.GetTime() - _placeChangedAt >= SizeSettle) StorePlace(store);
    }

    private void StorePlace(KeyValueStore store)
    {
        _placePending = false;
        store.SetInt(XKey, _lastX);
        store.SetInt(YKey, _lastY);
    }

    private void StoreSize(KeyValueStore store)
    {
        _sizePending = false;
        store.SetInt(WidthKey, _lastWidth);
        store.SetInt(HeightKey, _lastHeight);
    }

    /// <summary>
    /// The window's own keys, read from the frame's input so that a script's <c>key F11</c> or
    /// <c>key F12</c> works like the keyboard's.
    /// </summary>
    private void HostKeys(Runtime rt)
    {
        if (rt.Input.GetKeyDown(KeyCode.F11)) Raylib.ToggleFullscreen();
        if (rt.Input.GetKeyDown(KeyCode.F12))
        {
            var dir = Path.Combine(_options.StoreDirectory, "screenshots");
#pragma warning disable RS0030 // a screenshot the player takes is named for the local time they will look for
            var path = Path.Combine(dir, $"responder-{DateTime.Now:yyyyMMdd-HHmmss}.png");
#pragma warning restore RS0030
            var ticket = RequestScreenshot(path);
            rt.Log.Info($"Screenshot requested: {path}");
            _ = ticket;
            _capture?.Empty(); // Raylib's own copy of this press
        }
    }

    private int FrameCap(KeyValueStore store) => FrameCap(_options.Fps, store, _displayRate);

    /// <summary>
    /// The frame cap (0 = none): the command line's, else the stored choice, else the display's own
    /// rate. Read every frame, so a choice made in the settings panel applies at once.
    /// </summary>
    internal static int FrameCap(int? commandLine, KeyValueStore store, int displayRate) =>
        commandLine ?? (store.HasKey(DisplaySettings.FrameCapKey) ? DisplaySettings.FrameCap(store) : displayRate);

    private int _displayRate = DisplaySettings.DefaultFrameCap;

    private static int DisplayRate() => DisplayRate(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    /// <summary>The display's refresh rate, or the default where the display does not say (a virtual one says 0).</summary>
    internal static int DisplayRate(int reportedHz) => reportedHz is > 0 and <= 1000 ? reportedHz : DisplaySettings.DefaultFrameCap;

    private void Draw()
    {
        if (_session == null || _renderer == null) return; // drawn only once both are up
        var rt = _session.Runtime;
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = _options.RenderScale ?? DisplaySettings.RenderScale(rt.Store);
        var (sw, sh) = _options.MeasureFrames > 0 ? (w, h) : DisplaySettings.SceneSize(w, h, scale);
        _renderer.Draw(rt, w, h, sw, sh);
        if (_shots.Count > 0) WriteScreenshots(rt);
        _input.Sample(); // halfway between this frame's input poll and the one EndDrawing makes
        Raylib.EndDrawing();
    }

    /// <summary>Reads the finished frame before it is shown (Raylib's own screenshot drops folders from the path).</summary>
    private void WriteScreenshots(Runtime rt)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var t in _shots)
            {
                try
                {
                    var full = Path.GetFullPath(t.Path);
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (Raylib.ExportImage(image, full)) { rt.Log.Info($"Screenshot saved: {full}"); t.Complete(); }
                    else t.Complete($"the screenshot could not be written to {full}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    t.Complete($"the screenshot could not be written to {t.Path}: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _shots.Clear();
        }
    }

    public ScreenshotTicket RequestScreenshot(string path)
    {
        var t = new ScreenshotTicket { Path = path };
        _shots.Add(t);
        return t;
    }

    public void Dispose()
    {
        if (_session != null) _session.Runtime.Render -= Draw;
        _audio?.Dispose();
        _renderer?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _capture?.Dispose();
        _session?.Dispose();
    }
}
