#pragma warning disable CS8981 // the scene names this component in lower case
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Turns its object by a fixed angle every frame (about its own axes; per frame, not per second).</summary>
public class rotator : Component
{
    /// <summary>Degrees per frame about x, y and z.</summary>
    public Vector3 Rotate;

    public override void Update() => transform.Rotate(Rotate);
}
