using Responder.Engine;

namespace Responder.Game;

/// <summary>A component type with nothing to do; kept so scenes that carry it still load.</summary>
public class CheckCompleteLevels : Component
{
    public override void Start() { }
    public override void Update() { }
}
