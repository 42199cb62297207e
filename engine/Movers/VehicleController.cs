using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// An arcade car on flat ground (bicycle model), stepped at the fixed physics rate. It owns its
/// object's position and yaw. Defaults are tuned for a fire truck: full throttle reaches about
/// 15 m/s in 4 s and tops out at 20 m/s; steering narrows from 35° when slow to 12° at top speed.
/// Solid colliders and other vehicles block it; it never tunnels through a wall. What it meets:
/// a <see cref="Knockable"/> gives way (knocked over, the vehicle loses its share of speed); a
/// slanted hit keeps the speed along the surface, bounces off a little and swings the body along
/// it, while a square hit stops; posts and building corners push as if the bumpers were round, so
/// an off-centre hit slides round them. In contact, reverse and drive bite at once and steering
/// swings a pinned body as if it crept, so it never wedges. Between steps it is shown ahead by
/// the time since the last one (kept out of solids), so it moves evenly at any frame rate.
/// </summary>
public sealed class VehicleController : Component, IMoverBody
{
    /// <summary>Longest move of one collision sub-step; under half the thinnest wall (0.3 m) so a wall is never crossed.</summary>
    public const float MaxSubstep = 0.1f;

    /// <summary>-1..1: forward drive, or brake then reverse when negative. Read from "Vertical" when <see cref="useInputAxes"/>.</summary>
    public float throttle;
    /// <summary>-1..1: right is positive. Read from "Horizontal" when <see cref="useInputAxes"/>.</summary>
    public float steer;
    /// <summary>Locks the wheels: strong braking, no drive. Space also pulls it when <see cref="useInputAxes"/>.</summary>
    public bool handbrake;
    public bool useInputAxes = true;

    /// <summary>Top forward speed, m/s.</summary>
    public float maxSpeed = 20f;
    /// <summary>Drive acceleration at full throttle, m/s²; with <see cref="drag"/> this gives 0→15 m/s in about 4 s.</summary>
    public float acceleration = 6f;
    /// <summary>Speed lost per second as a fraction of speed (air and tyres).</summary>
    public float drag = 0.25f;
    /// <summary>Extra deceleration when coasting (no throttle), m/s².</summary>
    public float rollingResistance = 0.8f;
    public float brakeDeceleration = 12f;
    public float maxReverseSpeed = 6f;
    public float reverseAcceleration = 4f;
    /// <summary>Wheel angle at standstill, degrees.</summary>
    public float maxSteerAngle = 35f;
    /// <summary>Wheel angle at top speed, degrees; steering narrows linearly in between.</summary>
    public float highSpeedSteerAngle = 12f;
    /// <summary>How fast the wheels turn toward the asked angle, degrees per second.</summary>
    public float steerSpeed = 140f;
    public float wheelBase = 3.5f;
    /// <summary>Body size (width, height, length) centred on the object's position; its footprint is what collides.</summary>
    public Vector3 bodySize = new(2.4f, 2.6f, 6f);
    /// <summary>Fraction of the speed along a surface lost rubbing on it, times how square the hit is (1 head-on).</summary>
    public float wallSpeedLoss = 0.3f;
    /// <summary>Share of the speed into a surface given back as a bounce off it, for slanted hits.</summary>
    public float bounce = 0.25f;
    /// <summary>How fast sideways slip after a hit dies away, per second.</summary>
    public float slideGrip = 5f;
    /// <summary>Degrees per second the body swings round toward the way it slides after a hit.</summary>
    public float slideAlignRate = 150f;
    /// <summary>Height of the object's origin above the ground it drives on (a model whose root rides high).</summary>
    public float groundOffset;

    /// <summary>Below this speed, m/s, a vehicle in contact with something counts as creeping.</summary>
    public const float CreepSpeed = 1.5f;
    /// <summary>Seconds after its last touch that a vehicle still counts as in contact.</summary>
    public const float ContactMemory = 0.25f;
    // Drive and reverse are this much stronger while creeping in contact, so backing off or
    // turning away from what stopped the vehicle starts at once.
    private const float UnstuckBoost = 2f;
    private const float MaxBounce = 1.2f;

    /// <summary>Visual wheels spun by speed (initial rotations are kept).</summary>
    public Transform[] wheels;
    /// <summary>Visual wheels also turned by the steering angle.</summary>
    public Transform[] frontWheels;
    public float wheelRadius = 0.5f;
    /// <summary>Visual body tilted into corners by up to <see cref="bodyRoll"/> degrees.</summary>
    public Transform body;
    public float bodyRoll = 3f;

    /// <summary>Signed speed along the heading, m/s (negative when reversing).</summary>
    public float Speed { get; private set; }
    public Vector3 Velocity => Heading() * Speed + _slide;
    public float KmPerHour => MathF.Abs(Speed) * 3.6f;
    /// <summary>Current wheel angle in degrees (positive = right).</summary>
    public float SteerAngle { get; private set; }
    /// <summary>Whether the body touched a solid or another vehicle during the last step.</summary>
    public bool Blocked { get; private set; }
    /// <summary>Direction the last push out of a solid went (y = 0).</summary>
    public Vector3 BlockNormal { get; private set; }
    /// <summary>Whether the body touched a solid or another vehicle within the last <see cref="ContactMemory"/> s.</summary>
    public bool InContact => _sinceContact < ContactMemory;
    /// <summary>Things knocked over since the controller was made.</summary>
    public int KnockedOver { get; private set; }

    private float _yaw;
    // Sideways motion after a glancing hit (world, y = 0); the tyres take it back over a moment.
    private Vector3 _slide;
    private float _sinceContact = float.MaxValue;
    private int _writtenVersion = int.MinValue;
    // Pose of the last physics step; between steps the transform shows it moved on by the speed.
    private Vector3 _stepPos;
    private float _stepYaw, _yawRate;
    private bool _shownAhead;
    private float _spin, _roll;
    private Quaternion[] _wheelRest, _frontRest;
    private Quaternion _bodyRest = Quaternion.Identity;
    private bool _restCaptured;

    public override void Awake()
    {
        var physics = gameObject._runtime.Physics;
        if (!physics._vehicles.Contains(this)) physics._vehicles.Add(this);
        physics.MarkMobile(gameObject);
    }

    internal override void ResetEngineStateForCopy()
    {
        Speed = 0f;
        SteerAngle = 0f;
        Blocked = false;
        _slide = Vector3.Zero;
        _sinceContact = float.MaxValue;
        KnockedOver = 0;
        _restCaptured = false;
        _wheelRest = _frontRest = null;
        _shownAhead = false;
        _yawRate = 0f;
        _writtenVersion = int.MinValue;
    }

    public override void OnDestroy() => gameObject._runtime.Physics._vehicles.Remove(this);

    public override void OnDisable()
    {
        Speed = 0f;
        Blocked = false;
        _slide = Vector3.Zero;
        _sinceContact = float.MaxValue;
        // Stopped where it is shown: that pose (already kept out of solids) is where it starts again.
        _shownAhead = false;
        _writtenVersion = int.MinValue;
    }

    /// <summary>Sets the speed along the heading at once (a vehicle placed already moving); any sideways slip ends.</summary>
    public void SetSpeed(float metresPerSecond)
    {
        Speed = Math.Clamp(metresPerSecond, -maxReverseSpeed, maxSpeed);
        _slide = Vector3.Zero;
    }

    private Vector3 Heading() => new(MathF.Sin(_yaw * MathX.Deg2Rad), 0, MathF.Cos(_yaw * MathX.Deg2Rad));

    /// <summary>
    /// Body yaw rate, degrees per second. Pinned against something with the pedal down, the wheels
    /// still drive the body round as if creeping, so steering works where the body cannot roll.
    /// </summary>
    private float YawRate(float v, float t, bool inContact)
    {
        float turnV = v;
        if (inContact && MathF.Abs(t) > 0.05f && MathF.Abs(v) < CreepSpeed * MathF.Abs(t))
            turnV = MathF.CopySign(CreepSpeed * MathF.Abs(t), t);
        return turnV * MathF.Tan(SteerAngle * MathX.Deg2Rad) / MathF.Max(0.1f, wheelBase) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Yaw rate, degrees per second, with which steering swings a vehicle pinned against something
    /// (pedal down, hardly moving) round, as if it crept on its wheels; unsteered, it stays put.
    /// </summary>
    private float PinnedTurn(float v, float t, float s)
    {
        if (!Blocked || MathF.Abs(t) < 0.05f || MathF.Abs(s) < 0.05f || MathF.Abs(v) >= CreepSpeed) return 0f;
        return MathF.Sign(t) * s * PinnedTurnRate * MathF.Abs(t);
    }

    private const float PinnedTurnRate = 100f;

    /// <summary>Pushes the body out of solids; its feet are <see cref="groundOffset"/> under the origin.</summary>
    private bool Resolve(ref Vector3 pos, Vector3 fwd, Vector2 half, out Vector3 normal)
    {
        var feet = pos with { Y = pos.Y - groundOffset };
        bool hit = gameObject._runtime.Physics.ResolveBox(ref feet, fwd, half, gameObject, bodySize.Y, out normal);
        pos.X = feet.X; pos.Z = feet.Z;
        return hit;
    }

    /// <summary>
    /// Knocks over the light things the last resolve met that give way at this velocity, and takes
    /// their share off the speed. Returns whether any did (the move is then resolved again).
    /// </summary>
    private bool KnockOver(Vector3 vel, float dt, ref float v)
    {
        var pushers = gameObject._runtime.Physics.LastPushers;
        float speed = vel.Length();
        bool any = false;
        for (int i = 0; i < pushers.Count; i++)
        {
            var k = KnockableOf(pushers[i]);
            if (k == null || k.IsDown) continue;
            // Pushing slowly counts only while the driver is pushing into it.
            if (speed < k.knockSpeed && MathF.Abs(throttle) < 0.05f) continue;
            float loss = k.SpeedLoss;
            if (!k.Hit(vel, speed, dt)) continue;
            v *= 1f - loss;
            _slide *= 1f - loss;
            KnockedOver++;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// A post, a trunk or the corner of a building met by the front or back of the body pushes
    /// square to that face, which would stop the vehicle dead wherever it struck. Bumpers are
    /// round in effect: the push leans away from the side of the face that was struck, so an
    /// off-centre hit slides the vehicle round. A flat face met flat (a wall head-on) stays square.
    /// </summary>
    private Vector3 AroundPost(Vector3 normal, Vector3 pos, Vector3 fwd, Vector2 half)
    {
        var pushers = gameObject._runtime.Physics.LastPushers;
        if (pushers.Count != 1 || MathF.Abs(Vector3.Dot(normal, fwd)) < 0.9f) return normal;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float sum = 0f;
        int inside = 0;
        if (pushers[0] is BoxCollider b)
        {
            ref readonly var box = ref b.WorldBox;
            for (int i = 0; i < 4; i++)
            {
                var corner = box.Center + box.AxisX * (i % 2 == 0 ? box.Half.X : -box.Half.X) + box.AxisZ * (i < 2 ? box.Half.Z : -box.Half.Z);
                var d = corner - pos;
                float u = Vector3.Dot(d, right), w = Vector3.Dot(d, fwd);
                if (MathF.Abs(u) > half.X + 0.05f || MathF.Abs(w) > half.Y + 0.2f) continue;
                sum += u;
                inside++;
            }
        }
        else if (pushers[0] is SphereCollider sc)
        {
            sum = Vector3.Dot(sc.WorldCenter - pos, right);
            inside = 1;
        }
        if (inside == 0 || inside > 2) return normal;
        float side = Math.Clamp(sum / inside / MathF.Max(0.1f, half.X), -1f, 1f);
        return Vector3.Normalize((normal - right * (side * 1.2f)) with { Y = 0f });
    }

    private static Knockable KnockableOf(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Knockable k) return k;
        }
        return null;
    }

    internal Footprint Footprint()
    {
        var f = transform.forward;
        var fl = new Vector2(f.X, f.Z);
        fl = fl.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(fl);
        var p = transform.position;
        return Engine.Footprint.Rect(new Vector2(p.X, p.Z), new Vector2(fl.Y, -fl.X), bodySize.X * 0.5f, bodySize.Z * 0.5f);
    }

    public override void FixedUpdate()
    {
        var rt = gameObject._runtime;
        float dt = rt.Time.fixedDeltaTime;
        if (!_restCaptured) CaptureRest();
        // The transform is ours unless something moved it since we wrote it (a teleport wins).
        bool ours = transform.Version == _writtenVersion;
        if (!ours)
        {
            var f = transform.forward;
            _yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
        else if (_shownAhead) _yaw = _stepYaw;

        bool hb = handbrake;
        if (useInputAxes)
        {
            throttle = rt.Input.GetAxis("Vertical");
            steer = rt.Input.GetAxis("Horizontal");
            hb |= rt.Input.GetKey(KeyCode.Space);
        }
        float t = Math.Clamp(throttle, -1f, 1f);
        float s = Math.Clamp(steer, -1f, 1f);

        // ---- speed
        bool inContact = _sinceContact < ContactMemory;
        float v = Speed;
        if (hb) v = MathX.MoveTowards(v, 0f, brakeDeceleration * dt);
        else if (t > 0f)
        {
            if (v < -0.5f) v = MathX.MoveTowards(v, 0f, brakeDeceleration * t * dt);
            else v += acceleration * t * (inContact && v < CreepSpeed ? UnstuckBoost : 1f) * dt;
        }
        else if (t < 0f)
        {
            if (v > 0.5f) v = MathX.MoveTowards(v, 0f, brakeDeceleration * -t * dt);
            // Against something, reverse bites at once: a player backing off a wall must not wait.
            else v += reverseAcceleration * t * (inContact && v > -CreepSpeed ? UnstuckBoost : 1f) * dt;
        }
        else v = MathX.MoveTowards(v, 0f, rollingResistance * dt);
        v -= v * drag * dt;
        v = Math.Clamp(v, -maxReverseSpeed, maxSpeed);
        // Sideways slip left by a hit dies away as the tyres grip again.
        _slide *= MathF.Max(0f, 1f - slideGrip * dt);
        if (_slide.LengthSquared() < 1e-6f) _slide = Vector3.Zero;

        // ---- steering: wheels narrow with speed and turn toward the asked angle at a finite rate
        float limit = MathX.Lerp(maxSteerAngle, highSpeedSteerAngle, MathF.Abs(v) / MathF.Max(0.01f, maxSpeed));
        SteerAngle = MathX.MoveTowards(SteerAngle, s * limit, steerSpeed * dt);
        SteerAngle = Math.Clamp(SteerAngle, -limit, limit);
        float yawRate = YawRate(v, t, inContact) + PinnedTurn(v, t, s);

        // ---- move in sub-steps short enough that no wall is crossed
        var pos = ours && _shownAhead ? _stepPos : transform.position;
        var start = transform.position;
        float startYaw = _yaw;
        var half = new Vector2(bodySize.X * 0.5f, bodySize.Z * 0.5f);
        float halfDiag = half.Length();
        float dist = (MathF.Abs(v) + _slide.Length()) * dt;
        float turnArc = MathF.Abs(yawRate * dt) * MathX.Deg2Rad * halfDiag;
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Max(dist, turnArc) / MaxSubstep));
        float sub = dt / n;
        float maxTurn = MaxSubstep / MathF.Max(0.1f, halfDiag) * MathX.Rad2Deg;
        bool wasBlocked = Blocked;
        var lastNormal = BlockNormal;
        Blocked = false;
        for (int k = 0; k < n; k++)
        {
            _yaw += yawRate * sub;
            var fwd = Heading();
            var vel = fwd * v + _slide;
            if (_slide.LengthSquared() > 0.01f && MathF.Abs(v) > 0.5f)
            {
                // Knocked sideways, the body swings round to the way it is going, so a glancing
                // hit carries on along the surface instead of scrubbing its speed off sideways.
                var dir = v >= 0f ? vel : -vel;
                float toward = MathX.DeltaAngle(_yaw, MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg);
                float swing = MathF.Min(slideAlignRate * sub, maxTurn);
                _yaw += Math.Clamp(toward, -swing, swing);
                fwd = Heading();
                v = Vector3.Dot(vel, fwd);
                _slide = vel - fwd * v;
            }
            pos += vel * sub;
            var free = pos;
            if (!Resolve(ref pos, fwd, half, out var normal)) continue;
            // Light things in the way give way (they fall and stop being solid); the rest block.
            if (KnockOver(vel, sub, ref v))
            {
                vel = fwd * v + _slide;
                pos = free;
                if (!Resolve(ref pos, fwd, half, out normal)) continue;
            }
            Blocked = true;
            var physicsPushers = gameObject._runtime.Physics.LastPushers;
            normal = AroundPost(normal, pos, fwd, half);
            BlockNormal = normal;
            float vn = Vector3.Dot(vel, normal);
            if (vn >= 0f) continue; // pushed while moving away (a turn swung into it)
            float speed = vel.Length();
            var vt = vel - normal * vn;
            float tangential = vt.Length();
            float impact = MathF.Min(1f, -vn / MathF.Max(1e-3f, speed));
            // The speed along the surface is kept, less a rub that grows with how square the hit
            // was; a slanted hit also bounces off a little. Square on, it stops.
            var after = vt * (1f - wallSpeedLoss * impact) + normal * MathF.Min(MaxBounce, -vn * bounce * (1f - impact));
            // Creeping into a corner, turning along one side would only turn it into the other.
            bool cornered = physicsPushers.Count > 1 || (wasBlocked && Vector3.Dot(lastNormal, normal) < 0.7f);
            if (impact < 0.95f && tangential > 0.05f && (tangential > CreepSpeed || !cornered))
            {
                // The body turns along the surface so it scrapes instead of sticking: a little per
                // sub-step, so no corner swings further than a sub-step's move.
                var dir = (v >= 0f ? vt : -vt) / tangential;
                float wallYaw = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
                _yaw += Math.Clamp(MathX.DeltaAngle(_yaw, wallYaw) * 0.5f, -maxTurn, maxTurn);
                fwd = Heading();
                // ...and resolved again so the turn never leaves a corner inside it.
                if (Resolve(ref pos, fwd, half, out var again)) BlockNormal = again;
            }
            v = Vector3.Dot(after, fwd);
            _slide = after - fwd * v;
            yawRate = YawRate(v, t, true) + PinnedTurn(v, t, s);
        }
        if (Blocked) _sinceContact = 0f;
        else _sinceContact += dt;
        Speed = v;
        _yaw = MathX.WrapAngle(_yaw);
        _yawRate = yawRate;

        if (pos != start || _yaw != startYaw || _shownAhead)
        {
            transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathX.Deg2Rad));
        }
        _stepPos = pos;
        _stepYaw = _yaw;
        _shownAhead = false;

        // ---- visuals
        _spin = MathX.Wrap360(_spin + v * dt / MathF.Max(0.05f, wheelRadius) * MathX.Rad2Deg);
        float lateral = v * yawRate * MathX.Deg2Rad; // m/s² toward the inside of the turn
        float rollTarget = Math.Clamp(-lateral * 0.25f, -bodyRoll, bodyRoll);
        _roll = MathX.Lerp(_roll, rollTarget, 8f * dt);
        ApplyVisuals();
        _writtenVersion = transform.Version;
    }

    /// <summary>
    /// Shows the truck <paramref name="lead"/> seconds past its last step (kept out of solids), so it
    /// moves evenly when frames and steps do not line up. The next step starts from the step's pose.
    /// </summary>
    internal void ShowAhead(float lead)
    {
        if (transform.Version != _writtenVersion) return; // moved by someone else: leave it be
        if (lead <= 1e-6f || (Speed == 0f && _slide == Vector3.Zero))
        {
            if (!_shownAhead) return;
            lead = 0f;
        }
        float yaw = _stepYaw + _yawRate * lead;
        var fwd = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad));
        var pos = _stepPos + (fwd * Speed + _slide) * lead;
        if (lead > 0f) Resolve(ref pos, fwd, new Vector2(bodySize.X * 0.5f, bodySize.Z * 0.5f), out _);
        transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad));
        _writtenVersion = transform.Version;
        _shownAhead = lead > 0f;
    }

    // the rest arrays are made with the scene; the rest itself is read at the first step
    internal override void PrepareBuilt()
    {
        if (wheels != null && _wheelRest?.Length != wheels.Length) _wheelRest = new Quaternion[wheels.Length];
        if (frontWheels != null && _frontRest?.Length != frontWheels.Length) _frontRest = new Quaternion[frontWheels.Length];
    }

    private void CaptureRest()
    {
        _restCaptured = true;
        PrepareBuilt();
        if (wheels != null) { for (int i = 0; i < wheels.Length; i++) _wheelRest[i] = wheels[i] != null ? wheels[i].localRotation : Quaternion.Identity; }
        if (frontWheels != null) { for (int i = 0; i < frontWheels.Length; i++) _frontRest[i] = frontWheels[i] != null ? frontWheels[i].localRotation : Quaternion.Identity; }
        if (body != null) _bodyRest = body.localRotation;
    }

    private void ApplyVisuals()
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * MathX.Deg2Rad);
        var steerQ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
        if (wheels != null)
            for (int i = 0; i < wheels.Length; i++)
            {
                var w = wheels[i];
                if (w == null) continue;
                bool front = frontWheels != null && Array.IndexOf(frontWheels, w) >= 0;
                w.localRotation = (front ? steerQ * spin : spin) * _wheelRest[i];
            }
        if (frontWheels != null)
            for (int i = 0; i < frontWheels.Length; i++)
            {
                var w = frontWheels[i];
                if (w == null || (wheels != null && Array.IndexOf(wheels, w) >= 0)) continue;
                w.localRotation = steerQ * _frontRest[i];
            }
        if (body != null) body.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * MathX.Deg2Rad) * _bodyRest;
    }
}
