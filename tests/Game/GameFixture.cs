using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>
/// One game run for a test: a headless host with its own store (in memory, or in a folder on
/// disk), the game's scenes registered, and helpers to start it, step it, find objects, press
/// buttons by name and read the log. Dispose it at the end of the test (quits the run, so the quit
/// save happens, and removes a temporary folder it made).
/// </summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Log Log => Host.Log;
    public KeyValueStore Store => Runtime.Store;
    public GameOptions Options { get; }
    /// <summary>The store's folder when it lives on disk, else null.</summary>
    public string? DataDirectory { get; }
    private readonly bool _ownsDirectory;

    /// <summary>A run with an in-memory store. Write to <see cref="Store"/> before <see cref="Boot"/> to prepare it.</summary>
    public GameFixture(GameOptions? options = null) : this(options, null, false) { }

    private GameFixture(GameOptions? options, string? dataDirectory, bool ownsDirectory)
    {
        Options = options ?? new GameOptions();
        var log = new Log();
        KeyValueStore? store = null;
        if (dataDirectory != null)
        {
            DataDirectory = dataDirectory;
            _ownsDirectory = ownsDirectory;
            store = new KeyValueStore(new FileStorage(dataDirectory), log);
        }
        Host = new HeadlessHost(store: store, log: log);
        GameBoot.Configure(Runtime, Options);
    }

    /// <summary>A run whose store is <c>prefs.json</c> in <paramref name="directory"/> (kept after the test).</summary>
    public static GameFixture OnDisk(string directory, GameOptions? options = null) => new(options, directory, false);

    /// <summary>A run whose store is in a new temporary folder, removed on dispose.</summary>
    public static GameFixture OnTempDisk(GameOptions? options = null) =>
        new(options, Path.Combine(Path.GetTempPath(), "responder-test-" + Guid.NewGuid().ToString("N")), true);

    /// <summary>Starts the game in its first scene ("Start") and runs the first frame.</summary>
    public GameFixture Boot()
    {
        GameBoot.Start(Host);
        return this;
    }

    /// <summary>Replaces a scene's builder (a test's own variant of a screen).</summary>
    public void Register(string scene, SceneBuilder builder) => Host.Register(scene, builder);

    /// <summary>Builds and activates a scene now and runs one frame.</summary>
    public void Load(string scene) => Host.Load(scene);

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(double seconds) => Host.Run(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Runs until <paramref name="scene"/> is active; fails the test if it does not happen in time.</summary>
    public void RunUntilScene(string scene, double maxSeconds = 30)
    {
        if (!RunUntil(() => ActiveScene == scene, maxSeconds))
            Assert.Fail($"scene '{scene}' did not become active within {maxSeconds} s; active: '{ActiveScene}'");
    }

    public string ActiveScene => Runtime.Scenes.Active.name;
    public double GameTime => Runtime.Time.time;

    /// <summary>The run's shared record.</summary>
    public GameData Record => GameContent.RecordOf(Runtime);

    /// <summary>An object by name, active or not (null when none).</summary>
    public GameObject Find(string name) => Runtime.FindAnyByName(name);

    /// <summary>The first active component of type T.</summary>
    public T Get<T>() where T : class => Component.FindObjectOfType<T>();

    /// <summary>A component of type T on the object named <paramref name="objectName"/> (active or not); fails the test when missing.</summary>
    public T Get<T>(string objectName) where T : class
    {
        var go = Find(objectName) ?? throw new Xunit.Sdk.XunitException($"no object named '{objectName}'");
        return go.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"object '{objectName}' has no {typeof(T).Name}");
    }

    /// <summary>
    /// Clicks the button named <paramref name="buttonName"/> the way a pointer does (press, release)
    /// and steps the two frames that takes; a scene change the click asks for happens in the frame
    /// after. Fails the test when no such button can be clicked now.
    /// </summary>
    public void Press(string buttonName)
    {
        var button = Runtime.UI.FindClickableButton(buttonName);
        if (button == null)
            Assert.Fail($"no clickable button '{buttonName}' in '{ActiveScene}'; clickable: {string.Join(", ", Runtime.UI.ClickableButtons())}");
        Runtime.UI.PressAndRelease(button);
        Step(2);
    }

    /// <summary>
    /// Clicks the text field named <paramref name="fieldName"/> (focusing it) and types
    /// <paramref name="text"/> one character a frame, as a person types; '\b' is a backspace.
    /// </summary>
    public void Type(string fieldName, string text)
    {
        var field = Runtime.UI.FindInputField(fieldName);
        if (field == null || !field.IsInteractable()) Assert.Fail($"no text field '{fieldName}' to type into in '{ActiveScene}'");
        if (!field.isFocused) { Runtime.UI.PressAndRelease(field); Step(2); }
        Assert.True(field.isFocused, $"text field '{fieldName}' did not take the focus");
        foreach (char c in text)
        {
            Runtime.Input.TypeText(c.ToString());
            Step();
        }
    }

    /// <summary>Presses and releases a key (one frame down, one frame up).</summary>
    public void Key(KeyCode key)
    {
        Runtime.Input.SetKey(key, true);
        Step();
        Runtime.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Index of the next log line; pass it to <see cref="LogSince"/> to read only what follows.</summary>
    public long LogMark() => Log.NextIndex;
    public bool LogHas(string text, long since = 0) => Log.Contains(text, since);
    public int LogCount(string text) => Log.Count(text);
    public List<LogLine> LogSince(long mark) => Log.Since(mark);
    /// <summary>The texts of the error lines (to assert a run stayed clean).</summary>
    public List<string> Errors() => Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    /// <summary>The first line containing <paramref name="text"/>, or null.</summary>
    public LogLine? FirstLine(string text) => Log.Snapshot().Where(l => l.Text.Contains(text, StringComparison.Ordinal)).Cast<LogLine?>().FirstOrDefault();

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDirectory && DataDirectory != null)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
