#nullable enable
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Draws a moving person's parts as their coarse builds from <see cref="PersonModels.PersonFar"/>
/// on, by the distance from the rendering camera to the person. A person that stands still is
/// static and merged with the town, whose batches make the same choice from the parts' own
/// levels of detail; this one then does nothing. Both meshes of every part are built once per
/// role, so a switch only sets which one each renderer draws.
/// </summary>
public sealed class PersonDetail : Component
{
    private MeshRenderer[]? _parts;
    private Mesh[] _near = System.Array.Empty<Mesh>();

    /// <summary>The mesh a part of full-detail mesh <paramref name="near"/> is drawn with from <paramref name="distance"/> metres.</summary>
    public static Mesh MeshAt(Mesh near, float distance)
    {
        var detail = near.detail;
        if (detail?.Far == null || detail.LevelAt(0, distance) != MeshDetail.FarLevel) return near;
        return detail.Far;
    }

    /// <summary>
    /// Takes the person's parts as they are now, at full detail. Called once its parts are built,
    /// so no frame of play allocates for it (a person first shown mid-level included).
    /// </summary>
    public PersonDetail Collect()
    {
        _parts = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _near = new Mesh[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _near[i] = _parts[i].mesh!;
        return this;
    }

    public override void LateUpdate()
    {
        if (gameObject.isStatic) return;
        var cam = Camera.main;
        if (cam == null) return;
        if (_parts == null) Collect();
        float distance = System.Numerics.Vector3.Distance(cam.transform.position, transform.position);
        for (int i = 0; i < _parts!.Length; i++)
        {
            var r = _parts[i];
            // a part given another mesh since (by whoever built it) is taken as its new full detail
            if (r.mesh != _near[i] && r.mesh != _near[i]?.detail?.Far) _near[i] = r.mesh!;
            if (_near[i] == null) continue;
            r.mesh = MeshAt(_near[i], distance);
        }
    }
}
