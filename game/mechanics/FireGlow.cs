using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Makes a fire's glow flicker, and fade out when the fire is extinguished.</summary>
public sealed class FireGlow : Component
{
    public MeshRenderer? glow;
    public Color color = new(1f, 0.55f, 0.15f);
    private float _strength = 1f, _seed;
    private bool _out;

    public override void Awake() => _seed = (transform.position.X * 13.7f + transform.position.Z * 7.1f) % 10f;

    public override void Update()
    {
        if (glow == null) return;
        if (_out) _strength = System.MathF.Max(0f, _strength - Time.deltaTime * 0.8f);
        float t = Time.time * 9f + _seed;
        float flicker = 0.75f + 0.15f * System.MathF.Sin(t) + 0.1f * System.MathF.Sin(t * 2.3f + 1.7f);
        float k = flicker * _strength;
        glow.tint = new Color(color.r * k + (1 - k) * 0.2f, color.g * k + (1 - k) * 0.2f, color.b * k + (1 - k) * 0.2f);
        float s = 0.85f + 0.15f * flicker;
        glow.transform.localScale = new Vector3(s * _strength + 0.01f);
    }

    /// <summary>The fire's flames have stopped: the glow dies down.</summary>
    public void Extinguish() => _out = true;
}
