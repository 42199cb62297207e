using System.Numerics;

namespace Responder.Engine;

/// <summary>An oriented box in world space: centre, three unit axes and half extents along them.</summary>
internal struct Obb
{
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half size of the world AABB around the box.</summary>
    public readonly Vector3 AabbExtent() =>
        Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;

    public readonly bool Contains(Vector3 p)
    {
        var d = p - Center;
        const float eps = 1e-5f;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X + eps
            && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y + eps
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z + eps;
    }

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
            + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    /// <summary>Radius of the box projected on a unit direction.</summary>
    public readonly float Support(Vector3 dir) =>
        MathF.Abs(Vector3.Dot(AxisX, dir)) * Half.X + MathF.Abs(Vector3.Dot(AxisY, dir)) * Half.Y + MathF.Abs(Vector3.Dot(AxisZ, dir)) * Half.Z;
}

/// <summary>Overlap and ray tests between the collider shapes.</summary>
internal static class ShapeTests
{
    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    public static bool BoxBox(in Obb a, in Obb b)
    {
        var t = b.Center - a.Center;
        // r[i,j] = a.axis(i) · b.axis(j); the epsilon keeps near-parallel edge axes from producing false separations.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        Span<float> ta = stackalloc float[3] { Vector3.Dot(t, a.AxisX), Vector3.Dot(t, a.AxisY), Vector3.Dot(t, a.AxisZ) };
        var ah = a.Half; var bh = b.Half;
        for (int i = 0; i < 3; i++)
        {
            float ra = a.HalfOf(i);
            float rb = bh.X * ar[i * 3] + bh.Y * ar[i * 3 + 1] + bh.Z * ar[i * 3 + 2];
            if (MathF.Abs(ta[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ah.X * ar[j] + ah.Y * ar[3 + j] + ah.Z * ar[6 + j];
            float rb = b.HalfOf(j);
            float d = ta[0] * r[j] + ta[1] * r[3 + j] + ta[2] * r[6 + j];
            if (MathF.Abs(d) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = a.HalfOf(i1) * ar[i2 * 3 + j] + a.HalfOf(i2) * ar[i1 * 3 + j];
                float rb = b.HalfOf(j1) * ar[i * 3 + j2] + b.HalfOf(j2) * ar[i * 3 + j1];
                float d = ta[i2] * r[i1 * 3 + j] - ta[i1] * r[i2 * 3 + j];
                if (MathF.Abs(d) > ra + rb) return false;
            }
        }
        return true;
    }

    public static bool BoxSphere(in Obb a, Vector3 c, float radius) =>
        Vector3.DistanceSquared(a.ClosestPoint(c), c) <= radius * radius;

    public static bool Overlap(Collider a, Collider b)
    {
        if (a is BoxCollider ba)
        {
            if (b is BoxCollider bb) return BoxBox(ba._obb, bb._obb);
            var sb = (SphereCollider)b;
            return BoxSphere(ba._obb, sb._worldCenter, sb._worldRadius);
        }
        var sa = (SphereCollider)a;
        if (b is BoxCollider bb2) return BoxSphere(bb2._obb, sa._worldCenter, sa._worldRadius);
        var sb2 = (SphereCollider)b;
        float rr = sa._worldRadius + sb2._worldRadius;
        return Vector3.DistanceSquared(sa._worldCenter, sb2._worldCenter) <= rr * rr;
    }

    /// <summary>Ray (unit direction) against a box: entry distance and face normal; a ray starting inside hits at 0.</summary>
    public static bool RayBox(in Obb b, Vector3 o, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        float tMin = 0f, tMax = maxDist;
        var d = o - b.Center;
        int hitAxis = -1; float hitSign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = b.Axis(i);
            float h = b.HalfOf(i);
            float e = Vector3.Dot(d, axis);
            float f = Vector3.Dot(dir, axis);
            if (MathF.Abs(f) < 1e-9f)
            {
                if (e < -h || e > h) return false;
                continue;
            }
            float t1 = (-h - e) / f, t2 = (h - e) / f;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        dist = tMin;
        normal = hitAxis < 0 ? -dir : b.Axis(hitAxis) * hitSign;
        return true;
    }

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) { normal = -dir; return true; } // starts inside
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDist) return false;
        dist = MathF.Max(0f, t);
        normal = Vector3.Normalize(o + dir * dist - c);
        return true;
    }
}

/// <summary>
/// A footprint on the ground (XZ): an oriented rectangle (centre, unit axis U, its perpendicular V,
/// half extents) or a circle. Movers resolve against these.
/// </summary>
internal struct Footprint
{
    public Vector2 Center, U;
    public float HalfU, HalfV, Radius;
    public bool IsCircle;

    public readonly Vector2 V => new(-U.Y, U.X);

    public static Footprint Circle(Vector2 c, float r) => new() { Center = c, Radius = r, IsCircle = true, U = Vector2.UnitX };

    public static Footprint Rect(Vector2 c, Vector2 u, float hu, float hv) => new() { Center = c, U = u, HalfU = hu, HalfV = hv };

    /// <summary>The ground rectangle that bounds a box seen from above.</summary>
    public static Footprint OfBox(in Obb b)
    {
        // Use the box axis that is most horizontal as U; the support along U and V bounds the projection exactly for yaw-only boxes.
        var ax = new Vector2(b.AxisX.X, b.AxisX.Z);
        var az = new Vector2(b.AxisZ.X, b.AxisZ.Z);
        var u = ax.LengthSquared() >= az.LengthSquared() ? ax : new Vector2(az.Y, -az.X);
        if (u.LengthSquared() < 1e-8f) u = Vector2.UnitX;
        u = Vector2.Normalize(u);
        var v = new Vector2(-u.Y, u.X);
        var u3 = new Vector3(u.X, 0, u.Y); var v3 = new Vector3(v.X, 0, v.Y);
        return Rect(new Vector2(b.Center.X, b.Center.Z), u, b.Support(u3), b.Support(v3));
    }

    public readonly float SupportAlong(Vector2 dir) =>
        IsCircle ? Radius : MathF.Abs(Vector2.Dot(U, dir)) * HalfU + MathF.Abs(Vector2.Dot(V, dir)) * HalfV;

    /// <summary>Closest point of the shape to p (p itself when inside).</summary>
    public readonly Vector2 Closest(Vector2 p)
    {
        var d = p - Center;
        if (IsCircle)
        {
            float l = d.Length();
            return l <= Radius ? p : Center + d * (Radius / l);
        }
        var v = V;
        return Center + U * Math.Clamp(Vector2.Dot(d, U), -HalfU, HalfU) + v * Math.Clamp(Vector2.Dot(d, v), -HalfV, HalfV);
    }

    /// <summary>
    /// The smallest push that moves <paramref name="mover"/> out of <paramref name="solid"/>, or false
    /// when they do not overlap. The push points away from the solid.
    /// </summary>
    public static bool Penetration(in Footprint mover, in Footprint solid, out Vector2 push)
    {
        push = default;
        if (mover.IsCircle && solid.IsCircle)
        {
            var d = mover.Center - solid.Center;
            float rr = mover.Radius + solid.Radius;
            float l2 = d.LengthSquared();
            if (l2 >= rr * rr) return false;
            float l = MathF.Sqrt(l2);
            var n = l > 1e-6f ? d / l : Vector2.UnitX;
            push = n * (rr - l);
            return true;
        }
        if (mover.IsCircle || solid.IsCircle)
        {
            bool moverIsCircle = mover.IsCircle;
            var circle = moverIsCircle ? mover : solid;
            var rect = moverIsCircle ? solid : mover;
            var local = circle.Center - rect.Center;
            float du = Vector2.Dot(local, rect.U), dv = Vector2.Dot(local, rect.V);
            Vector2 n; float depth;
            if (MathF.Abs(du) <= rect.HalfU && MathF.Abs(dv) <= rect.HalfV)
            {
                // Centre inside the rectangle: leave through the nearest side.
                float pu = rect.HalfU - MathF.Abs(du), pv = rect.HalfV - MathF.Abs(dv);
                if (pu < pv) { n = rect.U * (du >= 0 ? 1 : -1); depth = pu + circle.Radius; }
                else { n = rect.V * (dv >= 0 ? 1 : -1); depth = pv + circle.Radius; }
            }
            else
            {
                var closest = rect.Closest(circle.Center);
                var d = circle.Center - closest;
                float l2 = d.LengthSquared();
                if (l2 >= circle.Radius * circle.Radius) return false;
                float l = MathF.Sqrt(l2);
                n = l > 1e-6f ? d / l : rect.U;
                depth = circle.Radius - l;
            }
            // n points from the rectangle toward the circle.
            push = moverIsCircle ? n * depth : -n * depth;
            return true;
        }
        // Rectangle against rectangle: separating axes of both.
        var t = mover.Center - solid.Center;
        float best = float.MaxValue; Vector2 bestAxis = default;
        for (int k = 0; k < 4; k++)
        {
            var axis = k switch { 0 => solid.U, 1 => solid.V, 2 => mover.U, _ => mover.V };
            float dist = Vector2.Dot(t, axis);
            float overlap = mover.SupportAlong(axis) + solid.SupportAlong(axis) - MathF.Abs(dist);
            if (overlap <= 0f) return false;
            if (overlap < best) { best = overlap; bestAxis = dist >= 0 ? axis : -axis; }
        }
        push = bestAxis * best;
        return true;
    }
}
