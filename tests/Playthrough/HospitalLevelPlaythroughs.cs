using System.Numerics;
using Xunit.Abstractions;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using Responder.Tests.Game;

namespace Responder.Tests.Playthrough;

[Collection("Engine")]
public sealed class HospitalLevelPlaythroughs
{
    private readonly ITestOutputHelper _out;
    public HospitalLevelPlaythroughs(ITestOutputHelper output) { _out = output; }

    private static bool Completed => UIManager.Instance.LevelCompletePannel.activeSelf;
    private static GamePlayHandler H => GamePlayHandler.instance;
    private static readonly Vector3 Finish = TownLayout.HospitalFinishCenter with { Y = 0f };

    private static void Board(ScriptedPlayer p, string parked, string button)
    {
        var car = GameObject.Find(parked);
        Assert.True(car != null, parked + " is not standing anywhere");
        p.WalkTo(car.transform.position, 1f, 30, () => p.CanPress(button));
        p.Press(button);
        Assert.NotNull(p.Vehicle);
    }

    private static void BoardAmbulance(ScriptedPlayer p) =>
        Board(p, GameObject.Find("DummyAmbulanceTruck") != null ? "DummyAmbulanceTruck" : "DummyAmbulanceTruck2", "HospitalPlayerToCar");

    /// <summary>Drives to the patient, gets out, walks up to them and waits for the loading.</summary>
    private static void PickUp(GameFixture f, ScriptedPlayer p, PatientSite site, string exitButton = "Exit Hospital Button")
    {
        p.DriveTo(site.AmbulanceStop.Position);
        p.Press(exitButton);
        long mark = f.LogMark();
        p.WalkTo(site.Patient.Position, 0.3f, 30, () => f.LogHas("Enter finishing line player", mark));
        p.Say("at the patient");
        p.Wait(1.5);
    }

    private void AssertThirdLeft(ScriptedPlayer p, int level)
    {
        float total = H.GameLevels[level - 1].Time;
        p.Say($"level {level} complete with {p.TimeLeft} s of {total} left");
        Assert.True(p.TimeLeft >= total / 3f, $"only {p.TimeLeft} of {total} s left");
    }

    [Fact]
    public void Level6_is_won_by_loading_the_patient()
    {
        using var f = MechanicsFixture.StartLevel(6);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardAmbulance(p);
        PickUp(f, p, TownLayout.ParkPatient);
        p.Until(() => Completed, 6, "the level-complete panel");
        AssertThirdLeft(p, 6);
    }

    [Fact]
    public void Level7_is_won_at_the_finish_line()
    {
        using var f = MechanicsFixture.StartLevel(7, ambulance: 1);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardAmbulance(p);
        PickUp(f, p, TownLayout.CafePatient);
        BoardAmbulance(p);
        p.DriveTo(Finish, stop: () => Completed);
        Assert.False(GameObject.Find("PlayerHospitalCar2") != null, "the ambulance should be gone");
        AssertThirdLeft(p, 7);
    }

    [Fact]
    public void Level8_is_won_at_the_finish_line_with_the_patient_aboard()
    {
        using var f = MechanicsFixture.StartLevel(8);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardAmbulance(p);
        PickUp(f, p, TownLayout.AvenuePatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the patient aboard");
        p.DriveTo(Finish, stop: () => Completed);
        AssertThirdLeft(p, 8);
    }

    [Fact]
    public void Level9_is_won_by_two_deliveries()
    {
        using var f = MechanicsFixture.StartLevel(9);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardAmbulance(p);
        PickUp(f, p, TownLayout.SquarePatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the first patient aboard");
        p.DriveTo(Finish, stop: () => !H.finishingCheck);
        p.Wait(2.5);
        Assert.False(Completed);
        PickUp(f, p, TownLayout.GardenPatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the second patient aboard");
        p.DriveTo(Finish, stop: () => Completed);
        AssertThirdLeft(p, 9);
    }

    [Fact]
    public void Level10_is_won_by_a_delivery_by_ambulance_and_one_by_fire_truck()
    {
        using var f = MechanicsFixture.StartLevel(10);
        var p = new ScriptedPlayer(f, _out);
        f.SkipOpening();
        BoardAmbulance(p);
        PickUp(f, p, TownLayout.GasStationPatient);
        BoardAmbulance(p);
        p.Until(() => H.finishingCheck, 5, "the first patient aboard");
        p.DriveTo(Finish, stop: () => !H.finishingCheck);
        p.Until(() => p.Walker != null && p.Walker.name == "FireFitgherPlayer Instance", 5, "going on on foot");
        Board(p, "DummyFireTruck", "FireFighterPlayerToCar");
        PickUp(f, p, TownLayout.SchoolPatient, "Exit FireCarButton");
        Board(p, "DummyFireTruck", "FireFighterPlayerToCar");
        p.Until(() => H.finishingCheck, 5, "the second patient aboard");
        p.DriveTo(Finish, stop: () => Completed);
        AssertThirdLeft(p, 10);
    }
}
