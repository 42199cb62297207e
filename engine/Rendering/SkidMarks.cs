#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Dark tyre streaks a vehicle leaves where it brakes hard: while its <see cref="VehicleController"/>
/// slows faster than <see cref="brakeThreshold"/> above <see cref="minSpeed"/> (not against a wall,
/// which stops it without sliding), each of <see cref="wheelPoints"/> lays a streak. A streak stays
/// dark for <see cref="holdTime"/> seconds of game time, then fades out over <see cref="fadeTime"/>.
/// Marks stay on the ground when the vehicle is switched off (the driver got out) until they fade.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>Where the tyres touch the ground, in the vehicle's local axes.</summary>
    public Vector3[] wheelPoints = Array.Empty<Vector3>();
    /// <summary>Metres across one streak.</summary>
    public float width = 0.36f;
    /// <summary>Slowing of at least this many m/s² lays marks (the brake pedal gives 12, rolling about 1).</summary>
    public float brakeThreshold = 7f;
    /// <summary>Below this speed, m/s, a stopping vehicle leaves no more marks.</summary>
    public float minSpeed = 3f;
    public float holdTime = 4f;
    public float fadeTime = 4f;
    /// <summary>Darkness of a fresh mark, 0..1.</summary>
    public float strength = 0.75f;
    /// <summary>Metres a streak grows before a new piece of it starts.</summary>
    public float pieceLength = 0.35f;

    /// <summary>Pieces kept at most; the oldest go first.</summary>
    public const int Capacity = 256;

    private struct Streak { public Vector3 a, b; public float born; }
    private readonly Streak[] _pieces = new Streak[Capacity];
    private int _head, _count;
    private Vector3[] _last = Array.Empty<Vector3>();
    private bool _laying;
    private float _previousSpeed;
    private VehicleController? _vehicle;

    /// <summary>Whether the vehicle was laying marks at its last step.</summary>
    public bool Laying => _laying;
    /// <summary>Pieces held, dead ones included until they are overwritten.</summary>
    public int Count => _count;

    public override void Awake()
    {
        _vehicle = GetComponent<VehicleController>();
        _last = new Vector3[wheelPoints.Length]; // made now, so the first skid allocates nothing
        GroundLayer.Add(GroundLayer.Of(gameObject._runtime)._skids, this);
    }

    public override void OnDestroy() => GroundLayer.Of(gameObject._runtime)._skids.Remove(this);

    public override void OnDisable()
    {
        _laying = false;
        _previousSpeed = 0f;
    }

    public override void FixedUpdate()
    {
        if (_vehicle == null) return;
        float dt = gameObject._runtime.Time.fixedDeltaTime;
        float speed = _vehicle.Speed;
        // slowing along the way it goes, whichever way that is
        float slowing = (MathF.Abs(_previousSpeed) - MathF.Abs(speed)) / MathF.Max(1e-4f, dt);
        bool skid = MathF.Abs(_previousSpeed) > minSpeed && slowing >= brakeThreshold && !_vehicle.Blocked
            && MathF.Sign(speed) != -MathF.Sign(_previousSpeed);
        _previousSpeed = speed;
        if (!skid) { _laying = false; return; }
        if (_last.Length != wheelPoints.Length) _last = new Vector3[wheelPoints.Length];
        float now = gameObject._runtime.Time.time;
        for (int i = 0; i < wheelPoints.Length; i++)
        {
            var p = transform.TransformPoint(wheelPoints[i]);
            if (!_laying) { _last[i] = p; continue; }
            if (Vector3.DistanceSquared(p, _last[i]) < pieceLength * pieceLength) continue;
            Add(_last[i], p, now);
            _last[i] = p;
        }
        _laying = true;
    }

    private void Add(Vector3 a, Vector3 b, float born)
    {
        _pieces[_head] = new Streak { a = a, b = b, born = born };
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    /// <summary>Darkness of a mark <paramref name="age"/> seconds old: full while held, then falling evenly to 0.</summary>
    public float Fade(float age)
    {
        if (age <= holdTime) return strength;
        return strength * Math.Clamp(1f - (age - holdTime) / MathF.Max(1e-3f, fadeTime), 0f, 1f);
    }

    /// <summary>Piece <paramref name="i"/> (0 the oldest held) and its darkness at game time <paramref name="now"/>.</summary>
    public float Piece(int i, float now, out Vector3 a, out Vector3 b)
    {
        ref readonly var p = ref _pieces[(_head - _count + i + Capacity) % Capacity];
        a = p.a; b = p.b;
        return Fade(now - p.born);
    }

    /// <summary>Whether any piece still shows at game time <paramref name="now"/>.</summary>
    public bool AnyVisible(float now)
    {
        if (_count == 0) return false;
        return Piece(_count - 1, now, out _, out _) > 0f;
    }
}
