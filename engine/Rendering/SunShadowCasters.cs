#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>A box that casts the sun's shadow: the four corners of its foot (world XZ) and the heights of its foot and top.</summary>
public readonly record struct ShadowCaster(Vector2 A, Vector2 B, Vector2 C, Vector2 D, float Bottom, float Top)
{
    public Vector2 Center => (A + B + C + D) * 0.25f;
}

/// <summary>
/// Tall things that never move (buildings) whose shadows the sun throws across the ground: the
/// renderer lays each one's shadow as a dark sheet just over the highest kerb, toward where
/// <see cref="RenderSettings.sunDirection"/> points, near the camera only.
/// </summary>
public sealed class SunShadowCasters : Component
{
    public readonly List<ShadowCaster> casters = new();
    /// <summary>Height of the sheet the shadows lie in: just above the highest ground they fall on.</summary>
    public float sheetHeight = 0.19f;
    /// <summary>Darkness of the shade, 0..1.</summary>
    public float strength = 0.33f;

    public override void OnEnable() => GroundLayer.Add(GroundLayer.Of(gameObject._runtime)._casters, this);
    public override void OnDisable() => GroundLayer.Of(gameObject._runtime)._casters.Remove(this);
}
