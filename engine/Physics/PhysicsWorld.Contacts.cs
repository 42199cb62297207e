using System.Numerics;

namespace Responder.Engine;

// The fixed step: which trigger volumes each moved collider entered or left, told to both sides.
public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: contacts are computed and reported.</summary>
    internal void Step()
    {
        StepCount++;
        // Refresh shapes; whatever moved or just arrived is re-indexed and re-tested.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.EnsureShape();
            if (!c._fresh && c._shapeSerial == c._indexedSerial) continue;
            if (!c._fresh && !c._dynamic)
            {
                if (!c.isTrigger) SolidsVersion++;
                MakeDynamic(c);
            }
            c._fresh = false;
            c._indexedSerial = c._shapeSerial;
            Index(c);
            _dirty.Add(c);
        }
        _pending.Clear();
        if (_gridGrew) FillGrid();
        if (_dirty.Count == 0) return;

        for (int i = 0; i < _dirty.Count; i++)
        {
            var d = _dirty[i];
            int qs = ++_stamp;
            d._stamp = qs;
            if (d._oversized)
            {
                for (int k = 0; k < _colliders.Count; k++) TestPair(d, _colliders[k], qs);
            }
            else
            {
                for (int x = d._cx0; x <= d._cx1; x++)
                    for (int z = d._cz0; z <= d._cz1; z++)
                        if (_grid.TryGetValue(Key(x, z), out var cell))
                            for (int k = 0; k < cell.Count; k++) TestPair(d, cell[k], qs);
                for (int k = 0; k < _oversized.Count; k++) TestPair(d, _oversized[k], qs);
            }
            // Contacts not met in any shared cell have ended.
            for (int k = d._contacts.Count - 1; k >= 0; k--)
            {
                var o = d._contacts[k];
                if (o._stamp == qs || o._pairDone) continue;
                d._contacts.RemoveAt(k);
                o._contacts.Remove(d);
                _events.Add(new ContactEvent(d, o, false));
            }
            d._pairDone = true;
        }
        for (int i = 0; i < _dirty.Count; i++) _dirty[i]._pairDone = false;
        _dirty.Clear();

        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                _dispatchIndex = i;
                _secondSideTold = false;
                // A callback earlier in the list may already have ended or restored this contact.
                if (e.A._contacts.Contains(e.B) != e.Enter) continue;
                Deliver(e.A, e.B, e.Enter);
                // ...or the first side's own callback just now.
                if (e.A._contacts.Contains(e.B) != e.Enter) continue;
                _secondSideTold = true;
                Deliver(e.B, e.A, e.Enter);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void TestPair(Collider d, Collider o, int qs)
    {
        if (o._stamp == qs) return;
        o._stamp = qs;
        if (o._pairDone) return; // tested when o's own turn came
        bool was = d._contacts.Contains(o);
        bool now = (d.isTrigger || o.isTrigger) && !Related(d.transform, o.transform)
            && d._min.X <= o._max.X && d._max.X >= o._min.X
            && d._min.Y <= o._max.Y && d._max.Y >= o._min.Y
            && d._min.Z <= o._max.Z && d._max.Z >= o._min.Z
            && ShapeTests.Overlap(d, o);
        if (now == was) return;
        if (now) { d._contacts.Add(o); o._contacts.Add(d); }
        else { d._contacts.Remove(o); o._contacts.Remove(d); }
        _events.Add(new ContactEvent(d, o, now));
    }

    /// <summary>Parts of one object (the same object, or one under the other) never touch each other.</summary>
    private static bool Related(Transform a, Transform b)
    {
        if (a == b) return true;
        for (var t = a.parent; t != null; t = t.parent) if (t == b) return true;
        for (var t = b.parent; t != null; t = t.parent) if (t == a) return true;
        return false;
    }

    /// <summary>
    /// Tells <paramref name="self"/>'s object (and the mover object it belongs to, if another)
    /// that <paramref name="other"/> entered or left. Disabled components hear it too, so they
    /// can enable themselves in response.
    /// </summary>
    private void Deliver(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        if (go == null || go._destroyed || !go.activeInHierarchy) return;
        SendTo(go, other, enter);
        var body = BodyAbove(self.transform.parent);
        if (body != null && body != go && body.activeInHierarchy) SendTo(body, other, enter);
    }

    private void SendTo(GameObject go, Collider other, bool enter)
    {
        if (_rt.IsLeaving(go)) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp._destroyed || comp is Collider) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _rt.ReportException(ex, $"{comp.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.name}'");
            }
        }
    }

    /// <summary>
    /// Shows each vehicle and walker where it is <paramref name="lead"/> seconds after its last physics step,
    /// so motion looks even when frames and fixed steps do not line up.
    /// </summary>
    internal void ShowMovers(float lead)
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v._destroyed && v.isActiveAndEnabled) v.ShowAhead(lead);
        }
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _walkers[i];
            if (!w._destroyed && w.isActiveAndEnabled) w.ShowAhead(lead);
        }
    }
}
