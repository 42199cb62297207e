using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Base of box and sphere colliders. A trigger reports contacts (OnTriggerEnter/Exit) instead of
/// blocking; a non-trigger collider is a solid that movers cannot enter.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts instead of blocking.</summary>
    public bool isTrigger;

    /// <summary>
    /// A solid only vehicles meet, such as a tree's crown above head height: rays, particles and
    /// the chase camera pass through it (the camera sees crowns through <see cref="ViewObstacles"/>).
    /// </summary>
    public bool vehiclesOnly;

    /// <summary>
    /// A shape only the chase camera keeps clear of, such as a roof above a solid that stops at the
    /// eaves: movers, rays and particles pass through it (water still reaches a fire on the roof).
    /// </summary>
    public bool cameraOnly;

    // ---- bookkeeping of the physics world (see PhysicsWorld) ---------------------------------
    internal int _slot = -1;            // index in PhysicsWorld._colliders, -1 when not registered
    internal int _dynSlot = -1;         // index in PhysicsWorld._dynamic
    internal int _shapeSerial;          // bumps whenever the cached world shape is recomputed
    internal int _indexedSerial = -1;   // shape serial the grid and contacts last saw
    internal int _shapeVersion = int.MinValue;
    internal Vector3 _min, _max;        // world AABB of the cached shape
    internal int _cx0, _cz0, _cx1, _cz1;
    internal bool _inGrid, _oversized, _dynamic, _fresh, _pairDone, _solidCounted;
    internal int _stamp;
    internal List<Collider> _contacts = new(2);
    /// <summary>The object of the mover this collider belongs to (gets contacts as well), or null.</summary>
    internal GameObject? _bodyObject;

    internal override void ResetEngineStateForCopy()
    {
        _slot = _dynSlot = -1;
        _shapeSerial = 0;
        _indexedSerial = -1;
        _shapeVersion = int.MinValue;
        _inGrid = _oversized = _dynamic = _fresh = _pairDone = _solidCounted = false;
        _stamp = 0;
        _contacts = new List<Collider>(2);
        _bodyObject = null;
    }

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool Contains(Vector3 worldPoint) { EnsureShape(); return ContainsCached(worldPoint); }

    /// <summary>World-space axis-aligned bounds (min, max).</summary>
    public (Vector3 min, Vector3 max) WorldBounds { get { EnsureShape(); return (_min, _max); } }

    /// <summary>Recomputes the cached world shape when the transform or the shape fields changed.</summary>
    internal void EnsureShape()
    {
        int v = transform.Version;
        if (v == _shapeVersion && !ParamsChanged()) return;
        _shapeVersion = v;
        Recompute();
        _shapeSerial++;
    }

    internal abstract bool ParamsChanged();
    internal abstract void Recompute();
    internal abstract bool ContainsCached(Vector3 p);

    public override void OnEnable() => gameObject._runtime.Physics.Add(this);
    public override void OnDisable() => gameObject._runtime.Physics.Remove(this);
}

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private Vector3 _lastCenter, _lastSize;
    internal Obb _obb;

    /// <summary>The box in world space (centre, unit axes, half extents).</summary>
    internal ref readonly Obb WorldBox { get { EnsureShape(); return ref _obb; } }

    internal override bool ParamsChanged() => center != _lastCenter || size != _lastSize;

    internal override void Recompute()
    {
        _lastCenter = center; _lastSize = size;
        var t = transform;
        var rot = t.rotation;
        var s = t.lossyScale;
        _obb.Center = t.TransformPoint(center);
        _obb.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        _obb.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        _obb.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        _obb.Half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        var ext = _obb.AabbExtent();
        _min = _obb.Center - ext; _max = _obb.Center + ext;
    }

    internal override bool ContainsCached(Vector3 p) => _obb.Contains(p);
}

/// <summary>A sphere: <see cref="center"/> in local space, <see cref="radius"/> scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private Vector3 _lastCenter;
    private float _lastRadius;
    internal Vector3 _worldCenter;
    internal float _worldRadius;

    public float WorldRadius { get { EnsureShape(); return _worldRadius; } }
    public Vector3 WorldCenter { get { EnsureShape(); return _worldCenter; } }

    internal override bool ParamsChanged() => center != _lastCenter || radius != _lastRadius;

    internal override void Recompute()
    {
        _lastCenter = center; _lastRadius = radius;
        var s = transform.lossyScale;
        _worldRadius = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        _worldCenter = transform.TransformPoint(center);
        var r = new Vector3(_worldRadius);
        _min = _worldCenter - r; _max = _worldCenter + r;
    }

    internal override bool ContainsCached(Vector3 p) => Vector3.DistanceSquared(p, _worldCenter) <= _worldRadius * _worldRadius;
}
