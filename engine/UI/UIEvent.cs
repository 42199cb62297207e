namespace Responder.Engine;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is reported
/// and the others still run. Listeners added or removed during a call take effect on the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;
    internal object? _owner;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) { if (listener != null) { _listeners.Add(listener); _dirty = true; } }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { UIEvents.Report(e, _owner); }
        }
    }

    /// <summary>A copy with the same listeners, for a widget copied from a template.</summary>
    internal UIEvent CopyFor(object owner)
    {
        var c = new UIEvent { _owner = owner };
        c._listeners.AddRange(_listeners);
        c._dirty = true;
        return c;
    }
}

/// <summary>A list of listeners that take the new value (slider values, field texts).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;
    internal object? _owner;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) { if (listener != null) { _listeners.Add(listener); _dirty = true; } }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception e) { UIEvents.Report(e, _owner); }
        }
    }

    internal UIEvent<T> CopyFor(object owner)
    {
        var c = new UIEvent<T> { _owner = owner };
        c._listeners.AddRange(_listeners);
        c._dirty = true;
        return c;
    }
}

internal static class UIEvents
{
    public static void Report(Exception e, object? owner)
    {
        var rt = (owner as Component)?.gameObject?._runtime ?? Runtime.Current;
        string where = owner is Component c ? $"UI listener of {c.GetType().Name} '{c.gameObject?.name}'" : "UI listener";
        rt.ReportException(e, where);
    }
}
