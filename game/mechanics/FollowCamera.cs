using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The on-foot camera: a <see cref="ChaseCamera"/> on whichever of its targets is active, behind
/// and above, turning with it, pulled in before a wall and looking through hedges and trees.
/// </summary>
public sealed class FollowCamera : Component
{
    public GameObject[] targets = System.Array.Empty<GameObject>();
    public float distance = 7f, height = 3.2f, lookHeight = 1.4f, sharpness = 6f;
    private ChaseCamera? _chase;
    private Transform? _last;

    public override void Awake()
    {
        _chase = GetComponent<ChaseCamera>() ?? gameObject.AddComponent<ChaseCamera>();
        _chase.distance = distance;
        _chase.height = height;
        _chase.lookHeight = lookHeight;
        _chase.positionDamping = sharpness;
        // The walker turns with the sideways input: the camera keeps close behind its heading, so
        // forward always walks into the screen.
        _chase.rotationDamping = 8f;
        _chase.minDistance = 1.2f;
    }

    public override void OnEnable() => _last = null;

    public override void LateUpdate()
    {
        Transform? target = null;
        foreach (var t in targets)
            if (t != null && !t.IsDestroyed && t.activeInHierarchy) { target = t.transform; break; }
        if (target == null || target == _last || _chase == null) return;
        _chase.target = target;
        _last = target;
        _chase.SnapNow();
    }
}
