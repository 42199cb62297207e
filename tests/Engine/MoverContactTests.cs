using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>What a vehicle does in contact: light things give way, pinned vehicles get free, low steps never catch.</summary>
[Collection("Engine")]
public sealed class MoverContactTests
{
    private static VehicleController Truck(Vector3 pos, float yaw = 0f)
    {
        var go = new GameObject("Truck");
        go.transform.SetPositionAndRotation(pos, MathX.Euler(0, yaw, 0));
        var v = go.AddComponent<VehicleController>();
        v.useInputAxes = false;
        return v;
    }

    /// <summary>A post 0.3 m across, 3 m tall, standing at the origin, that a vehicle can knock over.</summary>
    private static Knockable Post(float mass = 250f)
    {
        var box = PhysicsFixtures.Box("Post", new Vector3(0, 0, 0), new Vector3(0.3f, 3f, 0.3f));
        box.center = new Vector3(0, 1.5f, 0);
        var k = box.gameObject.AddComponent<Knockable>();
        k.mass = mass;
        return k;
    }

    [Theory]
    [InlineData(6f, 0.05f)]    // a cone
    [InlineData(250f, 0.30f)]  // a lamp post
    [InlineData(2000f, 0.30f)] // heavier still: never more than a lamp post
    public void The_speed_share_lost_grows_with_mass_up_to_a_lamp_post(float mass, float share) =>
        Assert.Equal(share, Knockable.SpeedShareLost(mass), 2);

    [Fact]
    public void A_fast_hit_knocks_the_post_over_once_it_falls_away_and_stops_being_solid()
    {
        using var host = new HeadlessHost();
        var post = Post();
        int told = 0;
        host.Runtime.Physics.Knocked += k => { Assert.Same(post, k); told++; };
        var truck = Truck(new Vector3(0, 0, -10f));
        truck.SetSpeed(10f);
        truck.throttle = truck.drag * 10f / truck.acceleration; // cruising
        float before = 0f;
        for (int f = 0; f < 180 && !post.IsDown; f++) { before = truck.Speed; host.Step(); }
        Assert.True(post.IsDown);
        Assert.InRange(truck.Speed / before, 0.68f, 0.72f); // a lamp post takes 30%
        Assert.False(truck.Blocked);
        host.Run(2);
        Assert.Equal(1, told);
        Assert.True(post.transform.up.Z > 0.95f, $"not lying away from the truck: up {post.transform.up}");
        Assert.Equal(Vector3.Zero, post.transform.position); // turned about its base
        Assert.False(post.GetComponent<BoxCollider>().enabled);
        Assert.True(truck.transform.position.Z > 8f, "the truck drove on over it");
    }

    [Fact]
    public void A_slow_touch_is_held_and_only_a_steady_push_knocks_the_post_over()
    {
        using var host = new HeadlessHost();
        var post = Post();
        var truck = Truck(new Vector3(0, 0, -4f));
        truck.SetSpeed(2f);
        host.RunUntil(() => truck.Blocked, 2); // rolled up to it, pedal off: held, not knocked
        host.Run(1);
        Assert.False(post.IsDown);
        Assert.True(truck.transform.position.Z < -3f + 0.16f);

        truck.throttle = 0.5f;
        host.Run(0.5);
        Assert.False(post.IsDown);
        host.Run(0.6); // pushed for longer than its push time
        Assert.True(post.IsDown);
    }

    [Fact]
    public void Pinned_square_against_a_wall_the_truck_stays_unless_steered_and_reverse_frees_it_at_once()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Box("Wall", new Vector3(0, 2, 1), new Vector3(60, 4, 2));
        var truck = Truck(new Vector3(0, 0, -5f));
        truck.throttle = 1f;
        host.Run(2);
        Assert.True(truck.InContact, $"not against the wall: {truck.transform.position}");
        Assert.InRange(MathX.WrapAngle(truck.transform.eulerAngles.Y), -0.5f, 0.5f);
        Assert.True(MathF.Abs(truck.transform.position.X) < 0.05f);

        truck.throttle = -1f;
        float pressed = (float)host.Runtime.Time.time, freed = -1f;
        host.RunUntil(() => { if (!truck.Blocked && freed < 0f) freed = (float)host.Runtime.Time.time; return !truck.InContact; }, 2);
        Assert.InRange(freed - pressed, 0f, 0.1f);
        Assert.True(truck.Speed < -0.5f);

        truck.throttle = 1f; // back into it, then full lock: the body swings round and slides off along the wall
        host.Run(3);
        Assert.True(truck.InContact);
        truck.steer = 1f;
        host.Run(1.5);
        Assert.True(truck.transform.position.X > 1f, $"still pinned at {truck.transform.position}");
        Assert.True(truck.Velocity.Length() > 0.5f);
    }

    [Fact]
    public void A_hit_off_centre_on_a_post_slides_the_truck_round_it()
    {
        using var host = new HeadlessHost();
        var post = PhysicsFixtures.Box("Trunk", new Vector3(0.8f, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f)); // not knockable
        var truck = Truck(new Vector3(0, 0, -8f));
        truck.throttle = 0.6f;
        host.Run(6);
        Assert.True(truck.transform.position.Z > 4f, $"stopped at {truck.transform.position}");
        Assert.True(truck.transform.position.X < -1f); // went round on the side away from it
        _ = post;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_kerb_or_verge_a_quarter_metre_high_never_catches_a_vehicle(float yaw)
    {
        using var host = new HeadlessHost();
        // a kerb with a corner sticking out toward the vehicle's path
        PhysicsFixtures.Box("Kerb", new Vector3(0, 0.125f, 8f), new Vector3(20f, 0.25f, 0.3f));
        PhysicsFixtures.Box("KerbCorner", new Vector3(2f, 0.125f, 6f), new Vector3(0.3f, 0.25f, 4f));
        var truck = Truck(new Vector3(-2f, 0, 0), yaw);
        truck.SetSpeed(8f);
        truck.throttle = truck.drag * 8f / truck.acceleration;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            Assert.False(truck.Blocked, $"caught at frame {f}");
        }
        Assert.InRange(truck.Speed, 7.9f, 8.1f);
    }
}
