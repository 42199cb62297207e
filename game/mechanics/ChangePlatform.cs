#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Switches the player between walking and the two kinds of vehicle (fire truck, ambulance), with
/// their cameras, control overlays and music, and enters hose mode. Records whether the player
/// sits in a vehicle (<see cref="InCar"/>) or is on foot (<see cref="IsPlayer"/>).
/// </summary>
public class ChangePlatform : Component
{
    /// <summary>Drivable fire truck, model 0 (carries the vehicle controller).</summary>
    public GameObject PlayerFireFighterCar;
    /// <summary>Parked fire truck, model 0.</summary>
    public GameObject DummyFireTruck;
    /// <summary>Where the fire fighter stands after leaving fire truck 0.</summary>
    public Transform PlayerFireFighterPosition;
    public GameObject PlayerFireFighterCar2;
    public GameObject DummyFireTruck2;
    public Transform PlayerFireFighter2Position;
    /// <summary>The walking fire fighter.</summary>
    public GameObject FireFighterPlayer;
    public GameObject EnterFireCarButton;
    /// <summary>Named "Exit FireCarButton".</summary>
    public GameObject ExitFireCarButton;
    /// <summary>Enters hose mode.</summary>
    public GameObject WaterHoseButton;
    public GameObject PlayerHospitalCar;
    public GameObject DummyAmbulanceTruck;
    public Transform PlayerHospitalPosition;
    public GameObject PlayerHospitalCar2;
    public GameObject DummyAmbulanceTruck2;
    public Transform PlayerHospital2Position;
    /// <summary>The walking paramedic.</summary>
    public GameObject HospitalPlayer;
    public GameObject EnterHospitalCarButton;
    /// <summary>Named "Exit Hospital Button".</summary>
    public GameObject ExitHospitalCarButton;
    /// <summary>Vehicle user interface, shown on entering.</summary>
    public GameObject CarCanvs;
    /// <summary>Driving camera.</summary>
    public GameObject CarCam;
    /// <summary>On-foot user interface; its canvas is switched.</summary>
    public GameObject PlayerCanvs;
    /// <summary>On-foot camera.</summary>
    public GameObject PlayerCam;
    /// <summary>Activated whenever the player leaves a vehicle, deactivated in hose mode.</summary>
    public GameObject player3rdperson;
    public GameObject CarMainPanal;
    public GameObject CarWaterHosepanal;
    public GameObject waterhose, waterhoseCam, waterhoseButton;
    /// <summary>The player sits in a vehicle.</summary>
    public bool InCar;
    /// <summary>The player is on foot (the state every level starts in).</summary>
    public bool IsPlayer = true;
    public GameObject DeactivateButton, waterhose2, waterhoseCam2, waterhose2Button, DeactivateButton2;

    /// <summary>The switching component of the level in play.</summary>
    public static ChangePlatform instance;

    static ChangePlatform() => Runtime.RegisterStaticReset(() => instance = null);

    private static GameManager Gm => GameManager.instance;

    public override void Awake()
    {
        // One switcher per gameplay scene. It is not kept across scene changes: everything it refers
        // to belongs to its scene, and a restart or the next level builds a fresh one with fresh flags.
        InstanceSlot.ClaimOrDestroy(ref instance, this);
    }

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    public override void Start()
    {
        if (Gm != null && Gm.LevelSelected <= 5) DummyAmbulanceTruck?.SetActive(false);
    }

    private static void Canvas(GameObject overlay, bool on) => PanelTweens.SetCanvas(overlay, on);
    private static void Set(GameObject go, bool on) => go?.SetActive(on);
    private static SoundManager Sound => SoundManager.Instance;
    private static AudioClipsSource Clips => AudioClipsSource.Instance;

    /// <summary>Gets the fire fighter into the fire truck of the selected model.</summary>
    public void FireFighterPlayerToCar()
    {
        var who = CarChange.instance != null ? CarChange.instance.PlayerName : null;
        if (who != "FireFitgherPlayer Instance" && who != "FireFitgherPlayer") return;
        Sound.Play();
        Sound.PlayBackgroundMusic(Clips?.FireTruckSiren);
        var h = GamePlayHandler.instance;
        Canvas(h.CarControlUi, true);
        Canvas(h.PlayerControlUi, false);
        InCar = true;
        IsPlayer = false;
        Set(WaterHoseButton, true);
        Debug.Log("PLAYER Name " + who);
        Set(ExitFireCarButton, true);
        Set(FireFighterPlayer, false);
        Canvas(PlayerCanvs, false);
        Set(CarCanvs, true);
        Set(CarCam, true);
        Set(PlayerCam, false);
        int sel = Gm.TruckSelection;
        if (sel == 1) { Set(PlayerFireFighterCar2, true); Set(DummyFireTruck2, false); }
        else if (sel == 0) { Set(PlayerFireFighterCar, true); Set(DummyFireTruck, false); }
        Set(EnterFireCarButton, false);
    }

    /// <summary>Gets the paramedic into the ambulance of the selected model.</summary>
    public void HospitalPlayerToCar()
    {
        var who = CarChange.instance != null ? CarChange.instance.PlayerName : null;
        if (who != "HospitalPlayer Instance") return;
        Set(WaterHoseButton, false);
        var h = GamePlayHandler.instance;
        Canvas(h.CarControlUi, true);
        Canvas(h.PlayerControlUi, false);
        InCar = true;
        IsPlayer = false;
        Debug.Log("PLAYER Name " + who);
        Set(ExitHospitalCarButton, true);
        Set(HospitalPlayer, false);
        Canvas(PlayerCanvs, false);
        Set(CarCanvs, true);
        int sel = Gm.HospitalTruckSelection;
        if (sel == 1 && PlayerHospitalCar2 != null && DummyAmbulanceTruck2 != null)
        {
            var d = DummyAmbulanceTruck2.transform;
            PlayerHospitalCar2.transform.SetPositionAndRotation(d.position + new System.Numerics.Vector3(0f, 1f, 0f), d.rotation);
        }
        else if (sel == 0 && PlayerHospitalCar != null && DummyAmbulanceTruck != null)
        {
            var d = DummyAmbulanceTruck.transform;
            PlayerHospitalCar.transform.SetPositionAndRotation(d.position, d.rotation);
        }
        Set(CarCam, true);
        Set(PlayerCam, false);
        if (sel == 1) { Set(DummyAmbulanceTruck2, false); Set(PlayerHospitalCar2, true); }
        else if (sel == 0) { Set(DummyAmbulanceTruck, false); Set(PlayerHospitalCar, true); }
        Set(EnterHospitalCarButton, false);
    }

    /// <summary>One model of a kind of vehicle as getting out sees it; <c>Lift</c> raises the parked twin over the drivable one's place.</summary>
    private readonly record struct Seat(GameObject Drivable, GameObject Parked, Transform WalkerPlace, float Lift);

    /// <summary>
    /// A kind of vehicle as getting out sees it: the exit button (it must carry its own name), whether
    /// the hose button goes with it, which model the player chose, the walker and the two models.
    /// </summary>
    private readonly record struct Ride(GameObject Exit, string ExitName, bool HasHose, System.Func<GameManager, int> Selected,
        GameObject Walker, Seat First, Seat Second);

    /// <summary>Gets the fire fighter out: the parked truck takes the drivable one's place.</summary>
    public void FireCarToPlayer() => GetOut(new Ride(ExitFireCarButton, "Exit FireCarButton", true, static gm => gm.TruckSelection, FireFighterPlayer,
        new Seat(PlayerFireFighterCar, DummyFireTruck, PlayerFireFighterPosition, 0f),
        new Seat(PlayerFireFighterCar2, DummyFireTruck2, PlayerFireFighter2Position, 0f)));

    /// <summary>Gets the paramedic out: the parked ambulance takes the drivable one's place.</summary>
    public void HospitalCarToPlayer() => GetOut(new Ride(ExitHospitalCarButton, "Exit Hospital Button", false, static gm => gm.HospitalTruckSelection, HospitalPlayer,
        new Seat(PlayerHospitalCar, DummyAmbulanceTruck, PlayerHospitalPosition, 0f),
        // The heavy ambulance's drivable model rides a metre higher than its parked one.
        new Seat(PlayerHospitalCar2, DummyAmbulanceTruck2, PlayerHospital2Position, -1f)));

    private void GetOut(in Ride ride)
    {
        if (ride.Exit == null || ride.Exit.name != ride.ExitName) return;
        Sound.Play();
        Sound.PlayBackgroundMusic(Clips?.GamePlayClip);
        var h = GamePlayHandler.instance;
        Canvas(h.CarControlUi, false);
        Canvas(h.PlayerControlUi, true);
        InCar = false;
        IsPlayer = true;
        if (ride.HasHose) Set(WaterHoseButton, false);
        Set(player3rdperson, true);
        Set(ride.Exit, false);
        int sel = ride.Selected(Gm);
        if (sel == 0) LeaveVehicle(ride.First, ride.Walker);
        else if (sel == 1) LeaveVehicle(ride.Second, ride.Walker);
        Set(PlayerCam, true);
        Canvas(PlayerCanvs, true);
        Set(ride.Walker, true);
    }

    private void LeaveVehicle(in Seat seat, GameObject walker)
    {
        if (seat.Drivable == null || seat.Parked == null) return;
        var d = seat.Drivable.transform;
        seat.Parked.transform.SetPositionAndRotation(d.position + new System.Numerics.Vector3(0f, seat.Lift, 0f), d.rotation);
        seat.Drivable.SetActive(false);
        Set(CarMainPanal, false);
        Set(CarCam, false);
        seat.Parked.SetActive(true);
        if (walker != null && seat.WalkerPlace != null) walker.transform.SetPositionAndRotation(seat.WalkerPlace.position, seat.WalkerPlace.rotation);
    }

    /// <summary>Enters hose mode with the hose of the selected fire truck.</summary>
    public void ActiveWaterHouseController()
    {
        Set(DeactivateButton, true);
        Set(player3rdperson, false);
        Set(CarMainPanal, false);
        Set(CarWaterHosepanal, true);
        int sel = Gm.TruckSelection;
        if (sel == 0)
        {
            Set(DeactivateButton2, false);
            Set(DeactivateButton, true);
            Set(waterhoseCam, true);
            Set(CarCam, false);
            var hose = waterhose?.GetComponent<WaterHoseController>();
            if (hose != null) hose.enabled = true;
            var car = PlayerFireFighterCar?.GetComponent<VehicleController>();
            if (car != null) car.enabled = false;
            Set(waterhoseButton, true);
            Set(waterhose2Button, false);
        }
        else if (sel == 1)
        {
            Set(DeactivateButton, false);
            Set(DeactivateButton2, true);
            Set(waterhoseCam2, true);
            Set(CarCam, false);
            var hose = waterhose2?.GetComponent<WaterHose2Controller>();
            if (hose != null) hose.enabled = true;
            var car = PlayerFireFighterCar2?.GetComponent<VehicleController>();
            if (car != null) car.enabled = false;
            Set(waterhoseButton, false);
            Set(waterhose2Button, true);
        }
    }
}
