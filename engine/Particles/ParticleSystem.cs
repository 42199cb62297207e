using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Emits, moves and retires billboard particles on game time (a time scale of 0 freezes them).
/// Particles live in a preallocated array sized to <see cref="MainModule.maxParticles"/>; a steady
/// frame allocates nothing. Randomness is per system and seeded from <see cref="RandomSeedBase"/>
/// and the object's creation order, so runs repeat. The desktop host reads the live particles
/// through <see cref="GetParticles"/> (or <see cref="LiveParticles"/> with <see cref="View"/>)
/// and draws camera-facing quads with <see cref="blend"/>.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    /// <summary>Cycle, start values, gravity, budget, space.</summary>
    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();
    public CollisionModule collision { get; private set; } = new();

    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    public ParticleBlendMode blend = ParticleBlendMode.Alpha;
    /// <summary>Optional sprite for the billboards; null draws a soft round dot.</summary>
    public Texture2D? texture;

    /// <summary>When true (default) the seed comes from <see cref="RandomSeedBase"/> and the object's creation order.</summary>
    public bool useAutoRandomSeed = true;
    /// <summary>Seed used when <see cref="useAutoRandomSeed"/> is false; read before the first emission.</summary>
    public uint randomSeed;

    /// <summary>Run-wide base of the automatic seeds; back to its default whenever a new engine starts.</summary>
    public static int RandomSeedBase { get; set; } = DefaultSeedBase;
    private const int DefaultSeedBase = 0x5EED;
    private const float Gravity = 9.81f;
    /// <summary>Collision tests run at most this often in game time.</summary>
    internal const float CollisionInterval = 1f / 60f;

    static ParticleSystem() => Runtime.RegisterStaticReset(static () => RandomSeedBase = DefaultSeedBase);

    // A holder that Instantiate copies by reference: a clone finds the template here and makes its own state.
    private sealed class Owner { public readonly ParticleSystem System; public Owner(ParticleSystem s) { System = s; } }
    private Owner _owner;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _emitting, _paused, _autoPlayPending;
    private float _time, _emitAccum, _collisionClock;
    private int[] _burstFired = Array.Empty<int>();
    private Random? _rng;
    private ParticleWorld? _world;
    private Vector3 _lastEmitterPos;
    private bool _hasLastEmitterPos;
    // Emitter frame cached for a batch of spawns.
    private Matrix4x4 _emitMatrix;
    private Quaternion _emitRotation;

    public ParticleSystem() { _owner = new Owner(this); }

    // ---- state ----------------------------------------------------------------------------

    /// <summary>Playing: emitting, or stopped with particles still alive.</summary>
    public bool isPlaying => _playing && !_paused;
    /// <summary>New particles are being born (within the cycle, not stopped).</summary>
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    /// <summary>Not playing and no particle alive.</summary>
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;
    /// <summary>The live particles, in simulation space; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> LiveParticles => new(_particles, 0, _count);

    /// <summary>Enabled systems on active objects of a running engine (the renderer walks these).</summary>
    public static IReadOnlyList<ParticleSystem> ActiveIn(Runtime runtime) => runtime.Particles.Systems;

    // ---- lifecycle ---------------------------------------------------------------------------

    public override void Awake()
    {
        if (_owner.System == this) return;
        // A copy made by Instantiate: the modules and buffers still belong to the template.
        _owner = new Owner(this);
        main = main.Copy();
        emission = emission.Copy();
        shape = shape.Copy();
        colorOverLifetime = colorOverLifetime.Copy();
        sizeOverLifetime = sizeOverLifetime.Copy();
        collision = collision.Copy();
        _particles = Array.Empty<Particle>();
        _burstFired = Array.Empty<int>();
        _count = 0;
        _rng = null;
        _world = null;
        _playing = _emitting = _paused = _autoPlayPending = false;
        _hasLastEmitterPos = false;
    }

    public override void OnEnable()
    {
        _world = gameObject._runtime.Particles;
        _world.Add(this);
        _hasLastEmitterPos = false;
        // Fields set after AddComponent (outside a scene build) must count, so the first play waits for Start.
        if (_started) AutoPlay();
        else _autoPlayPending = true;
    }

    public override void Start()
    {
        if (_autoPlayPending) AutoPlay();
    }

    public override void OnDisable()
    {
        _world?.Remove(this);
        _count = 0;
        _playing = _emitting = _paused = _autoPlayPending = false;
    }

    internal override void PrepareBuilt()
    {
        EnsureStorage();
        if (_burstFired.Length != emission._bursts.Length) _burstFired = new int[emission._bursts.Length];
        // an automatic seed is fixed by now (the run's base and the object's creation order)
        if (useAutoRandomSeed) _rng ??= new Random(SeedFor());
        if (collision.recordHits && _recentHits.Length == 0) _recentHits = new ParticleHit[HitCapacity];
    }

    private void AutoPlay()
    {
        _autoPlayPending = false;
        if (main.playOnAwake) PlaySelf();
    }

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Starts (or resumes) emitting; a system already emitting goes on unchanged.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, Op.Play, default);
    }

    /// <summary>Stops emitting; the particles alive live out their lives unless the behaviour clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren) ForChildren(transform, Op.Stop, stopBehavior);
    }

    /// <summary>Freezes the system where it is until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (_playing || _count > 0) _paused = true;
        if (withChildren) ForChildren(transform, Op.Pause, default);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!_emitting) _playing = false;
        if (withChildren) ForChildren(transform, Op.Clear, default);
    }

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureStorage();
        CacheEmitterFrame();
        for (int i = 0; i < count; i++) Spawn(0f, Vector3.Zero, 0f);
    }

    private void PlaySelf()
    {
        _autoPlayPending = false;
        _paused = false;
        if (_emitting) return;
        EnsureStorage();
        _playing = _emitting = true;
        _time = 0f;
        _emitAccum = 0f;
        ResetBursts();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _autoPlayPending = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _playing = false;
    }

    private enum Op { Play, Stop, Pause, Clear }

    private static void ForChildren(Transform t, Op op, ParticleSystemStopBehavior behavior)
    {
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps != null)
            {
                switch (op)
                {
                    case Op.Play: ps.PlaySelf(); break;
                    case Op.Stop: ps.StopSelf(behavior); break;
                    case Op.Pause: if (ps._playing || ps._count > 0) ps._paused = true; break;
                    case Op.Clear: ps._count = 0; if (!ps._emitting) ps._playing = false; break;
                }
            }
            ForChildren(child, op, behavior);
        }
    }

    // ---- reading for the renderer ------------------------------------------------------------

    /// <summary>Writes the current look of up to <c>into.Length</c> live particles; returns how many.</summary>
    public int GetParticles(Span<ParticleView> into)
    {
        int n = Math.Min(_count, into.Length);
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            into[i] = new ParticleView
            {
                position = local ? Vector3.Transform(p.position, m) : p.position,
                size = GetCurrentSize(p),
                color = GetCurrentColor(p),
                rotation = p.rotation,
            };
        }
        return n;
    }

    /// <summary>The current look of one particle of this system.</summary>
    public ParticleView View(in Particle p) => new()
    {
        position = GetWorldPosition(p),
        size = GetCurrentSize(p),
        color = GetCurrentColor(p),
        rotation = p.rotation,
    };

    public Vector3 GetWorldPosition(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.TransformPoint(p.position) : p.position;

    /// <summary>Start size times the size-over-lifetime multiplier at the particle's age.</summary>
    public float GetCurrentSize(in Particle p)
    {
        var s = sizeOverLifetime;
        return s.enabled ? p.startSize * (s.startMultiplier + (s.endMultiplier - s.startMultiplier) * p.NormalizedAge) : p.startSize;
    }

    /// <summary>Start colour times the colour-over-lifetime tint at the particle's age (alpha included).</summary>
    public Color GetCurrentColor(in Particle p)
    {
        var c = colorOverLifetime;
        return c.enabled ? p.startColor * Color.Lerp(c.startColor, c.endColor, p.NormalizedAge) : p.startColor;
    }

    // ---- simulation --------------------------------------------------------------------------

    /// <summary>Advances the system by a frame of game time (called after physics).</summary>
    internal void Simulate(float dt)
    {
        if (_paused) return;
        dt *= main.simulationSpeed;
        if (dt <= 0f) return;

        Vector3 emitterPos = transform.position;
        Vector3 frameMove = _hasLastEmitterPos ? _lastEmitterPos - emitterPos : Vector3.Zero;
        _lastEmitterPos = emitterPos;
        _hasLastEmitterPos = true;

        if (_count > 0) Integrate(dt);
        if (_emitting) EmitOverTime(dt, frameMove);

        if (collision.enabled && _count > 0)
        {
            _collisionClock += dt;
            if (_collisionClock >= CollisionInterval - 1e-5f)
            {
                _collisionClock -= CollisionInterval;
                if (_collisionClock > CollisionInterval) _collisionClock = 0f; // slow frames do not queue up checks
                Collide();
            }
        }

        if (!_emitting && _count == 0) _playing = false;
    }

    private void Integrate(float dt)
    {
        var g = new Vector3(0f, -Gravity * main.gravityModifier * dt, 0f);
        if (g.Y != 0f && main.simulationSpace == ParticleSystemSimulationSpace.Local)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        var ps = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime) { ps[i] = ps[--_count]; continue; }
            p.velocity += g;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt, Vector3 frameMove)
    {
        EnsureStorage();
        CacheEmitterFrame();
        float duration = MathF.Max(main.duration, 0.001f);
        float remaining = dt;
        for (int guard = 0; remaining > 0f && _emitting && guard < 64; guard++)
        {
            float step = MathF.Min(remaining, duration - _time);
            if (step < 0f) step = 0f;
            float stepStart = dt - remaining; // seconds into this frame where the sub-step begins
            _time += step;
            remaining -= step;

            if (emission.enabled)
            {
                FireBursts();
                _emitAccum += MathF.Max(0f, emission.rateOverTime.Evaluate(Rand())) * step;
                int n = (int)_emitAccum;
                _emitAccum -= n;
                for (int k = 0; k < n; k++)
                {
                    // Spread births over the sub-step so a stream does not come out in frame-sized clumps.
                    float bornAt = stepStart + step * (k + 0.5f) / n;
                    float preAge = dt - bornAt;
                    Spawn(preAge, frameMove, preAge / dt);
                }
            }

            if (_time >= duration - 1e-6f)
            {
                if (main.looping) { _time = 0f; ResetBursts(); }
                else { _time = duration; _emitting = false; }
            }
        }
    }

    private void FireBursts()
    {
        var bursts = emission._bursts;
        if (bursts.Length == 0) return;
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        for (int j = 0; j < bursts.Length; j++)
        {
            ref readonly var b = ref bursts[j];
            int cycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
            float interval = MathF.Max(b.repeatInterval, 0.001f);
            while (_burstFired[j] < cycles && b.time + _burstFired[j] * interval <= _time + 1e-6f)
            {
                for (int k = 0; k < b.count; k++) Spawn(0f, Vector3.Zero, 0f);
                _burstFired[j]++;
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != emission._bursts.Length) _burstFired = new int[emission._bursts.Length];
        else Array.Clear(_burstFired);
    }

    private void EnsureStorage()
    {
        int max = Math.Max(1, main.maxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void CacheEmitterFrame()
    {
        _emitMatrix = transform.localToWorldMatrix;
        _emitRotation = transform.rotation;
    }

    private float Rand()
    {
        _rng ??= new Random(SeedFor());
        return _rng.NextSingle();
    }

    private int SeedFor() => useAutoRandomSeed
        ? unchecked((int)((uint)RandomSeedBase * 2654435761u ^ (uint)gameObject._serial * 40503u))
        : unchecked((int)randomSeed);

    /// <summary>One particle; <paramref name="preAge"/> seconds of its life already ran this frame.</summary>
    private void Spawn(float preAge, Vector3 frameMove, float backFraction)
    {
        if (_count >= _particles.Length) EnsureStorage();
        if (_count >= _particles.Length) return;

        SampleShape(out var pos, out var dir);
        float speed = main.startSpeed.Evaluate(Rand());
        ref var p = ref _particles[_count++];
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = Vector3.Transform(pos, _emitMatrix) + frameMove * backFraction;
            p.velocity = Vector3.Transform(dir, _emitRotation) * speed;
        }
        else
        {
            p.position = pos;
            p.velocity = dir * speed;
        }
        p.lifetime = MathF.Max(0.001f, main.startLifetime.Evaluate(Rand()));
        p.startSize = main.startSize.Evaluate(Rand());
        p.rotation = main.startRotation.Evaluate(Rand());
        p.startColor = main.startColor.Evaluate(Rand());
        p.randomSeed = Rand();
        p.age = 0f;
        p.grounded = false;
        if (preAge > 0f)
        {
            p.age = preAge;
            p.position += p.velocity * preAge;
        }
    }

    private void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                float z = 2f * Rand() - 1f, a = 2f * MathF.PI * Rand();
                float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
                pos = dir * (s.radius * MathF.Cbrt(Rand()));
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((Rand() - 0.5f) * s.scale.X, (Rand() - 0.5f) * s.scale.Y, (Rand() - 0.5f) * s.scale.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                // A point of the base disc; its direction leans out with its distance from the axis,
                // so the rim leaves at the cone's angle.
                float r = MathF.Sqrt(Rand()), a = 2f * MathF.PI * Rand();
                float dx = r * MathF.Cos(a), dy = r * MathF.Sin(a);
                float tan = MathF.Tan(Math.Clamp(s.angle, 0f, 89f) * MathX.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(dx * tan, dy * tan, 1f));
                pos = new Vector3(dx * s.radius, dy * s.radius, 0f);
                break;
            }
        }
        pos += s.position;
    }

    // ---- collisions --------------------------------------------------------------------------

    private void Collide()
    {
        var world = _world;
        if (world == null) return;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var toLocal = Matrix4x4.Identity;
        var toLocalRot = Quaternion.Identity;
        if (local) { Matrix4x4.Invert(toWorld, out toLocal); toLocalRot = Quaternion.Inverse(transform.rotation); }

        // Broad phase: the box around every live particle against each collider's bounds.
        var ps = _particles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            var w = local ? Vector3.Transform(ps[i].position, toWorld) : ps[i].position;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        var colliders = world.Colliders;
        var bounds = world.ColliderBounds();
        var hits = world.HitScratch;
        hits.Clear();
        var own = transform;
        var col = collision;

        for (int c = 0; c < colliders.Count && _count > 0; c++)
        {
            var b = bounds[c];
            if (b.max.X < min.X || b.min.X > max.X || b.max.Y < min.Y || b.min.Y > max.Y || b.max.Z < min.Z || b.min.Z > max.Z) continue;
            var collider = colliders[c];
            if ((collider.isTrigger && !col.collidesWithTriggers) || collider.vehiclesOnly || collider.cameraOnly) continue;
            var other = collider.transform;
            if (other.IsChildOf(own) || own.IsChildOf(other)) continue; // the emitter's own body and rig

            bool hit = false;
            for (int i = 0; i < _count;)
            {
                ref var p = ref ps[i];
                var w = local ? Vector3.Transform(p.position, toWorld) : p.position;
                if (w.X < b.min.X || w.X > b.max.X || w.Y < b.min.Y || w.Y > b.max.Y || w.Z < b.min.Z || w.Z > b.max.Z || !collider.Contains(w)) { i++; continue; }
                hit = true;
                if (col.recordHits) RecordHit(w, local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity, collider, b);
                p.age += col.lifetimeLoss * p.lifetime;
                if (p.age >= p.lifetime) { ps[i] = ps[--_count]; continue; }
                Bounce(ref p, w, collider, b, local, toLocal, toLocalRot);
                i++;
            }
            if (hit && col.sendCollisionMessages && !hits.Contains(collider.gameObject)) hits.Add(collider.gameObject);
        }

        if (hits.Count > 0) world.Deliver(gameObject, hits);
        if (col.groundHeight is float ground) HitGround(ground, local, toWorld);
    }

    private void HitGround(float ground, bool local, in Matrix4x4 toWorld)
    {
        if (!collision.recordHits) return;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            if (p.grounded) continue;
            var w = local ? Vector3.Transform(p.position, toWorld) : p.position;
            if (w.Y >= ground) continue;
            p.grounded = true;
            if (_recentHits.Length == 0) _recentHits = new ParticleHit[HitCapacity];
            _recentHits[_hitNext] = new ParticleHit { position = new Vector3(w.X, ground + 0.01f, w.Z), normal = Vector3.UnitY };
            _hitNext = (_hitNext + 1) % HitCapacity;
            if (_hitCount < HitCapacity) _hitCount++;
        }
    }

    // A few recent hits are enough for splashes; older ones are overwritten rather than grown.
    private const int HitCapacity = 24;
    private ParticleHit[] _recentHits = Array.Empty<ParticleHit>();
    private int _hitCount, _hitNext;

    private void RecordHit(Vector3 w, Vector3 velocity, Collider collider, (Vector3 min, Vector3 max) b)
    {
        if (_recentHits.Length == 0) _recentHits = new ParticleHit[HitCapacity];
        Vector3 n, surface;
        if (collider is SphereCollider) SurfaceAt(w, collider, b, out n, out surface);
        else EntryFace(w, velocity, b, out n, out surface);
        _recentHits[_hitNext] = new ParticleHit { position = surface, normal = n };
        _hitNext = (_hitNext + 1) % HitCapacity;
        if (_hitCount < HitCapacity) _hitCount++;
    }

    /// <summary>
    /// Copies the hits recorded since the last call (newest last, at most the capacity) and
    /// forgets them; needs <see cref="CollisionModule.recordHits"/>.
    /// </summary>
    public int TakeHits(Span<ParticleHit> into)
    {
        int n = Math.Min(_hitCount, into.Length);
        for (int i = 0; i < n; i++)
            into[i] = _recentHits[(_hitNext - n + i + HitCapacity) % HitCapacity];
        _hitCount = 0;
        return n;
    }

    // A fast particle can be deeper in a thin box (a pavement, a kerb) than it is near the far
    // face; the face it came in through is the nearest of those that face against its motion.
    private static void EntryFace(Vector3 w, Vector3 v, (Vector3 min, Vector3 max) b, out Vector3 n, out Vector3 surface)
    {
        float best = float.MaxValue; n = Vector3.UnitY; surface = new Vector3(w.X, b.max.Y + 0.01f, w.Z);
        void Try(float depth, float along, Vector3 normal, Vector3 at, ref float best, ref Vector3 n, ref Vector3 surface)
        {
            if (along >= 0f || depth >= best) return;
            best = depth; n = normal; surface = at;
        }
        Try(b.max.Y - w.Y, v.Y, Vector3.UnitY, new Vector3(w.X, b.max.Y + 0.01f, w.Z), ref best, ref n, ref surface);
        Try(w.Y - b.min.Y, -v.Y, -Vector3.UnitY, new Vector3(w.X, b.min.Y - 0.01f, w.Z), ref best, ref n, ref surface);
        Try(b.max.X - w.X, v.X, Vector3.UnitX, new Vector3(b.max.X + 0.01f, w.Y, w.Z), ref best, ref n, ref surface);
        Try(w.X - b.min.X, -v.X, -Vector3.UnitX, new Vector3(b.min.X - 0.01f, w.Y, w.Z), ref best, ref n, ref surface);
        Try(b.max.Z - w.Z, v.Z, Vector3.UnitZ, new Vector3(w.X, w.Y, b.max.Z + 0.01f), ref best, ref n, ref surface);
        Try(w.Z - b.min.Z, -v.Z, -Vector3.UnitZ, new Vector3(w.X, w.Y, b.min.Z - 0.01f), ref best, ref n, ref surface);
    }

    private static void SurfaceAt(Vector3 w, Collider collider, (Vector3 min, Vector3 max) b, out Vector3 n, out Vector3 surface)
    {
        if (collider is SphereCollider sphere)
        {
            var c = sphere.WorldCenter;
            var d = w - c;
            n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            surface = c + n * (sphere.WorldRadius + 0.01f);
        }
        else
        {
            // Out through the nearest face of the bounds.
            float best = w.Y - b.min.Y; n = -Vector3.UnitY; surface = new Vector3(w.X, b.min.Y - 0.01f, w.Z);
            float d;
            if ((d = b.max.Y - w.Y) < best) { best = d; n = Vector3.UnitY; surface = new Vector3(w.X, b.max.Y + 0.01f, w.Z); }
            if ((d = w.X - b.min.X) < best) { best = d; n = -Vector3.UnitX; surface = new Vector3(b.min.X - 0.01f, w.Y, w.Z); }
            if ((d = b.max.X - w.X) < best) { best = d; n = Vector3.UnitX; surface = new Vector3(b.max.X + 0.01f, w.Y, w.Z); }
            if ((d = w.Z - b.min.Z) < best) { best = d; n = -Vector3.UnitZ; surface = new Vector3(w.X, w.Y, b.min.Z - 0.01f); }
            if ((d = b.max.Z - w.Z) < best) { n = Vector3.UnitZ; surface = new Vector3(w.X, w.Y, b.max.Z + 0.01f); }
        }
    }

    private void Bounce(ref Particle p, Vector3 w, Collider collider, (Vector3 min, Vector3 max) b, bool local, in Matrix4x4 toLocal, Quaternion toLocalRot)
    {
        SurfaceAt(w, collider, b, out var n, out var surface);
        if (local) { n = Vector3.Transform(n, toLocalRot); surface = Vector3.Transform(surface, toLocal); }
        p.position = surface;
        float into = Vector3.Dot(p.velocity, n);
        if (into < 0f) p.velocity -= (1f + collision.bounce) * into * n;
    }
}
