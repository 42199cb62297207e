#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// What a built vehicle throws on the ground: a soft shadow the size of its body, and the coloured
/// glow of its light bar on each side (driven by <see cref="BeaconGlow"/>).
/// </summary>
public static class VehicleDressing
{
    /// <summary>Metres the glow reaches from its centre.</summary>
    public const float GlowRadius = 3.4f;

    public static void Dress(GameObject root, VehicleRig rig)
    {
        var (min, max) = LocalBounds(root.transform);
        var shadow = root.AddComponent<ContactShadow>();
        shadow.shape = ShadowShape.Box;
        // a little past the body, where the soft edge fades out
        shadow.size = new Vector2(max.X - min.X + 1.3f, max.Z - min.Z + 1.5f);
        shadow.offset = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Z + max.Z) * 0.5f);
        shadow.strength = 0.7f;

        if (rig.beacons.Length == 0) return;
        var glow = root.AddComponent<BeaconGlow>();
        glow.rig = rig;
        glow.glows = new GroundGlow[2];
        for (int group = 0; group < 2; group++)
        {
            var at = Vector3.Zero; int n = 0; var color = Color.white; float best = -1f;
            for (int i = group; i < rig.beacons.Length; i += 2)
            {
                var b = rig.beacons[i];
                if (b == null) continue;
                at += LocalOf(b.transform, root.transform);
                // the most coloured lamp of the group: a white flash lights the ground as no colour
                if (b.mesh != null && b.mesh.colors.Length > 0)
                {
                    var c = b.mesh.colors[0];
                    float sat = System.MathF.Max(c.r, System.MathF.Max(c.g, c.b)) - System.MathF.Min(c.r, System.MathF.Min(c.g, c.b));
                    if (sat > best) { best = sat; color = c; }
                }
                n++;
            }
            // white lamps throw no colour worth showing on a sunlit street
            if (n == 0 || best < 0.3f) continue;
            at /= n;
            // on the ground, out to the side the lights are on, so the colour shows beside the body
            float side = at.X < -0.05f ? -1f : at.X > 0.05f ? 1f : (group == 0 ? -1f : 1f);
            var go = new GameObject(group == 0 ? "GlowLeft" : "GlowRight", root.transform);
            go.transform.localPosition = new Vector3(side * (max.X - min.X) * 0.55f, 0f, at.Z);
            var g = go.AddComponent<GroundGlow>();
            g.color = color;
            g.radius = GlowRadius;
            glow.glows[group] = g;
        }
    }

    /// <summary>The shadow of a plain car body <paramref name="width"/> by <paramref name="length"/> metres (the town's civilian cars and wrecks).</summary>
    public static ContactShadow CarShadow(GameObject car, float width, float length)
    {
        var s = car.AddComponent<ContactShadow>();
        s.shape = ShadowShape.Box;
        s.size = new Vector2(width + 1.2f, length + 1.4f);
        s.strength = 0.7f;
        return s;
    }

    private static Vector3 LocalOf(Transform t, Transform root)
    {
        var p = Vector3.Zero;
        for (var x = t; x != null && x != root; x = x.parent) p += x.localPosition;
        return p;
    }

    // the parts are placed by position only, so adding up positions gives each part's place in the model
    private static (Vector3 min, Vector3 max) LocalBounds(Transform root)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null) continue;
            var at = LocalOf(r.transform, root);
            min = Vector3.Min(min, at + r.mesh.BoundsMin);
            max = Vector3.Max(max, at + r.mesh.BoundsMax);
        }
        if (min.X > max.X) return (new Vector3(-1.2f, 0f, -3f), new Vector3(1.2f, 2.5f, 3f));
        return (min, max);
    }
}
