using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>A place on the map with a heading: yaw in degrees about Y, 0 looking along +Z, 90 along +X.</summary>
public readonly record struct TownSpot(Vector3 Position, float Yaw)
{
    /// <summary>The heading as a rotation.</summary>
    public Quaternion Rotation => MathX.Euler(0, Yaw, 0);
    /// <summary>Unit vector of the heading.</summary>
    public Vector3 Forward => new(MathF.Sin(Yaw * MathX.Deg2Rad), 0, MathF.Cos(Yaw * MathX.Deg2Rad));

    /// <summary>Puts a transform here (world position and heading).</summary>
    public void Apply(Transform t) => t.SetPositionAndRotation(Position, Rotation);
}

/// <summary>A burning place: its fire anchor points (1–3) and where a fire truck can stand to spray them.</summary>
public sealed record FireSite(string Name, Vector3 Center, IReadOnlyList<Vector3> FireAnchors, TownSpot TruckStop);

/// <summary>
/// A scripted crash on a crossroads: the impact point, where each crashing vehicle starts
/// (about 45 m out, in its lane, heading for the impact) and where fires may start around the wrecks.
/// </summary>
public sealed record CrashSite(string Name, Vector3 Impact, TownSpot ApproachA, TownSpot ApproachB, TownSpot ApproachC, IReadOnlyList<Vector3> FireAnchors);

/// <summary>An injured person: where they lie (head along the heading) and where an ambulance can stop beside them.</summary>
public sealed record PatientSite(string Name, TownSpot Patient, TownSpot AmbulanceStop);

/// <summary>One camera point of an opening flight: where the camera is and what it looks at.</summary>
public readonly record struct CameraShot(Vector3 Position, Vector3 LookAt)
{
    /// <summary>The camera's rotation looking from <see cref="Position"/> at <see cref="LookAt"/>.</summary>
    public Quaternion Rotation => MathX.LookRotation(LookAt - Position, Vector3.UnitY);
}

/// <summary>
/// Every named place of the town, in town space (the town root sits at its parent's origin, so with
/// the root at the world origin these are world coordinates). Y is the height of the surface there:
/// 0 on roads, <see cref="PavedTop"/> on forecourts, <see cref="SidewalkTop"/> on sidewalks,
/// <see cref="LotTop"/> on grass. The builders read the same constants, so the two never drift apart.
/// </summary>
public static class TownLayout
{
    // ---- grid --------------------------------------------------------------------------------------

    /// <summary>Centre lines of the roads, the same along X and along Z; the outer two form a ring.</summary>
    public static readonly float[] RoadLines = { -120f, -60f, 0f, 60f, 120f };
    /// <summary>Half the width of a road (two 5 m lanes).</summary>
    public const float RoadHalfWidth = 5f;
    /// <summary>Width of a sidewalk, curb included.</summary>
    public const float SidewalkWidth = 3f;
    /// <summary>Half the size of a block from curb to curb.</summary>
    public const float BlockHalf = 25f;
    /// <summary>Half the size of a block's lot inside its sidewalks.</summary>
    public const float LotHalf = BlockHalf - SidewalkWidth;
    /// <summary>Half the size of the fenced town.</summary>
    public const float TownHalf = 150f;
    /// <summary>Distance of the edge fence from the centre.</summary>
    public const float FenceLine = 148f;

    /// <summary>Top of forecourts, aprons and yards laid on the road level.</summary>
    public const float PavedTop = 0.03f;
    /// <summary>Top of sidewalks.</summary>
    public const float SidewalkTop = 0.14f;
    /// <summary>Top of curbs.</summary>
    public const float CurbTop = 0.17f;
    /// <summary>Top of grass lots.</summary>
    public const float LotTop = 0.1f;

    /// <summary>Centre of block (i, j), i west to east and j south to north, each 0..3.</summary>
    public static Vector3 BlockCenter(int i, int j) => new(-90f + 60f * i, 0, -90f + 60f * j);

    // ---- fire station (block 1,0; bays open north onto the road at z = -60) ---------------------------

    /// <summary>Centre of the fire station's hall footprint (20 × 16 m, front at z = -96).</summary>
    public static readonly Vector3 FireStation = new(-34f, 0, -104f);
    /// <summary>X of the three bay centres; the bays are 5 m wide and 4.6 m tall.</summary>
    public static readonly float[] BayCenters = { -40.25f, -34f, -27.75f };
    /// <summary>Local height (relative to the station, which stands at y = 0) each shutter rises to when open.</summary>
    public const float ShutterOpenHeight = 6.8f;
    /// <summary>Closed shutters' local height (their centre).</summary>
    public const float ShutterClosedHeight = 2.3f;
    /// <summary>Where the fire truck is parked: on the apron in front of the middle bay, facing the road.</summary>
    public static readonly TownSpot FireTruckParking = new(new(-34f, PavedTop, -84f), 0f);
    /// <summary>A second parking place beside the first, in front of the east bay (for the other model, or a spare truck).</summary>
    public static readonly TownSpot FireTruckParkingAlt = new(new(-27.75f, PavedTop, -84f), 0f);
    /// <summary>Where a level starts on foot: on the apron, a 15 m walk from the parked truck.</summary>
    public static readonly TownSpot OnFootStart = new(new(-19f, PavedTop, -80f), YawTowards(new(-19f, 0, -80f), FireTruckParking.Position));
    /// <summary>The changing spot in front of the lockers beside the station (level 1 changes outfit here).</summary>
    public static readonly TownSpot LockerSpot = new(new(-19.5f, PavedTop, -97.6f), 180f);
    /// <summary>Where the fire fighter's outfit hangs on its stand, beside the lockers.</summary>
    public static readonly Vector3 OutfitStand = new(-15.6f, PavedTop, -98.8f);

    // ---- hospital (block 2,3; entrance faces south onto the road at z = 60) ---------------------------

    /// <summary>Centre of the hospital's footprint (36 × 18 m, front at z = 92, 13 m tall).</summary>
    public static readonly Vector3 Hospital = new(30f, 0, 101f);
    /// <summary>In front of the glass entrance doors, facing out.</summary>
    public static readonly TownSpot HospitalEntrance = new(new(30f, PavedTop, 89f), 180f);
    /// <summary>The covered ambulance bay at the east end of the front, the ambulance facing out.</summary>
    public static readonly TownSpot AmbulanceParking = new(new(44f, PavedTop, 87.5f), 180f);
    /// <summary>Where a hospital level may start on foot: beside the ambulance bay.</summary>
    public static readonly TownSpot ParamedicStart = new(new(38.5f, PavedTop, 85f), 150f);
    /// <summary>Centre of the delivery volume on the forecourt in front of the entrance.</summary>
    public static readonly Vector3 HospitalFinishCenter = new(30f, 1.5f, 79f);
    /// <summary>Size of the delivery volume (x, y, z).</summary>
    public static readonly Vector3 HospitalFinishSize = new(12f, 3f, 8f);
    /// <summary>Where an ambulance is put back after a first delivery: the forecourt's west side, clear of the volume.</summary>
    public static readonly TownSpot HospitalReturnPoint = new(new(16f, PavedTop, 78f), 180f);

    // ---- the rescue house (block 3,2; front faces north onto the road at z = 60) ----------------------

    /// <summary>Centre of the rescue house's footprint (16 × 12 m, front at z = 42).</summary>
    public static readonly Vector3 RescueHouse = new(88f, 0, 36f);
    /// <summary>The centre of its double doorway (2.4 m wide) on the front.</summary>
    public static readonly Vector3 RescueDoorway = new(88f, LotTop, 42f);
    /// <summary>Open local Euler angles of the left door (hinged on the west side, opens inwards).</summary>
    public static readonly Vector3 RescueDoorLeftOpen = new(0, 90f, 0);
    /// <summary>Open local Euler angles of the right door (hinged on the east side, opens inwards).</summary>
    public static readonly Vector3 RescueDoorRightOpen = new(0, -90f, 0);
    /// <summary>Where the trapped person waits inside, facing the doors.</summary>
    public static readonly TownSpot TrappedPerson = new(new(88f, LotTop + 0.02f, 33.4f), 0f);
    /// <summary>The fallen planks between the doors and the trapped person.</summary>
    public static readonly Vector3 RescueWood = new(88f, LotTop + 0.02f, 36.8f);
    /// <summary>Where the fire fighter reaches the person: just inside the doors, in front of the planks.</summary>
    public static readonly Vector3 RescueReachPoint = new(88f, LotTop + 0.02f, 39.6f);
    /// <summary>The rescued person's running loop in the front yard; the first point is straight out of the doors.</summary>
    public static readonly Vector3[] RescueWaypoints =
    {
        new(88f, LotTop, 46f), new(77f, LotTop, 46.5f), new(76f, LotTop, 50f), new(100f, LotTop, 50f), new(99f, LotTop, 46.5f),
    };

    // ---- fire sites -------------------------------------------------------------------------------------

    /// <summary>The blue house in the west, facing the road at z = 0.</summary>
    public static readonly FireSite BlueHouse = new("BlueHouse", new(-90f, 0, -18f),
        new Vector3[] { new(-92.2f, 1.6f, -13.7f), new(-87.6f, 1.6f, -13.7f), new(-90f, 5.6f, -18f) },
        new(new(-90f, 0, -2.5f), 90f));
    /// <summary>The yellow house in the east, facing the road at z = 0.</summary>
    public static readonly FireSite YellowHouse = new("YellowHouse", new(90f, 0, -18f),
        new Vector3[] { new(87.8f, 1.6f, -13.7f), new(92.4f, 1.6f, -13.7f) },
        new(new(90f, 0, -2.5f), 90f));
    /// <summary>The bakery, first of the shop row facing the road at z = 0.</summary>
    public static readonly FireSite Bakery = new("Bakery", new(15f, 0, -15f),
        new Vector3[] { new(13f, 1.3f, -9.4f), new(17.5f, 1.3f, -9.4f), new(15f, 6.4f, -15f) },
        new(new(15f, 0, -2.5f), 90f));
    /// <summary>The warehouse south of the centre, its big door facing north over its yard.</summary>
    public static readonly FireSite Warehouse = new("Warehouse", new(32f, 0, -99f),
        new Vector3[] { new(30f, 0.6f, -86.6f), new(22f, 9.6f, -96f), new(14f, 0.7f, -77f) },
        new(new(30f, PavedTop, -73f), 180f));
    /// <summary>The gas station in the south-east: its two pump islands and its shop.</summary>
    public static readonly FireSite GasStation = new("GasStation", new(82f, 0, -84f),
        new Vector3[] { new(78f, 1.0f, -78f), new(86f, 1.0f, -78f), new(82f, 1.5f, -93.4f) },
        new(new(82f, 0, -62.5f), 90f));
    /// <summary>The tall apartment block north of the centre, facing the road at z = 0.</summary>
    public static readonly FireSite Apartments = new("Apartments", new(20f, 0, 20f),
        new Vector3[] { new(16f, 4.6f, 13.6f), new(24f, 7.6f, 13.6f), new(20f, 1.4f, 13.6f) },
        new(new(20f, 0, 2.5f), 270f));
    /// <summary>The rescue house's fires (level 5): both front windows and the roof.</summary>
    public static readonly FireSite RescueHouseFire = new("RescueHouse", RescueHouse,
        new Vector3[] { new(83f, 1.8f, 42.3f), new(93f, 1.8f, 42.3f), new(88f, 6.4f, 36f) },
        new(new(88f, 0, 57.5f), 90f));

    /// <summary>All fire sites; the rescue house is the last.</summary>
    public static readonly IReadOnlyList<FireSite> FireSites = new[] { BlueHouse, YellowHouse, Bakery, Warehouse, GasStation, Apartments, RescueHouseFire };

    // ---- crash sites (levels 2–4) ------------------------------------------------------------------------

    /// <summary>Crossroads for level 2, west of the centre.</summary>
    public static readonly CrashSite CrashWest = Crash("CrashWest", -60f, 0f);
    /// <summary>Crossroads for level 3, east of the centre.</summary>
    public static readonly CrashSite CrashEast = Crash("CrashEast", 60f, 0f);
    /// <summary>Crossroads for level 4, north of the centre.</summary>
    public static readonly CrashSite CrashNorth = Crash("CrashNorth", 0f, 60f);
    /// <summary>The crash sites in level order (2, 3, 4).</summary>
    public static readonly IReadOnlyList<CrashSite> CrashSites = new[] { CrashWest, CrashEast, CrashNorth };

    // A is the car from the east heading west, B from the south heading north, C from the west heading east;
    // each keeps to its right-hand lane.
    private static CrashSite Crash(string name, float x, float z) => new(name, new(x, 0, z),
        new(new(x + 45f, 0, z + 2.5f), 270f),
        new(new(x + 2.5f, 0, z - 45f), 0f),
        new(new(x - 45f, 0, z - 2.5f), 90f),
        new Vector3[] { new(x + 2f, 0.5f, z + 2f), new(x - 2.5f, 0.5f, z - 1.5f), new(x + 0.5f, 0.5f, z - 3f) });

    // ---- patients (levels 6–10) ---------------------------------------------------------------------------

    /// <summary>Level 6: on the park's path beside a bench, by the road at x = 0.</summary>
    public static readonly PatientSite ParkPatient = new("ParkPatient",
        new(new(-12.5f, LotTop + 0.03f, -28.6f), 90f), new(new(-2.5f, 0, -30f), 180f));
    /// <summary>Level 7: on the sidewalk in front of the café.</summary>
    public static readonly PatientSite CafePatient = new("CafePatient",
        new(new(34f, SidewalkTop, -6.6f), 90f), new(new(28f, 0, -2.5f), 90f));
    /// <summary>Level 8: on the sidewalk of the western avenue, north of the crossroads.</summary>
    public static readonly PatientSite AvenuePatient = new("AvenuePatient",
        new(new(-53.6f, SidewalkTop, 30f), 0f), new(new(-57.5f, 0, 22f), 0f));
    /// <summary>Level 9, first: on the town square beside the fountain.</summary>
    public static readonly PatientSite SquarePatient = new("SquarePatient",
        new(new(-23f, PavedTop, 16f), 90f), new(new(-23f, 0, 2.5f), 270f));
    /// <summary>Level 9, second: in a front garden in the north-west.</summary>
    public static readonly PatientSite GardenPatient = new("GardenPatient",
        new(new(-76f, LotTop, 70.8f), 90f), new(new(-76f, 0, 57.5f), 90f));
    /// <summary>Level 10, first: on the sidewalk by the gas station.</summary>
    public static readonly PatientSite GasStationPatient = new("GasStationPatient",
        new(new(100f, SidewalkTop, -66.6f), 90f), new(new(96f, 0, -62.5f), 90f));
    /// <summary>Level 10, second: in the school yard.</summary>
    public static readonly PatientSite SchoolPatient = new("SchoolPatient",
        new(new(-22f, PavedTop, 75f), 90f), new(new(-22f, 0, 62.5f), 270f));

    /// <summary>All patient sites, in the order of the levels that use them (6, 7, 8, 9, 9, 10, 10).</summary>
    public static readonly IReadOnlyList<PatientSite> PatientSites = new[]
        { ParkPatient, CafePatient, AvenuePatient, SquarePatient, GardenPatient, GasStationPatient, SchoolPatient };

    // ---- road cones ---------------------------------------------------------------------------------------

    /// <summary>Level 6: cones along the curb beside the park patient's ambulance stop.</summary>
    public static readonly IReadOnlyList<TownSpot> ConeSpotsLevel6 = new TownSpot[]
    {
        new(new(-4.4f, 0, -20f), 0), new(new(-4.4f, 0, -24f), 0), new(new(-4.4f, 0, -36f), 0), new(new(-4.4f, 0, -40f), 0), new(new(-3.2f, 0, -17f), 30f),
    };
    /// <summary>Level 7: cones along the curb in front of the shops.</summary>
    public static readonly IReadOnlyList<TownSpot> ConeSpotsLevel7 = new TownSpot[]
    {
        new(new(22f, 0, -4.4f), 0), new(new(25f, 0, -4.4f), 0), new(new(38f, 0, -4.4f), 0), new(new(41f, 0, -4.4f), 0), new(new(19f, 0, -3.2f), 60f), new(new(44f, 0, -3.2f), -60f),
    };

    // ---- levels ---------------------------------------------------------------------------------------------

    /// <summary>The place a level is about (its opening flight looks at it), for levels 1–10.</summary>
    public static Vector3 LevelKeyPlace(int level) => level switch
    {
        1 => LockerSpot.Position,
        2 => CrashWest.Impact,
        3 => CrashEast.Impact,
        4 => CrashNorth.Impact,
        5 => RescueDoorway,
        6 => ParkPatient.Patient.Position,
        7 => CafePatient.Patient.Position,
        8 => AvenuePatient.Patient.Position,
        9 => SquarePatient.Patient.Position,
        _ => GasStationPatient.Patient.Position,
    };

    // Start bearing (degrees, 0 = from the north) of each level's flight, picked so that it passes over roads and low roofs.
    private static readonly float[] FlightBearing = { 20f, 45f, 135f, 200f, 0f, 90f, 0f, 270f, 180f, 0f };

    /// <summary>
    /// The opening flight of a level (1–10): three camera points that close in on the level's key place,
    /// high and far first, then lower and nearer, each looking at it.
    /// </summary>
    public static CameraShot[] CutScene(int level)
    {
        int i = Math.Clamp(level, 1, 10) - 1;
        var target = LevelKeyPlace(level) + new Vector3(0, 1f, 0);
        var shots = new CameraShot[3];
        float[] radius = { 34f, 22f, 13f };
        float[] height = { 20f, 13f, 7.5f };
        for (int k = 0; k < 3; k++)
        {
            float b = (FlightBearing[i] + 35f * k) * MathX.Deg2Rad;
            var p = new Vector3(target.X + MathF.Sin(b) * radius[k], height[k], target.Z + MathF.Cos(b) * radius[k]);
            shots[k] = new CameraShot(p, target);
        }
        return shots;
    }

    /// <summary>Yaw (degrees) that looks from <paramref name="from"/> towards <paramref name="to"/> in the ground plane.</summary>
    public static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathX.Rad2Deg;
}
