/*
 * Runs the vehicle, walker, navigation agent and chase camera against simple box obstacles in a
 * headless host. A test builds the host, optionally with a frame length in seconds, then adds
 * boxes and movers, sets their inputs, and advances by frames with Step, by seconds with Run, or
 * up to a condition with RunUntil. Results are read from transforms and from the movers' own
 * state. Forward is +Z, right is +X, and a positive yaw turns from +Z toward +X. Limits beside
 * walls are worked out from box centre, half thickness and body size.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public sealed class MoverVehicleTests
{
    /// <summary>
    /// Turns the input axes off so that the throttle and steer a test sets stay in force. The yaw
    /// is in degrees.
    /// </summary>
    private static VehicleController Truck(Vector3 pos, float yaw = 0f)
    {
        var go = new GameObject("Truck");
        go.transform.position = pos;
        go.transform.rotation = MathX.Euler(0, yaw, 0);
        var v = go.AddComponent<VehicleController>();
        v.useInputAxes = false;
        return v;
    }

    /// <summary>
    /// Wraps the angle to a signed value, so a slight left turn reads as a small negative number
    /// and not as nearly 360.
    /// </summary>
    private static float Yaw(Transform t) => MathX.WrapAngle(t.eulerAngles.Y);

    [Fact]
    public void Full_throttle_reaches_15_ms_in_about_4_s_and_never_exceeds_top_speed()
    {
        using var host = new HeadlessHost();
        var truck = Truck(Vector3.Zero);
        // Goes through the input axis and not the throttle field, so the path from input to motion
        // is tested too.
        truck.useInputAxes = true;
        host.Runtime.Input.SetAxisOverride("Vertical", 1f);
        // Stays at -1 until the first frame at 15 m/s, so a truck that never gets there fails the
        // range check below.
        float reached = -1f, top = 0f;
        for (int f = 0; f < 60 * 15; f++)
        {
            host.Step();
            if (reached < 0 && truck.Speed >= 15f) reached = host.Runtime.Time.time;
            top = MathF.Max(top, truck.Speed);
        }
        Assert.InRange(reached, 3f, 5f);
        Assert.InRange(top, truck.maxSpeed - 0.5f, truck.maxSpeed);
        Assert.Equal(truck.Speed * 3.6f, truck.KmPerHour, 3);
        Assert.True(truck.transform.position.Z > 150f); // it drove forward (+Z), straight
        Assert.Equal(0f, truck.transform.position.X, 3);
    }

    [Fact]
    public void Braking_stops_the_truck_then_holding_the_brake_reverses_it()
    {
        using var host = new HeadlessHost();
        var truck = Truck(Vector3.Zero);
        truck.throttle = 1f;
        host.RunUntil(() => truck.Speed >= 15f, 10);
        truck.throttle = -1f;
        float zAtBrake = truck.transform.position.Z;
        // RunUntil returns false when its time runs out first. At about 12 m/s² the truck needs
        // some 1.25 s to lose 15 m/s, so 2.5 s leaves room.
        Assert.True(host.RunUntil(() => truck.Speed <= 0.5f, 2.5));
        float stopDistance = truck.transform.position.Z - zAtBrake;
        // Without drag the distance is v²/2a = 225/24, about 9.4 m; drag shortens it a little.
        Assert.InRange(stopDistance, 5f, 15f); // ~12 m/s² from 15 m/s, plus drag

        float zStopped = truck.transform.position.Z;
        // The final speed alone would miss a short overshoot, so the lowest value over the whole
        // run is kept and checked against the reverse limit.
        float lowest = 0f;
        for (int f = 0; f < 60 * 4; f++) { host.Step(); lowest = MathF.Min(lowest, truck.Speed); }
        Assert.InRange(truck.Speed, -truck.maxReverseSpeed, -5f);
        Assert.True(lowest >= -truck.maxReverseSpeed);
        Assert.True(truck.transform.position.Z < zStopped - 10f);

        truck.throttle = 1f; // forward while rolling back brakes first
        host.Step(10);
        // Ten frames are enough to slow the roll but not to win back the ground, so the truck is
        // still behind the point where it stopped.
        Assert.True(truck.Speed > -5f && truck.transform.position.Z < zStopped);
    }

    [Fact]
    public void A_disabled_controller_freezes_the_truck()
    {
        using var host = new HeadlessHost();
        var truck = Truck(Vector3.Zero);
        truck.throttle = 1f;
        truck.steer = 1f;
        host.Run(3);
        truck.enabled = false;
        // The speed is cleared by the disabling itself, with no frame in between.
        Assert.Equal(0f, truck.Speed);
        var pos = truck.transform.position;
        var rot = truck.transform.rotation;
        // The pose is compared exactly afterwards, so even a tiny drift while disabled would fail.
        host.Run(2);
        Assert.Equal(pos, truck.transform.position);
        Assert.Equal(rot, truck.transform.rotation);
        truck.enabled = true; // starts again from rest, not at the speed it had
        host.Step();
        Assert.InRange(truck.Speed, 0f, 0.2f);
    }

    /// <summary>
    /// Each case gives the frame length, the top speed and the approach angle. The hardest for
    /// tunnelling is 45 m/s at 1/15 s: the truck covers 3 m in a frame, ten times the wall's
    /// thickness, so a test of end positions alone could miss the wall.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 20f, 0f)]
    [InlineData(1.0 / 144, 20f, 0f)]
    [InlineData(1.0 / 144, 30f, 20f)]
    [InlineData(1.0 / 50, 30f, 0f)]
    [InlineData(1.0 / 30, 20f, 15f)]
    [InlineData(1.0 / 15, 20f, 0f)]
    [InlineData(1.0 / 15, 45f, 0f)]
    [InlineData(1.0 / 15, 20f, 30f)]
    public void Driving_flat_out_into_a_thin_wall_never_passes_through(double frame, float maxSpeed, float approachYaw)
    {
        using var host = new HeadlessHost(frame);
        // Wide enough that a slanted approach from the origin still meets it (at 30° it arrives near x = 35).
        // Past its end the slanted runs are free again; only corners beside it count.
        var wall = PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 60), new Vector3(160, 3, 0.3f));
        var truck = Truck(new Vector3(0, 0, 0), approachYaw);
        truck.maxSpeed = maxSpeed;
        // Reaching 45 m/s takes about 45²/80 = 25 m, drag aside, which is well short of the wall
        // at 60 m.
        truck.acceleration = 40f; // flat out well before the wall
        truck.throttle = 1f;
        float fastest = 0f;
        bool met = false;
        for (int f = 0; f < (int)(8 / frame); f++)
        {
            host.Step();
            fastest = MathF.Max(fastest, truck.Speed);
            // Collected over the run, because a truck that slides past the end of the wall is free
            // again by the last frame.
            met |= truck.Blocked;
            // The near face is at 60 - 0.3/2 = 59.85. The centre gets no leeway, while the corners
            // below are allowed 2 cm.
            Assert.True(truck.transform.position.Z < 59.85f, $"centre crossed the wall at frame {f}");
            // A slanted hit slides on along the wall, off its end at x = 80 at last.
            foreach (var corner in Corners(truck))
                Assert.True(corner.Z < 59.85f + 0.02f || MathF.Abs(corner.X) > 80f, $"a corner went into the wall at frame {f}: {corner}");
        }
        // These checks keep the test from passing emptily: the truck must have come near its top
        // speed, touched the wall and travelled up to it.
        Assert.True(fastest > maxSpeed * 0.9f);
        Assert.True(met);
        Assert.True(truck.transform.position.Z > 55f); // it got there and was stopped by it or slid along it
        _ = wall;
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 50)]
    [InlineData(1.0 / 90)]
    public void At_a_frame_rate_that_does_not_divide_the_step_the_truck_moves_evenly_from_frame_to_frame(double frame)
    {
        using var host = new HeadlessHost(frame);
        var truck = Truck(Vector3.Zero);
        truck.throttle = 1f;
        truck.steer = 0.3f; // a curve, so the heading is shown ahead too
        // Long enough for the speed to settle. While the truck still gathers speed, the moves
        // would differ for that reason alone.
        host.Run(8);
        var moves = new List<float>();
        var last = truck.transform.position;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            var now = truck.transform.position;
            // Distance over frame time gives the speed a viewer sees, which can be compared
            // directly with the truck's own speed.
            moves.Add(Vector3.Distance(now, last) / (float)frame);
            last = now;
        }
        float speed = MathF.Abs(truck.Speed);
        Assert.True(speed > 15f);
        // Shown only at physics steps, a frame would move 0 or a whole step's distance.
        foreach (var m in moves) Assert.InRange(m, speed * 0.9f, speed * 1.1f);
    }

    /// <summary>
    /// Gives the four ground-level corners of the body in world space. bodySize holds full lengths,
    /// so it is halved, and TransformPoint applies the present position and yaw.
    /// </summary>
    private static IEnumerable<Vector3> Corners(VehicleController v)
    {
        var t = v.transform; var h = v.bodySize / 2;
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            yield return t.TransformPoint(new Vector3(x * h.X, 0, z * h.Z));
    }

    [Fact]
    public void Meeting_a_wall_at_a_glancing_angle_slides_along_it()
    {
        using var host = new HeadlessHost();
        // The wall runs along Z from -10 to 210, with its near face at x = 5.85, so a truck
        // heading 20° to the right meets it at a shallow angle and can't run past its end in 8 s.
        PhysicsFixtures.Box("Wall", new Vector3(6, 1.5f, 100), new Vector3(0.3f, 3, 220));
        var truck = Truck(Vector3.Zero, yaw: 20f);
        truck.throttle = 1f;
        host.Run(8);
        var p = truck.transform.position;
        // The near face less half the truck's width is where its side touches when it is parallel;
        // 5 cm is allowed on top.
        Assert.True(p.X < 6f - 0.15f - truck.bodySize.X / 2 + 0.05f, $"x = {p.X}");
        Assert.True(p.Z > 60f, $"z = {p.Z}");                       // kept going along the wall
        Assert.InRange(Yaw(truck.transform), -3f, 3f);              // turned parallel to it
        Assert.True(truck.Speed > 12f, $"speed {truck.Speed}");     // scraped, did not stick
    }

    [Fact]
    public void Another_vehicle_blocks_the_truck()
    {
        using var host = new HeadlessHost();
        var parked = Truck(new Vector3(0, 0, 20));
        // A disabled controller doesn't drive, but its body must still be solid to others.
        parked.enabled = false;
        var truck = Truck(Vector3.Zero);
        truck.throttle = 1f;
        host.Run(6);
        // Two equal bodies nose to tail touch with their centres 6 m apart, which puts this one at
        // z = 14. It may stop up to 0.3 m short but only 1 cm too far.
        Assert.InRange(truck.transform.position.Z, 20f - 6f - 0.3f, 20f - 6f + 0.01f);
        Assert.Equal(new Vector3(0, 0, 20), parked.transform.position);
    }

    [Fact]
    public void Steering_turns_tighter_at_low_speed_than_at_top_speed()
    {
        // Measures the turning circle as arc length over angle turned. At 10 m/s, half a second is
        // a 5 m arc, and a turn of 1 rad over it means a 5 m radius. The host is disposed before
        // the function returns, so the two measurements don't share a world.
        float Radius(float throttle)
        {
            using var host = new HeadlessHost();
            var truck = Truck(Vector3.Zero);
            truck.throttle = throttle;
            truck.steer = 1f;
            host.Run(10); // settle on a steady circle
            float y0 = Yaw(truck.transform);
            host.Run(0.5);
            // DeltaAngle copes with a yaw that wraps between the readings. The sample is kept to
            // half a second so that the turn stays under 180°, past which the difference would be
            // ambiguous.
            float turned = MathF.Abs(MathX.DeltaAngle(y0, Yaw(truck.transform))) * MathX.Deg2Rad;
            // Rules out a division by almost zero when the truck hardly turns.
            Assert.True(turned > 0.05f);
            return MathF.Abs(truck.Speed) * 0.5f / turned;
        }
        float slow = Radius(0.3f), fast = Radius(1f);
        Assert.InRange(slow, 4f, 10f);
        Assert.True(fast > slow * 1.8f, $"slow {slow:0.0} m, fast {fast:0.0} m");
    }

    [Fact]
    public void Steering_right_turns_the_truck_clockwise_seen_from_above()
    {
        using var host = new HeadlessHost();
        var truck = Truck(Vector3.Zero);
        truck.throttle = 0.5f;
        truck.steer = 1f;
        // Kept short so the yaw stays below 180°; beyond that the wrapped value would turn
        // negative and look like a left turn.
        host.Run(1.5);
        Assert.True(truck.transform.position.X > 0.5f);
        Assert.InRange(Yaw(truck.transform), 5f, 180f);
    }
}

/// <summary>
/// Walkers are driven here by axis overrides, by keys, or by moveInput with the input axes off.
/// Without a turn rate the input is a direction, relative to the camera if there is one; with a
/// turn rate, sideways input turns the body instead.
/// </summary>
[Collection("Engine")]
public sealed class MoverWalkerTests
{
    [Theory]
    [InlineData(false, 0f, 0f, 1f)]   // world axes: forward is +Z
    [InlineData(true, 90f, 1f, 0f)]   // camera looking along +X: forward is +X
    [InlineData(true, 180f, 0f, -1f)]
    public void Walks_at_about_4_ms_relative_to_the_camera_and_faces_its_way(bool withCamera, float cameraYaw, float dirX, float dirZ)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Player");
        var walker = go.AddComponent<CharacterWalker>();
        if (withCamera)
        {
            var cam = new GameObject("Cam");
            // The pitch must not leak into the walk. A direction tilted by 20° would score about
            // 0.94 against the level one, below the 0.99 asked for.
            cam.transform.rotation = MathX.Euler(20, cameraYaw, 0); // pitched down, as a chase camera is
            walker.cameraTransform = cam.transform;
        }
        host.Runtime.Input.SetAxisOverride("Vertical", 1f);
        // The first second lets the walker turn and reach its pace, so the second one measures
        // steady walking: 1 s at 4 m/s is 4 m.
        host.Run(1);
        var p0 = go.transform.position;
        host.Run(1);
        var moved = go.transform.position - p0;
        Assert.InRange(moved.Length(), 3.8f, 4.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(dirX, 0, dirZ)) > 0.99f);
        Assert.True(Vector3.Dot(go.transform.forward, new Vector3(dirX, 0, dirZ)) > 0.99f);
        Assert.True(walker.IsMoving);
        Assert.InRange(walker.Speed01, 0.95f, 1f);

        // Null removes the override, which counts as letting go of the key.
        host.Runtime.Input.SetAxisOverride("Vertical", null);
        host.Run(0.5);
        Assert.False(walker.IsMoving);
        Assert.Equal(0f, walker.Speed01);
    }

    /// <summary>
    /// At a constant 120° per second the turns would be 12°, 36°, 84° and 240°. The upper bounds of
    /// the first three lie below that, so they fail if the ramp is missing.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0f, 5f)]    // a tap: a small turn
    [InlineData(0.3, 10f, 30f)]
    [InlineData(0.7, 55f, 80f)]  // a held key eases in to its full rate
    [InlineData(2.0, 210f, 240f)]
    public void A_walker_with_a_turn_ramp_eases_into_its_turn_and_stops_soon_after_the_key(double held, float least, float most)
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("Player").AddComponent<CharacterWalker>();
        walker.turnRate = 120f;
        walker.turnRamp = KeyRamp.WalkTurn;
        var input = host.Runtime.Input;
        // Takes the yaw from the forward vector: 0 along +Z and positive toward +X.
        float Yaw() => MathF.Atan2(walker.transform.forward.X, walker.transform.forward.Z) * MathX.Rad2Deg;
        host.Step();
        input.SetKey(KeyCode.D, true);
        host.Run(held);
        input.SetKey(KeyCode.D, false);
        // Gives the turn time to die away after the key is released, so the angle read next is
        // final.
        host.Run(0.25);
        float turned = MathX.WrapAngle(Yaw());
        // The longest case passes 180° and wraps: a turn of 225° reads as -135, and adding 360
        // restores it.
        if (turned < 0f) turned += 360f;
        Assert.InRange(turned, least, most);
        host.Run(0.5);
        Assert.Equal(turned, MathX.WrapAngle(Yaw()) < 0f ? MathX.WrapAngle(Yaw()) + 360f : MathX.WrapAngle(Yaw()), 2); // stopped
    }

    [Fact]
    public void A_turning_walker_turns_with_the_sideways_input_walks_where_it_faces_and_steps_back_without_turning_round()
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("Player").AddComponent<CharacterWalker>();
        walker.turnRate = 150f;
        var cam = new GameObject("Cam").AddComponent<ChaseCamera>();
        cam.distance = 7f; cam.height = 3.2f; cam.rotationDamping = 8f;
        cam.target = walker.transform;
        var input = host.Runtime.Input;
        float YawOf(Vector3 f) => MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;

        input.SetAxisOverride("Horizontal", -1f);
        // 150° per second for 0.6 s is a 90° turn to the left.
        host.Run(0.6);
        Assert.InRange(YawOf(walker.transform.forward), -92f, -85f);
        Assert.True(walker.transform.position.Length() < 0.01f, "turning on the spot walks nowhere");

        input.SetAxisOverride("Horizontal", null);
        input.SetAxisOverride("Vertical", 1f);
        host.Run(1);
        var walked = walker.transform.position;
        Assert.InRange(walked.Length(), 3.5f, 4.3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), walker.transform.forward) > 0.999f);
        // the camera has come round behind: forward is into the screen
        Assert.True(Vector3.Dot(Vector3.Normalize(MathX.Flat(cam.transform.forward)), walker.transform.forward) > 0.97f);

        input.SetAxisOverride("Vertical", -1f);
        var before = walker.transform.position;
        float yaw = YawOf(walker.transform.forward);
        host.Run(1);
        var back = walker.transform.position - before;
        // Stepping back is slower than walking forward, which covers 3.5 to 4.3 m in the same
        // time.
        Assert.InRange(back.Length(), 1.5f, 2.6f);
        Assert.True(Vector3.Dot(Vector3.Normalize(back), walker.transform.forward) < -0.999f);
        // The yaw has to stay as it was: if the body turned to face its motion, the camera would
        // swing round after it.
        Assert.Equal(yaw, YawOf(walker.transform.forward), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(MathX.Flat(cam.transform.forward)), walker.transform.forward) > 0.97f, "walking back turned the view");
    }

    [Fact]
    public void A_wall_stops_the_walker_and_it_slides_along_when_walking_at_an_angle()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.3f));
        var walker = new GameObject("Player").AddComponent<CharacterWalker>();
        walker.useInputAxes = false;
        walker.moveInput = new Vector2(0, 1);
        host.Run(3);
        // Where the centre rests when the body touches: the wall's near face at 2.85 less the
        // walker's radius.
        var limit = 3f - 0.15f - walker.radius;
        Assert.InRange(walker.transform.position.Z, limit - 0.02f, limit + 0.001f);
        // The input still points into the wall, so IsMoving follows the actual motion and not the
        // wish to move.
        Assert.False(walker.IsMoving);

        // The wall takes away the Z part of the motion and leaves the X part, so the walker must
        // get well along it without sinking in.
        walker.moveInput = new Vector2(1, 1);
        host.Run(1);
        Assert.True(walker.transform.position.X > 2f);
        Assert.True(walker.transform.position.Z <= limit + 0.001f);
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 50)]
    public void At_a_frame_rate_that_does_not_divide_the_step_the_walker_moves_evenly_and_stays_out_of_walls(double frame)
    {
        using var host = new HeadlessHost(frame);
        PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 6), new Vector3(20, 3, 0.3f));
        var walker = new GameObject("Player").AddComponent<CharacterWalker>();
        walker.useInputAxes = false;
        walker.moveInput = new Vector2(0, 1);
        // Lets the walker reach its pace before the strides are measured.
        host.Run(0.5);
        var last = walker.transform.position;
        float limit = 6f - 0.15f - walker.radius;
        for (int f = 0; f < (int)(2 / frame); f++)
        {
            host.Step();
            var now = walker.transform.position;
            // Checked on every frame, because a position shown between physics steps could lie
            // inside the wall even when the steps themselves stop short of it.
            Assert.True(now.Z <= limit + 0.001f, $"into the wall at frame {f}: {now.Z}");
            // The last 0.3 m is left out, since the stride shrinks where the wall stops the
            // walker.
            if (now.Z < limit - 0.3f) // walking freely: every frame shows about the same stride
                Assert.InRange(Vector3.Distance(now, last) / (float)frame, walker.walkSpeed * 0.9f, walker.walkSpeed * 1.1f);
            last = now;
        }
        Assert.InRange(walker.transform.position.Z, limit - 0.02f, limit + 0.001f);
    }

    [Fact]
    public void What_a_mover_touches_is_the_wall_it_was_stopped_by_and_the_volume_it_stands_in_never_the_ground()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        // Its top is 0.2 m up and its front edge is at z = -0.15, so a walker at the origin
        // overlaps it from the start.
        PhysicsFixtures.Box("Kerb", new Vector3(0, 0.1f, -0.3f), new Vector3(4, 0.2f, 0.3f));
        PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.3f));
        // Spans z from 0.6 to 4.6: clear of the starting point, but around the place where the
        // wall stops the walker.
        PhysicsFixtures.Box("Zone", new Vector3(0, 1, 2.6f), new Vector3(4, 2, 4), trigger: true);
        PhysicsFixtures.Box("FarWall", new Vector3(0, 1.5f, 40), new Vector3(20, 3, 0.3f));
        var go = new GameObject("Player");
        var body = new GameObject("Body", go.transform);
        // A trigger on the walker's own child, which must not be reported as something it touches.
        var own = body.AddComponent<BoxCollider>();
        own.isTrigger = true;
        own.center = new Vector3(0, 0.9f, 0);
        var walker = go.AddComponent<CharacterWalker>();
        walker.useInputAxes = false;
        var touched = new List<GameObject>();

        host.Step(2);
        host.Runtime.Physics.Touching(go, touched);
        Assert.Empty(touched); // standing on the ground, half on a kerb

        walker.moveInput = new Vector2(0, 1);
        host.Run(2);
        host.Runtime.Physics.Touching(go, touched);
        // Sorted by name, since the order of the touches isn't part of the rule.
        Assert.Equal(new[] { "Wall", "Zone" }, touched.Select(t => t.name).OrderBy(n => n));

        walker.moveInput = new Vector2(0, -1);
        host.Run(2.5);
        // The list still holds two entries from the call before, so the empty result also shows
        // that Touching clears what it is given.
        host.Runtime.Physics.Touching(go, touched);
        Assert.Empty(touched);
    }
}

/// <summary>
/// An agent plans its corners when SetDestination is called and walks them as the host steps;
/// hasPath turns false on arrival, which is what these tests wait for.
/// </summary>
[Collection("Engine")]
public sealed class MoverNavAgentTests
{
    [Fact]
    public void Reaches_a_destination_behind_a_wall_by_walking_round_it()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(300, 0.1f, 300));
        var wall = PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 5), new Vector3(16, 3, 0.4f));
        var agent = new GameObject("Medic").AddComponent<NavAgent>();
        agent.speed = 3.5f;
        host.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 10)));
        Assert.True(agent.hasPath);
        Assert.True(agent.corners.Count >= 2);
        // The wall reaches x = ±8 at z = 5, so each leg past its end is at least √(8² + 5²), about
        // 9.4 m. That makes almost 19 m in all, against 10 m straight through.
        Assert.True(agent.remainingDistance > 18f); // around, not straight through

        float widest = 0f;
        bool arrived = host.RunUntil(() =>
        {
            var p = agent.transform.position;
            widest = MathF.Max(widest, MathF.Abs(p.X));
            // Tested at a height of 1 m because a point at the agent's feet would lie on the edge
            // of the wall's box.
            Assert.False(wall.Contains(new Vector3(p.X, 1f, p.Z)));
            return !agent.hasPath;
        }, 20);
        Assert.True(arrived);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, 10)) < 0.1f);
        // Shows that the agent really went past the end of the wall, which is 8 m out.
        Assert.True(widest > 8f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance < 0.1f);
    }

    [Fact]
    public void A_wall_built_after_the_first_plan_is_walked_around()
    {
        using var host = new HeadlessHost();
        var agent = new GameObject("Medic").AddComponent<NavAgent>();
        host.Step();
        agent.SetDestination(new Vector3(0, 0, 12));
        // The list leaves out the starting point, so a straight walk has the destination as its
        // one corner.
        Assert.Single(agent.corners); // open ground: straight there
        // Drops the old path so that the same destination is planned afresh; a destination close
        // to the current one may otherwise keep its path.
        agent.ResetPath();

        PhysicsFixtures.Box("NewWall", new Vector3(0, 1.5f, 6), new Vector3(10, 3, 0.4f));
        host.Step();
        agent.SetDestination(new Vector3(0, 0, 12));
        Assert.True(agent.corners.Count >= 2);
        Assert.True(host.RunUntil(() => !agent.hasPath, 20));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, 12)) < 0.1f);
    }

    [Fact]
    public void A_destination_nudged_within_a_cell_keeps_the_path_and_walking_allocates_nothing()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 5), new Vector3(16, 3, 0.4f));
        var agent = new GameObject("Medic").AddComponent<NavAgent>();
        // Slow enough that the agent is still on its way when the allocation is measured.
        agent.speed = 1f;
        host.Step();
        agent.SetDestination(new Vector3(0, 0, 10));
        var firstCorner = agent.corners[0];
        int count = agent.corners.Count;
        host.Step(30);
        agent.SetDestination(new Vector3(0.2f, 0, 10.1f));
        Assert.Equal(count, agent.corners.Count);
        // The path keeps its shape while its last corner moves to the new point. Y is set to 0
        // because the agent may place the corner at another height.
        Assert.Equal(new Vector3(0.2f, 0, 10.1f), agent.corners[^1] with { Y = 0 });

        // The agent's own step (and the physics step) make no garbage once a path exists.
        agent.FixedUpdate();
        // Run once before measuring, so that one-time costs of the first call don't count.
        host.Runtime.Physics.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the two steps directly, which leaves whatever else a host frame allocates out of
        // the count.
        for (int i = 0; i < 120; i++) { agent.FixedUpdate(); host.Runtime.Physics.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the agent was walking throughout; an agent that had arrived would make the zero
        // meaningless.
        Assert.True(agent.hasPath);
        _ = firstCorner;
    }
}

/// <summary>
/// The camera takes its place from distance, height and the target's heading, and aims at a point
/// lookHeight above the target.
/// </summary>
[Collection("Engine")]
public sealed class MoverChaseCameraTests
{
    [Fact]
    public void Snaps_behind_on_enable_then_follows_smoothly_and_ends_behind_the_turned_truck()
    {
        using var host = new HeadlessHost();
        var truckGo = new GameObject("Truck");
        var truck = truckGo.AddComponent<VehicleController>();
        truck.useInputAxes = false;
        var camGo = new GameObject("Cam");
        // Far from the target on purpose, so that a camera easing in from here would miss the
        // first-frame check by a wide margin.
        camGo.transform.position = new Vector3(300, 50, -300);
        var cam = camGo.AddComponent<ChaseCamera>();
        cam.target = truckGo.transform;
        host.Step();
        // First frame: at rest behind and above, not swooping in from afar.
        Assert.True(Vector3.Distance(camGo.transform.position, new Vector3(0, 4.5f, -9f)) < 0.01f);

        // A sudden jump of the target is followed, not copied.
        truckGo.transform.position = new Vector3(0, 0, 30);
        host.Step();
        float lag = Vector3.Distance(camGo.transform.position, new Vector3(0, 4.5f, 21f));
        // The camera's place has jumped 30 m ahead, so a lag above 20 m means it covered less than
        // 10 m in that frame.
        Assert.True(lag > 20f, $"lag {lag}");

        truck.throttle = 0.6f;
        truck.steer = 0.5f;
        host.Run(3);
        truck.steer = 0f;
        // Driving straight gives the damping time to bring the camera back behind the turned
        // truck.
        host.Run(4);
        var t = truckGo.transform;
        var rel = camGo.transform.position - t.position;
        Assert.True(Vector3.Dot(MathX.Flat(rel), t.forward) < -7f, $"camera not behind: {rel}");
        Assert.InRange(rel.Y, 4f, 5f);
        Assert.True(Vector3.Dot(camGo.transform.forward, Vector3.Normalize(t.position + Vector3.UnitY * cam.lookHeight - camGo.transform.position)) > 0.999f);
    }

    [Fact]
    public void Looks_through_a_tree_crown_fading_it_keeps_out_of_one_it_would_stand_in_and_the_crowns_block_no_one()
    {
        using var host = new HeadlessHost();
        var crowns = new GameObject("Crowns").AddComponent<ViewObstacles>();
        crowns.Add(new Vector3(0, 2.2f, -2.5f), 1f);  // between the walker and its camera
        crowns.Add(new Vector3(0, 1.2f, 0f), 3f);     // one the walker stands in: not in the way
        var player = new GameObject("Player");
        var walker = player.AddComponent<CharacterWalker>();
        var camGo = new GameObject("Cam");
        var view = camGo.AddComponent<Camera>();
        var cam = camGo.AddComponent<ChaseCamera>();
        cam.distance = 5f; cam.height = 2.5f;
        cam.target = player.transform;
        // Enough frames for the fade to finish, as the amount is expected to be almost 1.
        host.Step(20);
        var look = player.transform.position + Vector3.UnitY * cam.lookHeight;
        // The unobstructed distance from camera to look point: 5 m back and the height difference
        // as the two sides of a right triangle. The camera must keep it, because a crown in
        // between is faded and not avoided.
        float full = MathF.Sqrt(5f * 5f + (2.5f - cam.lookHeight) * (2.5f - cam.lookHeight));
        Assert.Equal(full, Vector3.Distance(cam.transform.position, look), 1);
        Assert.Equal(1, view.seeThroughCount);
        var region = view.seeThrough[0];
        Assert.True(region.amount > 0.99f);
        Assert.True(region.min.Z < -2.5f && region.max.Z > -2.5f && region.min.Y < 2.2f && region.max.Y > 2.2f);

        // A crown where the camera would stand: it keeps out of it (in front of it, or past it).
        crowns.Add(new Vector3(0, 2.5f, -5f), 1f);
        // One frame has to be enough: the camera must not pass through the crown while easing out
        // of it.
        host.Step();
        float off = Vector3.Distance(cam.transform.position, new Vector3(0, 2.5f, -5f));
        Assert.True(off > 1.3f, $"the camera stands in a crown, {off} m from its centre");

        crowns.gameObject.SetActive(false);
        host.Run(2);
        Assert.Equal(full, Vector3.Distance(cam.transform.position, look), 1);
        Assert.Equal(0, view.seeThroughCount); // faded back in

        crowns.gameObject.SetActive(true);
        host.Runtime.Input.SetAxisOverride("Vertical", -1f); // walk back through the crowns' place
        host.Run(2);
        // Past the crown at z = -2.5, so crowns affect the view but not movement.
        Assert.True(player.transform.position.Z < -4f, $"the walker was stopped at {player.transform.position}");
        _ = walker;
    }

    [Fact]
    public void A_parked_vehicle_stops_the_walker_and_the_camera_stays_out_of_its_body()
    {
        using var host = new HeadlessHost();
        var parkedGo = new GameObject("Parked");
        parkedGo.transform.position = new Vector3(0, 0, -4.5f);
        parkedGo.transform.rotation = MathX.Euler(0, 90f, 0); // broadside behind the walker
        var parked = parkedGo.AddComponent<VehicleController>();
        parked.enabled = false; // parked: it never drives, but it is there
        var player = new GameObject("Player");
        var walker = player.AddComponent<CharacterWalker>();
        walker.useInputAxes = false;
        var cam = new GameObject("Cam").AddComponent<ChaseCamera>();
        cam.distance = 7f; cam.height = 3.2f;
        cam.target = player.transform;
        host.Step(5);
        // Turned by 90°, the vehicle lies across the walker's way, so its width and not its length
        // counts along Z.
        float bodyNear = -4.5f + parked.bodySize.X * 0.5f;
        // In front of it or over it, never in it.
        var p = cam.transform.position;
        Assert.True(p.Z > bodyNear || p.Y > parked.bodySize.Y + 0.3f, $"camera inside the parked body at {p}");

        walker.moveInput = new Vector2(0, -1); // world axes: walk back into it
        host.Run(2);
        // The walker comes to rest with its centre one radius from the vehicle's side.
        Assert.InRange(player.transform.position.Z, bodyNear + walker.radius - 0.02f, bodyNear + walker.radius + 0.05f);
        Assert.Equal(new Vector3(0, 0, -4.5f), parkedGo.transform.position);
    }

    [Fact]
    public void Pulls_in_when_a_wall_stands_behind_the_target()
    {
        using var host = new HeadlessHost();
        // The near face is at -3.8 and the camera would like to stand at z = -5, so without
        // pulling in it would be behind the wall.
        PhysicsFixtures.Box("Wall", new Vector3(0, 3, -4), new Vector3(20, 6, 0.4f));
        var player = new GameObject("Player");
        player.AddComponent<CharacterWalker>();
        player.AddComponent<SphereCollider>().center = new Vector3(0, 1, 0); // the target's own body never blocks the view
        var cam = new GameObject("Cam").AddComponent<ChaseCamera>();
        cam.distance = 5f; cam.height = 2.5f;
        cam.target = player.transform;
        host.Step(5);
        var p = cam.transform.position;
        Assert.True(p.Z > -4f + 0.2f, $"camera behind the wall at {p}");
        // Pulling in must not go so far that the camera ends up on top of its target.
        Assert.True(p.Z < -1f);
    }
}
