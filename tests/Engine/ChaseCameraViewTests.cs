/*
 * Places solids between a chase camera and its target and checks whether the camera fades them,
 * pulls in, or climbs over them. Each test builds a target at the origin and a camera through
 * CameraOn, which wants to rest behind it on the -Z side, and then steps the host so that the
 * camera can settle. The outcome is read from the camera's position and from the see-through
 * regions on the Camera component, where seeThroughCount tells how many entries of seeThrough are
 * in use. Expected limits are worked out from the sizes and centres of the boxes.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>What the chase camera does about the things between it and what it follows.</summary>
[Collection("Engine")]
public sealed class ChaseCameraViewTests
{
    /// <summary>
    /// Puts both components on one object, so the chase logic can hand its see-through regions to
    /// the Camera beside it. The caller gets both, one for the position and one for the regions.
    /// </summary>
    private static (ChaseCamera chase, Camera view) CameraOn(Transform target, float distance, float height, float lookHeight)
    {
        var go = new GameObject("Cam");
        var view = go.AddComponent<Camera>();
        var chase = go.AddComponent<ChaseCamera>();
        chase.distance = distance; chase.height = height; chase.lookHeight = lookHeight;
        chase.target = target;
        return (chase, view);
    }

    /// <summary>
    /// Width alone does not decide: the hedge and the wall are both 8 m wide, but the 1.3 m high
    /// hedge is faded and the 4 m high wall pulls the camera in.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 6f, 0.3f, false)]  // a lamp post: looked through
    [InlineData(0.5f, 3f, 0.5f, false)]  // a tree trunk
    [InlineData(8f, 1.3f, 0.8f, false)]  // a hedge
    [InlineData(8f, 4f, 0.3f, true)]     // a wall: pulled in before
    [InlineData(4.2f, 1.5f, 1.9f, true)] // a parked car, side on
    public void Thin_things_between_it_and_the_walker_are_faded_and_solids_pull_it_in(float sizeX, float sizeY, float sizeZ, bool pullsIn)
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("Player").AddComponent<CharacterWalker>();
        // a low line, 1.4 m up at the walker and 1.0 m at the camera, so even the hedge is in the way
        var (chase, view) = CameraOn(walker.transform, 6f, 1.0f, 1.4f);
        // Lifting the centre by half the height stands the box on the ground. At z = -3 it is
        // halfway between the walker and the camera's resting place at z = -6.
        PhysicsFixtures.Box("Thing", new Vector3(0, sizeY * 0.5f, -3f), new Vector3(sizeX, sizeY, sizeZ));
        host.Step(30);
        var pivot = walker.transform.position + Vector3.UnitY * 1.4f;
        float out_ = Vector3.Distance(chase.transform.position, pivot);
        if (pullsIn)
        {
            // Either the camera is on the walker's side of the near face, or it is above the top.
            // For the wall the near face is at -3 + 0.15 = -2.85, for the car at -3 + 0.95 =
            // -2.05.
            Assert.True(chase.transform.position.Z > -3f + sizeZ * 0.5f || chase.transform.position.Y > sizeY, $"behind the solid at {chase.transform.position}");
            Assert.Equal(0, view.seeThroughCount);
        }
        else
        {
            // The comparison rounds to whole metres. The true distance is the root of 6² + 0.4²,
            // about 6.01, because the camera sits 0.4 m below the pivot.
            Assert.Equal(6f, out_, 0);
            Assert.Equal(1, view.seeThroughCount);
            var r = view.seeThrough[0];
            Assert.Equal(1f, r.amount, 3);
            // The region has to span the thing in depth and reach its top, but start above y = 0
            // so that the ground under it is not faded.
            Assert.True(r.min.Z < -3f && r.max.Z > -3f && r.min.Y > 0f && r.max.Y >= sizeY, $"region {r.min} {r.max}");
            Assert.True(view.seeThroughDepth <= out_ + 1e-3f); // nothing beyond the walker fades
        }
    }

    [Fact]
    public void With_a_wall_close_behind_the_truck_the_camera_rises_clear_of_its_body_and_the_wall_instead_of_standing_in_them()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck").AddComponent<VehicleController>();
        // Without input axes the truck stays where it is, and the fixed limits below hold for the
        // whole test.
        truck.useInputAxes = false;
        PhysicsFixtures.Box("Wall", new Vector3(0, 3f, -4.6f), new Vector3(20, 6, 0.4f)); // 1.4 m behind the tail
        var (chase, _) = CameraOn(truck.transform, 11f, 4.6f, 1.5f);
        // Half width, full height and half length, since the truck's origin is at ground level in
        // the middle of its body.
        var box = new Vector3(truck.bodySize.X * 0.5f, truck.bodySize.Y, truck.bodySize.Z * 0.5f);
        host.Step(10);
        // Sixty frames are checked one by one, so a camera that drifts or jumps between two places
        // is caught, not just a bad final position.
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            var p = chase.transform.position;
            bool inBody = MathF.Abs(p.X) < box.X + 0.3f && p.Y < box.Y + 0.3f && MathF.Abs(p.Z) < box.Z + 0.3f;
            Assert.False(inBody, $"the camera stands in the truck at {p}");
            // The wall's front face is at -4.6 + 0.2 = -4.4 and its top at 6. With 0.3 m of
            // clearance the camera must be in front of -4.1 or higher than 6.3.
            Assert.True(p.Z > -4.4f + 0.3f || p.Y > 6.3f, $"the camera is in or behind the wall at {p}");
        }
        // it still looks at the truck from behind, with nothing solid between
        var pivot = new Vector3(0, 1.5f, 0);
        var line = pivot - chase.transform.position;
        // A dot product above 0.1 still allows a view about 84 degrees off the truck's heading, so
        // a steep look down passes but a look from the front does not.
        Assert.True(Vector3.Dot(chase.transform.forward, Vector3.UnitZ) > 0.1f);
        // The truck is left out of the ray, as its own body would otherwise count as an obstacle.
        // Stopping 0.1 m short keeps the end point itself out of the test.
        Assert.False(host.Runtime.Physics.Raycast(chase.transform.position, line, line.Length() - 0.1f, out _, false, truck.gameObject));
    }

    [Fact]
    public void After_a_hit_that_throws_the_view_in_it_is_back_in_its_place_within_a_second()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck").AddComponent<VehicleController>();
        truck.useInputAxes = false;
        var (chase, _) = CameraOn(truck.transform, 11f, 4.6f, 1.5f);
        host.Step(5);
        var rest = chase.transform.position;
        // a van parked across the camera's line for a moment, as after a bump into it
        var van = PhysicsFixtures.Box("Van", new Vector3(0, 2.5f, -7f), new Vector3(6, 5, 2.5f));
        host.Step(3);
        // This must hold for the rest to mean anything: a camera that never left its place would
        // trivially be back in it.
        Assert.True(Vector3.Distance(chase.transform.position, rest) > 2f, "the camera did not come in before the van");
        // Switching the object off takes the van out of the way at once, so the second that
        // follows measures the camera's return alone.
        van.gameObject.SetActive(false);
        host.Run(1);
        Assert.True(Vector3.Distance(chase.transform.position, rest) < 0.5f, $"still {Vector3.Distance(chase.transform.position, rest):0.00} m off after a second");
    }

    [Fact]
    public void Under_a_bay_roof_with_the_wall_close_behind_the_camera_stands_over_the_roof_and_fades_it()
    {
        using var host = new HeadlessHost();
        var van = new GameObject("Ambulance").AddComponent<VehicleController>();
        van.useInputAxes = false;
        // The length of 6.4 m puts the tail at z = -3.2, the figure used in the position check
        // below.
        van.bodySize = new Vector3(2.4f, 2.9f, 6.4f);
        // the bay: a wall 2.9 m behind the tail, a 0.35 m roof slab over the whole bay on posts
        PhysicsFixtures.Box("Wall", new Vector3(0, 8f, -6.6f), new Vector3(20, 16, 1f));
        var roof = PhysicsFixtures.Box("BayRoof", new Vector3(0, 4.475f, 0.3f), new Vector3(8.4f, 0.35f, 12.8f));
        var (chase, view) = CameraOn(van.transform, 10f, 3.6f, 0.9f);
        chase.lookAhead = 8f;
        host.Step(30);
        var p = chase.transform.position;
        // The slab is centred at 4.475 and 0.35 thick, so it reaches from 4.3 to 4.65. The camera
        // must clear its top by 0.3 m.
        Assert.True(p.Y > 4.65f + 0.3f, $"the camera is squashed under the roof at {p}");
        // The wall's front face is at -6.6 + 0.5 = -6.1, which leaves the stretch from -5.8 to
        // -3.2 for the camera, though its set distance of 10 would put it beyond the wall.
        Assert.True(p.Z < -3.2f && p.Z > -6.1f + 0.3f, $"the camera is not behind the tail, short of the wall, at {p}");
        bool faded = false;
        // The regions are searched because the test does not rely on which entry belongs to the
        // roof. The match must cover the slab's full thickness.
        for (int i = 0; i < view.seeThroughCount; i++)
            faded |= view.seeThrough[i].amount > 0.9f && view.seeThrough[i].min.Y < 4.3f && view.seeThrough[i].max.Y > 4.65f;
        Assert.True(faded, "the roof between the camera and the ambulance is not faded");
    }

    [Fact]
    public void A_crown_whose_leaves_the_camera_stands_in_is_faded_though_the_view_line_misses_its_core()
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("Player").AddComponent<CharacterWalker>();
        var (chase, view) = CameraOn(walker.transform, 6f, 1.0f, 1.4f);
        // the camera rests at (0, 1, -6): just outside this crown's sphere, among the leaves drawn round it
        var tree = new GameObject("Tree").AddComponent<ViewObstacles>();
        // The camera is the root of 1.3² + 0.5², about 1.39 m, from this centre, so it is roughly
        // 0.2 m outside the 1.2 m sphere. The crown also lies behind the eye, away from the line
        // to the walker.
        tree.Add(new Vector3(1.3f, 1.0f, -6.5f), 1.2f);
        host.Step(30);
        var eye = chase.transform.position;
        // The crown must not push the camera: it stays at its full distance and the leaves give
        // way instead.
        Assert.Equal(-6f, eye.Z, 1);
        Assert.True(view.seeThroughCount >= 1, "the crown round the camera is not faded");
        var r = view.seeThrough[0];
        Assert.True(r.amount > 0.9f && r.min.X < eye.X && r.max.X > eye.X && r.min.Z < eye.Z && r.max.Z > eye.Z, $"region {r.min} {r.max}, eye {eye}");
    }
}
