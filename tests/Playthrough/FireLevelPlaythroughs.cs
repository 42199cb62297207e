using Xunit.Abstractions;
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using Responder.Tests.Game;

namespace Responder.Tests.Playthrough;

[Collection("Engine")]
public sealed class FireLevelPlaythroughs
{
    private readonly ITestOutputHelper _out;
    public FireLevelPlaythroughs(ITestOutputHelper output) { _out = output; }

    private static GameObject[] FiresOf(int level) => GamePlayHandler.instance.GameLevels[level - 1].Fires;

    private static bool Completed => UIManager.Instance.LevelCompletePannel.activeSelf;

    /// <summary>Walks up to the parked truck and gets in.</summary>
    private static void BoardTruck(ScriptedPlayer p)
    {
        var truck = GameObject.Find("DummyFireTruck") ?? GameObject.Find("DummyFireTruck2");
        p.WalkTo(truck.transform.position, 1f, 30, () => p.CanPress("FireFighterPlayerToCar"));
        p.Press("FireFighterPlayerToCar");
        Assert.NotNull(p.Vehicle);
    }

    private void AssertThirdLeft(ScriptedPlayer p, int level)
    {
        float total = GamePlayHandler.instance.GameLevels[level - 1].Time;
        p.Say($"level {level} complete with {p.TimeLeft} s of {total} left");
        Assert.True(p.TimeLeft >= total / 3f, $"only {p.TimeLeft} of {total} s left");
    }

    /// <summary>A crash level: into the truck, to the stop in front of the wrecks, hose down every fire.</summary>
    private void PlayCrashLevel(int level, Vector3 stop)
    {
        using var f = MechanicsFixture.StartLevel(level);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardTruck(p);
        p.DriveTo(stop);
        p.Press("ActiveWaterHouseController");
        p.HoseDown(FiresOf(level));
        p.Until(() => Completed, 30, "the level-complete panel");
        AssertThirdLeft(p, level);
    }

    [Fact]
    public void Level2_is_won_by_putting_out_the_crash_fires() => PlayCrashLevel(2, new Vector3(-60f, 0f, -15f));

    [Fact]
    public void Level3_is_won_by_putting_out_the_crash_fires() => PlayCrashLevel(3, new Vector3(60f, 0f, -15f));

    [Fact]
    public void Level4_is_won_by_putting_out_the_crash_fires() => PlayCrashLevel(4, new Vector3(0f, 0f, 45f));

    [Fact]
    public void Level1_is_won_by_changing_into_the_outfit()
    {
        using var f = MechanicsFixture.StartLevel(1);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        p.WalkTo(TownLayout.LockerSpot.Position, 0.8f, 30, () => p.CanPress("ChangeCharacter"));
        p.Press("ChangeCharacter");
        p.Until(() => Completed, 10, "the level-complete panel");
        AssertThirdLeft(p, 1);
    }

    [Fact]
    public void Level5_is_won_by_the_rescue_after_the_fires()
    {
        using var f = MechanicsFixture.StartLevel(5);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardTruck(p);
        p.DriveTo(new Vector3(72f, 0f, 57.5f));
        p.Press("ActiveWaterHouseController");
        p.HoseDown(FiresOf(5));
        p.Until(() => oneTimeDoorOpen.instance.Opened, 20, "the doors opening");
        Assert.False(Completed);
        p.Press("Deactivate1stHose");
        p.Press("Exit FireCarButton");
        var door = TownLayout.RescueDoorway;
        p.WalkTo(new Vector3(door.X, 0f, door.Z + 6f), new Vector3(door.X, 0f, door.Z + 1.5f));
        p.WalkTo(TownLayout.RescueReachPoint, 0.5f, 20, () => p.CanPress("OnNextLevel") || EnemyScript.Instance.currentState != EnemyStates.Idle);
        p.Until(() => Completed, 12, "the level-complete panel after the rescue");
        AssertThirdLeft(p, 5);
    }
}
