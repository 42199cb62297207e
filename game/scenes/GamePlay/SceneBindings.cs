using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// A scene binding: calls an operation once each time a panel's frame has finished popping in
/// (its scale has stayed at the open scale for two frames since the panel was last activated;
/// a bouncing pop touches the open scale for a single frame only before it settles).
/// </summary>
public sealed class FrameOpenedCall : Component
{
    public Transform frame;
    public float openScale = 0.8f;
    public System.Action call;
    private bool _done;
    private int _framesOpen;

    public override void OnEnable()
    {
        _done = false;
        _framesOpen = 0;
    }

    public override void Update()
    {
        if (_done || frame == null) return;
        _framesOpen = frame.localScale.X >= openScale - 1e-4f ? _framesOpen + 1 : 0;
        if (_framesOpen < 2) return;
        _done = true;
        call?.Invoke();
    }
}

/// <summary>
/// The on-foot camera: follows whichever of its targets is active from behind and above,
/// smoothly, turning with it.
/// </summary>
public sealed class FollowCamera : Component
{
    public GameObject[] targets = System.Array.Empty<GameObject>();
    public float distance = 7f, height = 3.2f, lookHeight = 1.4f, sharpness = 6f;
    private bool _placed;

    public override void OnEnable() => _placed = false;

    public override void LateUpdate()
    {
        Transform target = null;
        foreach (var t in targets)
            if (t != null && !t.IsDestroyed && t.activeInHierarchy) { target = t.transform; break; }
        if (target == null) return;
        var want = target.position - target.forward * distance + new Vector3(0f, height, 0f);
        float k = _placed ? 1f - System.MathF.Exp(-sharpness * Time.deltaTime) : 1f;
        _placed = true;
        transform.position = Vector3.Lerp(transform.position, want, k);
        transform.LookAt(target.position + new Vector3(0f, lookHeight, 0f));
    }
}
