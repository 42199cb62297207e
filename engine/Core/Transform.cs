/*
 * Holds an object's place in the hierarchy as local position, rotation and scale, and derives
 * world values from them. Setters, including those that take world values, store local values and
 * call MarkDirty, which flags the whole subtree. A later world read calls Refresh, which pulls the
 * parent's world values first and so climbs as far as the nearest clean ancestor. SetParent
 * relinks the tree and can rewrite the local values so the object stays put in the world. Moves
 * are also reported to the runtime for static objects and colliders.
 */
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached
/// and recomputed lazily when this transform or an ancestor changed.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();
    /// <summary>
    /// Starts true so the first world read builds the matrix. A clean transform has clean
    /// ancestors, because Refresh cleans the parent first and MarkDirty flags downwards.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Incremented on every change of this transform or an ancestor; renderers cache by it.</summary>
    public int Version { get; private set; }

    public GameObject gameObject { get; }
    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Climbs from the new parent to its root before anything is changed. Meeting this
        // transform there would mean a cycle, and the loops that follow _parent would then never
        // end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        // World values and the active state must be read while the old parent is still linked;
        // lossyScale, for one, walks the live parent chain.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                var inv = Quaternion.Inverse(newParent.rotation);
                // World rotation is parent * local, so local is inverse(parent) * world: a yaw of
                // 90° under a parent yawed 30° becomes a local 60°.
                _localRotation = Quaternion.Normalize(inv * wr);
                var ps = newParent.lossyScale;
                // Divides per axis: world scale 6 under a parent scale of 2 gives local 3.
                _localScale = new Vector3(ws.X / Nz(ps.X), ws.Y / Nz(ps.Y), ws.Z / Nz(ps.Z));
                _localPosition = newParent.InverseTransformPoint(wp);
            }
        }
        // Needed in both modes: the fields above were written without their setters, and with
        // worldPositionStays false the unchanged local values now give a different world pose.
        MarkDirty();
        gameObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// Keeps the divisor away from zero, so a parent scale of 0 yields a huge finite local scale
    /// instead of infinity or NaN.
    /// </summary>
    private static float Nz(float v) => MathF.Abs(v) < 1e-8f ? 1e-8f : v;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = Quaternion.Normalize(_parent == null ? value : Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Per-axis product of the local scales up to the root, ignoring rotation. It is not cached, so
    /// each read costs one step per ancestor.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));
    /// <summary>
    /// Undoes translation, rotation and scale, whereas InverseTransformDirection undoes rotation
    /// only.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool world = false) =>
        position += world ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees around local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Rotates around a world axis by degrees.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees) * rotation;

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // A target within about 0.00001 units gives no usable direction, so the current rotation
        // is kept.
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>Finds a descendant by name or by a "a/b/c" path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only, and the first match is taken without
        // backtracking: with two children named "a", "a/b" looks for "b" only under the first.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, and this transform itself
        // is not tested.
        foreach (var c in _children)
        {
            if (c.gameObject.name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// Does not stop at an already dirty transform, since Version must still rise and colliders
    /// further down must still be reported. The cost grows with the size of the subtree.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (gameObject._everStatic) gameObject._runtime.StaticChanged();
        if (gameObject._colliderCount > 0) gameObject._runtime.Physics.NoteMoved(gameObject);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply the leftmost matrix first: with scale 2 and translation (5,0,0), the
        // point (1,0,0) becomes (2,0,0), then (7,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _world = local; _worldRotation = _localRotation; }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            // Quaternion products apply the right operand first, so the order is the reverse of
            // the matrix product above. Normalizing stops rounding error from building up down a
            // deep hierarchy.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}
