namespace Responder.Engine;

/// <summary>Colliders, trigger contacts and solid static boxes.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    /// <summary>One fixed step: contacts are computed and reported.</summary>
    internal void Step(float dt) { }

    /// <summary>An object left the world (deactivated or destroyed): its contacts end.</summary>
    internal void OnObjectDeactivated(GameObject go) { }
}
