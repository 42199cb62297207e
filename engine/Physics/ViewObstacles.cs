using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Spheres that stand in a camera's way and nothing else's: tree crowns and the like. Movers,
/// triggers, particles and paths never see them; a <see cref="ChaseCamera"/> pulls in in front of
/// them as it does in front of a solid. Centres are in this object's space.
/// </summary>
public sealed class ViewObstacles : Component
{
    /// <summary>x, y, z: a centre in this object's space; w: the radius.</summary>
    public List<Vector4> spheres = new();

    public override void Awake()
    {
        var list = gameObject._runtime.Physics._viewObstacles;
        if (!list.Contains(this)) list.Add(this);
    }

    public override void OnDestroy() => gameObject._runtime.Physics._viewObstacles.Remove(this);

    public void Add(Vector3 center, float radius) => spheres.Add(new Vector4(center, radius));
}
