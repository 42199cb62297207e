using System.Numerics;

namespace Responder.Engine;

// Solids on the ground plane: how movers are kept out of them and what they touch.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Pushes a circle (a walker's feet) at <paramref name="position"/> out of every solid it
    /// overlaps, in the XZ plane. Solids count when they reach above the mover's feet by more
    /// than <see cref="StepHeight"/> and start below its <paramref name="height"/>. Colliders on
    /// <paramref name="ignore"/> and under it are skipped. Returns whether anything pushed.
    /// </summary>
    public bool ResolveCircle(ref Vector3 position, float radius, GameObject? ignore, float height = 1.8f) =>
        ResolveCircle(ref position, radius, ignore, height, out _);

    /// <inheritdoc cref="ResolveCircle(ref Vector3, float, GameObject, float)"/>
    /// <param name="normal">Direction of the total push (unit, y = 0), zero when nothing pushed.</param>
    public bool ResolveCircle(ref Vector3 position, float radius, GameObject? ignore, float height, out Vector3 normal) =>
        Resolve(ref position, Footprint.Circle(new Vector2(position.X, position.Z), radius), ignore, height, out normal);

    /// <summary>
    /// Pushes an oriented rectangle (a vehicle's body seen from above: centre
    /// <paramref name="position"/>, heading <paramref name="forward"/>, half width and half
    /// length in <paramref name="halfExtents"/>) out of the solids and other vehicles it overlaps,
    /// along the smallest penetration. Same height rule and <paramref name="ignore"/> as
    /// <see cref="ResolveCircle(ref Vector3, float, GameObject, float)"/>.
    /// </summary>
    public bool ResolveBox(ref Vector3 position, Vector3 forward, Vector2 halfExtents, GameObject? ignore, float height, out Vector3 normal)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-10f) f = Vector2.UnitY;
        f = Vector2.Normalize(f);
        // U is the body's right (x) axis, V = perpendicular = forward.
        var right = new Vector2(f.Y, -f.X);
        return Resolve(ref position, Footprint.Rect(new Vector2(position.X, position.Z), right, halfExtents.X, halfExtents.Y), ignore, height, out normal);
    }

    /// <summary>Whether a circle at the position would overlap any solid (no push).</summary>
    public bool CheckCircle(Vector3 position, float radius, GameObject? ignore = null, float height = 1.8f)
    {
        var fp = Footprint.Circle(new Vector2(position.X, position.Z), radius);
        GatherSolids(fp, position.Y, height, ignore, 0f);
        for (int i = 0; i < _footprints.Count; i++)
            if (Footprint.Penetration(fp, _footprints[i], out _)) return true;
        return false;
    }

    private bool Resolve(ref Vector3 position, Footprint fp, GameObject? ignore, float height, out Vector3 normal)
    {
        normal = default;
        _pushers.Clear();
        GatherSolids(fp, position.Y, height, ignore, 0.5f);
        if (_footprints.Count == 0) return false;
        var start = fp.Center;
        bool any = false;
        // A few passes settle a mover wedged between two solids.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _footprints.Count; i++)
            {
                if (!Footprint.Penetration(fp, _footprints[i], out var push)) continue;
                if (push.LengthSquared() < 1e-12f) continue;
                fp.Center += push;
                moved = any = true;
                var owner = _footprintOwners[i];
                if (owner != null && !_pushers.Contains(owner)) _pushers.Add(owner);
            }
            if (!moved) break;
        }
        if (!any) return false;
        var total = fp.Center - start;
        position.X = fp.Center.X; position.Z = fp.Center.Y;
        float l = total.Length();
        normal = l > 1e-9f ? new Vector3(total.X / l, 0, total.Y / l) : Vector3.Zero;
        return true;
    }

    /// <summary>Collects the footprints of solids and vehicles near a mover's footprint into <see cref="_footprints"/>.</summary>
    private void GatherSolids(in Footprint fp, float feetY, float height, GameObject? ignore, float margin)
    {
        _footprints.Clear();
        _footprintOwners.Clear();
        _footprintObjects.Clear();
        float reach = (fp.IsCircle ? fp.Radius : fp.HalfU + fp.HalfV) + margin;
        float minX = fp.Center.X - reach, maxX = fp.Center.X + reach, minZ = fp.Center.Y - reach, maxZ = fp.Center.Y + reach;
        float y0 = feetY + StepHeight, y1 = feetY + height;
        int qs = ++_stamp;
        int x0 = CellOf(minX), z0 = CellOf(minZ), x1 = CellOf(maxX), z1 = CellOf(maxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetValue(Key(x, z), out var cell))
                    for (int i = 0; i < cell.Count; i++)
                    {
                        var c = cell[i];
                        if (!c._dynamic) SolidCandidate(c, minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
                    }
        for (int i = 0; i < _oversized.Count; i++) SolidCandidate(_oversized[i], minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
        for (int i = 0; i < _dynamic.Count; i++) SolidCandidate(_dynamic[i], minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
        for (int i = 0; i < _pending.Count; i++) SolidCandidate(_pending[i], minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v._destroyed || !v.gameObject.activeInHierarchy) continue;
            if (ignore != null && v.transform.IsChildOf(ignore.transform)) continue;
            var vp = v.transform.position;
            if (vp.Y + v.bodySize.Y <= y0 || vp.Y >= y1) continue;
            var vfp = v.Footprint();
            float vr = vfp.HalfU + vfp.HalfV;
            if (vfp.Center.X + vr < minX || vfp.Center.X - vr > maxX || vfp.Center.Y + vr < minZ || vfp.Center.Y - vr > maxZ) continue;
            _footprints.Add(vfp);
            _footprintObjects.Add(v.gameObject);
            _footprintOwners.Add(null);
        }
    }

    private void SolidCandidate(Collider c, float minX, float maxX, float minZ, float maxZ, float y0, float y1, GameObject? ignore, int qs)
    {
        if (c._stamp == qs) return;
        c._stamp = qs;
        if (c.isTrigger || c.cameraOnly) return;
        c.EnsureShape();
        if (c._max.Y <= y0 || c._min.Y >= y1) return;
        if (c._min.X > maxX || c._max.X < minX || c._min.Z > maxZ || c._max.Z < minZ) return;
        if (ignore != null && c.transform.IsChildOf(ignore.transform)) return;
        _footprints.Add(c is BoxCollider b ? Footprint.OfBox(b._obb)
            : Footprint.Circle(new Vector2(((SphereCollider)c)._worldCenter.X, ((SphereCollider)c)._worldCenter.Z), ((SphereCollider)c)._worldRadius));
        _footprintOwners.Add(c);
        _footprintObjects.Add(c.gameObject);
    }

    /// <summary>
    /// What a vehicle or walker touches now, into <paramref name="results"/> (cleared first, each
    /// object once): the trigger volumes it is in, and the solids and other vehicles within
    /// <paramref name="margin"/> of its footprint that would block it — a mover kept out of a wall
    /// stands just clear of it, and the ground it stands on is not counted. Its own parts are left
    /// out. Returns how many; 0 for an object that is neither a vehicle nor a walker.
    /// </summary>
    public int Touching(GameObject mover, List<GameObject> results, float margin = 0.05f)
    {
        results.Clear();
        if (mover == null || mover._destroyed || !mover.activeInHierarchy) return 0;
        var p = mover.transform.position;
        Footprint fp; float height;
        var vehicle = mover.GetComponent<VehicleController>();
        var walker = vehicle == null ? mover.GetComponent<CharacterWalker>() : null;
        if (vehicle != null)
        {
            fp = vehicle.Footprint();
            fp.HalfU += margin; fp.HalfV += margin;
            height = vehicle.bodySize.Y;
        }
        else if (walker != null)
        {
            fp = Footprint.Circle(new Vector2(p.X, p.Z), walker.radius + margin);
            height = walker.height;
        }
        else return 0;

        GatherSolids(fp, p.Y, height, mover, 0f);
        for (int i = 0; i < _footprints.Count; i++)
            if (Footprint.Penetration(fp, _footprints[i], out _) && !results.Contains(_footprintObjects[i])) results.Add(_footprintObjects[i]);
        // Solids met by a trigger of the mover are left to the footprint test above, which knows the ground from a wall.
        foreach (var c in mover.GetComponentsInChildren<Collider>())
            for (int k = 0; k < c._contacts.Count; k++)
            {
                var o = c._contacts[k];
                if (!o.isTrigger || o.transform.IsChildOf(mover.transform)) continue;
                if (!results.Contains(o.gameObject)) results.Add(o.gameObject);
            }
        return results.Count;
    }
}
