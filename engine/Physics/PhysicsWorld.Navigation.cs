using System.Numerics;

namespace Responder.Engine;

// Navigation: the baked grids that agents plan their paths on.
public sealed partial class PhysicsWorld
{
    /// <summary>The walkable grid for agents of this radius at this ground height, baked on first use and after solids change.</summary>
    internal NavGrid NavFor(float radius, float groundY, Vector3 a, Vector3 b)
    {
        int key = (int)MathF.Round(radius * 20f);
        if (!_navGrids.TryGetValue(key, out var g)) _navGrids[key] = g = new NavGrid(key / 20f);
        g.Ensure(this, groundY, a, b);
        return g;
    }

    /// <summary>Footprints of every solid that never moves, for baking navigation.</summary>
    internal void CollectStaticSolids(float y0, float y1, List<Footprint> into, out Vector2 min, out Vector2 max)
    {
        into.Clear();
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger || c._dynamic || c.cameraOnly) continue;
            c.EnsureShape();
            if (c._max.Y <= y0 || c._min.Y >= y1) continue;
            Footprint fp;
            if (c is BoxCollider b) fp = Footprint.OfBox(b._obb);
            else { var s = (SphereCollider)c; fp = Footprint.Circle(new Vector2(s._worldCenter.X, s._worldCenter.Z), s._worldRadius); }
            into.Add(fp);
            min = Vector2.Min(min, new Vector2(c._min.X, c._min.Z));
            max = Vector2.Max(max, new Vector2(c._max.X, c._max.Z));
        }
    }
}
