#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// Where a water jet lands (ground, walls, vehicles, fires) it throws up a spray cone: every frame
/// the jet's recorded hits are turned into a few droplets from the splash emitter, sent out
/// round the surface's normal.
/// </summary>
public sealed class WaterSplash : Component
{
    public ParticleSystem? jet;
    public ParticleSystem? splash;
    /// <summary>Droplets per hit; hits beyond <see cref="MaxHitsPerFrame"/> in a frame are dropped.</summary>
    public int perHit = 2;
    public const int MaxHitsPerFrame = 5;

    private readonly ParticleHit[] _hits = new ParticleHit[MaxHitsPerFrame];

    /// <summary>Splashes thrown since the jet was switched on (for tests and the log).</summary>
    public int Splashes { get; private set; }

    public override void LateUpdate()
    {
        if (jet == null || splash == null) return;
        int n = jet.TakeHits(_hits);
        if (n == 0 || !splash.gameObject.activeInHierarchy) return;
        var t = splash.transform;
        var from = t.position;
        var turn = t.rotation;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            // the emitter's cone opens along its forward: point it out of the surface
            t.SetPositionAndRotation(h.position, LookAlong(h.normal));
            splash.Emit(perHit);
        }
        t.SetPositionAndRotation(from, turn);
        Splashes += n;
    }

    private static Quaternion LookAlong(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var dot = Vector3.Dot(Vector3.UnitZ, f);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, f));
        return Quaternion.CreateFromAxisAngle(axis, System.MathF.Acos(dot));
    }
}
