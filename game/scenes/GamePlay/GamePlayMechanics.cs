using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The mechanics part of the "GamePlay" scene, as a scene editor would have saved it: the drivable
/// twins of the parked vehicles with their controllers, cameras and hoses, the walking characters,
/// the get-in and changing volumes, fires, accident scenes, pick-up points, the finish line, the
/// rescue of level 5, doors, shutters, the target markers and every button binding.
/// </summary>
public static partial class GamePlayMechanics
{
    /// <summary>Drivable vehicle object names: fire trucks 0 and 1, ambulances 0 and 1.</summary>
    public static readonly string[] DrivableNames = { "PlayerFireFighterCar", "PlayerFireFighterCar2", "PlayerHospitalCar", "PlayerHospitalCar2" };

    /// <summary>What the mechanics need from the rest of the scene (<c>Build</c> fills it before any step reads it).</summary>
    private sealed class Scene
    {
        public GamePlayHandler Handler = null!;
        public UIManager Ui = null!;
        public int Level;
        public Transform World = null!, Root = null!;
        public Image Fade = null!;
        public GameObject[] Players = null!, Parked = null!;
        public GameObject[] Drivable = new GameObject[4];
        public VehicleRig[] Rigs = new VehicleRig[4];
        public GameObject CarCam = null!;
        public Transform FindDeep(string name) => World.FindDeep(name)!;
        public Button? Button(string name) => (Handler.PlayerControlUi.transform.FindDeep(name) ?? Handler.CarControlUi.transform.FindDeep(name))?.gameObject.GetComponent<Button>();
    }

    /// <summary>
    /// Adds the mechanics to a built gameplay scene whose level controller and in-level UI have
    /// every field filled. <paramref name="level"/> is the level being played.
    /// </summary>
    public static void Build(GamePlayHandler handler, UIManager ui, int level)
    {
        var s = new Scene
        {
            Handler = handler, Ui = ui, Level = level,
            World = handler.Player[0].transform.root,
            Fade = handler.letsFade.GetComponent<Image>()!,
            Players = handler.Player, Parked = handler.PlayerDummyCar,
        };
        s.Root = new GameObject("Mechanics", s.World).transform;

        Characters(s);
        Vehicles(s);
        var cp = Switching(s);
        Hoses(s, cp);
        Fires(s);
        Accidents(s);
        Patients(s);
        FinishLine(s);
        Rescue(s);
        Doors(s);
        Markers(s);
        Route(s);
        Extras(s);
    }

    // ---- characters ------------------------------------------------------------------------------

    private static void Characters(Scene s)
    {
        var cam = s.Handler.PlayerCam.transform;
        foreach (var p in s.Players)
        {
            if (p == null) continue;
            var walker = p.GetComponent<CharacterWalker>() ?? p.AddComponent<CharacterWalker>();
            walker.walkSpeed = 4.2f;
            walker.cameraTransform = cam;
            // A/D (or the stick sideways) turn the walker and the camera behind it; W walks into the screen.
            // The turn eases in and tops out at 120°/s, so a new player's tap turns a few degrees.
            walker.turnRate = 120f;
            walker.turnRamp = KeyRamp.WalkTurn;
            if (p.GetComponent<Collider>() == null)
            {
                var c = p.AddComponent<SphereCollider>();
                c.isTrigger = true;
                c.center = new Vector3(0f, 0.9f, 0f);
                c.radius = 0.45f;
            }
            Animate(p.transform, running: false);
            p.AddComponent<WalkAnimation>();
            p.AddComponent<controlAnimation>();
        }
    }

    /// <summary>Idle and walk (or run) motions for a blocky person built with a "Model" child.</summary>
    private static Animator Animate(Transform person, bool running)
    {
        var model = person.Find("Model");
        if (model == null || person.gameObject.GetComponent<Animator>() != null) return person.gameObject.GetComponent<Animator>()!;
        var anim = person.gameObject.AddComponent<Animator>();
        // the arms hang from the body ("Torso"), so they are found below it
        Transform L(string n) => model.FindDeep(n)!;
        anim.AddState("idle", new IdleMotion(L("Torso"), L("LeftArm"), L("RightArm")));
        IPoseMotion walk = running
            ? new RunMotion(L("LeftArm"), L("RightArm"), L("LeftLeg"), L("RightLeg"), 1f, L("Torso"))
            : new WalkMotion(L("LeftArm"), L("RightArm"), L("LeftLeg"), L("RightLeg"), 1f, L("Torso"));
        anim.AddState("walk", walk);
        anim.AddFloatTransition("idle", "Speed", 0.1f, true, "walk");
        anim.AddFloatTransition("walk", "Speed", 0.08f, false, "idle");
        return anim;
    }

    // ---- vehicles ------------------------------------------------------------------------------------

    private static void Vehicles(Scene s)
    {
        var parent = s.Parked[0].transform.parent;
        for (int k = 0; k < 4; k++)
        {
            var car = BuildDrivable(k, parent);
            var rig = car.GetComponent<VehicleRig>();
            car.SetActive(false);
            s.Drivable[k] = car;
            s.Rigs[k] = rig!;
            // A parked vehicle is in the way of walkers, vehicles and the cameras as a driven one is;
            // its controller stays off, so it never moves by itself.
            var (pmin, pmax) = Bounds(s.Parked[k].transform);
            var stand = s.Parked[k].AddComponent<VehicleController>();
            stand.useInputAxes = false;
            stand.bodySize = new Vector3(pmax.X - pmin.X, System.MathF.Min(3.2f, pmax.Y), pmax.Z - pmin.Z);
            stand.enabled = false;
            var twin = s.Parked[k].AddComponent<ParkedTwin>();
            twin.drivable = car;
            twin.offset = k == 3 ? new Vector3(0f, 1f, 0f) : Vector3.Zero;
            // A parked fire truck keeps its lights going; a parked ambulance waits dark.
            var parkedRig = s.Parked[k].GetComponent<VehicleRig>();
            if (parkedRig != null) parkedRig.beaconsOn = k < 2;
        }

        var cams = s.Handler.PlayerCam.transform.parent;
        var carCam = GamePlayCameras.Camera(cams!, "CarCam", 10f, "MainCamera");
        var chase = carCam.AddComponent<ChaseCamera>();
        chase.distance = 11f;
        chase.height = 4.6f;
        chase.lookHeight = 1.2f;
        chase.positionDamping = 4.5f;
        chase.rotationDamping = 3f;
        var aim = cams!.gameObject.AddComponent<ChaseActiveVehicle>();
        aim.chase = chase;
        aim.vehicles = s.Drivable;
        // The trucks are long and tall: further back and higher; the ambulances closer and lower.
        // Both look ahead of the cab, so the roof stays in the lower part of the picture.
        var truckView = new VehicleFraming(12f, 4.4f, 1.0f, 8f);
        var ambulanceView = new VehicleFraming(10f, 3.6f, 0.9f, 8f);
        aim.framing = new[] { truckView, truckView, ambulanceView, ambulanceView };
        s.CarCam = carCam;
        var shake = cams.gameObject.AddComponent<HitShake>();
        shake.chase = chase;
        shake.vehicles = s.Drivable;

        // Level 10 ends on foot as the fire fighter, who finds a fire truck at the hospital.
        if (s.Level == 10)
        {
            var spot = new TownSpot(TownLayout.HospitalReturnPoint.Position + new Vector3(-8f, 0f, 0f), 180f);
            for (int k = 0; k < 2; k++) spot.Apply(s.Parked[k].transform);
            new TownSpot(TownLayout.HospitalReturnPoint.Position + new Vector3(-4f, 0f, 4f), 180f).Apply(s.Players[1].transform);
        }
    }

    private static void Lower(Transform root, float by)
    {
        foreach (var child in root.Children)
            child.localPosition -= new Vector3(0f, by, 0f);
    }

    /// <summary>
    /// Drivable vehicle <paramref name="k"/> (fire trucks 0 and 1, ambulances 0 and 1) under
    /// <paramref name="parent"/>: its model, its controller tuned for that vehicle and the body
    /// trigger "Body", active. The level and the handling measurements build it the same way.
    /// </summary>
    public static GameObject BuildDrivable(int k, Transform? parent)
    {
        var car = k < 2 ? VehicleModels.BuildFireTruck(k, parent) : VehicleModels.BuildAmbulance(k - 2, parent);
        car.name = DrivableNames[k];
        car.tag = "Player";
        var rig = car.GetComponent<VehicleRig>()!;
        var (min, max) = Bounds(car.transform);
        var vc = car.AddComponent<VehicleController>();
        vc.bodySize = new Vector3(max.X - min.X, System.MathF.Min(3.2f, max.Y), max.Z - min.Z);
        vc.wheelRadius = rig.wheelRadius;
        var wheels = new List<Transform>(rig.wheels);
        vc.wheels = wheels.ToArray();
        vc.frontWheels = wheels.GetRange(0, System.Math.Min(rig.steeringWheels, wheels.Count)).ToArray();
        vc.wheelBase = System.MathF.Max(2.5f, (max.Z - min.Z) * 0.6f);
        // The keys already ramp the steering; the wheels follow that ramp instead of lagging it.
        vc.steerSpeed = 260f;
        if (k >= 2)
        {
            // Ambulances are lighter and quicker than the trucks.
            vc.maxSpeed = 26f;
            vc.acceleration = 7.5f;
            vc.maxSteerAngle = 38f;
            // Shorter than a truck, so the wheels must narrow further with speed: at full lock
            // near top speed it corners about as hard as the truck does (~1.8 g), not twice as hard.
            vc.highSpeedSteerAngle = 6f;
        }
        // The body collider that volumes recognise the vehicle by.
        var body = car.transform.Find("Body")!.gameObject;
        var box = body.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3((min.X + max.X) * 0.5f, 1.15f, (min.Z + max.Z) * 0.5f);
        box.size = new Vector3(max.X - min.X, 2.3f, max.Z - min.Z);
        if (k == 3)
        {
            Lower(car.transform, 1f); // this model's root rides 1 m above its parked twin
            vc.groundOffset = 1f;     // so its feet, not its root, decide what is low enough to drive over
            var shadow = car.GetComponent<ContactShadow>();
            if (shadow != null) shadow.offset.Y -= 1f;
        }
        AddSkidMarks(car, rig);
        return car;
    }

    /// <summary>Hard braking leaves streaks behind the wheels that do not steer.</summary>
    private static void AddSkidMarks(GameObject car, VehicleRig rig)
    {
        var toLocal = InverseOf(car.transform.localToWorldMatrix);
        var points = new List<Vector3>();
        for (int i = rig.steeringWheels; i < rig.wheels.Length; i++)
        {
            var w = rig.wheels[i];
            if (w == null) continue;
            var p = Vector3.Transform(w.position, toLocal);
            points.Add(new Vector3(p.X, p.Y - rig.wheelRadius, p.Z));
        }
        car.AddComponent<SkidMarks>().wheelPoints = points.ToArray();
    }

    /// <summary>Local bounds of a vehicle's meshes (root space).</summary>
    private static (Vector3 min, Vector3 max) Bounds(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || r.transform.parent == null) continue;
            var m = r.transform.localToWorldMatrix * InverseOf(root.localToWorldMatrix);
            foreach (var v in r.mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (new Vector3(-1.2f, 0f, -3f), new Vector3(1.2f, 2.6f, 3f));
        return (min, max);
    }

    private static Matrix4x4 InverseOf(Matrix4x4 m) { Matrix4x4.Invert(m, out var inv); return inv; }

    // ---- switching between on foot and the vehicles ------------------------------------------------------

    private static ChangePlatform Switching(Scene s)
    {
        var h = s.Handler;
        var cp = s.Ui.gameObject.GetComponent<ChangePlatform>() ?? s.Ui.gameObject.AddComponent<ChangePlatform>();
        cp.PlayerFireFighterCar = s.Drivable[0];
        cp.PlayerFireFighterCar2 = s.Drivable[1];
        cp.PlayerHospitalCar = s.Drivable[2];
        cp.PlayerHospitalCar2 = s.Drivable[3];
        cp.DummyFireTruck = s.Parked[0];
        cp.DummyFireTruck2 = s.Parked[1];
        cp.DummyAmbulanceTruck = s.Parked[2];
        cp.DummyAmbulanceTruck2 = s.Parked[3];
        cp.PlayerFireFighterPosition = s.Rigs[0].driverExit;
        cp.PlayerFireFighter2Position = s.Rigs[1].driverExit;
        cp.PlayerHospitalPosition = s.Rigs[2].driverExit;
        cp.PlayerHospital2Position = s.Rigs[3].driverExit;
        cp.FireFighterPlayer = s.Players[1];
        cp.HospitalPlayer = s.Players[2];
        cp.CarCanvs = h.CarControlUi;
        cp.CarCam = s.CarCam;
        cp.PlayerCanvs = h.PlayerControlUi;
        cp.PlayerCam = h.PlayerCam;
        // The on-foot camera rig stands for the third-person view that leaving a vehicle brings back.
        cp.player3rdperson = h.PlayerCam;
        cp.CarMainPanal = FindDeepUi(h.CarControlUi, "CarMainPanal");
        cp.CarWaterHosepanal = FindDeepUi(h.CarControlUi, "CarWaterHosepanal");

        cp.EnterFireCarButton = Bind(s, "FireFighterPlayerToCar", cp.FireFighterPlayerToCar);
        cp.EnterHospitalCarButton = Bind(s, "HospitalPlayerToCar", cp.HospitalPlayerToCar);
        cp.ExitFireCarButton = Bind(s, "Exit FireCarButton", cp.FireCarToPlayer);
        cp.ExitHospitalCarButton = Bind(s, "Exit Hospital Button", cp.HospitalCarToPlayer);
        cp.WaterHoseButton = Bind(s, "ActiveWaterHouseController", cp.ActiveWaterHouseController);
        // The driving panel is the vehicle interface that getting in shows; the exit and hose buttons
        // live on it, so hose mode (which hides it) leaves only the hose controls.
        if (cp.CarMainPanal != null)
        {
            cp.CarCanvs = cp.CarMainPanal;
            foreach (var b in new[] { cp.ExitFireCarButton, cp.ExitHospitalCarButton, cp.WaterHoseButton })
                b?.transform.SetParent(cp.CarMainPanal.transform, false);
        }

        // One get-in volume, kept around whichever parked vehicle shows (the newest volume is the one read).
        var volume = new GameObject("CarChange", s.Root);
        var vbox = volume.AddComponent<BoxCollider>();
        vbox.isTrigger = true;
        vbox.center = new Vector3(0f, 1.2f, 0f);
        vbox.size = new Vector3(8f, 2.4f, 11f);
        var cc = volume.AddComponent<CarChange>();
        cc.EnterFireCarButton = cp.EnterFireCarButton;
        cc.EnterHospitalCarButton = cp.EnterHospitalCarButton;
        volume.AddComponent<FollowParked>().parked = s.Parked;

        // Level 1: the changing volume at the lockers.
        var props = h.GameLevels[0].LevelsProps.transform;
        var lockers = new GameObject("ChangingClothes", props);
        lockers.transform.position = TownLayout.LockerSpot.Position;
        var lbox = lockers.AddComponent<BoxCollider>();
        lbox.isTrigger = true;
        lbox.center = new Vector3(0f, 1f, 0f);
        lbox.size = new Vector3(5f, 2f, 4f);
        var clothes = lockers.AddComponent<ChangingClothes>();
        clothes.letsFade = s.Fade;
        clothes.playerCanves = h.PlayerControlUi;
        clothes.FireFighterPlayer = s.Players[1];
        clothes.CasualPlayer = s.Players[0];
        clothes.changClothesbutton = Bind(s, "ChangeCharacter", clothes.ChangeCharacter);
        var outfit = s.FindDeep("Outfit");
        if (outfit != null) lockers.AddComponent<OutfitTaken>().outfit = outfit.gameObject;
        return cp;
    }

    private static GameObject? FindDeepUi(GameObject under, string name) => under.transform.FindDeep(name)?.gameObject;

    /// <summary>Binds a laid-out button to an operation; warns when the overlay lacks it.</summary>
    private static GameObject? Bind(Scene s, string name, System.Action? op)
    {
        var b = s.Button(name);
        if (b == null)
        {
            Debug.LogWarning("GamePlay: no button named \"" + name + "\" to bind");
            return null;
        }
        if (op != null) b.onClick.AddListener(op);
        return b.gameObject;
    }
}
