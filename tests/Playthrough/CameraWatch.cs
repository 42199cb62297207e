using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Playthrough;

/// <summary>
/// Looks at the camera the player sees after every frame of a play: a chase camera (driving or
/// on foot) must never stand inside a solid, inside a vehicle's body, or so close to one that the
/// near plane cuts into it.
/// </summary>
internal sealed class CameraWatch
{
    /// <summary>How near a surface the eye may come: about the reach of the near plane's corners.</summary>
    public const float Margin = 0.3f;

    private readonly List<Collider> _near = new();
    private static readonly Vector3[] Probes =
    {
        Vector3.Zero, new(Margin, 0, 0), new(-Margin, 0, 0), new(0, Margin, 0), new(0, -Margin, 0), new(0, 0, Margin), new(0, 0, -Margin),
    };

    public int Frames { get; private set; }
    public List<string> Faults { get; } = new();

    public void Check(Runtime rt)
    {
        var cam = Camera.main;
        if (cam == null || cam.gameObject.GetComponent<ChaseCamera>() is not { enabled: true } chase || chase.target == null) return;
        Frames++;
        var p = cam.transform.position;
        string? what = null;
        _near.Clear();
        rt.Physics.QueryBounds(p - new Vector3(Margin), p + new Vector3(Margin), _near);
        foreach (var c in _near)
        {
            if (c.isTrigger || c.vehiclesOnly) continue;
            foreach (var d in Probes)
                if (c.Contains(p + d)) { what = $"collider {c.gameObject.name}"; break; }
            if (what != null) break;
        }
        if (what == null)
            foreach (var v in rt.Physics._vehicles)
            {
                if (v.IsDestroyed || !v.gameObject.activeInHierarchy) continue;
                var t = v.transform;
                var local = Vector3.Transform(p - t.position, Quaternion.Inverse(t.rotation));
                var half = v.bodySize * 0.5f;
                var nearest = Vector3.Clamp(local, new Vector3(-half.X, 0f, -half.Z), new Vector3(half.X, v.bodySize.Y, half.Z));
                if (Vector3.Distance(nearest, local) < Margin) { what = $"the body of {v.gameObject.name}"; break; }
            }
        if (what != null && Faults.Count < 10)
            Faults.Add($"at {rt.Time.unscaledTime:0.00} s the camera at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) following {chase.target.name} is in {what}");
    }
}
