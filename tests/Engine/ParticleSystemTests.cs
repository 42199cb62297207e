/*
 * Exercises the particle system through a headless host: a test opens the host, builds a system,
 * advances it with Step or Run, and then checks particle counts, live particle values or recorded
 * collision callbacks. The host is created before any GameObject, and settings are made before the
 * first step, so the system starts with them in place. The emission and lifetime tests build on a
 * helper whose particles stand still and live long, and override only what they examine. The
 * collision tests share a fixture with a nozzle, a target and recorders that collect the hits.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>
/// Tests in one xUnit collection run one after another, which matters because Time.timeScale and
/// Time.frameCount are static and shared by them all.
/// </summary>
[Collection("Engine")]
public sealed class ParticleSystemTests
{
    /// <summary>Records every particle hit it is told about, with the frame it came in.</summary>
    private sealed class HitRecorder : Component
    {
        /// <summary>
        /// The frame is kept beside the object so that a test can detect two reports for one pair
        /// within a single frame.
        /// </summary>
        public readonly List<(GameObject other, int frame)> Hits = new();
        public override void OnParticleCollision(GameObject other) => Hits.Add((other, Time.frameCount));
    }

    /// <summary>
    /// Builds a system whose particles stay where they are born (speed 0) and outlive the short
    /// runs (10 s), so the live count equals the number emitted unless a test changes that.
    /// </summary>
    private static ParticleSystem NewSystem(string name = "fx", Action<ParticleSystem>? setup = null)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startSpeed = 0f;
        main.startLifetime = 10f;
        main.duration = 100f;
        // Runs after the defaults so a caller's values win, and before the host steps, so they are
        // set when the system starts.
        setup?.Invoke(ps);
        return ps;
    }

    // ---- emission and lifetime ------------------------------------------------------------------

    [Theory]
    [InlineData(10f, 1.0)]
    [InlineData(50f, 2.0)]
    [InlineData(240f, 0.5)]
    public void Emission_rate_gives_about_rate_times_time_particles(float rate, double seconds)
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p => p.emission.rateOverTime = rate);
        host.Step(); // Start: the system begins playing
        host.Run(seconds);
        // No particle has died yet, since the longest run is 2 s against a 10 s lifetime. The
        // margin of one covers a fraction of a particle still pending at the last frame: 240 per
        // second for 0.5 s must give 119 to 121.
        Assert.InRange(ps.particleCount, rate * seconds - 1, rate * seconds + 1);
    }

    [Fact]
    public void Particles_live_between_the_two_lifetime_constants_and_no_longer()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p =>
        {
            p.emission.rateOverTime = 200f;
            p.main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 1.0f);
        });
        host.Step();
        float minLife = float.MaxValue, maxLife = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            foreach (var p in ps.LiveParticles)
            {
                Assert.InRange(p.lifetime, 0.5f, 1.0f);
                // Strictly less: a particle that reaches its lifetime must be gone by the end of
                // that same step.
                Assert.True(p.age < p.lifetime);
                minLife = MathF.Min(minLife, p.lifetime);
                maxLife = MathF.Max(maxLife, p.lifetime);
            }
        }
        // Without this check a fixed lifetime of 0.75 would pass the range test above; the spread
        // shows that values are drawn across the interval.
        Assert.True(minLife < 0.6f && maxLife > 0.9f, $"lifetimes span only {minLife}..{maxLife}");
        // The expected count is 200 × 0.75 = 150; the bounds of 100 and 200 leave room for random
        // variation.
        Assert.InRange(ps.particleCount, 200 * 0.5f, 200 * 1.0f); // steady state: rate × mean life
    }

    [Theory]
    [InlineData(false, 2f, 2f, 2f)]
    [InlineData(true, 1.5f, 4f, 4f)]
    public void A_curve_exposes_its_upper_constant(bool two, float min, float max, float expectedMax)
    {
        using var host = new HeadlessHost();
        var ps = NewSystem();
        // The single-value row goes through the implicit conversion from float, and its max
        // argument is not used.
        ps.main.startLifetime = two ? new ParticleSystem.MinMaxCurve(min, max) : min;
        Assert.Equal(expectedMax, ps.main.startLifetime.constantMax);
        Assert.Equal(two ? ParticleSystemCurveMode.TwoConstants : ParticleSystemCurveMode.Constant, ps.main.startLifetime.mode);
    }

    [Fact]
    public void Stop_ends_emission_and_the_particles_die_out_within_the_longest_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p =>
        {
            p.emission.rateOverTime = 100f;
            p.main.startLifetime = new ParticleSystem.MinMaxCurve(0.4f, 0.8f);
        });
        host.Run(1.0);
        Assert.True(ps.isEmitting);
        int alive = ps.particleCount;
        // One second exceeds the longest lifetime of 0.8 s, so about 100 × 0.6 = 60 particles are
        // alive, well above this floor.
        Assert.True(alive > 30);

        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // its particles still live out
        for (int frame = 0; frame < 20; frame++)
        {
            host.Step();
            Assert.True(ps.particleCount <= alive, "particles were born after Stop");
            // Each frame is compared with the one before, so deaths in earlier frames cannot hide
            // a later birth.
            alive = ps.particleCount;
        }
        // The youngest particle was born no later than Stop, so waiting one full maximum lifetime
        // more outlasts them all.
        host.Run(ps.main.startLifetime.constantMax);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_particles()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p =>
        {
            p.emission.rateOverTime = 60f;
            p.main.startSpeed = 3f;
            p.main.gravityModifier = 1f;
        });
        host.Run(0.5);
        var before = ps.LiveParticles.ToArray();

        Time.timeScale = 0f;
        host.Run(1.0);
        // Compares whole particles in order, so a birth, a death or a change of state fails the
        // test, not just movement.
        Assert.Equal(before, ps.LiveParticles.ToArray());

        Time.timeScale = 1f;
        host.Step();
        // Index 0 is still the same particle because nothing dies within the 10 s lifetime; speed
        // and gravity make it move in a single step.
        Assert.NotEqual(before[0].position, ps.LiveParticles[0].position);
    }

    [Fact]
    public void A_burst_of_a_single_cycle_emits_once_and_the_system_then_finishes()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p =>
        {
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 30));
            p.main.looping = false;
            p.main.duration = 0.5f;
            p.main.startLifetime = 1f;
        });
        host.Step(2);
        Assert.Equal(30, ps.particleCount);
        host.Run(0.6);
        // About 0.6 s in, the 0.5 s duration is over but the particles, which live 1 s, are not.
        // The next 0.6 s takes them past their end, and the system must then stop playing without
        // a call to Stop.
        Assert.False(ps.isEmitting);
        Assert.Equal(30, ps.particleCount);
        host.Run(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Play_on_awake_switched_off_after_adding_the_component_is_honoured()
    {
        using var host = new HeadlessHost();
        // AddComponent has already returned when this is set, so the flag must be read at start
        // and not when the component is added.
        var ps = NewSystem(setup: p => p.main.playOnAwake = false);
        host.Run(0.5);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.Run(0.5);
        Assert.True(ps.particleCount > 0);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow(ParticleSystemSimulationSpace space, float expectedShift)
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p =>
        {
            p.main.simulationSpace = space;
            p.main.playOnAwake = false;
            // With no shape, no speed and no automatic emission, the emitter's move is the only
            // thing that can shift the five particles.
            p.shape.enabled = false;
        });
        host.Step();
        ps.Emit(5);
        // View gives the world position; a raw local position would read the same before and after
        // the move.
        var before = ps.View(ps.LiveParticles[0]).position;
        ps.transform.position = new Vector3(10f, 0f, 0f);
        host.Step();
        var after = ps.View(ps.LiveParticles[0]).position;
        Assert.Equal(expectedShift, after.X - before.X, 3);
    }

    [Fact]
    public void The_renderer_reads_world_position_size_and_colour_with_alpha_over_life()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(setup: p =>
        {
            p.main.playOnAwake = false;
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.shape.enabled = false;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.startColor = Color.white;
            p.colorOverLifetime.endColor = Color.white.WithAlpha(0f);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.endMultiplier = 0f;
        });
        ps.transform.position = new Vector3(1f, 2f, 3f);
        host.Step();
        ps.Emit(1);
        host.Run(0.5);
        Span<ParticleView> views = stackalloc ParticleView[4];
        Assert.Equal(1, ps.GetParticles(views));
        var v = views[0];
        Assert.Equal(new Vector3(1f, 2f, 3f), v.position);
        // At age 0.5 of 1 the multiplier is about 0.5, so size is 2 × 0.5 = 1; the range allows
        // for frame rounding.
        Assert.InRange(v.size, 0.9f, 1.1f);        // half way from 2 to 0
        Assert.InRange(v.color.a, 0.45f, 0.55f);   // half faded
        Assert.Equal(0.5f, v.color.g, 3);          // tint keeps the start colour
    }

    [Fact]
    public void The_same_seed_repeats_the_run_and_copies_keep_their_own_settings()
    {
        // Creates its own host and system on each call, so the second run starts from the same
        // state as the first. No seed is set, so the match relies on the default one repeating.
        Vector3[] Run()
        {
            using var host = new HeadlessHost();
            var ps = NewSystem(setup: p =>
            {
                p.emission.rateOverTime = 30f;
                p.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 5f);
            });
            host.Run(1.0);
            var copy = Component.Instantiate(ps);
            copy.main.startSpeed = 99f;
            Assert.Equal(5f, ps.main.startSpeed.constantMax);
            host.Run(0.5);
            Assert.NotEmpty(copy.LiveParticles.ToArray());
            // Also shows that the copy starts without the source's particles: those move at 1 to 5
            // and would still be alive here.
            Assert.All(copy.LiveParticles.ToArray(), p => Assert.Equal(99f, p.velocity.Length(), 2));
            Assert.All(ps.LiveParticles.ToArray(), p => Assert.InRange(p.velocity.Length(), 1f, 5f));
            return ps.LiveParticles.ToArray().Select(p => p.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    // ---- collisions -------------------------------------------------------------------------------

    /// <summary>
    /// A water nozzle tagged "Water" at the origin spraying along +Z at a box 6 m ahead; a second
    /// box stands off to the side; the nozzle's own body and a child part carry colliders too.
    /// </summary>
    private sealed class SprayFixture
    {
        public ParticleSystem Nozzle;
        /// <summary>
        /// NozzleHits and OwnBodyHits end up as the same recorder, because the nozzle object is
        /// both emitter and collider.
        /// </summary>
        public HitRecorder NozzleHits, TargetHits, MissedHits, OwnBodyHits, ChildHits;
        public GameObject Target, Missed;

        public SprayFixture()
        {
            var nozzle = new GameObject("Nozzle") { tag = "Water" };
            nozzle.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
            OwnBodyHits = nozzle.AddComponent<HitRecorder>();
            var child = new GameObject("NozzleTip", nozzle.transform);
            // Puts the child's sphere at z 0.5 to 1.5, right in the stream, so it would be struck
            // first if the emitter's children were not skipped.
            child.transform.localPosition = new Vector3(0f, 0f, 1f);
            child.AddComponent<SphereCollider>().radius = 0.5f;
            ChildHits = child.AddComponent<HitRecorder>();
            Nozzle = nozzle.AddComponent<ParticleSystem>();
            NozzleHits = OwnBodyHits; // the emitter's own components learn what it hit
            var main = Nozzle.main;
            main.startSpeed = 12f;
            main.startLifetime = 2f;
            main.startSize = 0.2f;
            Nozzle.emission.rateOverTime = 120f;
            Nozzle.shape.shapeType = ParticleSystemShapeType.Cone;
            // At the target's front face, z = 5.5, the cone has spread to about 0.1 + 5.5 × tan 4°
            // ≈ 0.5 m, well inside the box's half width of 1.5 m.
            Nozzle.shape.angle = 4f;
            Nozzle.shape.radius = 0.1f;
            Nozzle.collision.enabled = true;

            Target = new GameObject("Fire");
            Target.transform.position = new Vector3(0f, 0f, 6f);
            // Two halves side by side, hit together: still one object hit.
            var leftHalf = Target.AddComponent<BoxCollider>();
            // The halves cover x from -1.5 to 0 and 0 to 1.5, so they meet on the stream's axis
            // and both are struck.
            leftHalf.center = new Vector3(-0.75f, 0f, 0f);
            leftHalf.size = new Vector3(1.5f, 3f, 1f);
            var rightHalf = Target.AddComponent<BoxCollider>();
            rightHalf.center = new Vector3(0.75f, 0f, 0f);
            rightHalf.size = new Vector3(1.5f, 3f, 1f);
            TargetHits = Target.AddComponent<HitRecorder>();

            Missed = new GameObject("Bystander");
            Missed.transform.position = new Vector3(6f, 0f, 3f);
            Missed.AddComponent<BoxCollider>().isTrigger = true;
            MissedHits = Missed.AddComponent<HitRecorder>();
        }
    }

    [Fact]
    public void A_water_stream_reports_hits_on_the_box_naming_the_emitter_and_dies_there()
    {
        using var host = new HeadlessHost();
        var f = new SprayFixture();
        // At 12 m/s the first particles need about 0.46 s to reach the box, which leaves a second
        // of steady hits.
        host.Run(1.5);

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(f.TargetHits.Hits);
        Assert.All(f.TargetHits.Hits, h => Assert.Same(f.Nozzle.gameObject, h.other));
        Assert.Equal("Water", f.TargetHits.Hits[0].other.tag);
        // At most one report per frame for the pair.
        Assert.Equal(f.TargetHits.Hits.Count, f.TargetHits.Hits.Select(h => h.frame).Distinct().Count());

        Assert.NotEmpty(f.NozzleHits.Hits);
        Assert.All(f.NozzleHits.Hits, h => Assert.Same(f.Target, h.other));

        // No particle makes it through the box.
        Assert.All(f.Nozzle.LiveParticles.ToArray(), p => Assert.True(p.position.Z < 6.6f, $"a particle passed the box at z={p.position.Z}"));
    }

    [Fact]
    public void Colliders_the_stream_misses_and_the_emitters_own_body_get_no_reports()
    {
        using var host = new HeadlessHost();
        var f = new SprayFixture();
        host.Run(1.5);
        Assert.Empty(f.MissedHits.Hits);
        Assert.Empty(f.ChildHits.Hits);
        // This recorder rightly holds hits on the target, so it is searched for the nozzle and its
        // tip instead of being expected empty.
        Assert.DoesNotContain(f.OwnBodyHits.Hits, h => h.other == f.Nozzle.gameObject || h.other.name == "NozzleTip");
        Assert.NotEmpty(f.TargetHits.Hits); // the stream did run
    }

    [Fact]
    public void A_spray_in_steady_state_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var f = new SprayFixture();
        host.Run(2.0);
        // Reserves room up front, so that recording a hit does not grow the lists and count as an
        // allocation.
        f.TargetHits.Hits.Capacity = 10_000; f.OwnBodyHits.Hits.Capacity = 10_000;
        // Warm-up calls let one-time allocations happen before the measurement starts.
        for (int i = 0; i < 30; i++) f.Nozzle.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Simulate directly, 2 s in 120 steps, to keep the host's own work out of the
        // figure.
        for (int i = 0; i < 120; i++) f.Nozzle.Simulate(1f / 60f);
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotEmpty(f.TargetHits.Hits);
    }
}
