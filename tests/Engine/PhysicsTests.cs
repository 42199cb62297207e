/*
 * Drives the physics world through a headless host and checks what colliders are told and what
 * queries answer. The tests open a HeadlessHost first and only then build objects, because the
 * fixtures never receive the host and rely on a running engine. Contact tests move or switch
 * objects, step the host, then compare the event lists that ContactLog filled from the trigger
 * callbacks. Shape tests set yawed boxes and spheres at worked distances, and query tests call
 * Physics directly, sometimes with no step at all. The last test measures allocation and steps the
 * physics itself instead of the host.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>Records the trigger contacts its object hears.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Kept in the order heard and never cleared, so comparing the whole list catches a repeated,
    /// missing or misplaced event as well as a wrong one.
    /// </summary>
    public readonly List<string> Events = new();
    public override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
    public override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
}

/// <summary>
/// Builds one GameObject per collider. The name matters, since the logs of other objects identify
/// this one by it.
/// </summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// The size is the full edge length, so a size of 4 reaches 2 either side of the position. Yaw
    /// is in degrees about the vertical axis; a test that needs a roll has to set the rotation
    /// afterwards.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, float yaw = 0f, bool trigger = false, bool log = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = MathX.Euler(0, yaw, 0);
        if (log) go.AddComponent<ContactLog>();
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(string name, Vector3 pos, float radius, bool trigger = false, bool log = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        if (log) go.AddComponent<ContactLog>();
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    /// <summary>
    /// Hands out the live list, not a copy, so a caller that holds on to it can read it after the
    /// component is gone. Works only for fixtures made with log: true; for others the lookup has no
    /// ContactLog to return.
    /// </summary>
    public static List<string> Log(Component c) => c.GetComponent<ContactLog>()!.Events;
}

/// <summary>
/// xUnit runs classes of the same collection one after another. That is needed here because engine
/// objects are created through shared static state, not through a host passed to them.
/// </summary>
[Collection("Engine")]
public sealed class PhysicsContactTests
{
    public enum Shape { Sphere, Box, YawedBox }

    /// <summary>
    /// All three shapes fit well inside the 6 m the walker starts from the volume. The largest, 3 ×
    /// 0.6 turned by 37°, reaches 1.5 × cos 37° + 0.3 × sin 37° ≈ 1.38 along x, so even two of them
    /// begin and end clear of each other.
    /// </summary>
    private static Collider Make(Shape shape, string name, Vector3 pos, bool trigger) => shape switch
    {
        Shape.Sphere => PhysicsFixtures.Sphere(name, pos, 0.5f, trigger, log: true),
        Shape.Box => PhysicsFixtures.Box(name, pos, new Vector3(1, 1, 1), 0, trigger, log: true),
        _ => PhysicsFixtures.Box(name, pos, new Vector3(3, 1, 0.6f), 37f, trigger, log: true),
    };

    [Theory]
    [InlineData(Shape.Sphere, Shape.Box)]
    [InlineData(Shape.Sphere, Shape.YawedBox)]
    [InlineData(Shape.Box, Shape.Sphere)]
    [InlineData(Shape.YawedBox, Shape.YawedBox)]
    [InlineData(Shape.Sphere, Shape.Sphere)]
    public void Walking_through_a_volume_reports_one_enter_and_one_exit_to_both_sides(Shape mover, Shape volumeShape)
    {
        using var host = new HeadlessHost();
        var volume = Make(volumeShape, "Volume", Vector3.Zero, trigger: true);
        var walker = Make(mover, "Walker", new Vector3(-6, 0, 0), trigger: false);
        // Crosses the cell boundaries at x = -8 and x = 0 on the way.
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.2 make 12 m, taking the walker from x = -6 to x = 6, with many
            // steps spent inside the volume. An enter repeated on each overlapping step would
            // lengthen the logs and fail.
            walker.transform.position += new Vector3(0.2f, 0, 0);
            host.Step();
        }
        // Only the volume is a trigger, yet both sides must hear the contact, each naming the
        // other.
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, PhysicsFixtures.Log(volume));
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, PhysicsFixtures.Log(walker));
    }

    [Fact]
    public void Jumping_far_out_of_a_volume_in_one_step_still_ends_the_contact()
    {
        using var host = new HeadlessHost();
        var volume = PhysicsFixtures.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, log: true);
        var player = PhysicsFixtures.Sphere("Player", new Vector3(20, 0, 0), 0.5f, log: true);
        host.Step();
        player.transform.position = Vector3.Zero;
        host.Step(3);
        // After this jump the two are nowhere near each other, so looking for neighbours of either
        // would not turn up the pair. The exit can only come from the earlier contact being
        // remembered.
        player.transform.position = new Vector3(500, 0, 500);
        host.Step(3);
        Assert.Equal(new[] { "enter Player", "exit Player" }, PhysicsFixtures.Log(volume));
    }

    /// <summary>
    /// DisableCollider leaves the player's object active, while the other three take the whole
    /// object out. That difference decides whether the player hears its own exit.
    /// </summary>
    public enum Leave { Deactivate, DisableCollider, Destroy, DeactivateParent }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DeactivateParent)]
    public void Leaving_the_world_inside_a_volume_reports_the_exit_once_to_the_volume(Leave how)
    {
        using var host = new HeadlessHost();
        var volume = PhysicsFixtures.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, log: true);
        var holder = new GameObject("Holder");
        var player = PhysicsFixtures.Sphere("Player", Vector3.Zero, 0.5f, log: true);
        // The parent lets one case switch the player off from above while the player's own active
        // flag stays set.
        player.transform.SetParent(holder.transform);
        var playerLog = PhysicsFixtures.Log(player); // still readable after the player is destroyed
        host.Step(2);
        Assert.Equal(new[] { "enter Player" }, PhysicsFixtures.Log(volume));

        switch (how)
        {
            case Leave.Deactivate: player.gameObject.SetActive(false); break;
            case Leave.DisableCollider: player.enabled = false; break;
            case Leave.Destroy: Component.Destroy(player.gameObject); break;
            case Leave.DeactivateParent: holder.SetActive(false); break;
        }
        // One step would do for the exit; the further ones would show a second exit if the pair
        // were reported again.
        host.Step(5);
        Assert.Equal(new[] { "enter Player", "exit Player" }, PhysicsFixtures.Log(volume));
        if (how == Leave.DisableCollider)
            Assert.Equal(new[] { "enter Volume", "exit Volume" }, playerLog); // its object is still live
        else
            Assert.Equal(new[] { "enter Volume" }, playerLog);           // an inactive object hears nothing
        // A destroyed player cannot be brought back, so the return half of the test is left to the
        // other three cases.
        if (how == Leave.Destroy) return;

        switch (how)
        {
            case Leave.Deactivate: player.gameObject.SetActive(true); break;
            case Leave.DisableCollider: player.enabled = true; break;
            case Leave.DeactivateParent: holder.SetActive(true); break;
        }
        host.Step(3);
        // Coming back while still inside the volume counts as a new contact, not as a continuation
        // of the old one.
        Assert.Equal(new[] { "enter Player", "exit Player", "enter Player" }, PhysicsFixtures.Log(volume));
        // Only the last entry is compared because the lists differ in length: the disabled
        // collider heard an exit in between, the deactivated objects did not.
        Assert.Equal("enter Volume", PhysicsFixtures.Log(player)[^1]);
    }

    [Fact]
    public void A_volume_switched_off_and_on_around_a_parked_object_reports_exit_and_enter()
    {
        // Both sides static: the pair is only re-tested because one was re-enabled.
        using var host = new HeadlessHost();
        var volume = PhysicsFixtures.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, log: true);
        var parked = PhysicsFixtures.Box("Parked", Vector3.Zero, Vector3.One, log: true);
        host.Step(2);
        volume.gameObject.SetActive(false);
        host.Step(2);
        volume.gameObject.SetActive(true);
        host.Step(2);
        // Read from the parked side, since the volume's object is inactive when the contact ends
        // and an inactive object hears no exit.
        Assert.Equal(new[] { "enter Volume", "exit Volume", "enter Volume" }, PhysicsFixtures.Log(parked));
    }

    [Fact]
    public void Two_solids_overlapping_report_nothing()
    {
        using var host = new HeadlessHost();
        var a = PhysicsFixtures.Box("A", Vector3.Zero, new Vector3(2, 2, 2), log: true);
        var b = PhysicsFixtures.Sphere("B", new Vector3(-3, 0, 0), 1f, log: true);
        // The sphere travels from x = -3 to x = 3. With radius 1 against a half size of 1 it
        // overlaps the box whenever |x| < 2, so the silence is not for want of contact.
        for (int i = 0; i < 30; i++) { b.transform.position += new Vector3(0.2f, 0, 0); host.Step(); }
        Assert.Empty(PhysicsFixtures.Log(a));
        Assert.Empty(PhysicsFixtures.Log(b));
    }

    [Fact]
    public void A_callback_that_deactivates_its_object_gets_no_contradicting_reports()
    {
        using var host = new HeadlessHost();
        // A fills x from -2 to 0 and B from 0 to 2, so a sphere of radius 0.5 at the origin is in
        // both from the start.
        var a = PhysicsFixtures.Box("A", new Vector3(-1, 0, 0), new Vector3(2, 2, 2), trigger: true, log: true);
        var b = PhysicsFixtures.Box("B", new Vector3(1, 0, 0), new Vector3(2, 2, 2), trigger: true, log: true);
        var player = PhysicsFixtures.Sphere("Player", new Vector3(0, 0, 0), 0.5f);
        player.gameObject.AddComponent<HideOnEnter>();
        host.Step(3);
        // Entering both at once: the first report hides the player, so A hears the enter and then the
        // exit, and B, never told of the contact, hears neither.
        var logs = PhysicsFixtures.Log(a).Concat(PhysicsFixtures.Log(b)).ToList();
        // The logs are joined so that the test holds whichever volume is told first. Counting only
        // the player's entries also leaves out anything A and B report about each other, as both
        // are triggers and touch at x = 0.
        Assert.Equal(1, logs.Count(e => e == "enter Player"));
        Assert.Equal(1, logs.Count(e => e == "exit Player"));
        Assert.False(player.gameObject.activeSelf);
    }

    /// <summary>
    /// Switches its object off from inside the callback, so the object leaves the world while
    /// contacts are still being reported.
    /// </summary>
    private sealed class HideOnEnter : Component
    {
        public override void OnTriggerEnter(Collider other) => gameObject.SetActive(false);
    }
}

[Collection("Engine")]
public sealed class PhysicsShapeTests
{
    /// <summary>
    /// With a yaw of 45° the long axis runs toward +x and -z. The point (1.2, -1.2) lies 1.2 × √2 ≈
    /// 1.70 along it, within the half length of 2, while (1.2, 1.2) lies the same 1.70 across it,
    /// far beyond the half width of 0.5.
    /// </summary>
    [Theory]
    // A 4 × 1 box turned 45°: points along its long axis are inside even though they sit outside its unturned footprint.
    [InlineData(45f, 1.2f, -1.2f, true)]
    [InlineData(45f, 1.2f, 1.2f, false)]
    [InlineData(45f, 0f, 1.5f, false)]
    [InlineData(0f, 1.9f, 0.4f, true)]
    [InlineData(0f, 1.9f, 0.6f, false)]
    [InlineData(90f, 0.4f, 1.9f, true)]
    public void A_yawed_box_contains_points_in_its_own_frame(float yaw, float x, float z, bool inside)
    {
        using var host = new HeadlessHost();
        var box = PhysicsFixtures.Box("B", Vector3.Zero, new Vector3(4, 2, 1), yaw);
        // The box is asked directly and then through the world query, and both must agree. No step
        // is taken in between, so a new collider has to be findable at once.
        Assert.Equal(inside, box.Contains(new Vector3(x, 0, z)));
        var hits = new List<Collider>();
        host.Runtime.Physics.QueryPoint(new Vector3(x, 0, z), hits);
        Assert.Equal(inside, hits.Contains(box));
    }

    public static IEnumerable<object[]> Pairs()
    {
        // two thin boards turned 45° side by side: their bounding boxes overlap, the boards do not
        yield return new object[] { "parallel boards", 45f, new Vector3(1.2f, 0, 1.2f), 45f, false };
        // In the cases above and below, board A has half sizes 2, 1 and 0.25. The parallel boards
        // lie 1.2 × √2 ≈ 1.70 apart across their faces, far more than the 0.5 at which they would
        // touch.
        yield return new object[] { "crossed boards", 45f, Vector3.Zero, -45f, true };
        // A ends at x = 2. B, turned by 90°, is only 0.25 deep along x and begins at 3.85.
        yield return new object[] { "end to end", 0f, new Vector3(4.1f, 0, 0), 90f, false };
        // B begins at x = 0.2. Where A crosses B's side at z = -0.25 it still reaches x ≈ 0.60, so
        // the two share space.
        yield return new object[] { "corner into side", 45f, new Vector3(2.2f, 0, 0), 0f, true };
        // A's top is at y = 1 and B's underside at 2.2 - 1 = 1.2. Yaw does not change heights, so
        // the gap stays.
        yield return new object[] { "stacked above", 0f, new Vector3(0, 2.2f, 0), 30f, false };
        // Rolled by 45°, B reaches (2 + 1) × 0.707 ≈ 2.12 below its centre, which puts its lowest
        // corner at y ≈ 0.08, under A's top at 1.
        yield return new object[] { "rolled corner dipping in from above", 0f, new Vector3(0, 2.2f, 0), 0f, true };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Oriented_boxes_overlap_only_when_they_truly_intersect(string what, float yawA, Vector3 posB, float yawB, bool overlap)
    {
        using var host = new HeadlessHost();
        var a = PhysicsFixtures.Box("A", Vector3.Zero, new Vector3(4, 2, 0.5f), yawA, trigger: true, log: true);
        var b = PhysicsFixtures.Box("B", posB, new Vector3(4, 2, 0.5f), yawB);
        // The fixture only takes a yaw, so the roll is set here, chosen by the case's name.
        // Renaming that case would leave B flat with its underside at 1.2, and the expected
        // overlap would not happen.
        if (what.StartsWith("rolled")) b.transform.rotation = MathX.Euler(0, 0, 45);
        host.Step(2); // the first frame has no elapsed time, so no physics step
        Assert.Equal(overlap, PhysicsFixtures.Log(a).Contains("enter B"));
    }

    /// <summary>
    /// The gap from the box to the ball's centre is compared with the radius. At 45°, (1.75, -1.75)
    /// lies 2.47 along the box, 0.47 past its end and within 0.5; (1.75, 1.75) lies 2.47 across it,
    /// 2.22 from the face. Unturned, the gaps are 0.4 and 0.6.
    /// </summary>
    [Theory]
    [InlineData(45f, 1.75f, -1.75f, 0.5f, true)]  // just past the end of the turned box
    [InlineData(45f, 1.75f, 1.75f, 0.5f, false)]  // inside its bounds, off the box
    [InlineData(0f, 2.4f, 0f, 0.5f, true)]        // grazing the end face
    [InlineData(0f, 2.6f, 0f, 0.5f, false)]
    public void A_sphere_overlaps_a_yawed_box_by_its_closest_point(float yaw, float x, float z, float r, bool overlap)
    {
        using var host = new HeadlessHost();
        var box = PhysicsFixtures.Box("Box", Vector3.Zero, new Vector3(4, 2, 0.5f), yaw, trigger: true, log: true);
        PhysicsFixtures.Sphere("Ball", new Vector3(x, 0, z), r);
        host.Step(2);
        Assert.Equal(overlap, PhysicsFixtures.Log(box).Contains("enter Ball"));
    }
}

[Collection("Engine")]
public sealed class PhysicsQueryTests
{
    [Fact]
    public void Raycast_hits_the_nearest_solid_and_skips_triggers_and_the_ignored_object()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        PhysicsFixtures.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        var near = PhysicsFixtures.Box("Near", new Vector3(0, 0, 10), new Vector3(2, 2, 2), yaw: 45f);
        PhysicsFixtures.Box("Far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        var start = Vector3.Zero;

        Assert.True(physics.Raycast(start, Vector3.UnitZ, 50f, out var hit));
        Assert.Equal("Near", hit.gameObject!.name);
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3); // the turned box's corner points at the ray
        Assert.True(physics.Raycast(start, Vector3.UnitZ, 50f, out hit, includeTriggers: true));
        Assert.Equal("Zone", hit.gameObject!.name);
        // The ray enters through the zone's face at z = 2, whose normal points back at the start.
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.True(physics.Raycast(start, Vector3.UnitZ, 50f, out hit, ignore: near.gameObject));
        Assert.Equal("Far", hit.gameObject!.name);
        // Eight metres stop short of the turned box's corner at about 8.59. The zone at 2 m is in
        // reach but does not count, as triggers are left out unless asked for.
        Assert.False(physics.Raycast(start, Vector3.UnitZ, 8f, out _));
        Assert.False(physics.Raycast(start, -Vector3.UnitZ, 50f, out _));
    }

    [Fact]
    public void Queries_see_a_collider_where_it_moved_to_this_step()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        var ball = PhysicsFixtures.Sphere("Ball", Vector3.Zero, 1f);
        host.Step();
        ball.transform.position = new Vector3(0.5f, 0, 0); // becomes a moving collider
        host.Step();
        ball.transform.position = new Vector3(30, 0, 30);  // a new cell, not yet re-indexed
        var hits = new List<Collider>();
        // No step follows the last move, so these answers depend on the ball's present position.
        // The point is 0.5 from the centre, inside the radius of 1, and the place the ball started
        // from must now be empty.
        Assert.Equal(1, physics.QueryPoint(new Vector3(30, 0, 30.5f), hits));
        Assert.Equal(0, physics.QueryPoint(Vector3.Zero, hits));
        Assert.True(physics.Raycast(new Vector3(30, 0, 20), Vector3.UnitZ, 20f, out var hit));
        // From z = 20 to the near side of a ball of radius 1 centred at z = 30.
        Assert.Equal(9f, hit.distance, 3);
        var pos = new Vector3(30.5f, 0, 30);
        Assert.True(physics.ResolveCircle(ref pos, 0.5f, null));
        // The circle starts 0.5 right of the ball's centre and is pushed out along x until the
        // radii just touch: 30 + 1 + 0.5.
        Assert.Equal(31.5f, pos.X, 3);
    }

    [Fact]
    public void Resolving_a_circle_ignores_low_kerbs_and_pushes_out_the_near_side_of_a_thin_wall()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        PhysicsFixtures.Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400));
        PhysicsFixtures.Box("Kerb", new Vector3(0, 0.1f, 0), new Vector3(10, 0.2f, 10));
        PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 5), new Vector3(20, 3, 0.3f), yaw: 10f);
        var pos = Vector3.Zero;
        // The origin lies within both the ground, whose top is at 0, and the kerb, whose top is at
        // 0.2. Neither may push, and the position must come back untouched.
        Assert.False(physics.ResolveCircle(ref pos, 0.35f, null));
        Assert.Equal(Vector3.Zero, pos);

        // Just inside the wall's near face: pushed back toward where it came from.
        var wallNormal = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(0, 10, 0));
        var face = new Vector3(0, 0, 5) + wallNormal * 0.15f;
        // The wall is 0.3 thick, so 0.1 behind the near face leaves 0.2 to the far one. Leaving by
        // the far side would put a walker through the wall.
        pos = face - wallNormal * 0.1f;
        Assert.True(physics.ResolveCircle(ref pos, 0.35f, null, 1.8f, out var normal));
        Assert.True(Vector3.Dot(normal, wallNormal) > 0.99f);
        // The circle has to end one radius in front of the face, a move of 0.1 + 0.35 = 0.45 along
        // the normal.
        Assert.Equal(0.35f, Vector3.Dot(pos - face, wallNormal), 3);
    }

    [Fact]
    public void A_steady_step_with_hundreds_of_colliders_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        // A fixed seed gives the same layout on each run of a given runtime, so a failure can be
        // repeated.
        var rng = new Random(7);
        for (int i = 0; i < 370; i++)
            PhysicsFixtures.Box("B" + i, new Vector3(rng.Next(-150, 150), 1, rng.Next(-150, 150)), new Vector3(4, 2, 4), rng.Next(0, 90), trigger: i % 5 == 0);
        var movers = new List<Collider>();
        var bases = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            bases.Add(new Vector3(rng.Next(-100, 100), 1, rng.Next(-100, 100)));
            movers.Add(PhysicsFixtures.Sphere("M" + i, bases[i], 0.5f, trigger: i % 2 == 0));
        }
        // Created once, outside the measured part, and reused by every tick, so that the list
        // itself is not counted.
        var hits = new List<Collider>(16);
        // Only called directly and never stored as a delegate, so the variables it captures need
        // no closure on the heap.
        void Tick(int frame)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                // circles of 20 m: the same cells and contacts come round again and again
                movers[i].transform.position = bases[i] + new Vector3(MathF.Sin(frame * 0.05f + i) * 20f, 0, MathF.Cos(frame * 0.05f + i) * 20f);
            }
            physics.Step();
            physics.QueryPoint(movers[0].transform.position, hits);
            physics.Raycast(Vector3.Zero, Vector3.UnitX, 60f, out _);
            var p = movers[1].transform.position;
            physics.ResolveCircle(ref p, 0.4f, null);
        }
        // One lap takes 2π / 0.05 ≈ 126 frames, so 600 frames go round more than four times. The
        // measured run then repeats exactly the same frames, and any growth left in it is not
        // first use.
        for (int f = 0; f < 600; f++) Tick(f); // every cell the movers reach exists by now
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++) Tick(f);
        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // difference is taken before Assert runs, which keeps the assertion's own allocations out.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
