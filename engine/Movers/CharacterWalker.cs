using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Third-person walking on flat ground, stepped at the fixed physics rate: moves relative to the
/// yaw of <see cref="cameraTransform"/> (world axes when none, +Vertical = +Z), turns smoothly to
/// face where it goes, and is blocked by solids and vehicles as a circle of <see cref="radius"/>.
/// With a <see cref="turnRate"/> it walks as a player behind it sees it instead: sideways input
/// turns it, forward walks where it faces, back steps back without turning round (so a camera that
/// follows its heading never spins).
/// Between steps it is shown ahead by the time since the last one (kept out of solids), so it
/// moves evenly at frame rates that do not divide the step.
/// </summary>
public sealed class CharacterWalker : Component, IMoverBody
{
    public float walkSpeed = 4f;
    /// <summary>Degrees per second the body turns toward the walking direction.</summary>
    public float turnSpeed = 540f;
    public float radius = 0.35f;
    public float height = 1.8f;
    /// <summary>How quickly the walking velocity follows the input, m/s².</summary>
    public float acceleration = 30f;
    public bool useInputAxes = true;
    /// <summary>Input (x = right, y = forward, -1..1) when <see cref="useInputAxes"/> is off.</summary>
    public Vector2 moveInput;
    /// <summary>Movement is relative to this transform's yaw; null means world axes.</summary>
    public Transform? cameraTransform;
    /// <summary>Degrees per second full sideways input turns the walker; 0 walks sideways relative to the camera instead.</summary>
    public float turnRate;
    /// <summary>How the turn follows the sideways input (turning walkers only); null turns at once.</summary>
    public KeyRamp? turnRamp;
    /// <summary>Speed walking back, as a fraction of <see cref="walkSpeed"/> (turning walkers only).</summary>
    public float backwardSpeed = 0.6f;

    /// <summary>Velocity actually achieved in the last step (after walls), y = 0.</summary>
    public Vector3 Velocity { get; private set; }
    public bool IsMoving => Velocity.LengthSquared() > 0.01f;
    /// <summary>Walking speed as a fraction of <see cref="walkSpeed"/>, 0..1 (animators blend on it).</summary>
    public float Speed01 => walkSpeed > 0f ? Math.Clamp(Velocity.Length() / walkSpeed, 0f, 1f) : 0f;

    private float _yaw;
    // The sideways input as the turn follows it through turnRamp.
    private float _turn;
    private int _writtenVersion = int.MinValue;
    // Position of the last physics step; between steps the transform shows it moved on by the velocity.
    private Vector3 _stepPos;
    private bool _shownAhead;

    public override void Awake()
    {
        var physics = gameObject._runtime.Physics;
        physics.MarkMobile(gameObject);
        if (!physics._walkers.Contains(this)) physics._walkers.Add(this);
    }

    public override void OnDestroy() => gameObject._runtime.Physics._walkers.Remove(this);

    public override void OnDisable()
    {
        Velocity = Vector3.Zero;
        _turn = 0f;
        // Stopped where it is shown (already kept out of solids): that is where it starts again.
        _shownAhead = false;
        _writtenVersion = int.MinValue;
    }

    internal override void ResetEngineStateForCopy()
    {
        Velocity = Vector3.Zero;
        _shownAhead = false;
        _writtenVersion = int.MinValue;
    }

    public override void FixedUpdate()
    {
        var rt = gameObject._runtime;
        float dt = rt.Time.fixedDeltaTime;
        // The transform is ours unless something moved it since we wrote it (a teleport wins).
        bool ours = transform.Version == _writtenVersion;
        if (!ours)
        {
            var f = transform.forward;
            _yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }

        var input = useInputAxes ? new Vector2(rt.Input.GetAxis("Horizontal"), rt.Input.GetAxis("Vertical")) : moveInput;
        bool turning = turnRate > 0f;
        // Walking sideways and forward at once is no faster; turning while walking is two controls.
        if (turning) input = Vector2.Clamp(input, -Vector2.One, Vector2.One);
        else if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        Vector3 fwd = Vector3.UnitZ, right = Vector3.UnitX;
        float startYaw = _yaw;
        if (turning)
        {
            // The heading is the walker's own: the sideways input turns it, the rest walks along it.
            _turn = turnRamp is KeyRamp ramp ? ramp.Advance(_turn, input.X, dt) : input.X;
            _yaw = MathX.WrapAngle(_yaw + _turn * turnRate * dt);
            fwd = new Vector3(MathF.Sin(_yaw * MathX.Deg2Rad), 0, MathF.Cos(_yaw * MathX.Deg2Rad));
            input = new Vector2(0f, input.Y < 0f ? input.Y * backwardSpeed : input.Y);
        }
        else if (cameraTransform != null)
        {
            var cf = cameraTransform.forward;
            var flat = new Vector3(cf.X, 0, cf.Z);
            if (flat.LengthSquared() < 1e-6f) { var cu = cameraTransform.up; flat = new Vector3(cu.X, 0, cu.Z); }
            if (flat.LengthSquared() > 1e-6f)
            {
                fwd = Vector3.Normalize(flat);
                right = new Vector3(fwd.Z, 0, -fwd.X);
            }
        }
        var desired = (right * input.X + fwd * input.Y) * walkSpeed;
        var vel = MathX.MoveTowards(Velocity, desired, acceleration * dt);

        var start = transform.position;
        var pos = ours && _shownAhead ? _stepPos : start;
        var from = pos;
        var step = vel * dt;
        int n = Math.Max(1, (int)MathF.Ceiling(step.Length() / MathF.Max(0.02f, radius * 0.5f)));
        for (int k = 0; k < n; k++)
        {
            pos += step / n;
            rt.Physics.ResolveCircle(ref pos, radius, gameObject, height);
        }
        var moved = pos - from;
        moved.Y = 0;
        Velocity = moved / dt;

        if (!turning && desired.LengthSquared() > 0.01f)
        {
            float target = MathF.Atan2(desired.X, desired.Z) * MathX.Rad2Deg;
            float delta = MathX.DeltaAngle(_yaw, target);
            float maxTurn = turnSpeed * dt;
            _yaw = MathX.WrapAngle(_yaw + Math.Clamp(delta, -maxTurn, maxTurn));
        }
        if (pos != start || _yaw != startYaw || _shownAhead)
            transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathX.Deg2Rad));
        _stepPos = pos;
        _shownAhead = false;
        _writtenVersion = transform.Version;
    }

    /// <summary>
    /// Shows the walker <paramref name="lead"/> seconds past its last step (kept out of solids), so
    /// it moves evenly when frames and steps do not line up. The next step starts from the step's place.
    /// </summary>
    internal void ShowAhead(float lead)
    {
        if (transform.Version != _writtenVersion) return; // moved by someone else: leave it be
        if (lead <= 1e-6f || Velocity == Vector3.Zero)
        {
            if (!_shownAhead) return;
            lead = 0f;
        }
        var pos = _stepPos + Velocity * lead;
        if (lead > 0f) gameObject._runtime.Physics.ResolveCircle(ref pos, radius, gameObject, height);
        transform.position = pos;
        _writtenVersion = transform.Version;
        _shownAhead = lead > 0f;
    }
}
