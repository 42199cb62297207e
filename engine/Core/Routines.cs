/*
 * Runs iterator-based routines and delayed calls against the runtime's clock.
 * RoutineScheduler.Start runs a routine at once up to its first wait; each later Step asks Ready
 * whether that wait is over and, if so, lets Advance carry on to the next one. InvokeScheduler
 * keeps a separate list of due times and actions. In both, stopping or cancelling only marks an
 * entry, and Step removes marked entries after its loop, so game code may start or stop work while
 * the loop runs.
 */
using System.Collections;

namespace Responder.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is advanced, and the routine is done
    /// when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component Owner;
    internal Coroutine(Component owner) => Owner = owner;
    internal object? Wait;
    /// <summary>
    /// Set only for the two timed waits, in game time or unscaled time to match the kind of wait.
    /// </summary>
    internal double Due;
    internal int LastFrame = -1;
    public bool IsDone { get; internal set; }
}

/// <summary>Waits this many seconds of game time (stands still while time scale is 0).</summary>
public sealed class WaitForSeconds { public readonly float Seconds; public WaitForSeconds(float seconds) { Seconds = seconds; } }

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime { public readonly float Seconds; public WaitForSecondsRealtime(float seconds) { Seconds = seconds; } }

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) { Condition = c; } }

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile { public readonly Func<bool> Condition; public WaitWhile(Func<bool> c) { Condition = c; } }

/// <summary>Something a routine can wait on that says itself when it is done.</summary>
public interface IYieldable { bool IsDone { get; } }

/// <summary>Runs every component's routines once per frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    public RoutineScheduler(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    public Coroutine? Start(Component owner, IEnumerator? routine)
    {
        if (routine == null) return null;
        if (!owner.gameObject.activeInHierarchy || owner._destroyed)
        {
            _rt.Log.Warning($"Routine could not be started because the object '{owner.name}' is inactive");
            return null;
        }
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        // Listed before its first advance, so a StopAll called from inside that first stretch
        // finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co == null) return;
        // Also ends the wait of any routine that yielded this one, as Ready looks only at IsDone.
        co.IsDone = true;
        co.Stack.Clear();
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) Stop(co);
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var co in _running) if (co.Owner.gameObject == go) Stop(co);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void Step()
    {
        // The count is fixed up front: routines started during the loop have already run their
        // first stretch in Start.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.LastFrame == _rt.Time.frameCount) continue; // never resumes in the frame it last yielded
            // Deactivating the owner ends the routine for good; activating it again does not
            // resume it.
            if (!co.Owner.gameObject.activeInHierarchy || co.Owner._destroyed) { Stop(co); continue; }
            if (_rt.IsLeaving(co.Owner.gameObject)) continue;
            if (Ready(co)) Advance(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Wait)
        {
            case null: return true;
            // The small tolerance keeps rounding in the summed clock from costing an extra frame.
            case WaitForSeconds: return _rt.Time.time >= co.Due - 1e-6;
            case WaitForSecondsRealtime: return _rt.Time.unscaledTime >= co.Due - 1e-6;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Coroutine other: return other.IsDone;
            case IYieldable y: return y.IsDone;
            // Any other yielded value, such as a number, simply waits for the next frame.
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.LastFrame = _rt.Time.frameCount;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.ReportException(e, $"routine of {co.Owner.GetType().Name}");
                // An exception in a nested iterator ends the whole routine, including the
                // iterators that were waiting for it.
                Stop(co);
                return;
            }
            // Stop has cleared the stack by now, so going on to Pop would throw.
            if (co.IsDone) return; // stopped from inside
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    // Nesting costs no frame: the inner iterator starts at once, and its parent
                    // continues in the same frame once it finishes.
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // A wait of 0 seconds is due immediately but still resumes in a later frame,
                    // because Step checks LastFrame first.
                    co.Wait = w; co.Due = _rt.Time.time + w.Seconds; return;
                case WaitForSecondsRealtime r:
                    co.Wait = r; co.Due = _rt.Time.unscaledTime + r.Seconds; return;
                case WaitUntil u when u.Condition():
                    // A condition that already holds continues without giving up the frame;
                    // otherwise the default case stores the wait.
                    continue;
                case WaitWhile w2 when !w2.Condition():
                    continue;
                default:
                    co.Wait = y;
                    return;
            }
        }
        co.IsDone = true;
    }
}

/// <summary>Timed calls of named operations after N seconds of game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry { public required Component Owner; public required string Name; public required Action Action; public double Due; public float Repeat; public bool Dead; }
    private readonly Runtime _rt;
    private readonly List<Entry> _entries = new();
    public InvokeScheduler(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Negative delays count as 0. A repeat of 0 or less makes the call run once.
    /// </summary>
    public void Add(Component owner, string name, Action action, float seconds, float repeat) =>
        _entries.Add(new Entry { Owner = owner, Name = name, Action = action, Due = _rt.Time.time + Math.Max(0f, seconds), Repeat = repeat });

    public void Cancel(Component owner, string? name)
    {
        // A null name cancels all of the owner's timed calls.
        foreach (var e in _entries) if (e.Owner == owner && (name == null || e.Name == name)) e.Dead = true;
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries) if (!e.Dead && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    public void Step()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Dead) continue;
            if (e.Owner._destroyed) { e.Dead = true; continue; }
            if (_rt.Time.time + 1e-6 < e.Due) continue;
            if (_rt.IsLeaving(e.Owner.gameObject)) continue;
            // Updated before the action runs, so the action can cancel itself or schedule the same
            // name again. The next time counts from Due, not from now: due at 2, repeating every
            // 0.5 and run at 2.1, it is next due at 2.5. After a long frame it catches up by one
            // call per Step.
            if (e.Repeat > 0) e.Due += e.Repeat; else e.Dead = true;
            try { e.Action(); }
            catch (Exception ex) { _rt.ReportException(ex, $"timed call {e.Name}"); }
        }
        _entries.RemoveAll(x => x.Dead);
    }
}
