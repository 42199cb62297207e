using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>An explosion's flash: swells and fades each time the explosion is switched on.</summary>
public sealed class ExplosionFlash : Component
{
    public Transform? flash;
    public float size = 6f, duration = 0.7f;
    private float _age;
    private MeshRenderer? _renderer;

    public override void OnEnable() => _age = 0f;

    public override void Update()
    {
        if (flash == null) return;
        _renderer ??= flash.gameObject.GetComponent<MeshRenderer>();
        _age += Time.deltaTime;
        float t = System.Math.Clamp(_age / duration, 0f, 1f);
        float s = size * (0.3f + 0.7f * System.MathF.Sqrt(t)) * (1f - t * t);
        flash.localScale = new Vector3(System.MathF.Max(0.001f, s));
        // A see-through fireball that burns out as it swells, not a solid ball.
        if (_renderer != null) _renderer.tint = new Color(1f, 1f, 1f, 1f - t);
    }
}
