using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// Keeps a drivable vehicle where its parked twin stands while the drivable one is switched off,
/// so that getting in (which activates the drivable vehicle where it is) always starts from the
/// parked one's place.
/// </summary>
public sealed class ParkedTwin : Component
{
    public GameObject drivable;
    /// <summary>Added to the parked position (the drivable model may ride higher).</summary>
    public Vector3 offset;

    public override void LateUpdate()
    {
        if (drivable == null || drivable.activeSelf) return;
        drivable.transform.SetPositionAndRotation(transform.position + offset, transform.rotation);
    }
}

/// <summary>
/// Points the chase camera at whichever of the drivable vehicles is switched on. It sits on the
/// cameras' holder, which is always on, so the camera is placed behind the vehicle in the very
/// frame it is switched on (a camera switched on for the first time only runs from the next frame).
/// </summary>
public sealed class ChaseActiveVehicle : Component
{
    public ChaseCamera chase;
    public GameObject[] vehicles = System.Array.Empty<GameObject>();
    /// <summary>Per vehicle (same order): how the camera frames it; a missing entry keeps the camera's own.</summary>
    public VehicleFraming[] framing = System.Array.Empty<VehicleFraming>();
    private Transform _last;

    public override void LateUpdate()
    {
        if (chase == null || !chase.gameObject.activeInHierarchy) return;
        Transform pick = null;
        foreach (var v in vehicles)
            if (v != null && !v.IsDestroyed && v.activeInHierarchy) { pick = v.transform; break; }
        if (pick == null) return;
        if (pick == _last) return;
        chase.target = pick.Find("CameraTarget") ?? pick;
        int i = System.Array.IndexOf(vehicles, pick.gameObject);
        if (i >= 0 && i < framing.Length) framing[i].ApplyTo(chase);
        _last = pick;
        chase.SnapNow();
    }
}

/// <summary>
/// Where the chase camera stands for one vehicle: behind and above its camera target, looking a
/// little ahead of it, so the vehicle sits low in the picture and the road ahead fills the rest.
/// </summary>
public readonly record struct VehicleFraming(float Distance, float Height, float LookHeight, float LookAhead)
{
    public void ApplyTo(ChaseCamera chase)
    {
        chase.distance = Distance;
        chase.height = Height;
        chase.lookHeight = LookHeight;
        chase.lookAhead = LookAhead;
    }
}

/// <summary>
/// Shows the target markers only with the play HUD: not over a result or pause panel, and not in
/// hose mode, where the crew stands at the fire and a marker would cover the flames being aimed at.
/// The canvas is switched, never the object, so the markers' parent is always found by name.
/// </summary>
public sealed class MarkerLayer : Component
{
    public GameObject hud;
    public GameObject[] hoseCams = System.Array.Empty<GameObject>();
    private Canvas _canvas;

    public override void Awake() => _canvas = GetComponent<Canvas>();

    public override void LateUpdate()
    {
        if (_canvas == null) return;
        bool show = hud == null || hud.activeInHierarchy;
        foreach (var cam in hoseCams)
            if (cam != null && cam.activeInHierarchy) show = false;
        if (_canvas.enabled != show) _canvas.enabled = show;
    }
}

/// <summary>The outfit leaves its stand once the casual player has changed into it (level 1).</summary>
public sealed class OutfitTaken : Component
{
    public GameObject outfit;
    private ChangingClothes _clothes;

    public override void Awake() => _clothes = GetComponent<ChangingClothes>();

    public override void LateUpdate()
    {
        if (_clothes != null && _clothes.count == 1 && outfit != null && outfit.activeSelf) outfit.SetActive(false);
    }
}

/// <summary>Keeps the get-in volume around whichever parked vehicle is showing.</summary>
public sealed class FollowParked : Component
{
    public GameObject[] parked = System.Array.Empty<GameObject>();

    public override void FixedUpdate()
    {
        foreach (var p in parked)
            if (p != null && !p.IsDestroyed && p.activeInHierarchy)
            {
                if (transform.position != p.transform.position || transform.rotation != p.transform.rotation)
                    transform.SetPositionAndRotation(p.transform.position, p.transform.rotation);
                return;
            }
    }
}

/// <summary>
/// The hose's rest orientation lives outside the truck (its yaw is read as a world yaw); while the
/// truck drives, this keeps it turned with the truck so the next hose mode starts from the last
/// aim as the crew left it, relative to the truck.
/// </summary>
public sealed class HoseRestFollower : Component
{
    public Transform truck;
    public HoseController hose;
    private Quaternion _relative = Quaternion.Identity;
    private bool _wasAiming, _captured;

    public override void LateUpdate()
    {
        if (truck == null || hose == null) return;
        bool aiming = hose.enabled;
        if (aiming) { _wasAiming = true; return; }
        if (_wasAiming || !_captured)
        {
            _relative = Quaternion.Normalize(Quaternion.Inverse(truck.rotation) * transform.rotation);
            _captured = true;
            _wasAiming = false;
        }
        transform.rotation = Quaternion.Normalize(truck.rotation * _relative);
    }
}

/// <summary>
/// Places a hose camera behind and above the nozzle, looking down the jet. Like the chase camera's
/// binding it sits on the always-on holder, so the first frame of hose mode is already framed.
/// </summary>
public sealed class HoseCamera : Component
{
    public Transform cam;
    public Transform nozzle;
    /// <summary>The truck the nozzle sits on: its own body never blocks the view.</summary>
    public GameObject truck;
    public float back = 9f, up = 3.4f, ahead = 22f;

    public override void LateUpdate()
    {
        if (nozzle == null || cam == null || !cam.gameObject.activeInHierarchy) return;
        var f = nozzle.forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0f, f.Z) + new Vector3(0f, 0f, 1e-4f));
        var from = nozzle.position;
        var pos = from - flat * back + new Vector3(0f, up, 0f);
        // Aimed with a wall or a tree behind the truck, the camera comes in front of it.
        var ray = pos - from;
        float len = ray.Length();
        var physics = Runtime.Current.Physics;
        float allowed = len;
        if (physics.Raycast(from, ray / len, len, out var hit, false, truck)) allowed = hit.distance - 0.3f;
        if (physics.RaycastView(from, ray / len, len, out float crown)) allowed = System.MathF.Min(allowed, crown - 0.3f);
        if (allowed < len) pos = from + ray / len * System.MathF.Max(1f, allowed);
        cam.position = pos;
        cam.LookAt(from + f * ahead);
    }
}

/// <summary>Feeds a character's animator with its walking speed ("Speed").</summary>
public sealed class WalkAnimation : Component
{
    private CharacterWalker _walker;
    private Animator _anim;

    public override void Awake()
    {
        _walker = GetComponent<CharacterWalker>();
        _anim = GetComponent<Animator>();
    }

    public override void Update()
    {
        if (_walker != null && _anim != null) _anim.SetFloat("Speed", _walker.Speed01);
    }
}

/// <summary>Makes a fire's glow flicker, and fade out when the fire is extinguished.</summary>
public sealed class FireGlow : Component
{
    public MeshRenderer glow;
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

/// <summary>An explosion's flash: swells and fades each time the explosion is switched on.</summary>
public sealed class ExplosionFlash : Component
{
    public Transform flash;
    public float size = 6f, duration = 0.7f;
    private float _age;
    private MeshRenderer _renderer;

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

/// <summary>
/// Switches on the direction marker of its object the first time a condition of the level holds
/// (the hospital once a patient is aboard, the next call once the last one is done).
/// </summary>
public sealed class MarkerWhen : Component
{
    public System.Func<bool> condition;
    private bool _done;

    public override void Update()
    {
        if (_done || condition == null || !condition()) return;
        _done = true;
        var dir = GetComponent<EnemyDirection>();
        if (dir != null) dir.enabled = true;
    }
}
