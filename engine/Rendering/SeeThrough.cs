#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A box of the world a camera looks through: the surfaces inside it that are nearer the camera
/// than <see cref="Camera.seeThroughDepth"/> are drawn see-through, by <see cref="amount"/> (0 solid, 1 faded).
/// </summary>
public readonly record struct SeeThroughRegion(Vector3 min, Vector3 max, float amount);
