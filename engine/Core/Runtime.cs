using System.Reflection;

namespace Responder.Engine;

/// <summary>
/// One running game: the objects, the clock, time, input, scenes, routines, timed calls, tweens,
/// physics, particles, audio, UI, text layout, render settings, the store and the log, plus the
/// one platform stand-in and the one game service object a run attaches. The static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>…) read <see cref="Current"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _threadCurrent;
    private static readonly List<Action> StaticResets = new();
    private static int _readsWithoutRuntime;

    /// <summary>
    /// The engine running on this thread: the one created or made current on it last. A thread
    /// that runs no engine (the ad report thread, a download's worker) gets an exception, never
    /// some other thread's engine.
    /// </summary>
    public static Runtime Current => _threadCurrent ?? throw NoRuntimeHere();

    /// <summary>Whether an engine runs on this thread (a question that may be asked anywhere).</summary>
    public static bool HasCurrent => _threadCurrent != null;

    /// <summary>How often <see cref="Current"/> was read on a thread without an engine (each read threw).</summary>
    internal static int ReadsWithoutRuntime => Volatile.Read(ref _readsWithoutRuntime);

    private static InvalidOperationException NoRuntimeHere()
    {
        Interlocked.Increment(ref _readsWithoutRuntime);
        var t = Thread.CurrentThread;
        return new InvalidOperationException(
            $"No engine runs on thread {t.ManagedThreadId} ('{t.Name ?? "unnamed"}'): engine state is read only on the thread that runs the frame.");
    }

    /// <summary>
    /// Registers a reset of some static state (a registered instance, a single-instance cache);
    /// it runs whenever a new engine starts, so nothing leaks from one run or test to the next.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public TimeState Time { get; } = new();
    public InputState Input { get; }
    public Log Log { get; }
    public KeyValueStore Store { get; set; }
    public SceneRegistry Scenes { get; }
    public TweenManager Tweens { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>The run's particle systems, stepped after physics.</summary>
    internal ParticleWorld Particles { get; }
    /// <summary>Sky, sun, ambient light and fog of this run (<see cref="Engine.RenderSettings"/> reads it).</summary>
    public RenderSettingsState RenderSettings { get; } = new();
    /// <summary>How this run measures text and which characters its fonts draw (the desktop sets its fonts').</summary>
    public TextLayout TextLayout { get; } = new();
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
    public IClock Clock { get; }
    /// <summary>Enabled cameras on active objects.</summary>
    internal List<Camera> Cameras { get; } = new();

    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Raised from the render slot of the frame; the desktop host draws here.</summary>
    public event Action? Render;

    private IPlatformServices? _platform;
    private object? _gameServices;

    /// <summary>
    /// The run's platform stand-in (one object, stepped once a frame after physics), made by
    /// <paramref name="create"/> on first use. Asking for another type than the one attached is a fault.
    /// </summary>
    public T PlatformServices<T>(Func<Runtime, T> create) where T : class, IPlatformServices =>
        Slot(ref _platform, create, "platform stand-in");

    /// <summary>
    /// The game's own per-run services (one object of the game's type: its record, its options),
    /// made by <paramref name="create"/> on first use and dropped with the run.
    /// </summary>
    public T GameServices<T>(Func<Runtime, T> create) where T : class => Slot(ref _gameServices, create, "game services");

    private TSlot Slot<TSlot, TBase>(ref TBase? slot, Func<Runtime, TSlot> create, string what)
        where TSlot : class, TBase where TBase : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (slot == null) slot = create(this) ?? throw new InvalidOperationException($"The {what} of a run cannot be null.");
        return slot as TSlot ?? throw new InvalidOperationException(
            $"This run's {what} is a {slot.GetType().Name}, not a {typeof(TSlot).Name}.");
    }

    private volatile bool _quitRequested;
    private readonly CancellationTokenSource _quitting = new();
    /// <summary>Set by <see cref="Quit"/>, which may come from another thread (a signal).</summary>
    public bool QuitRequested { get => _quitRequested; private set => _quitRequested = value; }
    /// <summary>Cancelled when a quit is asked for: a wait inside a frame (a download) gives up at once.</summary>
    public CancellationToken QuitToken => _quitting.Token;
    public bool HasQuit { get; private set; }

    /// <summary>
    /// The most physics steps one frame runs; game time beyond them is dropped, so a slow frame
    /// slows the game down instead of taking longer still to catch up.
    /// </summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<(ILiveObject? obj, double due)> _destroyQueue = new();
    private bool _compactNeeded;
    private long _serial;
    /// <summary>Game objects made so far in this run (scene builds and copies); a measuring tool tells creating frames apart by it.</summary>
    public long ObjectsCreated => _serial;
    /// <summary>
    /// Goes up whenever an object or a component is added to the run or a destroyed one is taken out
    /// of <see cref="AllObjects"/>; what a renderer keeps from walking every object stays good while it is unchanged.
    /// </summary>
    public long ObjectsVersion { get; private set; }
    /// <summary>
    /// Goes up whenever an object is activated, deactivated or destroyed, a component enabled,
    /// disabled or destroyed, or a scene build made live: while it is unchanged no
    /// <see cref="Component.isActiveAndEnabled"/> has changed.
    /// </summary>
    public long ActiveVersion { get; private set; }
    /// <summary>
    /// Goes up whenever an object that is or was static (<see cref="GameObject.isStatic"/>) moves
    /// (or an object above it does), a mesh renderer on one changes mesh, material or tint, or an
    /// object's static flag changes: while it and <see cref="ActiveVersion"/> are unchanged, what a
    /// renderer merged from static objects is still what they look like.
    /// </summary>
    public long StaticVersion { get; private set; }
    internal void StaticChanged() => StaticVersion++;
    private double _physicsAccumulator;
    /// <summary>Game time since the last physics step (0 up to one step): how far movers are shown ahead of it.</summary>
    internal float PhysicsLead { get; private set; }
    internal SceneBuild? _building;

    public Runtime(IClock? clock = null, Log? log = null, KeyValueStore? store = null)
    {
        Clock = clock ?? new ManualClock();
        Log = log ?? new Log();
        Log.SetClock(() => Time.unscaledTime);
        _threadCurrent = this;
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var r in resets) r();
        Input = new InputState(this);
        Store = store ?? KeyValueStore.InMemory(Log);
        Scenes = new SceneRegistry(this);
        Tweens = new TweenManager(this);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        Physics = new PhysicsWorld(this);
        Particles = new ParticleWorld(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
    }

    /// <summary>Makes this engine current for the calling thread (the thread that runs its frames).</summary>
    public void MakeCurrent() => _threadCurrent = this;

    // ==== the frame ==========================================================================

    /// <summary>
    /// One frame, in this fixed order: clock → input → pending scene change → Start of new
    /// components → UI events → Update → routines → timed calls → tweens → physics (FixedUpdate,
    /// contacts) → movers shown → platform stand-in → particles → LateUpdate → end-of-frame
    /// destroys → audio voices → store write-behind → render → quit, if asked.
    /// </summary>
    public void Frame()
    {
        if (HasQuit) return;
        MakeCurrent();

        // ---- clock
        Clock.Tick();
        double now = Clock.Now;
        double realDelta = double.IsNaN(Time.lastClock) ? 0 : Math.Max(0, now - Time.lastClock);
        Time.lastClock = now;
        Time.realtimeSinceStartup = now;
        float clamped = (float)Math.Min(realDelta, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = clamped;
        Time.unscaledTime += clamped;
        Time.deltaTime = clamped * Time.timeScale;
        Time.time += Time.deltaTime;

        // ---- input
        Input.Latch();

        // ---- pending scene change
        Scenes.ProcessPending();

        // ---- Start of new components
        RunStarts();

        // ---- UI events
        UI.ProcessEvents();

        // ---- Update
        RunPhase(_updaters, static c => c.Update());

        // ---- routines, timed calls, tweens
        Routines.Step();
        Invokes.Step();
        Tweens.Step();

        // ---- physics and contacts at a fixed step
        StepPhysics();
        Physics.ShowMovers(PhysicsLead);

        // ---- platform stand-in (ad networks: due loads, the screen, reports handed on)
        _platform?.Step();

        // ---- particles (they see where physics left every collider)
        Particles.Step();

        // ---- LateUpdate
        RunPhase(_lateUpdaters, static c => c.LateUpdate());

        // ---- end-of-frame destroys
        ProcessDestroys();
        if (_compactNeeded) Compact();

        // ---- audio voices advance, store write-behind
        Audio.EndFrame();
        Store?.WriteBehind();

        // ---- render
        Render?.Invoke();

        // ---- quit, if asked
        if (QuitRequested) FinishQuit();
    }

    private void StepPhysics()
    {
        if (Time.timeScale <= 0f) return;
        _physicsAccumulator += Time.deltaTime;
        float step = Time.fixedDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            RunPhase(_fixedUpdaters, static c => c.FixedUpdate());
            Physics.Step();
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > step) _physicsAccumulator = 0; // drop what cannot be caught up
        PhysicsLead = (float)Math.Clamp(_physicsAccumulator, 0.0, step);
    }

    private void RunStarts()
    {
        // Components added by a Start get their Start in the same pass.
        int count = _startQueue.Count;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c._startQueued = false;
            if (c._destroyed || c._started) continue;
            if (!c.isActiveAndEnabled) continue; // re-queued when enabled
            c._started = true;
            Safe(c, static x => x.Start(), "Start");
            AddToPhases(c);
        }
        _startQueue.Clear();
        if (count >= BulkStart) ReserveHeadroom();
    }

    // A pass this large is a scene coming to life: the lists get room for what the level adds
    // later (markers, copies), so a list does not grow in the middle of play.
    private const int BulkStart = 64;

    private void ReserveHeadroom()
    {
        static void Room<T>(List<T> list) => list.EnsureCapacity(list.Count + Math.Max(64, list.Count / 4));
        Room(_objects);
        Room(_updaters);
        Room(_lateUpdaters);
        Room(_fixedUpdaters);
        Room(_startQueue);
        Physics.ReserveHeadroom();
        Particles.ReserveHeadroom();
    }

    private void RunPhase(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c._destroyed || !c._enabled || !c.gameObject.activeInHierarchy) continue;
            if (_leaving && IsLeaving(c.gameObject)) continue;
            Safe(c, call, null);
        }
    }

    private void Safe(Component c, Action<Component> call, string? what)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}{(what != null ? "." + what : "")} on '{c.gameObject.name}'"); }

    }

    /// <summary>An exception that escapes a game operation ends that operation, is logged, and the game goes on.</summary>
    public void ReportException(Exception e, string where) =>
        Log.Error($"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");

    // ==== objects and lifecycle ==============================================================

    internal void Register(GameObject go)
    {
        go._serial = ++_serial;
        ObjectsVersion++;
        if (_building != null) { go._held = true; _building.Objects.Add(go); }
        else go._liveActive = true;
        _objects.Add(go);
    }

    private const int PhaseUpdate = 1, PhaseLate = 2, PhaseFixed = 4;
    private static readonly Dictionary<Type, int> PhaseCache = new();

    private static int PhasesOf(Type t)
    {
        lock (PhaseCache)
        {
            if (PhaseCache.TryGetValue(t, out var f)) return f;
            f = 0;
            if (Overrides(t, nameof(Component.Update))) f |= PhaseUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) f |= PhaseLate;
            if (Overrides(t, nameof(Component.FixedUpdate))) f |= PhaseFixed;
            PhaseCache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private void AddToPhases(Component c)
    {
        int f = c._phaseFlags = PhasesOf(c.GetType());
        if ((f & PhaseUpdate) != 0) _updaters.Add(c);
        if ((f & PhaseLate) != 0) _lateUpdaters.Add(c);
        if ((f & PhaseFixed) != 0) _fixedUpdaters.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        ObjectsVersion++;
        var go = c.gameObject;
        if (go._held) return; // activated with its scene
        if (go.activeInHierarchy) Activate(c);
    }

    /// <summary>Brings a component to its live state: Awake once, OnEnable, queued for Start.</summary>
    private void Activate(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Safe(c, static x => x.Awake(), "Awake");
            if (c._destroyed || c.gameObject._destroyed) return;
        }
        if (c.enabled && !c._enabledCalled && c.gameObject.activeInHierarchy)
        {
            c._enabledCalled = true;
            Safe(c, static x => x.OnEnable(), "OnEnable");
        }
        if (!c._started && !c._startQueued && c.enabled)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (c._enabledCalled)
        {
            c._enabledCalled = false;
            Safe(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void RefreshComponent(Component c)
    {
        ActiveVersion++;
        if (c.gameObject == null || c.gameObject._held) return;
        if (c.enabled && c.gameObject.activeInHierarchy) Activate(c);
        else if (!c.enabled) Deactivate(c);
    }

    /// <summary>Re-evaluates the active state of an object and its descendants after a change.</summary>
    internal void RefreshActive(GameObject go)
    {
        ActiveVersion++;
        if (go._held) return;
        bool active = go.activeInHierarchy;
        if (active == go._liveActive) return;
        go._liveActive = active;
        // Snapshots, because enable and disable callbacks may add components or reparent children;
        // pooled, because markers and panels are switched on and off during play.
        var comps = RentComponents();
        comps.AddRange(go._components);
        if (active)
        {
            foreach (var c in comps) { if (!go.activeInHierarchy) break; Activate(c); }
        }
        else
        {
            Routines.StopAllOf(go);
            foreach (var c in comps) Deactivate(c);
            Physics.OnObjectDeactivated(go);
        }
        Return(comps);
        var children = RentTransforms();
        var own = go.transform.Children;
        for (int i = 0; i < own.Count; i++) children.Add(own[i]);
        foreach (var child in children) RefreshActive(child.gameObject);
        Return(children);
    }

    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Stack<List<Transform>> _transformLists = new();

    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
    private List<Transform> RentTransforms() => _transformLists.Count > 0 ? _transformLists.Pop() : new List<Transform>();
    private void Return(List<Component> list) { list.Clear(); _componentLists.Push(list); }
    private void Return(List<Transform> list) { list.Clear(); _transformLists.Push(list); }

    /// <summary>Makes a finished scene build live: every object gets its Awake and OnEnable in build order.</summary>
    internal void ActivateBuilt(List<GameObject> built)
    {
        ActiveVersion++;
        foreach (var go in built) go._held = false;
        foreach (var go in built)
            for (int i = 0; i < go._components.Count; i++)
            {
                var c = go._components[i];
                c.PrepareBuilt();
                PhasesOf(c.GetType()); // looked up now, not when a switched-off part first starts
            }
        foreach (var go in built)
        {
            if (go.transform.parent != null) continue;
            RefreshActive(go);
        }
    }

    public void Destroy(ILiveObject obj, float delay)
    {
        if (!Live.Is(obj)) return;
        if (obj is GameObject go)
        {
            if (go._destroyQueued && delay <= 0) return;
            if (delay <= 0) go._destroyQueued = true;
        }
        _destroyQueue.Add((obj, Time.time + Math.Max(0, delay)));
    }

    private void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, due) = _destroyQueue[i];
            if (due > Time.time + 1e-6) continue;
            DestroyNow(obj);
            _destroyQueue[i] = (null, 0);
        }
        _destroyQueue.RemoveAll(e => e.obj == null);
    }

    public void DestroyNow(ILiveObject? obj)
    {
        switch (obj)
        {
            case GameObject go when !go._destroyed:
                DestroyObject(go);
                go.transform.parent?._children.Remove(go.transform);
                break;
            case Component c when !c._destroyed:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        ActiveVersion++;
        foreach (var child in go.transform.Children.ToArray()) DestroyObject(child.gameObject);
        Routines.StopAllOf(go);
        Physics.OnObjectDeactivated(go);
        foreach (var c in go._components.ToArray()) DestroyComponent(c);
        go._destroyed = true;
        _compactNeeded = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        ActiveVersion++;
        if (!c.gameObject._held)
        {
            Deactivate(c);
            if (c._awoken) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c._destroyed = true;
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        Tweens.KillTarget(c);
        _compactNeeded = true;
    }

    private void Compact()
    {
        _compactNeeded = false;
        ObjectsVersion++;
        _objects.RemoveAll(o => o._destroyed);
        _updaters.RemoveAll(c => c._destroyed);
        _lateUpdaters.RemoveAll(c => c._destroyed);
        _fixedUpdaters.RemoveAll(c => c._destroyed);
        foreach (var o in _objects) o._components.RemoveAll(c => c._destroyed);
    }

    internal void KeepAcrossScenes(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root._survivesSceneChange = true;
    }

    // From the moment a scene replacement is asked for until it happens (the next frame's scene
    // step) the outgoing scene is over: its objects get no Update, routine step, timed call, tween
    // step or contact. Otherwise what it still had running (a panel chain's last step freezing
    // time, a routine showing an ad) lands in the same frame and reaches into the next scene.
    private bool _leaving;

    internal void BeginLeavingScene() => _leaving = true;

    /// <summary>The object belongs to a scene that is being replaced (it goes at the next scene step).</summary>
    internal bool IsLeaving(GameObject go) =>
        _leaving && go != null && !go._held && !go._destroyed && !go.transform.root.gameObject._survivesSceneChange;

    /// <summary><see cref="IsLeaving(GameObject)"/> for a tween or call target: an object or a component.</summary>
    internal bool IsLeaving(object? target) => _leaving && target switch
    {
        GameObject go => IsLeaving(go),
        Component c => c.gameObject != null && IsLeaving(c.gameObject),
        _ => false,
    };

    /// <summary>Destroys every object not kept across scene changes (a scene replacement).</summary>
    internal void UnloadSceneObjects()
    {
        _leaving = false;
        foreach (var go in _objects.ToArray())
        {
            if (go._destroyed || go._held || go.transform.parent != null) continue;
            if (go._survivesSceneChange) continue;
            DestroyObject(go);
        }
        _destroyQueue.RemoveAll(e => !Live.Is(e.obj));
        Compact();
    }

    /// <summary>Every live object, active or not (the renderer and tools walk this).</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;

    private bool Findable(GameObject go) => !go._destroyed && !go._held && go.activeInHierarchy;

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects) if (go.name == name && Findable(go)) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects) if (go.tag == tag && Findable(go)) return go;
        return null;
    }

    internal GameObject[] FindAllByTag(string tag) => _objects.Where(go => go.tag == tag && Findable(go)).ToArray();

    /// <summary>First active component of type T (enabled or not) on an active object.</summary>
    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in _objects)
        {
            if (!Findable(go)) continue;
            foreach (var c in go._components) if (c is T t && !c._destroyed) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (!Findable(go)) continue;
            foreach (var c in go._components) if (c is T t && !c._destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Finds an object by name whether or not it is active (tools and scripts).</summary>
    public GameObject? FindAnyByName(string name)
    {
        foreach (var go in _objects) if (go.name == name && !go._destroyed && !go._held) return go;
        return null;
    }

    // ==== quitting ===========================================================================

    /// <summary>Asks the game to end after this frame; quit callbacks run, then every object is destroyed.</summary>
    public void Quit()
    {
        QuitRequested = true;
        try { _quitting.Cancel(); }
        catch (AggregateException e) { Log.Error($"A wait cancelled by the quit failed: {e.InnerException?.Message}"); }
    }

    private void FinishQuit()
    {
        if (HasQuit) return;
        foreach (var go in _objects.ToArray())
            foreach (var c in go._components.ToArray())
                if (!c._destroyed && c._awoken) Safe(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var go in _objects.ToArray())
            if (!go._destroyed && go.transform.parent == null) DestroyObject(go);
        Compact();
        Store?.Save();
        HasQuit = true;
    }

    /// <summary>Runs the quit sequence now (a host closing its window).</summary>
    public void QuitNow() { Quit(); FinishQuit(); }

    public void Dispose()
    {
        if (!HasQuit) QuitNow();
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
