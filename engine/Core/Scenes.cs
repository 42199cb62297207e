namespace Responder.Engine;

/// <summary>
/// Builds a scene: creates its objects and fills their fields, yielding its progress (0..1)
/// after each step so an asynchronous load can spread the work over several frames.
/// </summary>
public delegate IEnumerable<float> SceneBuilder();

/// <summary>A loaded scene as callers see it.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid => name != null;
}

/// <summary>Progress of an asynchronous scene load: 0 … 0.9 while building, 1 and done once active.</summary>
public sealed class AsyncOperation : IYieldable
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool IsDone => isDone;
    /// <summary>When false the built scene waits at 0.9 until it is set.</summary>
    public bool allowSceneActivation = true;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

internal sealed class SceneBuild
{
    public required string Name;
    public IEnumerator<float>? Steps;
    public readonly List<GameObject> Objects = new();
    /// <summary>What an asynchronous load reports; a load done at once has one nobody reads.</summary>
    public AsyncOperation Operation = new();
    public bool Finished;
}

/// <summary>The scenes of the game by name, the active one, and pending changes.</summary>
public sealed class SceneRegistry
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, SceneBuilder> _builders = new();
    private readonly List<string> _order = new();
    private string? _pendingSync;
    private SceneBuild? _async;

    internal SceneRegistry(Runtime rt) { _rt = rt; }

    public Scene Active { get; private set; }
    /// <summary>Raised after a scene became active (its objects awake).</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, SceneBuilder builder)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = builder;
    }

    public bool Has(string name) => name != null && _builders.ContainsKey(name);
    public IReadOnlyList<string> Names => _order;

    /// <summary>Replaces the current scene at the next frame's scene step.</summary>
    public void Load(string name)
    {
        if (!Has(name)) { _rt.Log.Error($"Scene '{name}' couldn't be loaded because it is not one of the game's scenes"); return; }
        _pendingSync = name;
        _rt.BeginLeavingScene();
    }

    /// <summary>Builds the scene over the next frames, then replaces the current one.</summary>
    public AsyncOperation LoadAsync(string name)
    {
        var op = new AsyncOperation();
        if (!Has(name)) { _rt.Log.Error($"Scene '{name}' couldn't be loaded because it is not one of the game's scenes"); return op; }
        if (_async != null) { _rt.Log.Warning($"Scene '{_async.Name}' is still loading; '{name}' waits for it"); }
        _async = new SceneBuild { Name = name, Operation = op };
        return op;
    }

    /// <summary>Builds and activates a scene now (hosts and tests start the first scene this way).</summary>
    public void LoadNow(string name)
    {
        if (!Has(name)) throw new ArgumentException($"unknown scene '{name}'");
        var build = new SceneBuild { Name = name };
        RunAll(build);
        Swap(build);
    }

    internal void ProcessPending()
    {
        if (_pendingSync != null)
        {
            var name = _pendingSync;
            _pendingSync = null;
            var build = new SceneBuild { Name = name };
            RunAll(build);
            Swap(build);
            return;
        }
        if (_async == null) return;
        var b = _async;
        if (b.Finished)
        {
            if (!b.Operation.allowSceneActivation) return;
            _async = null;
            Swap(b);
            b.Operation.Complete();
            return;
        }
        Step(b);
    }

    private void Step(SceneBuild b)
    {
        b.Steps ??= _builders[b.Name]().GetEnumerator();
        _rt._building = b;
        try
        {
            if (b.Steps.MoveNext()) b.Operation.progress = 0.9f * Math.Clamp(b.Steps.Current, 0f, 1f);
            else { b.Finished = true; b.Operation.progress = 0.9f; }
        }
        catch (Exception e) { _rt.ReportException(e, $"building scene {b.Name}"); b.Finished = true; b.Operation.progress = 0.9f; }
        finally { _rt._building = null; }
    }

    private void RunAll(SceneBuild b)
    {
        b.Steps = _builders[b.Name]().GetEnumerator();
        _rt._building = b;
        try { while (b.Steps.MoveNext()) { } }
        catch (Exception e) { _rt.ReportException(e, $"building scene {b.Name}"); }
        finally { _rt._building = null; }
        b.Finished = true;
    }

    private void Swap(SceneBuild b)
    {
        _rt.UnloadSceneObjects();
        Active = new Scene(b.Name, _order.IndexOf(b.Name));
        _rt.ActivateBuilt(b.Objects);
        _rt.Log.Info($"Scene '{b.Name}' loaded");
        SceneLoaded?.Invoke(Active);
    }
}

/// <summary>Static facade over the running engine's scenes.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Runtime.Current.Scenes.Load(name);
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadAsync(name);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;
}
