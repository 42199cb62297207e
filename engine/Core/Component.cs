using System.Collections;
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Base of every behaviour placed on a <see cref="GameObject"/>. The engine calls the lifecycle
/// operations: Awake (once, when the object is first active), OnEnable, Start (once, before the
/// first Update), Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit, and the
/// contact operations.
/// </summary>
public abstract class Component : ILiveObject
{
    public GameObject gameObject { get; internal set; } = null!; // set when the component is attached, before any of its code runs
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal bool _enabled = true;
    internal bool _awoken, _enabledCalled, _started, _startQueued, _destroyed;
    internal int _phaseFlags; // which per-frame operations the type overrides

    public bool IsDestroyed => _destroyed;

    /// <summary>Disabled components get no Update and their OnDisable is called.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            gameObject?._runtime.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy && !gameObject._held;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnCollisionEnter(Collider other) { }
    /// <summary>A particle of <paramref name="other"/>'s system (or, on the emitter, the object hit) touched this object.</summary>
    public virtual void OnParticleCollision(GameObject other) { }

    // ---- components of the same object ---------------------------------------------------
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    // ---- routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine) => gameObject._runtime.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of an operation that returns one.</summary>
    public Coroutine? StartCoroutine(string method)
    {
        var m = MessageDispatch.Resolve(GetType(), method);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            gameObject._runtime.Log.Error($"No routine named {method} on {GetType().Name}");
            return null;
        }
        return StartCoroutine((IEnumerator?)m.Invoke(this, null));
    }

    public void StopCoroutine(Coroutine routine) => gameObject._runtime.Routines.Stop(routine);
    public void StopAllCoroutines() => gameObject._runtime.Routines.StopAll(this);

    // ---- timed calls ------------------------------------------------------------------------

    /// <summary>Calls the named operation of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string method, float seconds) =>
        gameObject._runtime.Invokes.Add(this, method, () => MessageDispatch.Call(this, method, null), seconds, -1f);

    public void Invoke(Action action, float seconds) =>
        gameObject._runtime.Invokes.Add(this, action.Method.Name, action, seconds, -1f);

    public void InvokeRepeating(string method, float seconds, float repeat) =>
        gameObject._runtime.Invokes.Add(this, method, () => MessageDispatch.Call(this, method, null), seconds, repeat);

    public void CancelInvoke() => gameObject._runtime.Invokes.Cancel(this, null);
    public void CancelInvoke(string method) => gameObject._runtime.Invokes.Cancel(this, method);
    public bool IsInvoking(string method) => gameObject._runtime.Invokes.IsPending(this, method);

    // ---- object helpers ------------------------------------------------------------------------

    /// <summary>Destroys an object or component at the end of the frame (or after a game-time delay).</summary>
    public static void Destroy(ILiveObject obj, float delay = 0f) => Runtime.Current.Destroy(obj, delay);
    /// <summary>Destroys at once, calling OnDisable and OnDestroy now.</summary>
    public static void DestroyImmediate(ILiveObject obj) => Runtime.Current.DestroyNow(obj);
    /// <summary>Keeps the object's root alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.KeepAcrossScenes(go);

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Current.FindObjectsOfType<T>();

    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Cloner.Clone(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, parent, position, rotation);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(template.gameObject, parent, null, null);
        int index = template.gameObject._components.IndexOf(template);
        return (T)go._components[index];
    }

    public override string ToString() => $"{(gameObject != null ? gameObject.name : "?")} ({GetType().Name})";

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetLifecycleForClone()
    {
        _awoken = _enabledCalled = _started = _startQueued = _destroyed = false;
        gameObject = null!; // attached again by the copy
        ResetEngineStateForCopy();
    }

    /// <summary>
    /// A copy starts with the engine's bookkeeping of a new component (registrations, contacts,
    /// voices, paths, motion), never sharing the template's; its fields are copied as they were.
    /// </summary>
    internal virtual void ResetEngineStateForCopy() { }

    /// <summary>
    /// Called once for every component of a finished scene build, active or not, before anything
    /// wakes: makes ahead the buffers the component would otherwise make in its first frame of
    /// play, so switching it on mid-level allocates nothing.
    /// </summary>
    internal virtual void PrepareBuilt() { }
}
