namespace Responder.Engine;

/// <summary>Base of box and sphere colliders.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts instead of blocking.</summary>
    public bool isTrigger;
}
