#nullable enable

namespace Responder.Engine;

/// <summary>
/// Coloured light thrown on the ground round the object's position (a light bar's flash): a soft
/// disc added to what lies there. <see cref="intensity"/> 0 draws nothing.
/// </summary>
public sealed class GroundGlow : Component
{
    public Color color = Color.white;
    /// <summary>Metres from the centre to where the light has died away.</summary>
    public float radius = 3f;
    /// <summary>0..1, set by whoever drives the light.</summary>
    public float intensity;

    public override void OnEnable() => GroundLayer.Add(GroundLayer.Of(gameObject._runtime)._glows, this);
    public override void OnDisable() => GroundLayer.Of(gameObject._runtime)._glows.Remove(this);
}
