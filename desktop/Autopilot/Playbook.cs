using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;

namespace Responder.Desktop.Autopilot;

/// <summary>How one scripted play of a level ended.</summary>
/// <param name="TimeLeft">the level clock when the level-complete panel came up</param>
/// <param name="TotalTime">the level's whole time</param>
/// <param name="GameSeconds">clock seconds the play covered, opening included</param>
public readonly record struct LevelRun(int Level, bool Completed, float TimeLeft, float TotalTime, double GameSeconds);

/// <summary>
/// What a player does to win each level, played by a <see cref="ScriptedPlayer"/> from the moment
/// the level's "GamePlay" scene is built (opening cut-scene included). The tests' playthroughs and
/// the benchmark run the same plays.
/// </summary>
public static class Playbook
{
    public const int Levels = 10;

    /// <summary>The truck and ambulance models a level is played with (level 7 takes the second ambulance).</summary>
    public static (int truck, int ambulance) VehiclesFor(int level) => level == 7 ? (0, 1) : (0, 0);

    /// <summary>Plays <paramref name="level"/> to its level-complete panel; throws <see cref="AutopilotException"/> when a step fails.</summary>
    public static LevelRun Play(ScriptedPlayer p, int level)
    {
        double start = p.Host.Clock.Now;
        p.SkipOpening();
        switch (level)
        {
            case 1: Level1(p); break;
            case 2: CrashLevel(p, 2, new Vector3(-60f, 0f, -15f)); break;
            case 3: CrashLevel(p, 3, new Vector3(60f, 0f, -15f)); break;
            case 4: CrashLevel(p, 4, new Vector3(0f, 0f, 45f)); break;
            case 5: Level5(p); break;
            case 6: Level6(p); break;
            case 7: Level7(p); break;
            case 8: Level8(p); break;
            case 9: Level9(p); break;
            case 10: Level10(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1 to 10");
        }
        float total = H.GameLevels[level - 1].Time;
        p.Say($"level {level} complete with {p.TimeLeft} s of {total} left");
        return new LevelRun(level, Completed, p.TimeLeft, total, p.Host.Clock.Now - start);
    }

    /// <summary>From the level's start to the driver's seat of its vehicle (fire levels the truck, the rest the ambulance).</summary>
    public static void Board(ScriptedPlayer p, int level)
    {
        p.SkipOpening();
        if (level <= 5) BoardTruck(p);
        else BoardAmbulance(p);
    }

    private static GamePlayHandler H => GamePlayHandler.instance;
    private static bool Completed => UIManager.Instance.LevelCompletePannel.activeSelf;
    private static readonly Vector3 Finish = TownLayout.HospitalFinishCenter with { Y = 0f };

    private static GameObject[] FiresOf(int level) => H.GameLevels[level - 1].Fires;

    private static void UntilComplete(ScriptedPlayer p, double seconds, string what = "the level-complete panel") =>
        p.Until(() => Completed, seconds, what);

    // ---- fire levels ----------------------------------------------------------------------------------

    /// <summary>Walks up to the parked truck and gets in.</summary>
    private static void BoardTruck(ScriptedPlayer p)
    {
        var truck = GameObject.Find("DummyFireTruck") ?? GameObject.Find("DummyFireTruck2");
        p.Check(truck != null, "no fire truck is parked anywhere");
        p.WalkTo(truck.transform.position, 1f, 30, () => p.CanPress("FireFighterPlayerToCar"));
        p.Press("FireFighterPlayerToCar");
        p.Check(p.Vehicle != null, "not driving after getting into the truck");
    }

    /// <summary>Into the outfit at the station's locker.</summary>
    private static void Level1(ScriptedPlayer p)
    {
        p.WalkTo(TownLayout.LockerSpot.Position, 0.8f, 30, () => p.CanPress("ChangeCharacter"));
        p.Press("ChangeCharacter");
        UntilComplete(p, 10);
    }

    /// <summary>A crash level: into the truck, to the stop in front of the wrecks, hose down every fire.</summary>
    private static void CrashLevel(ScriptedPlayer p, int level, Vector3 stop)
    {
        BoardTruck(p);
        p.DriveTo(stop);
        p.Press("ActiveWaterHouseController");
        p.HoseDown(FiresOf(level));
        UntilComplete(p, 30);
    }

    /// <summary>The building fires, then the rescue of the trapped person through the opened doors.</summary>
    private static void Level5(ScriptedPlayer p)
    {
        BoardTruck(p);
        p.DriveTo(new Vector3(72f, 0f, 57.5f), via: new Vector3(0f, 0f, 60f));
        p.Press("ActiveWaterHouseController");
        p.HoseDown(FiresOf(5));
        p.Until(() => oneTimeDoorOpen.instance.Opened, 20, "the doors opening");
        p.Check(!Completed, "level 5 ended before the rescue");
        p.Press("Deactivate1stHose");
        p.Press("Exit FireCarButton");
        var door = TownLayout.RescueDoorway;
        p.WalkTo(new Vector3(door.X, 0f, door.Z + 6f), new Vector3(door.X, 0f, door.Z + 1.5f));
        p.WalkTo(TownLayout.RescueReachPoint, 0.5f, 20, () => p.CanPress("OnNextLevel") || EnemyScript.Instance.currentState != EnemyStates.Idle);
        UntilComplete(p, 12, "the level-complete panel after the rescue");
    }

    // ---- hospital levels ------------------------------------------------------------------------------

    private static void Board(ScriptedPlayer p, string parked, string button)
    {
        var car = GameObject.Find(parked);
        p.Check(car != null, parked + " is not standing anywhere");
        p.WalkTo(car.transform.position, 1f, 30, () => p.CanPress(button));
        p.Press(button);
        p.Check(p.Vehicle != null, "not driving after pressing " + button);
    }

    private static void BoardAmbulance(ScriptedPlayer p) =>
        Board(p, GameObject.Find("DummyAmbulanceTruck") != null ? "DummyAmbulanceTruck" : "DummyAmbulanceTruck2", "HospitalPlayerToCar");

    /// <summary>Drives to the patient, gets out, walks up to them and waits for the loading.</summary>
    private static void PickUp(ScriptedPlayer p, PatientSite site, string exitButton = "Exit Hospital Button")
    {
        p.DriveTo(site.AmbulanceStop.Position);
        p.Press(exitButton);
        var log = p.Host.Log;
        long mark = log.NextIndex;
        p.WalkTo(site.Patient.Position, 0.3f, 30, () => log.Contains("Enter finishing line player", mark));
        p.Say("at the patient");
        p.Wait(1.5);
    }

    /// <summary>The patient in the park loaded.</summary>
    private static void Level6(ScriptedPlayer p)
    {
        BoardAmbulance(p);
        PickUp(p, TownLayout.ParkPatient);
        UntilComplete(p, 6);
    }

    /// <summary>The café's patient taken to the hospital's finish line.</summary>
    private static void Level7(ScriptedPlayer p)
    {
        BoardAmbulance(p);
        PickUp(p, TownLayout.CafePatient);
        BoardAmbulance(p);
        p.DriveTo(Finish, stop: () => Completed);
        p.Check(GameObject.Find("PlayerHospitalCar2") == null, "the ambulance should be gone at the finish");
    }

    /// <summary>The avenue's patient aboard and across the finish line.</summary>
    private static void Level8(ScriptedPlayer p)
    {
        BoardAmbulance(p);
        PickUp(p, TownLayout.AvenuePatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the patient aboard");
        p.DriveTo(Finish, stop: () => Completed);
    }

    /// <summary>Two deliveries: the square's patient, then the garden's.</summary>
    private static void Level9(ScriptedPlayer p)
    {
        BoardAmbulance(p);
        PickUp(p, TownLayout.SquarePatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the first patient aboard");
        p.DriveTo(Finish, stop: () => !H.finishingCheck);
        p.Wait(2.5);
        p.Check(!Completed, "level 9 ended after one delivery");
        PickUp(p, TownLayout.GardenPatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the second patient aboard");
        p.DriveTo(Finish, stop: () => Completed);
    }

    /// <summary>One delivery by ambulance, then one by fire truck.</summary>
    private static void Level10(ScriptedPlayer p)
    {
        BoardAmbulance(p);
        PickUp(p, TownLayout.GasStationPatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the first patient aboard");
        p.DriveTo(Finish, stop: () => !H.finishingCheck);
        p.Until(() => p.Walker != null && p.Walker.name == "FireFitgherPlayer Instance", 5, "going on on foot");
        Board(p, "DummyFireTruck", "FireFighterPlayerToCar");
        PickUp(p, TownLayout.SchoolPatient, "Exit FireCarButton");
        Board(p, "DummyFireTruck", "FireFighterPlayerToCar");
        p.Until(() => H.finishingCheck, 5, "the second patient aboard");
        p.DriveTo(Finish, stop: () => Completed);
    }
}
