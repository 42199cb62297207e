/*
 * Checks the staged crashes of levels 2, 3 and 4: when they happen, where the wrecks, explosions
 * and fires appear, and what is hidden again afterwards. The moving vehicles are swapped for wreck
 * objects at the crash, so a test waits for a wreck to become active and then compares its place
 * with the vehicle it replaced. Times are game time counted from the moment StartLevel returns,
 * and the opening is not skipped. The last two tests cover a pause before the crash and levels
 * without one.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MechanicsAccidentTests
{
    /// <summary>
    /// Searches the scene on each read, so it can only be used once a level has been started; the
    /// longer tests keep the result in a local.
    /// </summary>
    private static MakeAccident Accident => Component.FindObjectOfType<MakeAccident>()!;

    /// <summary>Runs frame by frame until the wreck shows; returns the game time since the level began.</summary>
    private static double RunToCrash(GameFixture f, GameObject wreck, double start)
    {
        Assert.True(f.RunUntil(() => wreck.activeSelf, 12), "no crash");
        return f.GameTime - start;
    }

    /// <summary>
    /// Positions may differ by less than a millimetre, which leaves room for float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void Level2_the_car_crashes_at_6_7_s_and_its_fire_starts_a_second_later_at_height_2()
    {
        using var f = MechanicsFixture.StartLevel(2);
        double start = f.GameTime;
        var a = Accident;
        Assert.True(a.Level2car.activeSelf);
        var from = a.Level2car.transform.position;
        f.Run(3);
        Assert.True(Vector3.Distance(from, a.Level2car.transform.position) > 3f, "the car should be driving in");
        // The 3 seconds already run are included because the time is counted from start: the crash
        // comes about 3.7 seconds after this call begins.
        Assert.InRange(RunToCrash(f, a.Level2DummyCars, start), 6.68, 6.75);
        var wreck = a.Level2DummyCars.transform.position;
        Near(a.Level2car.transform.position, wreck);
        Assert.False(a.Level2car.activeSelf);
        Assert.True(a.Explosion2.activeSelf);
        // The explosion takes X and Z from the wreck but a fixed height of 2, whatever the wreck's
        // own height.
        Near(new Vector3(wreck.X, 2f, wreck.Z), a.Explosion2.transform.position);
        Assert.False(a.Level2Fire.activeSelf);

        // The two runs bracket the one-second delay: no fire after 0.95 s, fire after 1.05 s.
        f.Run(0.95);
        Assert.False(a.Level2Fire.activeSelf);
        f.Run(0.1);
        Assert.True(a.Level2Fire.activeSelf);
        Near(new Vector3(wreck.X, 2f, wreck.Z), a.Level2Fire.transform.position);
        Assert.True(a.Level2DummyCars2.activeSelf);
        Assert.False(a.Level2DummyCars.activeSelf);
        Assert.False(a.Explosion2.activeSelf);
    }

    [Fact]
    public void Level3_both_vehicles_crash_at_5_s_with_two_explosions_for_a_second()
    {
        using var f = MechanicsFixture.StartLevel(3);
        double start = f.GameTime;
        var a = Accident;
        Assert.InRange(RunToCrash(f, a.Level3DummyCars, start), 4.98, 5.05);
        // The vehicles are already inactive here, but their transforms still hold the place where
        // they were hit.
        var car = a.Level3car.transform.position;
        var truck = a.Level3Truck.transform.position;
        Near(car, a.Level3DummyCars.transform.position);
        Near(truck, a.Level3DummyTruck.transform.position);
        // The first explosion mixes both vehicles: X and Z of the car with the height of the
        // truck. The second does the reverse, with offsets added to X and height.
        Near(new Vector3(car.X, truck.Y, car.Z), a.Explosion3.transform.position);
        Near(new Vector3(truck.X + 2.9775f, car.Y + 0.913f, truck.Z), a.Explosion3D2nd.transform.position);
        Assert.True(a.Explosion3.activeSelf && a.Explosion3D2nd.activeSelf);
        Assert.True(a.Level3Fire1.activeSelf && a.Level3Fire2.activeSelf);
        Near(a.Level3Fire1Pos.position, a.Level3Fire1.transform.position);
        Assert.False(a.Level3car.activeSelf || a.Level3Truck.activeSelf);
        f.Run(1.05);
        Assert.False(a.Explosion3.activeSelf || a.Explosion3D2nd.activeSelf);
    }

    [Fact]
    public void Level4_three_vehicles_pile_up_at_5_s()
    {
        using var f = MechanicsFixture.StartLevel(4);
        double start = f.GameTime;
        var a = Accident;
        Assert.InRange(RunToCrash(f, a.Level4VanDummy, start), 4.98, 5.05);
        var car2 = a.Level4car2.transform.position;
        // Car 2 is the reference for the explosion, while the dummies are each compared with their
        // own vehicle.
        Near(new Vector3(car2.X - 2.46f, car2.Y + 0.818f, car2.Z), a.Explosion4.transform.position);
        Near(a.Level4car1.transform.position, a.Level4car1Dummy.transform.position);
        Near(a.Level4Van.transform.position, a.Level4VanDummy.transform.position);
        foreach (var fire in new[] { a.Level4Fire1, a.Level4Fire2, a.Level4Fire3 }) Assert.True(fire.activeSelf);
        Near(a.Level4Fire3Pos.position, a.Level4Fire3.transform.position);
        f.Run(1.05);
        Assert.False(a.Explosion4.activeSelf);
    }

    [Fact]
    public void A_pause_delays_the_crash_by_its_length()
    {
        using var f = MechanicsFixture.StartLevel(3);
        var a = Accident;
        f.Run(2);
        // With the time scale at 0 the 5 seconds run below must not count. 2 s before and 2.9 s
        // after make 4.9 s, just short of the crash at 5 s; the last 0.2 s passes it.
        f.Runtime.Time.timeScale = 0f;
        f.Run(4);
        Assert.False(a.Level3DummyCars.activeSelf);
        var held = a.Level3car.transform.position;
        f.Run(1);
        Assert.Equal(held, a.Level3car.transform.position); // the cars stand still too
        f.Runtime.Time.timeScale = 1f;
        f.Run(2.9);
        Assert.False(a.Level3DummyCars.activeSelf);
        f.Run(0.2);
        Assert.True(a.Level3DummyCars.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    public void Other_levels_have_no_accident(int level)
    {
        using var f = MechanicsFixture.StartLevel(level);
        // 8 seconds is longer than the latest crash time, about 6.7 s in level 2, so an accident
        // would have shown by now.
        f.Run(8);
        Assert.True(f.LogHas("Not Accident in this level"));
        Assert.False(Accident.Level2car.activeInHierarchy || Accident.Level3car.activeInHierarchy || Accident.Level4car1.activeInHierarchy);
    }
}
