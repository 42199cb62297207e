using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Follows <see cref="target"/> from behind and above, smoothly: the yaw swings in behind the
/// target with <see cref="rotationDamping"/> and the wanted spot eases with
/// <see cref="positionDamping"/>. It snaps only when first enabled and on <see cref="SnapNow"/>.
/// The view is cast from the target to the wanted spot: a solid or a vehicle in the way pulls the
/// camera in in front of it at once; thin things (posts, trunks, hedges, low walls, tree crowns)
/// are looked through instead and listed on the camera's see-through regions, so the renderer
/// fades them. The camera never stands inside the target's own body: when pulling in would put it
/// there, it rises over the body instead. Both are given back gently once the view is clear.
/// Runs in LateUpdate, after the movers. Vehicle: distance 9, height 4.5; walker: distance 5, height 2.5.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? target;
    public float distance = 9f;
    public float height = 4.5f;
    /// <summary>Height above the target's origin the view is cast from (and looked at).</summary>
    public float lookHeight = 1.5f;
    /// <summary>How far ahead of the target the camera looks, so more of the road ahead is on screen.</summary>
    public float lookAhead;
    /// <summary>Higher is stiffer (1/s).</summary>
    public float positionDamping = 5f;
    /// <summary>Higher swings in behind the target faster (1/s).</summary>
    public float rotationDamping = 3f;
    /// <summary>Whether the camera swings round behind the target's heading; off keeps its own yaw.</summary>
    public bool followRotation = true;
    /// <summary>Pulls in toward the target when a solid blocks the view.</summary>
    public bool avoidSolids = true;
    /// <summary>The least distance from the target the camera comes in to while a lower way is free.</summary>
    public float minDistance = 1.5f;
    /// <summary>How fast the camera backs out and comes down to its place once the view is clear (1/s).</summary>
    public float reachRecovery = 3.5f;
    /// <summary>How far the camera keeps from any surface (more than the near plane's corners reach).</summary>
    public float clearance = 0.5f;

    // The leaves as drawn reach out past a crown's sphere (a second, offset blob on some trees): a
    // crown is faded when the view passes within this share of its radius, so one the camera stands
    // in or just behind never fills the picture.
    private const float SeenCrownGrow = 1.5f;

    /// <summary>Regions at most this many at a time are faded for the camera.</summary>
    public const int MaxSeeThrough = 4;

    // Changes of elevation tried when the wanted line is blocked, degrees.
    private static readonly float[] Tilts = { 0f, -7f, -14f, 15f, 30f, 45f, 60f, 75f, 85f };

    private bool _snap = true;
    private float _yaw;
    private Vector3 _smoothed;
    // How far the camera stands raised above its wanted line (degrees) and short of its wanted spot (m).
    private float _raise, _shortBy;
    private Camera? _camera;
    private readonly List<Collider> _near = new(64);
    private readonly List<Thin> _thin = new(8);
    private readonly Fade[] _fades = new Fade[MaxSeeThrough * 2];
    private int _fadeCount;

    /// <summary>A thin thing a view line passes through: where along the line, and the box to fade.</summary>
    private struct Thin
    {
        public float enter, exit;
        public Vector3 min, max;
        public object key;
        public int part;
        public bool slab;
    }

    private struct Fade
    {
        public object key;
        public int part;
        public Vector3 min, max;
        public float amount;
        public bool seen, slab;
    }

    public override void OnEnable() => _snap = true;

    public override void OnDisable()
    {
        _fadeCount = 0;
        _shakeTime = 0f;
        if (_camera != null) _camera.seeThroughCount = 0;
    }

    /// <summary>Places the camera at its resting spot behind the target now.</summary>
    /// <summary>
    /// A short jolt of the view (a hard hit): the camera shakes about where it looks by up to
    /// <paramref name="degrees"/>, dying away over <paramref name="seconds"/>. Only the view turns,
    /// so the camera never moves into anything. A weaker jolt during a stronger one is ignored.
    /// </summary>
    public void Shake(float degrees, float seconds = 0.4f)
    {
        float left = _shakeTime > 0f ? _shakeDegrees * MathF.Max(0f, 1f - _shakeAge / _shakeTime) : 0f;
        if (degrees <= left) return;
        _shakeDegrees = degrees;
        _shakeTime = MathF.Max(0.05f, seconds);
        _shakeAge = 0f;
    }

    /// <summary>Degrees of shake right now (0 when still).</summary>
    public float ShakeNow => _shakeTime > 0f ? _shakeDegrees * Sq(MathF.Max(0f, 1f - _shakeAge / _shakeTime)) : 0f;

    private float _shakeDegrees, _shakeTime, _shakeAge;
    private static float Sq(float x) => x * x;

    public void SnapNow()
    {
        _snap = true;
        _fadeCount = 0;
        if (target != null) Follow(0f);
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        Follow(gameObject._runtime.Time.deltaTime);
    }

    private static float YawOf(Vector3 f) => MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;

    private void Follow(float dt)
    {
        if (target == null) return;
        var tp = target.position;
        var tf = target.forward;
        float targetYaw = new Vector2(tf.X, tf.Z).LengthSquared() > 1e-8f ? YawOf(tf) : _yaw;
        bool snap = _snap;
        if (snap)
        {
            _yaw = targetYaw;
        }
        else if (followRotation)
        {
            float k = 1f - MathF.Exp(-rotationDamping * dt);
            _yaw = MathX.WrapAngle(_yaw + MathX.DeltaAngle(_yaw, targetYaw) * k);
        }
        var ahead = new Vector3(MathF.Sin(_yaw * MathX.Deg2Rad), 0, MathF.Cos(_yaw * MathX.Deg2Rad));
        var desired = tp - ahead * distance + Vector3.UnitY * height;
        var pivot = tp + Vector3.UnitY * lookHeight;
        var look = pivot + ahead * lookAhead;
        if (snap) _smoothed = desired;
        else _smoothed = Vector3.Lerp(_smoothed, desired, 1f - MathF.Exp(-positionDamping * dt));
        _snap = false;

        var pos = _smoothed;
        var offset = pos - pivot;
        float len = offset.Length();
        if (avoidSolids && len > 1e-4f)
        {
            var own = MoverOf(target);
            var flat = new Vector3(offset.X, 0f, offset.Z);
            flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -ahead;
            float wantElev = MathF.Asin(Math.Clamp(offset.Y / len, -1f, 1f)) * MathX.Rad2Deg;

            // The way out that keeps the camera furthest out for the least change of height, and
            // clear of the target's own body: under a low roof that is lower, behind a wall higher.
            float bestElev = wantElev, bestReach = 0f, bestScore = float.MinValue;
            bool found = false;
            foreach (float change in Tilts)
            {
                float e = Math.Clamp(wantElev + change, MathF.Min(wantElev, 3f), 88f);
                if (change != 0f && e == wantElev) continue;
                float reach = Reach(pivot, Direction(flat, e), len, own, out float ownExit);
                float need = MathF.Max(ownExit, MathF.Min(minDistance, len));
                bool clear = reach >= need;
                float score = clear ? reach / len - 0.01f * MathF.Abs(e - wantElev) : reach - need;
                // A spot below the target's top sees its back and not the road ahead: worth a good
                // deal of tilt less, so close behind a tall van the camera looks over its roof.
                if (clear && lookAhead > 0f && BelowOwnTop(own, pivot + Direction(flat, e) * reach)) score -= 0.3f;
                if (clear && !found) { found = true; bestScore = float.MinValue; }
                if ((clear || !found) && score > bestScore) { bestScore = score; bestElev = e; bestReach = reach; }
                if (clear && change == 0f && reach >= len - 1e-3f) break; // the wanted spot is free
            }

            // Coming in and rising over a body or a wall are taken at once, so nothing is ever
            // seen from inside; coming down, up again from under a roof, and going back out ease
            // (unless the line on the way is not clear), so passing a corner does not jerk the view.
            float k = 1f - MathF.Exp(-reachRecovery * dt);
            float raise = bestElev - wantElev;
            if (snap || (raise > 0f && raise >= _raise)) _raise = raise;
            else _raise += (raise - _raise) * k;
            float elev = wantElev + _raise;
            var dir = Direction(flat, elev);
            float here = bestReach;
            if (elev != bestElev)
            {
                here = Reach(pivot, dir, len, own, out float exitHere);
                if (here < MathF.Max(exitHere, MathF.Min(minDistance, len)))
                {
                    // the line on the way is not clear: go to the clear one at once
                    _raise = raise;
                    dir = Direction(flat, bestElev);
                    here = bestReach;
                }
            }
            float shortBy = len - here;
            if (snap || shortBy >= _shortBy) _shortBy = shortBy;
            else _shortBy += (shortBy - _shortBy) * k;
            float reachNow = MathF.Min(here, len - _shortBy);
            // Nearer in than the spot checked, the line may pass close by a body or an edge.
            for (int i = 0; i < 40 && reachNow > 0f && TooClose(pivot + dir * reachNow, clearance * 0.8f, own); i++) reachNow -= 0.2f;
            reachNow = MathF.Max(0f, reachNow);
            _shortBy = MathF.Max(_shortBy, len - reachNow);
            pos = pivot + dir * reachNow;
        }
        else _raise = _shortBy = 0f;
        transform.position = pos;
        var view = look - pos;
        if (view.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(view, Vector3.UnitY);
        if (_shakeTime > 0f) ApplyShake(dt);
        UpdateSeeThrough(pos, pivot, look, snap ? 1f : dt);
    }

    private void ApplyShake(float dt)
    {
        _shakeAge += dt;
        float k = ShakeNow;
        if (k <= 0f) { _shakeTime = 0f; return; }
        // two unrelated quick wobbles, so the jolt reads as a shudder rather than a nod
        float a = _shakeAge * 2f * MathF.PI;
        float pitch = k * MathF.Sin(a * 23f), yaw = k * 0.7f * MathF.Sin(a * 17f + 1.3f);
        transform.rotation = transform.rotation * MathX.Euler(pitch, yaw, 0f);
    }

    private static Vector3 Direction(Vector3 flat, float elevation)
    {
        float r = elevation * MathX.Deg2Rad;
        return flat * MathF.Cos(r) + Vector3.UnitY * MathF.Sin(r);
    }

    /// <summary>
    /// How far from <paramref name="from"/> along <paramref name="dir"/> (at most <paramref name="len"/>)
    /// the camera may stand: short of solids and other vehicles by <see cref="clearance"/>, and not
    /// inside a thin thing. <paramref name="ownExit"/> is where the line leaves the target's own body.
    /// </summary>
    private float Reach(Vector3 from, Vector3 dir, float len, GameObject own, out float ownExit)
    {
        var physics = gameObject._runtime.Physics;
        ownExit = OwnBodyExit(own, from, dir, len + clearance);
        float solid = len + clearance;
        Cast(from, dir, len + clearance, own, ref solid, _thin);
        if (physics.RaycastVehicles(from, dir, len + clearance, own, out float body)) solid = MathF.Min(solid, body);
        float reach = MathF.Min(len, solid - clearance);
        // A thin thing the camera would stand in: come in in front of it instead.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _thin.Count; i++)
            {
                var t = _thin[i];
                if (reach > t.enter - clearance && reach < t.exit + clearance) reach = t.enter - clearance;
            }
        // A line that grazes a roof or a wall passes nearer it than the clearance: come in until clear.
        float near = clearance * 0.8f;
        for (int i = 0; i < 40 && reach > 0f && TooClose(from + dir * reach, near, own); i++) reach -= 0.2f;
        return MathF.Max(0f, reach);
    }

    /// <summary>Whether a solid or another vehicle's body is within <paramref name="r"/> of <paramref name="p"/>.</summary>
    private bool TooClose(Vector3 p, float r, GameObject own)
    {
        var physics = gameObject._runtime.Physics;
        physics.QueryBounds(p - new Vector3(r), p + new Vector3(r), _near);
        var ownT = own != null ? own.transform : null;
        bool close = false;
        for (int i = 0; i < _near.Count && !close; i++)
        {
            var c = _near[i];
            if (c.isTrigger || c.vehiclesOnly || (ownT != null && c.transform.IsChildOf(ownT))) continue;
            if (c is BoxCollider b) close = Vector3.DistanceSquared(b._obb.ClosestPoint(p), p) < r * r;
            else if (c is SphereCollider s) close = Vector3.Distance(s._worldCenter, p) < s._worldRadius + r;
        }
        _near.Clear();
        if (close) return true;
        var vehicles = physics._vehicles;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v._destroyed || !v.gameObject.activeInHierarchy || (ownT != null && v.transform.IsChildOf(ownT))) continue;
            var t = v.transform;
            var half = v.bodySize * 0.5f;
            var box = new Obb { Center = t.position + Vector3.UnitY * half.Y, AxisX = t.right, AxisY = Vector3.UnitY, AxisZ = t.forward, Half = half };
            if (Vector3.DistanceSquared(box.ClosestPoint(p), p) < r * r) return true;
        }
        return false;
    }

    /// <summary>
    /// The colliders along a line: the nearest solid entry into <paramref name="solid"/>, the thin
    /// ones into <paramref name="thin"/>, then the see-through spheres (tree crowns).
    /// </summary>
    private void Cast(Vector3 from, Vector3 dir, float len, GameObject? own, ref float solid, List<Thin> thin, float crownGrow = 1f)
    {
        var physics = gameObject._runtime.Physics;
        thin.Clear();
        var to = from + dir * len;
        var min = Vector3.Min(from, to) - new Vector3(0.05f);
        var max = Vector3.Max(from, to) + new Vector3(0.05f);
        physics.QueryBounds(min, max, _near);
        var ownT = own != null ? own.transform : null;
        for (int i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            if (c.isTrigger || c.vehiclesOnly || (ownT != null && c.transform.IsChildOf(ownT))) continue;
            float enter, exit;
            if (c is BoxCollider b)
            {
                if (!ShapeTests.RayBox(b._obb, from, dir, len, out enter, out _)) continue;
                exit = BoxExit(b._obb, from, dir);
            }
            else
            {
                var s = (SphereCollider)c;
                if (!ShapeTests.RaySphere(s._worldCenter, s._worldRadius, from, dir, len, out enter, out _)) continue;
                exit = SphereExit(s._worldCenter, s._worldRadius, from, dir);
            }
            if (enter > len) continue;
            bool slab = !IsThin(c._min, c._max) && IsRoofSlab(c._min, c._max, from);
            if (slab || IsThin(c._min, c._max)) thin.Add(new Thin { enter = enter, exit = exit, min = c._min, max = c._max, key = c, part = -1, slab = slab });
            else if (enter < solid) solid = enter;
        }
        _near.Clear();
        var crowns = physics._viewObstacles;
        for (int i = 0; i < crowns.Count; i++)
        {
            var o = crowns[i];
            if (o._destroyed || !o.isActiveAndEnabled) continue;
            var t = o.transform;
            float scale = MathF.Abs(t.lossyScale.X);
            for (int k = 0; k < o.spheres.Count; k++)
            {
                var sp = o.spheres[k];
                var c = t.TransformPoint(new Vector3(sp.X, sp.Y, sp.Z));
                float r = sp.W * scale * crownGrow;
                if (!ShapeTests.RaySphere(c, r, from, dir, len, out float enter, out _)) continue;
                // A crown the line starts in does not hide the target: the view out of it is open.
                if (Vector3.DistanceSquared(from, c) <= r * r) continue;
                var half = new Vector3(MathF.Max(r, sp.W * scale * 1.25f));
                thin.Add(new Thin { enter = enter, exit = SphereExit(c, r, from, dir), min = c - half, max = c + half, key = o, part = k });
            }
        }
    }

    /// <summary>
    /// Thin things are looked through rather than pulled in before: slender ones (a post, a trunk,
    /// a bin) and low narrow ones (a hedge, a low wall, a kerb). Walls, buildings and cars are not.
    /// </summary>
    internal static bool IsThin(Vector3 min, Vector3 max)
    {
        var size = max - min;
        bool slender = size.X <= 1.2f && size.Z <= 1.2f;
        bool lowAndNarrow = size.Y <= 1.6f && MathF.Min(size.X, size.Z) <= 1.3f;
        return slender || lowAndNarrow;
    }

    /// <summary>
    /// A thin canopy or shelter roof over the point the view is cast from: seen through and stood
    /// over while the target is beneath it, so a vehicle parked under one is framed from above with
    /// its way out in view, not from the narrow gap between its roof and the slab. Out from under
    /// it, it is a solid again, as any roof.
    /// </summary>
    internal static bool IsRoofSlab(Vector3 min, Vector3 max, Vector3 from)
        => max.Y - min.Y <= 0.6f && min.Y >= from.Y + 1.5f
           && from.X >= min.X && from.X <= max.X && from.Z >= min.Z && from.Z <= max.Z;

    /// <summary>Where a line from inside (or through) a box leaves it.</summary>
    private static float BoxExit(in Obb b, Vector3 o, Vector3 dir)
    {
        float tMax = float.MaxValue;
        var d = o - b.Center;
        for (int i = 0; i < 3; i++)
        {
            var axis = b.Axis(i);
            float f = Vector3.Dot(dir, axis);
            if (MathF.Abs(f) < 1e-9f) continue;
            float e = Vector3.Dot(d, axis), h = b.HalfOf(i);
            float t = ((f > 0f ? h : -h) - e) / f;
            if (t < tMax) tMax = t;
        }
        return tMax;
    }

    private static float SphereExit(Vector3 c, float r, Vector3 o, Vector3 dir)
    {
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float disc = b * b - (Vector3.Dot(m, m) - r * r);
        return disc < 0f ? 0f : -b + MathF.Sqrt(disc);
    }

    /// <summary>How far along the line the target's own body (with the clearance round it) reaches; 0 when the line misses it.</summary>
    private float OwnBodyExit(GameObject? own, Vector3 from, Vector3 dir, float len)
    {
        if (!OwnBox(own, out var box)) return 0f;
        box.Half += new Vector3(clearance);
        if (!ShapeTests.RayBox(box, from, dir, len, out _, out _)) return 0f;
        return BoxExit(box, from, dir);
    }

    /// <summary>Whether <paramref name="eye"/> stands lower than the top of the target's own body.</summary>
    private static bool BelowOwnTop(GameObject? own, Vector3 eye)
        => OwnBox(own, out var box) && eye.Y < box.Center.Y + box.Half.Y;

    private static bool OwnBox(GameObject? own, out Obb box)
    {
        box = default;
        if (own == null) return false;
        var t = own.transform;
        if (own.GetComponent<VehicleController>() is VehicleController v)
        {
            var half = v.bodySize * 0.5f;
            box = new Obb { Center = t.position + Vector3.UnitY * half.Y, AxisX = t.right, AxisY = Vector3.UnitY, AxisZ = t.forward, Half = half };
        }
        else if (own.GetComponent<CharacterWalker>() is CharacterWalker w)
        {
            box = new Obb { Center = t.position + Vector3.UnitY * (w.height * 0.5f), AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Half = new Vector3(w.radius, w.height * 0.5f, w.radius) };
        }
        else return false;
        return true;
    }

    /// <summary>
    /// Lists on the camera the thin things between it and the target (and the point it looks at),
    /// each fading in over a fifth of a second and back out over a third once the view is clear.
    /// </summary>
    private void UpdateSeeThrough(Vector3 eye, Vector3 pivot, Vector3 look, float dt)
    {
        _camera ??= gameObject.GetComponent<Camera>();
        for (int i = 0; i < _fadeCount; i++) _fades[i].seen = false;
        var own = avoidSolids && target != null ? MoverOf(target) : null;
        if (avoidSolids)
        {
            MarkSeen(eye, pivot, own);
            if (lookAhead > 0f) MarkSeen(eye, look, own);
        }
        for (int i = 0; i < _fadeCount; i++)
        {
            ref var f = ref _fades[i];
            f.amount = f.seen ? MathF.Min(1f, f.amount + dt / 0.2f) : f.amount - dt / 0.33f;
            if (f.amount <= 0f) { _fades[i] = _fades[--_fadeCount]; i--; }
        }
        if (_camera == null) return;
        // the strongest few go to the renderer
        for (int i = 1; i < _fadeCount; i++)
            for (int j = i; j > 0 && _fades[j].amount > _fades[j - 1].amount; j--)
                (_fades[j], _fades[j - 1]) = (_fades[j - 1], _fades[j]);
        int n = Math.Min(_fadeCount, MaxSeeThrough);
        for (int i = 0; i < n; i++) _camera.seeThrough[i] = new SeeThroughRegion(_fades[i].min, _fades[i].max, _fades[i].amount);
        _camera.seeThroughCount = n;
        // Faded only up to the near side of the target's body: the target itself is never cut.
        float d = Vector3.Distance(eye, pivot);
        float body = d > 1e-3f ? OwnBodyExit(own, pivot, (eye - pivot) / d, d) - clearance : 0f;
        _camera.seeThroughDepth = d - MathF.Max(0f, body);
        // A canopy looked down through reaches past the target's near side, over all of it: fade it whole.
        for (int i = 0; i < n; i++) if (_fades[i].slab) _camera.seeThroughDepth = float.MaxValue;
    }

    private void MarkSeen(Vector3 eye, Vector3 to, GameObject? own)
    {
        // Cast from the subject's end, so a crown the subject stands under is not faded.
        var line = eye - to;
        float len = line.Length();
        if (len < 1e-3f) return;
        float solid = float.MaxValue;
        Cast(to, line / len, len, own, ref solid, _thin, SeenCrownGrow);
        for (int i = 0; i < _thin.Count; i++)
        {
            var t = _thin[i];
            var (min, max) = FadeBox(t);
            int at = -1;
            for (int j = 0; j < _fadeCount; j++) if (ReferenceEquals(_fades[j].key, t.key) && _fades[j].part == t.part) { at = j; break; }
            if (at < 0)
            {
                if (_fadeCount == _fades.Length) continue;
                at = _fadeCount++;
                _fades[at] = new Fade { key = t.key, part = t.part, amount = 0f };
            }
            _fades[at].min = min; _fades[at].max = max; _fades[at].seen = true; _fades[at].slab = t.slab;
        }
    }

    /// <summary>The box to fade round a thin thing: a post or trunk up to where a lamp or crown would be, a hedge just above its top.</summary>
    private static (Vector3 min, Vector3 max) FadeBox(in Thin t)
    {
        var size = t.max - t.min;
        if (t.key is Collider && size.X <= 1.2f && size.Z <= 1.2f)
            return (t.min + new Vector3(-0.35f, 0.02f, -0.35f), new Vector3(t.max.X + 0.35f, MathF.Max(t.max.Y, t.min.Y + 7f), t.max.Z + 0.35f));
        // a roof slab off the ground: its underside too
        if (t.key is Collider && size.Y <= 0.6f && t.min.Y > 1f)
            return (t.min - new Vector3(0.25f), t.max + new Vector3(0.25f, 0.35f, 0.25f));
        if (t.key is Collider)
            return (t.min + new Vector3(-0.25f, 0.02f, -0.25f), t.max + new Vector3(0.25f, 0.35f, 0.25f));
        // a crown: down its trunk too, though not into the ground it stands on
        float bottom = MathF.Max(0.25f, t.min.Y - 3f);
        return (new Vector3(t.min.X, MathF.Min(t.min.Y, bottom), t.min.Z), t.max);
    }

    /// <summary>The target's own mover object (so its body never blocks the view), else the target's object.</summary>
    private static GameObject MoverOf(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var comps = p.gameObject._components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is IMoverBody) return p.gameObject;
        }
        return t.gameObject;
    }
}
