using System.Numerics;
using Responder.Desktop.Bench;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using Responder.Game.Scenes.GamePlay;
using Xunit.Abstractions;

namespace Responder.Tests.Game;

/// <summary>The drivable vehicles against the town's light objects and walls: the collision table and its budgets, and what a knock sounds and looks like.</summary>
[Collection("Engine")]
public sealed class HandlingTests
{
    private readonly ITestOutputHelper _out;
    public HandlingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Every_case_of_the_collision_table_keeps_its_speed_and_gets_free_in_budget()
    {
        var rows = HandlingTable.RunAll();
        foreach (var r in rows) _out.WriteLine($"{r.Case}: knocked over {r.KnockedOver}, kept {r.Kept:P0}, free after {r.FreeAfter:0.00} s");
        var over = rows.Select(HandlingTable.OverBudget).Where(m => m != null).ToList();
        Assert.True(over.Count == 0, string.Join("\n", over));
        // the table is what it says: light things give way at every speed, walls stop square hits and glance slanted ones
        Assert.All(rows.Where(r => r.Case.Obstacle != null), r => Assert.True(r.KnockedOver, r.Case + " was not knocked over"));
        Assert.All(rows.Where(r => r.Case.Obstacle == null && r.Case.Angle == 0f), r => Assert.True(r.Kept < 0.05f, r.Case + " did not stop"));
    }

    [Theory]
    [InlineData(3)] // the fire truck
    [InlineData(6)] // the ambulance
    public void A_minute_of_random_driving_in_the_town_is_hardly_ever_stuck(int level)
    {
        var d = RandomDrive.Run(level);
        _out.WriteLine(d.ToString());
        Assert.True(d.Distance > 150f, $"drove only {d.Distance:0} m");
        Assert.True(d.Stuck < RandomDrive.StuckBudget, $"stuck in {d.StuckSamples} of {d.Samples} samples");
    }

    [Fact]
    public void A_knock_plays_its_sound_and_puffs_dust_where_the_object_stood()
    {
        using var host = new HeadlessHost();
        var fx = StreetKnockEffects.Build(null);
        host.Step();
        var lamp = StreetObjects.Build(StreetObjectKind.LampPost, null, new Vector3(5f, 0f, 5f), 0f).GetComponent<Knockable>();
        lamp.KnockOver(Vector3.UnitZ);
        host.Step();
        Assert.Contains(host.Runtime.Audio.Events, e => e.Kind == "oneshot" && e.Clip == "KnockOver");
        var dust = fx.dust;
        Assert.NotNull(dust);
        Assert.True(dust.particleCount >= fx.puffCount / 2);
        Assert.True(Vector3.Distance(dust.transform.position, new Vector3(5f, 0.3f, 5f)) < 0.01f);

        Singleton<SoundManager>.Instance.EnableSounds = false; // sounds off: the dust still shows, nothing is heard
        int heard = host.Runtime.Audio.Events.Count(e => e.Clip == "KnockOver");
        StreetObjects.Build(StreetObjectKind.Bin, null, new Vector3(-5f, 0f, 5f), 0f).GetComponent<Knockable>().KnockOver(Vector3.UnitX);
        host.Step();
        Assert.Equal(heard, host.Runtime.Audio.Events.Count(e => e.Clip == "KnockOver"));
    }

    [Fact]
    public void The_ambulance_whose_root_rides_high_is_still_stopped_by_low_solids()
    {
        // Model 1's root is 1 m above its wheels; its feet, not its root, decide what it drives over.
        using var host = new HeadlessHost();
        var wall = new GameObject("GardenWall");
        wall.transform.position = new Vector3(0f, 0.6f, 6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 1.2f, 0.8f);
        var car = GamePlayMechanics.BuildDrivable(3, null);
        car.transform.position = new Vector3(0f, 1f, 0f);
        var vc = car.GetComponent<VehicleController>();
        vc.useInputAxes = false;
        vc.throttle = 0.5f;
        host.Run(3);
        Assert.True(vc.InContact);
        Assert.True(car.transform.position.Z + vc.bodySize.Z / 2 < 5.65f, $"drove into the wall: {car.transform.position}");
    }
}
