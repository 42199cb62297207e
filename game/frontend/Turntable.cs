using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Turns its object round the vertical axis (a display stand).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 24f;

    public override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}
