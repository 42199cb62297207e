/*
 * Covers two effects of driving: the skid marks a truck leaves on the ground, and the shake of the
 * chase camera. The skid tests drive a truck with throttle and handbrake set directly, then read
 * the pieces SkidMarks has laid, whose darkness depends on the time passed to Piece. The shake
 * test compares a shaken camera with an undisturbed twin on the same target, so the difference
 * between them is due to the shake.
 */
#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public sealed class GroundMarkTests
{
    /// <summary>
    /// The truck ignores the input axes, so the throttle and handbrake set by a test stay as they
    /// are. The two wheel points lie 1 m to either side and 2 m behind the origin, which gives the
    /// streak positions checked later.
    /// </summary>
    private static (VehicleController truck, SkidMarks marks) Truck()
    {
        var go = new GameObject("Truck");
        var v = go.AddComponent<VehicleController>();
        v.useInputAxes = false;
        var m = go.AddComponent<SkidMarks>();
        m.wheelPoints = new[] { new Vector3(-1f, 0f, -2f), new Vector3(1f, 0f, -2f) };
        return (v, m);
    }

    /// <summary>
    /// The greatest darkness among the pieces at the given time, or 0 when there are none. Pieces
    /// laid at different moments fade at different times, so the maximum follows the last ones to
    /// go.
    /// </summary>
    private static float Darkest(SkidMarks m, float now)
    {
        float a = 0f;
        for (int i = 0; i < m.Count; i++) a = MathF.Max(a, m.Piece(i, now, out _, out _));
        return a;
    }

    public enum Stop { Brake, Handbrake, Coast }

    [Theory]
    [InlineData(Stop.Brake, true)]
    [InlineData(Stop.Handbrake, true)]
    [InlineData(Stop.Coast, false)]
    public void Hard_braking_leaves_streaks_behind_the_wheels_that_hold_then_fade_to_nothing(Stop stop, bool marks)
    {
        using var host = new HeadlessHost();
        var (truck, skid) = Truck();
        truck.throttle = 1f;
        host.RunUntil(() => truck.Speed >= 14f, 10);
        Assert.Equal(0, skid.Count); // speeding up leaves nothing
        // Full negative throttle is the brake. The other two cases let go of the throttle, and the
        // handbrake alone tells them apart.
        truck.throttle = stop == Stop.Brake ? -1f : 0f;
        truck.handbrake = stop == Stop.Handbrake;
        // Coasting may not bring the truck to a halt within its 3 s, and need not: it only has to
        // slow without leaving marks.
        host.RunUntil(() => truck.Speed <= 0.5f, stop == Stop.Coast ? 3 : 4);
        if (!marks) { Assert.Equal(0, skid.Count); return; }

        Assert.True(skid.Count >= 8, $"only {skid.Count} pieces");
        // the streaks lie on the ground along the braking path, behind the truck's rear wheels
        float stoppedZ = truck.transform.position.Z;
        for (int i = 0; i < skid.Count; i++)
        {
            // Each piece runs forward from a to b, flat on the ground and in line with a wheel at
            // x = -1 or 1. None may lie ahead of the rear wheels, which stand 2 m behind the
            // truck's stopping point.
            skid.Piece(i, host.Runtime.Time.time, out var a, out var b);
            Assert.Equal(0f, a.Y, 3);
            Assert.True(MathF.Abs(MathF.Abs(a.X) - 1f) < 0.01f && b.Z > a.Z && b.Z <= stoppedZ - 2f + 0.01f);
        }
        float t0 = host.Runtime.Time.time;
        Assert.Equal(skid.strength, Darkest(skid, t0), 3);
        // One second before the hold time is over the marks must still be at full strength. The
        // next wait adds that second and half the fade, so about half the strength is expected,
        // and the last wait goes past the end.
        host.Run(skid.holdTime - 1f);
        Assert.Equal(skid.strength, Darkest(skid, host.Runtime.Time.time), 3);
        // the driver gets out: the marks stay on the road and fade on
        truck.gameObject.SetActive(false);
        // The ground layer has to keep the marks of a switched-off truck, otherwise they would
        // vanish as soon as the driver got out.
        Assert.Contains(skid, GroundLayer.Of(host.Runtime).Skids);
        host.Run(1f + skid.fadeTime * 0.5f);
        Assert.InRange(Darkest(skid, host.Runtime.Time.time), skid.strength * 0.3f, skid.strength * 0.75f);
        host.Run(skid.fadeTime * 0.5f + 0.2f);
        Assert.False(skid.AnyVisible(host.Runtime.Time.time));
        Assert.Equal(0f, Darkest(skid, host.Runtime.Time.time));
    }

    [Fact]
    public void A_truck_stopped_by_a_wall_leaves_no_skid()
    {
        using var host = new HeadlessHost();
        var (truck, skid) = Truck();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1.5f, 40f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 3f, 1f);
        truck.throttle = 1f;
        Assert.True(host.RunUntil(() => truck.Blocked, 10));
        // The throttle is still at full when the wall stops the truck, so the sudden loss of speed
        // alone must not count as braking. A few more frames give a late mark time to appear.
        host.Step(5);
        Assert.Equal(0, skid.Count);
    }

    [Fact]
    public void A_shake_turns_the_view_only_and_dies_away()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Target").transform;
        ChaseCamera Cam()
        {
            var go = new GameObject("Cam");
            go.AddComponent<Camera>();
            var c = go.AddComponent<ChaseCamera>();
            c.target = target;
            // With avoidance off, nothing but the shared target decides where the two cameras
            // stand, so their positions can be compared exactly.
            c.avoidSolids = false;
            return c;
        }
        var still = Cam();
        var shaken = Cam();
        host.Step(5);
        shaken.Shake(2f, 0.4f);
        shaken.Shake(0.5f); // a weaker jolt does not cut the stronger one short
        float most = 0f;
        // Twelve frames are 0.2 s, half of the strong jolt's 0.4 s, so the shake is still going on
        // throughout.
        for (int f = 0; f < 12; f++)
        {
            host.Step();
            Assert.Equal(still.transform.position, shaken.transform.position);
            // The angle between two rotations is twice the arc cosine of their dot product. The
            // absolute value is taken because a quaternion and its negative are the same rotation,
            // and the clamp keeps a rounded 1.0000001 from giving NaN.
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(still.transform.rotation, shaken.transform.rotation)), 0f, 1f)) * MathX.Rad2Deg;
            Assert.True(angle <= 2f * 1.25f);
            most = MathF.Max(most, angle);
        }
        Assert.True(most > 0.5f, $"the view turned at most {most}°");
        host.Run(0.5);
        Assert.Equal(0f, shaken.ShakeNow);
        // A dot product of 0.99999 is a difference of about half a degree, so the view is back
        // with its twin.
        Assert.True(MathF.Abs(Quaternion.Dot(still.transform.rotation, shaken.transform.rotation)) > 0.99999f);
    }
}
