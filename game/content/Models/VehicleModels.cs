/*
 * Builds four emergency vehicles out of code-made meshes and returns each as a tree of game
 * objects with a filled-in VehicleRig. The public methods clamp the model number and ask Blueprint
 * for a Plan, a flat list of parts made by one of four builder methods and kept in a locked
 * dictionary. Instantiate then walks that list in order, creates one object per part, hangs it
 * under its named parent and hands its transform or renderer to the rig according to its role.
 * Parents must therefore be listed before their children, and list order also fixes the order of
 * the rig's wheels, doors and beacons.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// The procedural vehicles of the game: two fire trucks and two ambulances, the same models on
/// the selection screens and in the levels. Each call builds a fresh object tree (root at ground
/// level, centred, facing +Z) with a <see cref="VehicleRig"/> on the root; the meshes behind it are
/// built once per process and shared.
/// </summary>
/// <remarks>
/// Children of every vehicle: "Body" (the painted shell), "Lamps" (head and tail lights),
/// "LightBar" with the beacons, "DoorLeft"/"DoorRight" (cab doors, hinged at the front edge),
/// "Wheels" with "WheelFL", "WheelFR", "WheelRL", "WheelRR" (and "WheelRL2"/"WheelRR2" on the
/// third axle or the twin rear tyres), "DriverExit" and "CameraTarget". Fire trucks add "Ladder",
/// "WaterCannon" and its "Nozzle"; ambulances add "RearDoorLeft"/"RearDoorRight", "Stretcher",
/// "PatientPoint" and "RearEntry".
/// </remarks>
public static class VehicleModels
{
    /// <summary>Display names of the two fire truck models.</summary>
    public static readonly string[] FireTruckNames = { "City Pumper", "Aerial Ladder" };
    /// <summary>Display names of the two ambulance models.</summary>
    public static readonly string[] AmbulanceNames = { "Rapid Response Van", "Heavy Rescue Ambulance" };

    /// <summary>Builds fire truck <paramref name="model"/> (0 or 1) under <paramref name="parent"/>.</summary>
    public static GameObject BuildFireTruck(int model, Transform? parent) =>
        Instantiate(Blueprint(VehicleKind.FireTruck, Math.Clamp(model, 0, 1)), parent);

    /// <summary>Builds ambulance <paramref name="model"/> (0 or 1) under <paramref name="parent"/>.</summary>
    public static GameObject BuildAmbulance(int model, Transform? parent) =>
        Instantiate(Blueprint(VehicleKind.Ambulance, Math.Clamp(model, 0, 1)), parent);

    // ---- shared materials -------------------------------------------------------------------

    /// <summary>Paint: the colours come from the vertices.</summary>
    internal static readonly Material Paint = new("VehiclePaint", Color.white);
    /// <summary>Head, tail and marker lights.</summary>
    internal static readonly Material Lamp = new("VehicleLamp", Color.white, 0.85f);
    /// <summary>Beacons; the rig dims them by tint between flashes.</summary>
    internal static readonly Material Beacon = new("VehicleBeacon", Color.white, 1f);

    // ---- blueprints ---------------------------------------------------------------------------

    private enum Role { None, Wheel, Door, RearDoor, Beacon, Cannon, Nozzle, Ladder, DriverExit, CameraTarget, PatientPoint, RearEntry }

    /// <summary>
    /// One object of the vehicle to be: where it hangs, what it shows and which slot of the rig it
    /// fills. It holds no scene objects, so the same part can serve any number of vehicles.
    /// </summary>
    private sealed class Part
    {
        public string Name = "";
        /// <summary>
        /// Name of a part added earlier. Null, or a name not yet seen when Instantiate reaches this
        /// part, puts it directly under the root.
        /// </summary>
        public string? Parent;
        /// <summary>
        /// Metres from the parent, not from the vehicle's root. Parts with a mesh are placed by
        /// position only, which VehicleDressing relies on when it adds positions up to measure the
        /// body.
        /// </summary>
        public Vector3 Position;
        /// <summary>
        /// Null for pure markers and groups such as "Wheels" or "DriverExit"; these get a transform
        /// but no renderer.
        /// </summary>
        public Mesh? Mesh;
        public Material Material = Paint;
        public Role Role;
        /// <summary>
        /// Yaw in degrees of the fully open door. Instantiate reads it for the Door and RearDoor
        /// roles only.
        /// </summary>
        public float OpenYaw;
    }

    /// <summary>
    /// The recipe for one vehicle model. It is shared by all vehicles of that model once cached, so
    /// it must not be changed after its builder has returned it.
    /// </summary>
    private sealed class Plan
    {
        public VehicleKind Kind;
        public int Model;
        public string Name = "";
        /// <summary>
        /// Handed to the rig, while the wheel meshes and axle heights get their radius separately
        /// in each builder. Change them together, or the tyres no longer meet the ground or match
        /// what the rig is told.
        /// </summary>
        public float WheelRadius;
        /// <summary>
        /// A count of wheels, not of axles. The front pair comes first in the rig's wheel list,
        /// because Wheels adds it first.
        /// </summary>
        public int SteeringWheels = 2;
        /// <summary>
        /// Order matters here: parents before children, and beacons alternating left and right.
        /// </summary>
        public readonly List<Part> Parts = new();

        /// <summary>
        /// Appends a part and returns the plan so calls can be chained. A missing material becomes
        /// Paint, which takes its colours from the vertices.
        /// </summary>
        public Plan Add(string name, string? parent, Vector3 pos, Mesh? mesh = null, Material? mat = null, Role role = Role.None, float openYaw = 0f)
        {
            Parts.Add(new Part { Name = name, Parent = parent, Position = pos, Mesh = mesh, Material = mat ?? Paint, Role = role, OpenYaw = openYaw });
            return this;
        }
    }

    /// <summary>
    /// Holds at most four plans, since both public methods clamp the model to 0 or 1 before it
    /// becomes part of the key.
    /// </summary>
    private static readonly Dictionary<(VehicleKind, int), Plan> Plans = new();

    /// <summary>
    /// Returns the cached plan or builds it on first use. Any kind other than FireTruck is treated
    /// as an ambulance, and any model other than 0 as the second one.
    /// </summary>
    private static Plan Blueprint(VehicleKind kind, int model)
    {
        // The builder runs inside the lock, so two threads asking for the same vehicle cannot both
        // build its meshes. Instantiate runs outside it and only reads the finished plan.
        lock (Plans)
        {
            if (!Plans.TryGetValue((kind, model), out var plan))
            {
                plan = kind == VehicleKind.FireTruck
                    ? (model == 0 ? CityPumper() : AerialLadder())
                    : (model == 0 ? ResponseVan() : HeavyAmbulance());
                // Stored only after the builder has returned, so a builder that throws leaves no
                // half-made plan behind and the next call tries again.
                Plans[(kind, model)] = plan;
            }
            return plan;
        }
    }

    /// <summary>
    /// Makes a new object tree from the plan. Transforms and the rig belong to this vehicle alone,
    /// while meshes and materials are the plan's own references and are shared, so changing one of
    /// those changes all vehicles that use it.
    /// </summary>
    private static GameObject Instantiate(Plan plan, Transform? parent)
    {
        var root = new GameObject(plan.Name, parent);
        var rig = root.AddComponent<VehicleRig>();
        rig.kind = plan.Kind;
        rig.model = plan.Model;
        rig.wheelRadius = plan.WheelRadius;
        rig.steeringWheels = plan.SteeringWheels;
        // Seeded with the root, so a part may also name the vehicle itself as its parent.
        var byName = new Dictionary<string, Transform> { [plan.Name] = root.transform };
        // Doors and their yaws are gathered in step, so index i in one list belongs to index i in
        // the other. The same holds for the rear doors below.
        var wheels = new List<Transform>(); var doors = new List<Transform>(); var doorYaw = new List<float>();
        var rear = new List<Transform>(); var rearYaw = new List<float>(); var beacons = new List<MeshRenderer>();
        foreach (var p in plan.Parts)
        {
            // The parent is looked up among the parts made so far. The nozzle of the aerial truck
            // gets its place this way: root, then Ladder, then WaterCannon, then Nozzle.
            var go = new GameObject(p.Name, p.Parent != null && byName.TryGetValue(p.Parent, out var pt) ? pt : root.transform);
            go.transform.localPosition = p.Position;
            // Should two parts share a name, both objects are made, but later children attach to
            // the second.
            byName[p.Name] = go.transform;
            MeshRenderer? mr = null;
            if (p.Mesh != null)
            {
                mr = go.AddComponent<MeshRenderer>();
                mr.mesh = p.Mesh;
                mr.material = p.Material;
            }
            // Files the part in the rig. List roles collect as many parts as there are, while for
            // single roles a second part would replace the first. Role.None needs nothing, since
            // such parts are only scenery.
            switch (p.Role)
            {
                case Role.Wheel: wheels.Add(go.transform); break;
                case Role.Door: doors.Add(go.transform); doorYaw.Add(p.OpenYaw); break;
                case Role.RearDoor: rear.Add(go.transform); rearYaw.Add(p.OpenYaw); break;
                // The rig keeps beacons as renderers, not transforms, so a beacon without a mesh
                // is left out. That would shift the later indexes, and VehicleDressing takes even
                // indexes as one side's group and odd ones as the other's.
                case Role.Beacon: if (mr != null) beacons.Add(mr); break;
                case Role.Cannon: rig.waterCannon = go.transform; break;
                case Role.Nozzle: rig.nozzle = go.transform; break;
                case Role.Ladder: rig.ladder = go.transform; break;
                case Role.DriverExit: rig.driverExit = go.transform; break;
                case Role.CameraTarget: rig.cameraTarget = go.transform; break;
                case Role.PatientPoint:
                    // A lying patient's head is toward its own back (−z): turned round, it rests on the
                    // pillow at the front end of the stretcher instead of through the rear doors.
                    go.transform.localRotation = MathX.Euler(0f, 180f, 0f);
                    rig.patientPoint = go.transform;
                    break;
                case Role.RearEntry: rig.rearEntry = go.transform; break;
            }
        }
        // Roles a vehicle lacks leave an empty array here, such as rearDoors on a fire truck, and
        // leave the single fields as the rig had them.
        rig.wheels = wheels.ToArray();
        rig.doors = doors.ToArray(); rig.doorOpenYaw = doorYaw.ToArray();
        rig.rearDoors = rear.ToArray(); rig.rearDoorOpenYaw = rearYaw.ToArray();
        rig.beacons = beacons.ToArray();
        return root;
    }

    // ---- palette --------------------------------------------------------------------------------

    private static readonly Color Glass = Color.Hex("#1b2633"), GlassLight = Color.Hex("#6f8596"),
        Chrome = Color.Hex("#c9ced4"), Steel = Color.Hex("#9ba3ab"), DarkSteel = Color.Hex("#5c636b"),
        Rubber = Color.Hex("#1a1a1c"), Black = Color.Hex("#141416"), Chassis = Color.Hex("#2b2d31"),
        White = Color.Hex("#f3f5f7"), LampWhite = Color.Hex("#fff6d8"), LampRed = Color.Hex("#ff2a1a"),
        Amber = Color.Hex("#ffab1f"), BeaconRed = Color.Hex("#ff2020"), BeaconBlue = Color.Hex("#2e6bff"),
        BeaconWhite = Color.Hex("#f4f8ff");

    private static ModelMeshBuilder B() => new();

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A wheel whose axle is the local X axis: tyre, rim, hub and two bolts that show the spin.</summary>
    private static Mesh Wheel(string key, float radius, float width, Color rim)
    {
        // The same mesh is used on the left and right of the vehicle, so it is built alike on both
        // faces and needs no mirrored copy.
        var b = B();
        float h = width * 0.5f;
        b.Cylinder(V(-h, 0, 0), V(h, 0, 0), radius, Rubber, 14);
        // Rim and hub are longer than the tyre is wide, so each stands out from the layer beneath:
        // 12 mm for the rim, 30 mm for the hub. With equal lengths the end faces would lie in one
        // plane and flicker.
        b.Cylinder(V(-h - 0.012f, 0, 0), V(h + 0.012f, 0, 0), radius * 0.58f, rim, 12);
        b.Cylinder(V(-h - 0.03f, 0, 0), V(h + 0.03f, 0, 0), radius * 0.2f, Chrome, 8);
        foreach (float side in new[] { -1f, 1f })
        {
            // Four small blocks per face, at 36% of the radius and so on the rim, which ends at
            // 58%. Without them a round wheel would look the same at any angle and its turning
            // would not show.
            b.Box(V(side * (h + 0.02f), radius * 0.36f, 0), V(0.03f, radius * 0.12f, radius * 0.12f), DarkSteel);
            b.Box(V(side * (h + 0.02f), -radius * 0.36f, 0), V(0.03f, radius * 0.12f, radius * 0.12f), DarkSteel);
            b.Box(V(side * (h + 0.02f), 0, radius * 0.36f), V(0.03f, radius * 0.12f, radius * 0.12f), DarkSteel);
            b.Box(V(side * (h + 0.02f), 0, -radius * 0.36f), V(0.03f, radius * 0.12f, radius * 0.12f), DarkSteel);
        }
        return b.Build(key);
    }

    /// <summary>
    /// Adds an arm and a housing on each side, with y as the housing's centre height. The outer
    /// face lies 0.335 m beyond halfWidth. On the city pumper that is x = ±1.585, which widens the
    /// bounds VehicleDressing measures for the shadow.
    /// </summary>
    private static void Mirrors(ModelMeshBuilder b, float halfWidth, float y, float z, float height)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            // The arm is 0.28 m long and centred 0.14 m out, so it starts exactly at the cab wall.
            b.Box(V(s * (halfWidth + 0.14f), y + height * 0.35f, z), V(0.28f, 0.04f, 0.04f), Black);
            b.Box(V(s * (halfWidth + 0.3f), y, z), V(0.07f, height, 0.2f), Black);
            b.Box(V(s * (halfWidth + 0.3f), y, z - 0.045f), V(0.05f, height * 0.85f, 0.02f), GlassLight);
        }
    }

    /// <summary>A light bar: black base with two beacon halves as separate renderers.</summary>
    private static void LightBar(Plan p, string keyPrefix, Vector3 at, float width, Color left, Color right)
    {
        // Added before the beacons because they name it as their parent. Its origin is the
        // underside, so callers pass the height of the roof it stands on.
        p.Add("LightBar", null, at, B().Box(V(0, 0.05f, 0), V(width, 0.1f, 0.34f), Black).Build(keyPrefix + ".lightbar"));
        // Half the bar less a 5 cm margin. For a width of 1.9 this gives 0.9: each beacon is 0.86
        // wide, centred at ±0.47, and so runs from 0.04 to 0.90 with a gap in the middle and the
        // base showing at the ends.
        float half = width * 0.5f - 0.05f;
        // The beacons span y 0.08 to 0.24 and so sink 2 cm into the 0.1 high base, leaving no gap.
        // VehicleDressing takes the first vertex colour of these meshes as the colour of the glow.
        var beaconMeshL = B().Box(V(0, 0.16f, 0), V(half - 0.04f, 0.16f, 0.28f), left).Build(keyPrefix + ".beaconL");
        var beaconMeshR = B().Box(V(0, 0.16f, 0), V(half - 0.04f, 0.16f, 0.28f), right).Build(keyPrefix + ".beaconR");
        // Left before right: this makes them beacons 0 and 1, the first members of the even and
        // odd groups.
        p.Add("BeaconLeft", "LightBar", V(-half * 0.5f - 0.02f, 0, 0), beaconMeshL, Beacon, Role.Beacon);
        p.Add("BeaconRight", "LightBar", V(half * 0.5f + 0.02f, 0, 0), beaconMeshR, Beacon, Role.Beacon);
    }

    /// <summary>
    /// Places a left and a right wheel for each axle, listed from front to back. The height r
    /// should equal the wheel's radius, so that the tyre's lowest point is at ground level. The x
    /// value is the middle of the tyre, not its outer face.
    /// </summary>
    private static void Wheels(Plan p, Mesh wheel, float x, float r, params float[] axleZ)
    {
        // An empty group at the origin, so wheel positions still read as vehicle coordinates.
        p.Add("Wheels", null, Vector3.Zero);
        string[] front = { "WheelFL", "WheelFR" };
        string[] rear = { "WheelRL", "WheelRR" };
        string[] third = { "WheelRL2", "WheelRR2" };
        for (int a = 0; a < axleZ.Length; a++)
        {
            // The third pair of names serves any axle after the second, so a fourth axle would
            // repeat them.
            var names = a == 0 ? front : a == 1 ? rear : third;
            p.Add(names[0], "Wheels", V(-x, r, axleZ[a]), wheel, Paint, Role.Wheel);
            p.Add(names[1], "Wheels", V(x, r, axleZ[a]), wheel, Paint, Role.Wheel);
        }
    }

    // ---- fire truck 0: red city pumper, flat cab, roof ladder -----------------------------------

    private static Plan CityPumper()
    {
        var red = Color.Hex("#c8102e"); var redDark = Color.Hex("#9d0c24"); var alu = Color.Hex("#b3b9bf");
        // The radius here must match the mesh and axle height passed to Wheels at the end of this
        // method.
        var p = new Plan { Kind = VehicleKind.FireTruck, Model = 0, Name = "FireTruck1", WheelRadius = 0.52f };
        // Half the body's width in metres. Details on the sides are placed relative to it.
        const float W = 1.25f;

        var b = B();
        b.BoxMinMax(V(-1.0f, 0.5f, -3.5f), V(1.0f, 0.95f, 3.8f), Chassis);
        // cab with a slightly raked front and a white roof
        b.SlopedBox(V(-W, 0.95f, 2.3f), V(W, 2.95f, 4.0f), 0.15f, 0f, red);
        // The roof stops at z 3.83 although the cab's foot reaches 4.0, because the raked front
        // leans back by 0.15 towards the top.
        b.BoxMinMax(V(-W + 0.03f, 2.95f, 2.33f), V(W - 0.03f, 3.03f, 3.83f), White);
        // The windscreen corners follow the rake of the cab: z drops 0.07 over a height of 0.95,
        // close to the cab's 0.15 over 2.0. Change the rake and these corners must move too.
        b.Plate(V(-1.08f, 1.85f, 3.885f), V(1.08f, 1.85f, 3.885f), V(1.08f, 2.8f, 3.815f), V(-1.08f, 2.8f, 3.815f), 0.05f, Glass);
        b.Box(V(0, 2.84f, 3.82f), V(2.3f, 0.06f, 0.06f), Black);
        // grille, bumper, front stripe
        b.BoxMinMax(V(-0.72f, 1.15f, 3.95f), V(0.72f, 1.75f, 4.03f), Chrome);
        // Slats start at y 1.22 and end at 1.70, inside the grille's 1.15 to 1.75, and stand 15 mm
        // in front of it so the chrome does not hide them.
        for (int i = 0; i < 4; i++) b.BoxMinMax(V(-0.66f, 1.22f + i * 0.14f, 4.02f), V(0.66f, 1.28f + i * 0.14f, 4.045f), Black);
        b.BoxMinMax(V(-1.32f, 0.72f, 3.95f), V(1.32f, 1.02f, 4.26f), Chrome);
        b.BoxMinMax(V(-W, 1.02f, 3.96f), V(W, 1.12f, 4.02f), White);
        // equipment body
        b.BoxMinMax(V(-W, 0.95f, -3.6f), V(W, 3.0f, 2.25f), red);
        // Wider than the body by 15 mm on each side. A stripe flush with the paint would share its
        // plane and flicker.
        b.BoxMinMax(V(-W - 0.015f, 1.05f, -3.6f), V(W + 0.015f, 1.25f, 2.25f), White);
        // Rear and front edge of three shutters, read in pairs: the first runs from -3.45 to -1.7.
        // The gaps between pairs show as red posts.
        float[] shutter = { -3.45f, -1.7f, -1.55f, 0.05f, 0.2f, 2.1f };
        foreach (float s in new[] { -1f, 1f })
            for (int k = 0; k < 3; k++)
            {
                float z0 = shutter[k * 2], z1 = shutter[k * 2 + 1];
                float x0 = s * (W + 0.005f), x1 = s * (W + 0.03f);
                // On the left side s is -1, so x0 = -1.255 and x1 = -1.28 are in falling order.
                // Min and Max put the corners back in the order BoxMinMax is given elsewhere; the
                // same pattern recurs on all side details.
                b.BoxMinMax(V(MathF.Min(x0, x1), 1.38f, z0), V(MathF.Max(x0, x1), 2.82f, z1), alu);
                for (int r = 0; r < 7; r++)
                {
                    float y = 1.48f + r * 0.19f;
                    // Ribs begin where the shutter's face ends and stand 15 mm proud of it. The
                    // seven of them span y 1.48 to 2.645, within the shutter's 1.38 to 2.82.
                    b.BoxMinMax(V(MathF.Min(x1, s * (W + 0.045f)), y, z0 + 0.04f), V(MathF.Max(x1, s * (W + 0.045f)), y + 0.025f, z1 - 0.04f), Steel);
                }
                // A handle 0.24 m long, centred on its shutter by taking the mean of both edges.
                b.BoxMinMax(V(MathF.Min(x1, s * (W + 0.05f)), 1.42f, (z0 + z1) * 0.5f - 0.12f), V(MathF.Max(x1, s * (W + 0.05f)), 1.47f, (z0 + z1) * 0.5f + 0.12f), Chrome);
            }
        // roof rails
        foreach (float s in new[] { -1f, 1f })
        {
            b.BoxMinMax(V(s * 1.18f - 0.025f, 3.22f, -3.45f), V(s * 1.18f + 0.025f, 3.27f, 2.1f), Chrome);
            // Five posts fill the space from the roof at 3.0 to the underside of the rail at 3.22.
            for (int k = 0; k < 5; k++) b.BoxMinMax(V(s * 1.18f - 0.02f, 3.0f, -3.4f + k * 1.35f), V(s * 1.18f + 0.02f, 3.22f, -3.36f + k * 1.35f), Chrome);
        }
        // rear: hose reel, step
        b.Cylinder(V(-0.75f, 2.05f, -3.82f), V(0.75f, 2.05f, -3.82f), 0.18f, DarkSteel, 10);
        b.Cylinder(V(-0.68f, 2.05f, -3.82f), V(0.68f, 2.05f, -3.82f), 0.4f, Color.Hex("#e8d9b0"), 12);
        b.Cylinder(V(-0.76f, 2.05f, -3.82f), V(-0.7f, 2.05f, -3.82f), 0.5f, Chrome, 12);
        b.Cylinder(V(0.7f, 2.05f, -3.82f), V(0.76f, 2.05f, -3.82f), 0.5f, Chrome, 12);
        b.BoxMinMax(V(-0.9f, 1.45f, -3.72f), V(-0.8f, 2.05f, -3.6f), DarkSteel);
        b.BoxMinMax(V(0.8f, 1.45f, -3.72f), V(0.9f, 2.05f, -3.6f), DarkSteel);
        b.BoxMinMax(V(-1.2f, 0.55f, -3.95f), V(1.2f, 0.72f, -3.6f), alu);
        b.BoxMinMax(V(-W, 0.95f, -3.64f), V(W, 1.12f, -3.6f), redDark);
        // mud flaps and arches
        foreach (float s in new[] { -1f, 1f })
        {
            // Each arch reaches a little past its tyre: the front axle at 2.95 with radius 0.52
            // covers 2.43 to 3.47, the arch 2.35 to 3.6. Move an axle and its arch must follow.
            b.BoxMinMax(V(s * 1.04f - 0.2f, 0.95f, 2.35f), V(s * 1.04f + 0.2f, 1.12f, 3.6f), Black);
            b.BoxMinMax(V(s * 1.04f - 0.2f, 0.95f, -2.5f), V(s * 1.04f + 0.2f, 1.12f, -1.3f), Black);
        }
        Mirrors(b, W, 2.15f, 3.65f, 0.5f);
        // All fixed painted pieces go into this one mesh and thus one renderer. Anything that must
        // move or use another material has to be a part of its own.
        p.Add("Body", null, Vector3.Zero, b.Build("ft0.body"));

        // Lamps are kept out of the body mesh because they use the Lamp material; they have no
        // role, so the rig does not get them.
        var lamps = B();
        foreach (float s in new[] { -1f, 1f })
        {
            lamps.BoxMinMax(V(s * 0.97f - 0.17f, 1.35f, 3.96f), V(s * 0.97f + 0.17f, 1.6f, 4.03f), LampWhite);
            lamps.BoxMinMax(V(s * 1.05f - 0.13f, 1.25f, -3.66f), V(s * 1.05f + 0.13f, 1.7f, -3.6f), LampRed);
            lamps.BoxMinMax(V(s * (W + 0.005f) - 0.02f, 2.9f, 2.28f), V(s * (W + 0.005f) + 0.02f, 2.97f, 2.4f), Amber);
            lamps.BoxMinMax(V(s * (W + 0.005f) - 0.02f, 2.9f, -3.55f), V(s * (W + 0.005f) + 0.02f, 2.97f, -3.43f), Amber);
        }
        p.Add("Lamps", null, Vector3.Zero, lamps.Build("ft0.lamps"), Lamp);

        // The right beacon is nearly white, so its colour spread falls under the 0.3 that
        // VehicleDressing asks for. This truck therefore gets a glow on the left only.
        LightBar(p, "ft0", V(0, 3.03f, 3.25f), 1.9f, BeaconRed, BeaconWhite);

        // cab doors, hinged at the front edge; the rear edge swings outwards
        Mesh Door(float s, string key)
        {
            var d = B();
            // The panel's thickness lies outside the hinge plane on either side: x from -0.06 to 0
            // on the left, 0 to 0.06 on the right.
            float x0 = s < 0 ? -0.06f : 0f, x1 = s < 0 ? 0f : 0.06f;
            d.BoxMinMax(V(x0, 0.12f, -1.3f), V(x1, 1.95f, -0.06f), red);
            d.BoxMinMax(V(x0 + s * 0.015f, 1.05f, -1.22f), V(x1 + s * 0.015f, 1.8f, -0.16f), Glass);
            // Heights in the door count from its hinge at y 0.95, so 0.1 to 0.3 becomes 1.05 to
            // 1.25, level with the stripe on the body.
            d.BoxMinMax(V(x0 + s * 0.01f, 0.1f, -1.3f), V(x1 + s * 0.01f, 0.3f, -0.06f), White);
            // A gold disc with a smaller red one 5 mm further out leaves a gold ring visible.
            d.Cylinder(V(s * 0.06f, 0.62f, -0.66f), V(s * 0.075f, 0.62f, -0.66f), 0.22f, Color.Hex("#e2b22c"), 12);
            d.Cylinder(V(s * 0.07f, 0.62f, -0.66f), V(s * 0.08f, 0.62f, -0.66f), 0.15f, red, 10);
            d.BoxMinMax(V(x0 + s * 0.02f, 0.95f, -1.2f), V(x1 + s * 0.02f, 0.99f, -0.98f), Chrome);
            return d.Build(key);
        }
        // The door runs back from its hinge, so a positive yaw swings the left one outwards and
        // the right one needs the opposite sign. At 70 degrees the rear edge, 1.3 m from the
        // hinge, stands about 1.2 m off the cab.
        p.Add("DoorLeft", null, V(-W, 0.95f, 3.92f), Door(-1, "ft0.doorL"), Paint, Role.Door, 70f);
        p.Add("DoorRight", null, V(W, 0.95f, 3.92f), Door(1, "ft0.doorR"), Paint, Role.Door, -70f);

        // roof ladder
        var ladder = B();
        foreach (float s in new[] { -1f, 1f }) ladder.BoxMinMax(V(s * 0.46f - 0.04f, 0, -3.1f), V(s * 0.46f + 0.04f, 0.11f, 3.0f), Chrome);
        // Eighteen rungs, from z -2.95 to 2.83; the next step would pass the limit of 2.9.
        for (float z = -2.95f; z <= 2.9f; z += 0.34f) ladder.BoxMinMax(V(-0.42f, 0.03f, z - 0.025f), V(0.42f, 0.075f, z + 0.025f), Steel);
        foreach (float z in new[] { -2.6f, 1.6f }) ladder.BoxMinMax(V(-0.5f, -0.05f, z - 0.05f), V(0.5f, 0.0f, z + 0.05f), Black);
        // The origin is on the ladder's underside near its middle, and the rig receives this
        // transform. The cannon of this truck is not its child, so moving the ladder leaves the
        // cannon alone.
        p.Add("Ladder", null, V(0, 3.06f, -0.5f), ladder.Build("ft0.ladder"), Paint, Role.Ladder);

        // water cannon on the rear right of the roof
        p.Add("CannonBase", null, V(0.84f, 3.0f, -3.15f),
            B().Cylinder(V(0, 0, 0), V(0, 0.22f, 0), 0.16f, DarkSteel, 10).Box(V(0, 0.27f, 0), V(0.16f, 0.1f, 0.16f), Steel).Build("ft0.cannonBase"));
        // Separate from its base so that the barrel can turn while the base stays put. The barrel
        // points along +Z from the pivot.
        p.Add("WaterCannon", null, V(0.84f, 3.3f, -3.15f),
            B().Cylinder(V(0, 0, -0.05f), V(0, 0, 0.55f), 0.065f, Chrome, 10).Cylinder(V(0, 0, 0.55f), V(0, 0, 0.68f), 0.09f, redDark, 10)
               .Box(V(0, -0.02f, -0.08f), V(0.12f, 0.12f, 0.16f), Steel).Build("ft0.cannon"), Paint, Role.Cannon);
        // An empty point 2 cm beyond the barrel's end. As a child of the cannon it follows its
        // aim.
        p.Add("Nozzle", "WaterCannon", V(0, 0, 0.7f), role: Role.Nozzle);

        Wheels(p, Wheel("ft.wheel", 0.52f, 0.4f, Color.Hex("#d8dadc")), 1.04f, 0.52f, 2.95f, -1.9f);
        // On the ground to the left, 1.05 m clear of the body's side and a little behind the door
        // hinge.
        p.Add("DriverExit", null, V(-2.3f, 0, 3.1f), role: Role.DriverExit);
        p.Add("CameraTarget", null, V(0, 2.0f, 0.5f), role: Role.CameraTarget);
        return p;
    }

    // ---- fire truck 1: crimson and black aerial, bonneted crew cab, three axles ------------------

    private static Plan AerialLadder()
    {
        var crimson = Color.Hex("#8c0f1c"); var gold = Color.Hex("#d9a521"); var brushed = Color.Hex("#a7adb3");
        var p = new Plan { Kind = VehicleKind.FireTruck, Model = 1, Name = "FireTruck2", WheelRadius = 0.55f };
        const float W = 1.25f;

        var b = B();
        b.BoxMinMax(V(-1.0f, 0.55f, -4.15f), V(1.0f, 0.97f, 4.45f), Chassis);
        // bonnet with a chrome grille of vertical slats
        b.SlopedBox(V(-1.1f, 0.97f, 3.3f), V(1.1f, 1.95f, 4.55f), 0.3f, 0f, crimson);
        b.BoxMinMax(V(-0.78f, 1.05f, 4.5f), V(0.78f, 1.72f, 4.575f), Chrome);
        // Seven slats centred from x -0.66 to 0.66.
        for (int i = 0; i < 7; i++) { float x = -0.66f + i * 0.22f; b.BoxMinMax(V(x - 0.035f, 1.1f, 4.57f), V(x + 0.035f, 1.67f, 4.59f), Black); }
        b.BoxMinMax(V(-1.32f, 0.7f, 4.48f), V(1.32f, 1.0f, 4.82f), Black);
        b.BoxMinMax(V(-1.3f, 0.78f, 4.8f), V(1.3f, 0.92f, 4.83f), gold);
        foreach (float s in new[] { -1f, 1f })
        {
            b.BoxMinMax(V(s * 1.115f - 0.01f, 1.36f, 3.3f), V(s * 1.115f + 0.01f, 1.41f, 4.45f), gold);
            b.BoxMinMax(V(s * 1.05f - 0.25f, 0.97f, 3.1f), V(s * 1.05f + 0.25f, 1.2f, 4.2f), Black); // front fender
        }
        // crew cab: crimson below the waist line, black glazing band above, crimson roof
        b.BoxMinMax(V(-W, 0.97f, 1.1f), V(W, 2.05f, 3.35f), crimson);
        // The band is 1 cm narrower than the painted parts above and below, so it sits back like
        // glazing.
        b.BoxMinMax(V(-W + 0.01f, 2.05f, 1.1f), V(W - 0.01f, 3.1f, 3.35f), Black);
        b.BoxMinMax(V(-W, 3.1f, 1.1f), V(W, 3.2f, 3.35f), crimson);
        b.BoxMinMax(V(-1.12f, 2.13f, 3.34f), V(1.12f, 3.0f, 3.39f), Glass);
        foreach (float s in new[] { -1f, 1f })
        {
            // These are the rear side windows only; the front ones are part of the doors, which
            // cover the cab from z 2.12 to 3.26.
            float xo = s * (W - 0.005f), xi = s * (W + 0.02f);
            b.BoxMinMax(V(MathF.Min(xo, xi), 2.14f, 1.2f), V(MathF.Max(xo, xi), 3.0f, 2.08f), Glass);
        }
        // equipment body, black deck, gold double stripe
        b.BoxMinMax(V(-W, 0.97f, -4.2f), V(W, 2.75f, 1.05f), crimson);
        b.BoxMinMax(V(-W, 2.75f, -4.2f), V(W, 2.83f, 1.05f), Black);
        foreach (float s in new[] { -1f, 1f })
        {
            float x0 = s * W, x1 = s * (W + 0.015f);
            b.BoxMinMax(V(MathF.Min(x0, x1), 1.22f, -4.2f), V(MathF.Max(x0, x1), 1.3f, 1.1f), gold);
            b.BoxMinMax(V(MathF.Min(x0, x1), 1.37f, -4.2f), V(MathF.Max(x0, x1), 1.41f, 1.1f), gold);
            b.BoxMinMax(V(MathF.Min(x0, x1), 1.22f, 1.1f), V(MathF.Max(x0, x1), 1.3f, 1.22f), gold);
            // compartments: brushed roll-ups framed in black
            float[] zs = { -4.05f, -2.75f, -2.6f, -0.9f, -0.75f, 0.9f };
            for (int k = 0; k < 3; k++)
            {
                float z0 = zs[k * 2], z1 = zs[k * 2 + 1];
                // Three depths, each starting where the last ends: frame to W + 0.025, shutter to
                // W + 0.035, ribs to W + 0.045. Keep that order or an inner layer vanishes behind
                // an outer one.
                float f0 = s * (W + 0.005f), f1 = s * (W + 0.025f), g1 = s * (W + 0.035f);
                b.BoxMinMax(V(MathF.Min(f0, f1), 1.5f, z0 - 0.04f), V(MathF.Max(f0, f1), 2.66f, z1 + 0.04f), Black);
                b.BoxMinMax(V(MathF.Min(f1, g1), 1.55f, z0), V(MathF.Max(f1, g1), 2.6f, z1), brushed);
                for (int r = 0; r < 6; r++)
                {
                    float y = 1.62f + r * 0.17f;
                    b.BoxMinMax(V(MathF.Min(g1, s * (W + 0.045f)), y, z0 + 0.03f), V(MathF.Max(g1, s * (W + 0.045f)), y + 0.02f, z1 - 0.03f), Steel);
                }
            }
            // One long arch covers both rear axles. Their tyres reach from z -3.85 to -1.5, just
            // inside it.
            b.BoxMinMax(V(s * 1.04f - 0.22f, 0.97f, -3.95f), V(s * 1.04f + 0.22f, 1.18f, -1.45f), Black);
        }
        // turntable and pedestal
        b.BoxMinMax(V(-0.55f, 2.83f, -3.85f), V(0.55f, 3.05f, -2.75f), DarkSteel);
        b.Cylinder(V(0, 3.05f, -3.3f), V(0, 3.3f, -3.3f), 0.82f, Steel, 16);
        // The pedestal's top at y 3.62 and its middle at z -3.3 are also the ladder's pivot below;
        // they must agree for the boom to turn on its mount.
        b.BoxMinMax(V(-0.35f, 3.3f, -3.65f), V(0.35f, 3.62f, -2.95f), crimson);
        // ladder rest over the cab
        b.BoxMinMax(V(-0.06f, 3.2f, 1.55f), V(0.06f, 3.46f, 1.67f), Black);
        b.BoxMinMax(V(-0.5f, 3.44f, 1.5f), V(0.5f, 3.5f, 1.72f), Black);
        // rear: chevron-like chequer, step
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 2; j++)
                b.BoxMinMax(V(-1.2f + i * 0.3f, 1.0f + j * 0.3f, -4.23f), V(-0.9f + i * 0.3f, 1.3f + j * 0.3f, -4.2f), ((i + j) & 1) == 0 ? gold : crimson);
        b.BoxMinMax(V(-1.2f, 0.55f, -4.55f), V(1.2f, 0.72f, -4.2f), brushed);
        Mirrors(b, W, 2.35f, 3.2f, 0.6f);
        p.Add("Body", null, Vector3.Zero, b.Build("ft1.body"));

        var lamps = B();
        foreach (float s in new[] { -1f, 1f })
        {
            lamps.Cylinder(V(s * 0.88f, 1.5f, 4.44f), V(s * 0.88f, 1.5f, 4.5f), 0.17f, LampWhite, 12);
            lamps.BoxMinMax(V(s * 1.02f - 0.12f, 1.75f, -4.26f), V(s * 1.02f + 0.12f, 2.25f, -4.2f), LampRed);
            for (int k = 0; k < 3; k++)
                lamps.BoxMinMax(V(s * (W + 0.01f) - 0.015f, 1.05f, -3.6f + k * 1.9f), V(s * (W + 0.01f) + 0.015f, 1.15f, -3.45f + k * 1.9f), Amber);
        }
        p.Add("Lamps", null, Vector3.Zero, lamps.Build("ft1.lamps"), Lamp);

        // Red and blue are both strong colours, so this truck gets a ground glow on both sides.
        LightBar(p, "ft1", V(0, 3.2f, 2.95f), 2.2f, BeaconRed, BeaconBlue);

        Mesh Door(float s, string key)
        {
            var d = B();
            float x0 = s < 0 ? -0.06f : 0f, x1 = s < 0 ? 0f : 0.06f;
            d.BoxMinMax(V(x0, 0.1f, -1.18f), V(x1, 1.08f, -0.04f), crimson);
            // The colour changes at 1.08 above the hinge, which is 2.05 above the ground and so in
            // line with the cab's waist.
            d.BoxMinMax(V(x0, 1.08f, -1.18f), V(x1, 2.05f, -0.04f), Black);
            d.BoxMinMax(V(x0 + s * 0.015f, 1.16f, -1.1f), V(x1 + s * 0.015f, 1.98f, -0.12f), Glass);
            // Both stripes meet those on the body once the hinge height of 0.97 is added: 0.25
            // becomes 1.22, and 0.4 becomes 1.37.
            d.BoxMinMax(V(x0 + s * 0.012f, 0.25f, -1.18f), V(x1 + s * 0.012f, 0.33f, -0.04f), gold);
            d.BoxMinMax(V(x0 + s * 0.012f, 0.4f, -1.18f), V(x1 + s * 0.012f, 0.44f, -0.04f), gold);
            d.BoxMinMax(V(x0 + s * 0.02f, 0.92f, -1.08f), V(x1 + s * 0.02f, 0.96f, -0.86f), Chrome);
            return d.Build(key);
        }
        p.Add("DoorLeft", null, V(-W, 0.97f, 3.3f), Door(-1, "ft1.doorL"), Paint, Role.Door, 70f);
        p.Add("DoorRight", null, V(W, 0.97f, 3.3f), Door(1, "ft1.doorR"), Paint, Role.Door, -70f);

        // aerial ladder: a truss boom from the turntable forward over the cab, with a rescue basket
        var ladder = B();
        // Boom length from the pivot. The basket and the cannon are placed from it, so changing it
        // carries them along.
        const float L = 4.8f;
        foreach (float s in new[] { -1f, 1f })
        {
            ladder.BoxMinMax(V(s * 0.5f - 0.05f, 0, 0), V(s * 0.5f + 0.05f, 0.12f, L), Chrome);
            ladder.BoxMinMax(V(s * 0.5f - 0.03f, 0.42f, 0.2f), V(s * 0.5f + 0.03f, 0.47f, L), Chrome);
            for (float z = 0.3f; z < L; z += 0.6f) ladder.BoxMinMax(V(s * 0.5f - 0.02f, 0.12f, z - 0.02f), V(s * 0.5f + 0.02f, 0.42f, z + 0.02f), Steel);
        }
        // Sixteen rungs between the rails, the last at z 4.7, just short of the basket.
        for (float z = 0.2f; z < L; z += 0.3f) ladder.BoxMinMax(V(-0.46f, 0.04f, z - 0.022f), V(0.46f, 0.09f, z + 0.022f), Steel);
        // A block around the origin that joins the boom to the pedestal and hides the rails' ends
        // as it turns.
        ladder.BoxMinMax(V(-0.3f, -0.1f, -0.35f), V(0.3f, 0.25f, 0.35f), DarkSteel);
        // basket
        ladder.BoxMinMax(V(-0.62f, -0.05f, L), V(0.62f, 0.05f, L + 0.85f), DarkSteel);
        foreach (float s in new[] { -1f, 1f })
        {
            ladder.BoxMinMax(V(s * 0.62f - 0.03f, 0.05f, L), V(s * 0.62f + 0.03f, 0.85f, L + 0.85f), gold.WithAlpha(1f) * 0.95f);
            ladder.BoxMinMax(V(s * 0.62f - 0.04f, 0.85f, L), V(s * 0.62f + 0.04f, 0.92f, L + 0.85f), crimson);
        }
        ladder.BoxMinMax(V(-0.62f, 0.05f, L + 0.82f), V(0.62f, 0.85f, L + 0.88f), gold * 0.95f);
        ladder.BoxMinMax(V(-0.62f, 0.85f, L + 0.81f), V(0.62f, 0.92f, L + 0.89f), crimson);
        // Placed at the pivot rather than the middle, since any turn given to this transform is
        // about its origin.
        p.Add("Ladder", null, V(0, 3.62f, -3.3f), ladder.Build("ft1.ladder"), Paint, Role.Ladder);

        // water monitor on the front rail of the basket
        p.Add("WaterCannon", "Ladder", V(0, 1.02f, L + 0.9f),
            B().Cylinder(V(0, 0, -0.05f), V(0, 0, 0.5f), 0.06f, Chrome, 10).Cylinder(V(0, 0, 0.5f), V(0, 0, 0.62f), 0.085f, Black, 10)
               .Box(V(0, -0.06f, -0.05f), V(0.14f, 0.14f, 0.14f), Steel).Build("ft1.cannon"), Paint, Role.Cannon);
        p.Add("Nozzle", "WaterCannon", V(0, 0, 0.64f), role: Role.Nozzle);

        p.SteeringWheels = 2;
        // The rear axles are 1.25 m apart and the tyres 1.1 m across, which leaves 15 cm between
        // them.
        Wheels(p, Wheel("ft1.wheel", 0.55f, 0.42f, Color.Hex("#b9bec4")), 1.04f, 0.55f, 3.65f, -2.05f, -3.3f);
        p.Add("DriverExit", null, V(-2.3f, 0, 2.6f), role: Role.DriverExit);
        p.Add("CameraTarget", null, V(0, 2.1f, 0.2f), role: Role.CameraTarget);
        return p;
    }

    // ---- ambulance 0: white van, red stripe and chequer, red cross --------------------------------

    private static Plan ResponseVan()
    {
        var red = Color.Hex("#d2202b"); var interior = Color.Hex("#dfe6ea"); var floor = Color.Hex("#56616b");
        var p = new Plan { Kind = VehicleKind.Ambulance, Model = 0, Name = "Ambulance1", WheelRadius = 0.42f };
        // Half-widths of the patient compartment and of the narrower cab. Side details must use
        // the one they sit on, or they float or disappear inside.
        const float W = 1.15f, CW = 1.05f;

        var b = B();
        b.BoxMinMax(V(-0.9f, 0.38f, -3.0f), V(0.9f, 0.72f, 3.0f), Chassis);
        // bonnet and the raked windscreen
        b.SlopedBox(V(-1.0f, 0.65f, 2.2f), V(1.0f, 1.35f, 3.12f), 0.22f, 0f, White);
        b.BoxMinMax(V(-1.02f, 0.5f, 2.95f), V(1.02f, 0.78f, 3.22f), Chassis);
        b.BoxMinMax(V(-0.6f, 0.85f, 3.1f), V(0.6f, 1.15f, 3.14f), Black);
        b.BoxMinMax(V(-CW, 0.65f, 1.2f), V(CW, 1.35f, 2.2f), White);
        // The lower four corners come first, then the upper four in the same order. The front edge
        // moves back from z 2.2 at the bottom to 1.55 at the top, which makes the slanted screen.
        b.Hexa(V(-CW, 1.35f, 1.2f), V(CW, 1.35f, 1.2f), V(CW, 1.35f, 2.2f), V(-CW, 1.35f, 2.2f),
               V(-CW, 2.38f, 1.2f), V(CW, 2.38f, 1.2f), V(CW, 2.38f, 1.55f), V(-CW, 2.38f, 1.55f), White);
        b.Plate(V(-0.95f, 1.45f, 2.16f), V(0.95f, 1.45f, 2.16f), V(0.95f, 2.28f, 1.62f), V(-0.95f, 2.28f, 1.62f), 0.05f, Glass);
        // patient compartment as a shell so the open rear doors show the inside
        const float T = 0.06f, Z0 = -3.1f, Z1 = 1.2f, Y0 = 0.72f, Y1 = 2.88f;
        // Floor, roof, two sides and a front wall follow. There is no box at Z0, since that
        // opening is closed by the rear doors.
        b.BoxMinMax(V(-W, Y0, Z0), V(W, Y0 + T, Z1), floor);
        b.BoxMinMax(V(-W, Y1 - T, Z0), V(W, Y1, Z1), White);
        b.BoxMinMax(V(-W, Y0, Z0), V(-W + T, Y1, Z1), White);
        b.BoxMinMax(V(W - T, Y0, Z0), V(W, Y1, Z1), White);
        b.BoxMinMax(V(-W, Y0, Z1 - T), V(W, Y1, Z1), White);
        // A thin lining hides the white paint inside. It starts 5 cm in from the rear so the
        // shell's edge stays visible around the opening.
        b.BoxMinMax(V(-W + T, Y0 + T, Z0 + 0.05f), V(-W + T + 0.02f, Y1 - T, Z1 - T), interior);
        b.BoxMinMax(V(W - T - 0.02f, Y0 + T, Z0 + 0.05f), V(W - T, Y1 - T, Z1 - T), interior);
        // inside: a bench and cabinets
        b.BoxMinMax(V(-W + T, Y0 + T, -2.4f), V(-0.55f, 1.2f, -0.2f), Color.Hex("#2f6fb0"));
        b.BoxMinMax(V(-W + T, 1.9f, -2.6f), V(-0.75f, 2.6f, 0.6f), interior * 0.92f);
        b.BoxMinMax(V(0.75f, 1.7f, -0.3f), V(W - T, 2.6f, 0.9f), interior * 0.9f);
        // livery: red waist band, red-and-white chequer, crosses on the sides and roof
        foreach (float s in new[] { -1f, 1f })
        {
            float x0 = s * W, x1 = s * (W + 0.015f);
            b.BoxMinMax(V(MathF.Min(x0, x1), 1.02f, Z0), V(MathF.Max(x0, x1), 1.32f, Z1), red);
            // Squares of 0.25 m from the rear, red at even indexes with the white wall showing
            // between. The last red one, i = 16, ends 5 cm short of the front wall.
            for (int i = 0; i < 17; i++)
                if ((i & 1) == 0) b.BoxMinMax(V(MathF.Min(x0, x1), 2.4f, Z0 + i * 0.25f), V(MathF.Max(x0, x1), 2.62f, Z0 + (i + 1) * 0.25f), red);
            // Two bars of 0.8 by 0.28 m cross at y 1.9 and z -1.11. They stand 5 mm further out
            // than the band, and as they share one colour their overlap does not show.
            b.BoxMinMax(V(MathF.Min(x0, x1) - 0.005f, 1.5f, -1.25f), V(MathF.Max(x0, x1) + 0.005f, 2.3f, -0.97f), red);
            b.BoxMinMax(V(MathF.Min(x0, x1) - 0.005f, 1.76f, -1.51f), V(MathF.Max(x0, x1) + 0.005f, 2.04f, -0.71f), red);
            b.BoxMinMax(V(MathF.Min(x0, x1), 1.7f, 0.3f), V(MathF.Max(x0, x1), 2.2f, 0.95f), GlassLight);
            b.BoxMinMax(V(s * 1.015f - 0.01f, 0.95f, 2.2f), V(s * 1.015f + 0.01f, 1.2f, 3.0f), red);
            b.BoxMinMax(V(s * 0.95f - 0.2f, 0.65f, 1.85f), V(s * 0.95f + 0.2f, 0.85f, 2.75f), Chassis);
        }
        b.BoxMinMax(V(-0.4f, Y1, -1.14f), V(0.4f, Y1 + 0.02f, -0.86f), red);
        b.BoxMinMax(V(-0.14f, Y1, -1.4f), V(0.14f, Y1 + 0.02f, -0.6f), red);
        b.BoxMinMax(V(-W, 0.42f, -3.36f), V(W, 0.66f, -3.1f), Black);
        Mirrors(b, CW, 1.75f, 2.0f, 0.38f);
        p.Add("Body", null, Vector3.Zero, b.Build("amb0.body"));

        var lamps = B();
        foreach (float s in new[] { -1f, 1f })
        {
            lamps.BoxMinMax(V(s * 0.8f - 0.17f, 1.05f, 2.98f), V(s * 0.8f + 0.17f, 1.22f, 3.06f), LampWhite);
            lamps.BoxMinMax(V(s * (W + 0.005f) - 0.02f, 0.9f, -3.08f), V(s * (W + 0.005f) + 0.02f, 1.6f, -2.95f), LampRed);
            // These rear corner lights copy the light bar's colours but belong to the lamp mesh.
            // They are not in the rig's beacon list and give no glow.
            lamps.BoxMinMax(V(s * (W - 0.15f) - 0.1f, Y1, Z0 + 0.05f), V(s * (W - 0.15f) + 0.1f, Y1 + 0.1f, Z0 + 0.2f), s < 0 ? BeaconBlue : BeaconRed);
        }
        p.Add("Lamps", null, Vector3.Zero, lamps.Build("amb0.lamps"), Lamp);

        // Unlike the fire trucks, blue is on the left and red on the right. Both are coloured
        // enough for a glow.
        LightBar(p, "amb0", V(0, Y1, 0.95f), 1.7f, BeaconBlue, BeaconRed);

        // cab doors follow the raked screen
        Mesh CabDoor(float s, string key)
        {
            var d = B();
            float x0 = s < 0 ? -0.05f : 0f, x1 = s < 0 ? 0f : 0.05f;
            // hinge at the front bottom of the door (local origin); the door runs back along -Z
            d.Hexa(V(x0, 0.02f, -0.95f), V(x1, 0.02f, -0.95f), V(x1, 0.02f, 0f), V(x0, 0.02f, 0f),
                   V(x0, 1.7f, -0.95f), V(x1, 1.7f, -0.95f), V(x1, 1.7f, -0.62f), V(x0, 1.7f, -0.62f), White);
            // The window is the door's own thickness shifted 12 mm outwards, so it shows on the
            // outside. Its sloping front edge keeps inside that of the door.
            float gx0 = x0 + s * 0.012f, gx1 = x1 + s * 0.012f;
            d.Hexa(V(gx0, 0.85f, -0.88f), V(gx1, 0.85f, -0.88f), V(gx1, 0.85f, -0.12f), V(gx0, 0.85f, -0.12f),
                   V(gx0, 1.6f, -0.88f), V(gx1, 1.6f, -0.88f), V(gx1, 1.6f, -0.62f), V(gx0, 1.6f, -0.62f), Glass);
            // With the hinge at 0.67 this lies at 1.02 to 1.32, level with the red band on the
            // compartment.
            d.BoxMinMax(V(x0 + s * 0.01f, 0.35f, -0.95f), V(x1 + s * 0.01f, 0.65f, 0f), red);
            return d.Build(key);
        }
        p.Add("DoorLeft", null, V(-CW, 0.67f, 2.17f), CabDoor(-1, "amb0.doorL"), Paint, Role.Door, 68f);
        p.Add("DoorRight", null, V(CW, 0.67f, 2.17f), CabDoor(1, "amb0.doorR"), Paint, Role.Door, -68f);

        // rear doors, hinged at the outer edges; both swing out to the sides
        Mesh RearDoor(float s, string key)
        {
            var d = B();
            // For the left door s is -1, so inner is +1.15 and the panel runs right from its
            // hinge; the right door runs left. They meet at the centre line when closed.
            float inner = -s * W; // towards the centre line from the hinge
            float a = MathF.Min(0, inner), c = MathF.Max(0, inner);
            d.BoxMinMax(V(a, 0, -0.06f), V(c, 2.1f, 0), White);
            float wa = MathF.Min(-s * 0.2f, -s * 0.95f), wc = MathF.Max(-s * 0.2f, -s * 0.95f);
            // The outside of a rear door faces -Z, so glass, band and chequer are thin layers
            // behind the panel's face at -0.06.
            d.BoxMinMax(V(wa, 0.95f, -0.075f), V(wc, 1.5f, -0.06f), Glass);
            d.BoxMinMax(V(a, 0.28f, -0.075f), V(c, 0.58f, -0.06f), red);
            // the side chequer carried on round the back
            for (int i = 0; i < 5; i++)
            {
                // Five squares of 0.23 m, counted from the hinge, fill the door's width of 1.15.
                float xa = -s * (i * 0.23f), xb = -s * ((i + 1) * 0.23f);
                // The left door paints squares 0, 2 and 4, the right one 1 and 3. At the centre
                // line a red square thus meets a white one, and the pattern alternates across the
                // whole back.
                if ((i & 1) == (s < 0 ? 0 : 1)) d.BoxMinMax(V(MathF.Min(xa, xb), 1.66f, -0.075f), V(MathF.Max(xa, xb), 1.88f, -0.06f), red);
            }
            d.BoxMinMax(V(MathF.Min(-s * 0.9f, -s * 1.05f), 1.0f, -0.1f), V(MathF.Max(-s * 0.9f, -s * 1.05f), 1.06f, -0.06f), Chrome);
            return d.Build(key);
        }
        // At 105 degrees the door is 15 degrees past pointing straight back, which keeps it clear
        // of the opening. The signs are opposite for the same reason as on the cab doors.
        p.Add("RearDoorLeft", null, V(-W, Y0 + 0.02f, Z0), RearDoor(-1, "amb0.rearL"), Paint, Role.RearDoor, 105f);
        p.Add("RearDoorRight", null, V(W, Y0 + 0.02f, Z0), RearDoor(1, "amb0.rearR"), Paint, Role.RearDoor, -105f);

        // Stands on the floor's upper face, right of the middle. It covers x 0 to 0.6, while the
        // bench ends at -0.55, so an aisle remains.
        p.Add("Stretcher", null, V(0.3f, Y0 + T, -1.55f), Stretcher("amb.stretcher"));
        // A patient laid here lies along the stretcher, head on its pillow (see the rig's turn of the point).
        p.Add("PatientPoint", null, V(0.3f, Y0 + 0.74f, -2.45f), role: Role.PatientPoint);
        // A ground-level point 1.3 m behind the compartment, beyond the reach of the closed doors
        // and the bumper.
        p.Add("RearEntry", null, V(0, 0, -4.4f), role: Role.RearEntry);

        Wheels(p, Wheel("amb0.wheel", 0.42f, 0.3f, Color.Hex("#cfd3d7")), 0.93f, 0.42f, 2.3f, -2.05f);
        p.Add("DriverExit", null, V(-2.0f, 0, 1.7f), role: Role.DriverExit);
        p.Add("CameraTarget", null, V(0, 1.6f, 0), role: Role.CameraTarget);
        return p;
    }

    // ---- ambulance 1: high-visibility yellow box on a truck cab, green chequer, twin rear tyres --------

    private static Plan HeavyAmbulance()
    {
        var yellow = Color.Hex("#e6e41c"); var green = Color.Hex("#12894a"); var blue = Color.Hex("#1f4fc4");
        var interior = Color.Hex("#e3ebee"); var floor = Color.Hex("#4b5660");
        var p = new Plan { Kind = VehicleKind.Ambulance, Model = 1, Name = "Ambulance2", WheelRadius = 0.46f };
        // Box and cab half-widths, as on the van; here both are larger, so the shared stretcher
        // fits without change.
        const float W = 1.25f, CW = 1.12f;

        var b = B();
        b.BoxMinMax(V(-0.95f, 0.45f, -3.3f), V(0.95f, 0.9f, 3.3f), Chassis);
        // flat-fronted truck cab
        b.SlopedBox(V(-CW, 0.9f, 1.7f), V(CW, 2.75f, 3.35f), 0.14f, 0f, yellow);
        b.BoxMinMax(V(-CW, 0.9f, 3.3f), V(CW, 1.4f, 3.42f), Black);
        b.BoxMinMax(V(-0.75f, 1.45f, 3.29f), V(0.75f, 1.8f, 3.36f), Chrome);
        for (int i = 0; i < 3; i++) b.BoxMinMax(V(-0.7f, 1.5f + i * 0.1f, 3.35f), V(0.7f, 1.54f + i * 0.1f, 3.37f), Black);
        b.Plate(V(-1.0f, 1.92f, 3.25f), V(1.0f, 1.92f, 3.25f), V(1.0f, 2.62f, 3.2f), V(-1.0f, 2.62f, 3.2f), 0.05f, Glass);
        b.BoxMinMax(V(-1.3f, 0.6f, 3.3f), V(1.3f, 0.9f, 3.6f), Chrome);
        b.BoxMinMax(V(-CW + 0.02f, 2.75f, 1.72f), V(CW - 0.02f, 2.82f, 3.15f), White);
        // box body shell
        const float T = 0.06f, Z0 = -3.4f, Z1 = 1.6f, Y0 = 0.9f, Y1 = 3.15f;
        b.BoxMinMax(V(-W, Y0, Z0), V(W, Y0 + T, Z1), floor);
        b.BoxMinMax(V(-W, Y1 - T, Z0), V(W, Y1, Z1), yellow);
        b.BoxMinMax(V(-W, Y0, Z0), V(-W + T, Y1, Z1), yellow);
        b.BoxMinMax(V(W - T, Y0, Z0), V(W, Y1, Z1), yellow);
        b.BoxMinMax(V(-W, Y0, Z1 - T), V(W, Y1, Z1), yellow);
        b.BoxMinMax(V(-W + T, Y0 + T, Z0 + 0.05f), V(-W + T + 0.02f, Y1 - T, Z1 - T), interior);
        b.BoxMinMax(V(W - T - 0.02f, Y0 + T, Z0 + 0.05f), V(W - T, Y1 - T, Z1 - T), interior);
        b.BoxMinMax(V(-W + T, Y0 + T, -2.6f), V(-0.6f, 1.4f, -0.3f), Color.Hex("#c0392b"));
        b.BoxMinMax(V(-W + T, 2.1f, -2.9f), V(-0.8f, 2.9f, 0.9f), interior * 0.9f);
        b.BoxMinMax(V(0.8f, 1.9f, -0.6f), V(W - T, 2.9f, 1.3f), interior * 0.88f);
        // livery: two-row green chequer, blue band, white disc with a green cross
        foreach (float s in new[] { -1f, 1f })
        {
            float x0 = s * W, x1 = s * (W + 0.015f);
            float lo = MathF.Min(x0, x1), hi = MathF.Max(x0, x1);
            // Ten columns of 0.5 m and two rows of 0.45 m. A square is green when column plus row
            // is even, so the rows are offset by one and the yellow wall supplies the other
            // squares.
            for (int i = 0; i < 10; i++)
                for (int r = 0; r < 2; r++)
                    if (((i + r) & 1) == 0)
                        b.BoxMinMax(V(lo, 1.1f + r * 0.45f, Z0 + i * 0.5f), V(hi, 1.55f + r * 0.45f, Z0 + (i + 1) * 0.5f), green);
            b.BoxMinMax(V(lo, 2.82f, Z0), V(hi, 2.96f, Z1), blue);
            b.Cylinder(V(s * W, 2.35f, -0.9f), V(s * (W + 0.02f), 2.35f, -0.9f), 0.36f, White, 16);
            // The cross starts at W + 0.02, where the white disc ends, so it lies on top of it.
            // Its bars are 0.46 m long and fit the disc's radius of 0.36.
            b.BoxMinMax(V(MathF.Min(s * (W + 0.02f), s * (W + 0.03f)), 2.12f, -0.98f), V(MathF.Max(s * (W + 0.02f), s * (W + 0.03f)), 2.58f, -0.82f), green);
            b.BoxMinMax(V(MathF.Min(s * (W + 0.02f), s * (W + 0.03f)), 2.27f, -1.13f), V(MathF.Max(s * (W + 0.02f), s * (W + 0.03f)), 2.43f, -0.67f), green);
            b.BoxMinMax(V(lo, 2.15f, 0.45f), V(hi, 2.6f, 1.2f), GlassLight);
            b.BoxMinMax(V(s * 1.0f - 0.25f, 0.9f, 2.1f), V(s * 1.0f + 0.25f, 1.08f, 2.95f), Black);
            // Wider than the front arch because it has twin tyres beneath it.
            b.BoxMinMax(V(s * 0.95f - 0.32f, 0.9f, -2.6f), V(s * 0.95f + 0.32f, 1.05f, -1.4f), Black);
            b.BoxMinMax(V(s * (CW - 0.2f) - 0.2f, 0.55f, 1.85f), V(s * (CW - 0.2f) + 0.2f, 0.62f, 2.25f), Steel);
        }
        b.BoxMinMax(V(-W, 0.55f, -3.68f), V(W, 0.8f, -3.4f), Steel);
        Mirrors(b, CW, 2.1f, 3.1f, 0.55f);
        p.Add("Body", null, Vector3.Zero, b.Build("amb1.body"));

        var lamps = B();
        foreach (float s in new[] { -1f, 1f })
        {
            lamps.BoxMinMax(V(s * 0.9f - 0.16f, 1.0f, 3.41f), V(s * 0.9f + 0.16f, 1.28f, 3.44f), LampWhite);
            lamps.BoxMinMax(V(s * (W + 0.005f) - 0.02f, 1.0f, -3.38f), V(s * (W + 0.005f) + 0.02f, 1.8f, -3.22f), LampRed);
        }
        p.Add("Lamps", null, Vector3.Zero, lamps.Build("amb1.lamps"), Lamp);

        LightBar(p, "amb1", V(0, 2.82f, 2.6f), 2.0f, BeaconBlue, BeaconBlue);
        // corner beacons on the box, flashing with the bar in turn
        var corner = B().Box(V(0, 0.07f, 0), V(0.2f, 0.14f, 0.2f), BeaconBlue).Build("amb1.corner");
        // Left and right must alternate here. The bar took indexes 0 and 1, so front left is 2 and
        // rear left 4, all even. VehicleDressing averages each group: the left one comes to about
        // x -0.9 and z 0.27, which puts the glow beside the body.
        p.Add("BeaconBoxFL", null, V(-W + 0.14f, Y1, Z1 - 0.14f), corner, Beacon, Role.Beacon);
        p.Add("BeaconBoxFR", null, V(W - 0.14f, Y1, Z1 - 0.14f), corner, Beacon, Role.Beacon);
        p.Add("BeaconBoxRL", null, V(-W + 0.14f, Y1, Z0 + 0.14f), corner, Beacon, Role.Beacon);
        p.Add("BeaconBoxRR", null, V(W - 0.14f, Y1, Z0 + 0.14f), corner, Beacon, Role.Beacon);

        Mesh CabDoor(float s, string key)
        {
            var d = B();
            float x0 = s < 0 ? -0.05f : 0f, x1 = s < 0 ? 0f : 0.05f;
            d.BoxMinMax(V(x0, 0.02f, -1.4f), V(x1, 1.78f, -0.05f), yellow);
            d.BoxMinMax(V(x0 + s * 0.012f, 1.0f, -1.3f), V(x1 + s * 0.012f, 1.68f, -0.15f), Glass);
            // Two green blocks with a yellow gap between them, instead of the continuous band on
            // the other vehicles' doors.
            d.BoxMinMax(V(x0 + s * 0.01f, 0.25f, -1.4f), V(x1 + s * 0.01f, 0.65f, -0.95f), green);
            d.BoxMinMax(V(x0 + s * 0.01f, 0.25f, -0.5f), V(x1 + s * 0.01f, 0.65f, -0.05f), green);
            return d.Build(key);
        }
        p.Add("DoorLeft", null, V(-CW, 0.9f, 3.2f), CabDoor(-1, "amb1.doorL"), Paint, Role.Door, 70f);
        p.Add("DoorRight", null, V(CW, 0.9f, 3.2f), CabDoor(1, "amb1.doorR"), Paint, Role.Door, -70f);

        Mesh RearDoor(float s, string key)
        {
            var d = B();
            float inner = -s * W;
            float a = MathF.Min(0, inner), c = MathF.Max(0, inner);
            d.BoxMinMax(V(a, 0, -0.06f), V(c, 2.2f, 0), yellow);
            for (int i = 0; i < 5; i++)
            {
                // Despite their names, za and zb are x positions, counted from the hinge towards
                // the centre. Five squares of 0.25 m fill the door's 1.25.
                float za = -s * (i * 0.25f), zb = -s * ((i + 1) * 0.25f);
                for (int r = 0; r < 2; r++)
                    if (((i + r) & 1) == 0) d.BoxMinMax(V(MathF.Min(za, zb), 0.2f + r * 0.4f, -0.075f), V(MathF.Max(za, zb), 0.6f + r * 0.4f, -0.06f), green);
            }
            float wa = MathF.Min(-s * 0.25f, -s * 1.0f), wc = MathF.Max(-s * 0.25f, -s * 1.0f);
            d.BoxMinMax(V(wa, 1.4f, -0.075f), V(wc, 1.95f, -0.06f), Glass);
            d.BoxMinMax(V(MathF.Min(-s * 0.95f, -s * 1.12f), 1.15f, -0.1f), V(MathF.Max(-s * 0.95f, -s * 1.12f), 1.21f, -0.06f), Chrome);
            return d.Build(key);
        }
        // Hinged at the outer rear edges, 2 cm above the floor's underside. The closed panels lie
        // just behind Z0.
        p.Add("RearDoorLeft", null, V(-W, Y0 + 0.02f, Z0), RearDoor(-1, "amb1.rearL"), Paint, Role.RearDoor, 105f);
        p.Add("RearDoorRight", null, V(W, Y0 + 0.02f, Z0), RearDoor(1, "amb1.rearR"), Paint, Role.RearDoor, -105f);

        p.Add("Stretcher", null, V(0.3f, Y0 + T, -1.6f), Stretcher("amb.stretcher"));
        // The point is 0.16 m above the mattress and near its rear end. Instantiate turns it by
        // 180 degrees, so the body lies forwards towards the pillow.
        p.Add("PatientPoint", null, V(0.3f, Y0 + 0.74f, -2.5f), role: Role.PatientPoint);
        p.Add("RearEntry", null, V(0, 0, -4.7f), role: Role.RearEntry);

        var front = Wheel("amb1.wheel", 0.46f, 0.3f, Color.Hex("#e8e8e8"));
        // Only two axles are given, because the inner tyres share the rear axle but not its x
        // position; Wheels would put a third pair at ±1.0 again.
        Wheels(p, front, 1.0f, 0.46f, 2.5f, -2.0f);
        // twin tyres inside the rear ones
        p.Add("WheelRL2", "Wheels", V(-0.7f, 0.46f, -2.0f), front, Paint, Role.Wheel);
        // Inner tyres cover x 0.55 to 0.85 and outer ones 0.85 to 1.15, so each pair just touches.
        // With these the rig holds six wheels, the front pair still first.
        p.Add("WheelRR2", "Wheels", V(0.7f, 0.46f, -2.0f), front, Paint, Role.Wheel);
        p.Add("DriverExit", null, V(-2.1f, 0, 2.4f), role: Role.DriverExit);
        p.Add("CameraTarget", null, V(0, 1.8f, 0), role: Role.CameraTarget);
        return p;
    }

    /// <summary>
    /// Builds the stretcher with its origin on the floor at its centre and its length along Z. Both
    /// ambulances pass the same key for the same shape; a variant would need a key of its own.
    /// </summary>
    private static Mesh Stretcher(string key)
    {
        var s = B();
        s.BoxMinMax(V(-0.3f, 0.42f, -0.95f), V(0.3f, 0.52f, 0.95f), Color.Hex("#f4f4f4"));
        // The pillow is at the +Z end, towards the cab. The half turn of PatientPoint depends on
        // this, so moving it to the other end would put it under the patient's feet.
        s.BoxMinMax(V(-0.3f, 0.52f, 0.55f), V(0.3f, 0.6f, 0.9f), Color.Hex("#9fc3e6"));
        // Four legs from the floor to the underside of the mattress at 0.42.
        foreach (float x in new[] { -0.26f, 0.26f })
            foreach (float z in new[] { -0.8f, 0.8f })
                s.BoxMinMax(V(x - 0.02f, 0, z - 0.02f), V(x + 0.02f, 0.42f, z + 0.02f), Chrome);
        s.BoxMinMax(V(-0.3f, 0.36f, -0.95f), V(0.3f, 0.4f, 0.95f), Steel);
        return s.Build(key);
    }
}
