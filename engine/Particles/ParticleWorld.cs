using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// The particle systems of one running engine: steps them after physics each frame, shares the
/// collider bounds of the frame between them, and delivers particle hits.
/// </summary>
internal sealed class ParticleWorld
{
    /// <summary>A scene has come to life: room for every collider's bounds, and for colliders the level adds later.</summary>
    internal void ReserveHeadroom()
    {
        int want = _rt.Physics.Colliders.Count;
        want += Math.Max(64, want / 4);
        if (_bounds.Length < want) _bounds = new (Vector3, Vector3)[want];
        _systems.EnsureCapacity(_systems.Count + 32);
    }

    private readonly Runtime _rt;
    private readonly List<ParticleSystem?> _systems = new();
    private bool _stepping, _holes;

    private (Vector3 min, Vector3 max)[] _bounds = new (Vector3, Vector3)[64];
    private int _boundsFrame = -1, _boundsCount = -1;

    /// <summary>Objects hit by the system being checked; reused so a check allocates nothing.</summary>
    internal readonly List<GameObject> HitScratch = new();

    internal ParticleWorld(Runtime rt) => _rt = rt;

    public IReadOnlyList<ParticleSystem> Systems => _systems!; // holes exist only while the systems are stepped
    public IReadOnlyList<Collider> Colliders => _rt.Physics.Colliders;

    public void Add(ParticleSystem ps)
    {
        if (!_systems.Contains(ps)) _systems.Add(ps);
    }

    public void Remove(ParticleSystem ps)
    {
        int i = _systems.IndexOf(ps);
        if (i < 0) return;
        // A hit handler may switch systems off while the list is being walked.
        if (_stepping) { _systems[i] = null; _holes = true; }
        else _systems.RemoveAt(i);
    }

    /// <summary>Moves every system on by this frame's game time; particles that hit colliders report it.</summary>
    internal void Step()
    {
        float dt = _rt.Time.deltaTime;
        if (dt <= 0f || _systems.Count == 0) return;
        _stepping = true;
        try
        {
            for (int i = 0; i < _systems.Count; i++)
            {
                var ps = _systems[i];
                if (ps == null) continue;
                try { ps.Simulate(dt); }
                catch (Exception e) { _rt.ReportException(e, $"ParticleSystem on '{ps.gameObject.name}'"); }
            }
        }
        finally
        {
            _stepping = false;
            if (_holes) { _systems.RemoveAll(static s => s == null); _holes = false; }
        }
    }

    /// <summary>World bounds of every collider, in the order of <see cref="Colliders"/>, computed once a frame.</summary>
    public (Vector3 min, Vector3 max)[] ColliderBounds()
    {
        var colliders = _rt.Physics.Colliders;
        int frame = _rt.Time.frameCount;
        if (frame == _boundsFrame && colliders.Count == _boundsCount) return _bounds;
        if (_bounds.Length < colliders.Count) _bounds = new (Vector3, Vector3)[Math.Max(colliders.Count, _bounds.Length * 2)];
        for (int i = 0; i < colliders.Count; i++) _bounds[i] = colliders[i].WorldBounds;
        _boundsFrame = frame;
        _boundsCount = colliders.Count;
        return _bounds;
    }

    /// <summary>
    /// Tells each hit object which emitter hit it, and the emitter what it hit. Handlers may move,
    /// switch off or destroy objects, so the shared bounds are recomputed afterwards.
    /// </summary>
    public void Deliver(GameObject emitter, List<GameObject> hits)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (!Live.Is(hit)) continue;
            Send(hit, emitter);
            if (Live.Is(emitter)) Send(emitter, hit);
        }
        hits.Clear();
        _boundsFrame = -1;
    }

    private void Send(GameObject target, GameObject other)
    {
        if (_rt.IsLeaving(target)) return;
        var comps = target._components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            try { c.OnParticleCollision(other); }
            catch (Exception e) { _rt.ReportException(e, $"{c.GetType().Name}.OnParticleCollision on '{target.name}'"); }
        }
    }
}
