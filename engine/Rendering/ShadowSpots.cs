#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>One contact shadow of something merged into a bigger model (a tree of a district's kit).</summary>
public readonly record struct ShadowSpot(Vector3 Position, Vector2 Size, float Yaw, ShadowShape Shape, float Strength);

/// <summary>
/// Contact shadows of things that have no object of their own (they are merged into one static
/// model): world positions that never move, drawn while this component is live.
/// </summary>
public sealed class ShadowSpots : Component
{
    public readonly List<ShadowSpot> spots = new();

    public override void OnEnable() => GroundLayer.Add(GroundLayer.Of(gameObject._runtime)._spots, this);
    public override void OnDisable() => GroundLayer.Of(gameObject._runtime)._spots.Remove(this);
}
