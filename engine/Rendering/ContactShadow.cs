#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>The outline of a soft shadow: a round blob, or a rounded rectangle for boxy things such as vehicles.</summary>
public enum ShadowShape { Round, Box }

/// <summary>
/// A soft dark patch on the ground under the object, so it stands on the ground instead of
/// floating. Lies at the object's own height (its base) turned with its heading; the renderer
/// fades it out with distance.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Metres across: X along the object's right, Y along its forward.</summary>
    public Vector2 size = new(1f, 1f);
    /// <summary>Centre of the patch from the object's origin: X and Z in its local axes (turned with its heading), Y straight up (negative for an object whose origin is above its base).</summary>
    public Vector3 offset;
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float strength = 0.5f;
    public ShadowShape shape = ShadowShape.Round;

    public override void OnEnable() => GroundLayer.Add(GroundLayer.Of(gameObject._runtime)._shadows, this);
    public override void OnDisable() => GroundLayer.Of(gameObject._runtime)._shadows.Remove(this);
}
