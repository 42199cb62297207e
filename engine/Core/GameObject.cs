using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A named object in the scene: a transform, a tag, an active flag and a list of components.
/// </summary>
public sealed class GameObject : ILiveObject
{
    public string name;
    /// <summary>Tag used by tag look-ups; "Untagged" by default.</summary>
    public string tag = "Untagged";
    /// <summary>Never moves after the scene is built; the renderer may merge its meshes.</summary>
    public bool isStatic
    {
        get => _isStatic;
        set
        {
            if (value == _isStatic) return;
            _isStatic = value;
            if (value) _everStatic = true;
            _runtime.StaticChanged();
        }
    }
    private bool _isStatic;
    /// <summary>
    /// Was static at some time: a renderer may have merged its meshes then, so changes to its
    /// place and look are told to <see cref="Runtime.StaticVersion"/> from then on.
    /// </summary>
    internal bool _everStatic;
    public Transform transform { get; }

    internal readonly List<Component> _components = new();
    internal Runtime _runtime;
    internal bool _held;              // built by a scene load that has not been activated yet
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _survivesSceneChange;
    internal long _serial;
    /// <summary>Registered colliders on this object; moving it tells the physics world.</summary>
    internal int _colliderCount;
    private bool _activeSelf = true;
    /// <summary>Cached state of the last lifecycle pass; drives OnEnable/OnDisable transitions.</summary>
    internal bool _liveActive;

    public bool IsDestroyed => _destroyed;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        _runtime = Runtime.Current;
        _runtime.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !_destroyed;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        _runtime.RefreshActive(this);
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != activeInHierarchy) _runtime.RefreshActive(this);
    }

    // ---- components ----------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        c.gameObject = this;
        _components.Add(c);
        _runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class => (result = GetComponent<T>()) != null;

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.Children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages --------------------------------------------------------------------

    /// <summary>Calls the named operation on every component of this object that has it.</summary>
    public void SendMessage(string method, object? arg = null) => MessageDispatch.Send(this, method, arg);

    /// <summary>Calls the named operation on this object and every active descendant; components without it ignore it.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        MessageDispatch.Send(this, method, arg);
        foreach (var child in transform.Children.ToArray()) child.gameObject.BroadcastMessage(method, arg);
    }

    // ---- look-ups ----------------------------------------------------------------------

    /// <summary>The first active object with that name.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Current.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllByTag(tag);

    public override string ToString() => $"{name} (GameObject)";

    /// <summary>Creates an object with one component of each given type.</summary>
    public static GameObject Create(string name, Transform parent, Vector3 localPosition, params Type[] components)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        foreach (var t in components) go.AddComponent(t);
        return go;
    }
}
