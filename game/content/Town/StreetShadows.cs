#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>The contact shadow each kind of street object casts at its base, and the trees' shadows.</summary>
public static class StreetShadows
{
    /// <summary>Adds the shadow of <paramref name="kind"/> to <paramref name="go"/> (standing on its base; a hedge stretched by <paramref name="scale"/>).</summary>
    public static ContactShadow Add(GameObject go, StreetObjectKind kind, Vector3 scale = default)
    {
        var s = go.AddComponent<ContactShadow>();
        (s.size, s.shape, s.strength) = kind switch
        {
            StreetObjectKind.LampPost => (new Vector2(0.8f, 0.8f), ShadowShape.Round, 0.45f),
            StreetObjectKind.SignPost => (new Vector2(0.55f, 0.55f), ShadowShape.Round, 0.4f),
            StreetObjectKind.TrafficLight => (new Vector2(0.7f, 0.7f), ShadowShape.Round, 0.45f),
            StreetObjectKind.Bin => (new Vector2(0.95f, 0.95f), ShadowShape.Round, 0.5f),
            StreetObjectKind.Hydrant => (new Vector2(0.75f, 0.75f), ShadowShape.Round, 0.5f),
            StreetObjectKind.Cone => (new Vector2(0.85f, 0.85f), ShadowShape.Round, 0.45f),
            StreetObjectKind.Bench => (new Vector2(2.3f, 1.0f), ShadowShape.Box, 0.45f),
            StreetObjectKind.Bollard => (new Vector2(0.5f, 0.5f), ShadowShape.Round, 0.45f),
            StreetObjectKind.SmallTree => (new Vector2(3.4f, 3.4f), ShadowShape.Round, 0.48f),
            _ => (new Vector2((scale.X > 0f ? scale.X : 1f) + 0.5f, (scale.Z > 0f ? scale.Z : 1f) + 0.6f), ShadowShape.Box, 0.45f),
        };
        return s;
    }

    /// <summary>The shadow under a tree merged into a district's model, <paramref name="size"/> about 1 for a street tree.</summary>
    public static ShadowSpot Tree(Vector3 at, float size) =>
        new(at, new Vector2(3.8f * size, 3.8f * size), 0f, ShadowShape.Round, 0.5f);
}
