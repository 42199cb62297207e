using System.Numerics;

namespace Responder.Game.Content;

/// <summary>A camera flight: two or three points flown over the shot's length, looking at one place.</summary>
public sealed record CameraFlight(Vector3[] Points, Vector3 LookAt)
{
    /// <summary>A flight through the town's camera points (they all look at the same place).</summary>
    public static CameraFlight Through(CameraShot[] shots)
    {
        var points = new Vector3[shots.Length];
        for (int i = 0; i < shots.Length; i++) points[i] = shots[i].Position;
        return new CameraFlight(points, shots[^1].LookAt);
    }

    /// <summary>A short orbit round <paramref name="look"/>.</summary>
    public static CameraFlight Around(Vector3 look, float radius, float height, float bearing) => new(new[]
    {
        look + Offset(bearing, radius, height),
        look + Offset(bearing + 40f, radius * 0.85f, height * 0.8f),
        look + Offset(bearing + 80f, radius * 0.7f, height * 0.65f),
    }, look + new Vector3(0f, 1f, 0f));

    private static Vector3 Offset(float bearing, float r, float h)
    {
        float b = bearing * MathF.PI / 180f;
        return new Vector3(MathF.Sin(b) * r, h, MathF.Cos(b) * r);
    }
}

/// <summary>The kinds of level props the gameplay scene knows how to build.</summary>
public enum PropKind { CrashedCar, Patient, TrappedPerson }

/// <summary>One prop of a level: what it is and where it stands.</summary>
public readonly record struct PropPlacement(PropKind Kind, TownSpot At);

/// <summary>Which on-foot character a level starts with (index into the level controller's characters).</summary>
public static class LevelCharacter
{
    public const int Casual = 0, FireFighter = 1, Paramedic = 2;
}

/// <summary>Everything a designer tunes for one level; the gameplay scene turns it into objects.</summary>
public sealed class LevelPlan
{
    public int Number;
    /// <summary>Seconds allowed.</summary>
    public float Time;
    public string Objective = "";
    public int Character;
    public TownSpot PlayerStart;
    /// <summary>Where each vehicle parks (0, 1 fire trucks; 2, 3 ambulances); null = not in this level.</summary>
    public TownSpot?[] Parking = new TownSpot?[4];
    public Vector3[] Fires = System.Array.Empty<Vector3>();
    /// <summary>The target with the direction indicator; null = none.</summary>
    public Vector3? Box;
    public TownSpot? SafePlace;
    /// <summary>The closing camera, for the levels that have one.</summary>
    public CameraFlight? EndCam;
    /// <summary>The opening cut-scene's flight over the level's scene.</summary>
    public required CameraFlight Opening;
    public PropPlacement[] Props = System.Array.Empty<PropPlacement>();
}

/// <summary>
/// The ten levels, placed in the town. Times are tuned so that a player who knows the way
/// (walking about 4 m/s, driving about 15 m/s on the roads, some 8 s per fire with the hose and
/// some 5 s per patient) finishes with at least a third of the time left; each level notes its estimate.
/// </summary>
public static class LevelTable
{
    private static TownSpot?[] FireBays => new TownSpot?[] { TownLayout.FireTruckParking, TownLayout.FireTruckParkingAlt, null, null };
    private static TownSpot?[] AmbulanceBay => new TownSpot?[] { null, null, TownLayout.AmbulanceParking, TownLayout.AmbulanceParking };

    private static CameraFlight Opening(int level) => CameraFlight.Through(TownLayout.CutScene(level));
    private static CameraFlight AtFinish => CameraFlight.Around(TownLayout.HospitalFinishCenter, 18f, 9f, 200f);

    private static Vector3[] Take(System.Collections.Generic.IReadOnlyList<Vector3> anchors, int n)
    {
        var a = new Vector3[n];
        for (int i = 0; i < n; i++) a[i] = anchors[i];
        return a;
    }

    private static PropPlacement[] Wrecks(CrashSite site) => new[]
    {
        new PropPlacement(PropKind.CrashedCar, new TownSpot(site.Impact + new Vector3(3f, 0f, 1.5f), 250f)),
        new PropPlacement(PropKind.CrashedCar, new TownSpot(site.Impact + new Vector3(-1.5f, 0f, -3f), 15f)),
    };

    private static PropPlacement Lying(PatientSite site) => new(PropKind.Patient, site.Patient);

    /// <summary>Level 2's extra shot: a low pass along the wrecks while the screen fades.</summary>
    public static readonly CameraFlight Level2ExtraShot = new(new[]
    {
        TownLayout.CrashWest.Impact + new Vector3(-14f, 3f, -9f), TownLayout.CrashWest.Impact + new Vector3(-6f, 2.2f, -11f),
    }, TownLayout.CrashWest.Impact + new Vector3(0f, 0.8f, 0f));

    /// <summary>The rescue shot of level 5, at the house's doorway.</summary>
    public static readonly CameraFlight RescueShot = new(new[]
    {
        TownLayout.RescueDoorway + new Vector3(-7f, 4f, 12f), TownLayout.RescueDoorway + new Vector3(3f, 3f, 9f),
    }, TownLayout.RescueDoorway + new Vector3(0f, 1.2f, -3f));

    /// <summary>
    /// The still view behind the level-complete panel: across the town from above the fire station,
    /// near enough that the fog leaves the colours of the middle blocks alone.
    /// </summary>
    public static readonly CameraFlight Overview = new(new[] { new Vector3(-20f, 38f, -112f) }, new Vector3(10f, 0f, -20f));

    /// <summary>Road cones of levels 6 and 7 (one object shows both sets).</summary>
    public static System.Collections.Generic.IEnumerable<TownSpot> RoadCones()
    {
        foreach (var s in TownLayout.ConeSpotsLevel6) yield return s;
        foreach (var s in TownLayout.ConeSpotsLevel7) yield return s;
    }

    /// <summary>Level 9's second patient.</summary>
    public static Vector3 Level9SecondTarget => TownLayout.GardenPatient.Patient.Position;

    /// <summary>The ten levels, level 1 first.</summary>
    public static readonly LevelPlan[] All =
    {
        // 1: an 18 m walk to the lockers (5 s) and the change (5 s) ≈ 10 s — 45 s.
        new LevelPlan
        {
            Number = 1, Time = 45f, Character = LevelCharacter.Casual,
            Objective = "Your first shift starts now! Walk over to the lockers beside the fire station and change into your fire fighter's outfit.",
            PlayerStart = TownLayout.OnFootStart, Parking = FireBays,
            Box = TownLayout.LockerSpot.Position,
            Opening = Opening(1),
        },
        // 2: walk 15 m (4 s), drive 110 m (8 s), two fires (16 s) ≈ 28 s — 90 s.
        new LevelPlan
        {
            Number = 2, Time = 90f, Character = LevelCharacter.FireFighter,
            Objective = "Two cars crashed at the west crossroads and caught fire! Drive the fire truck there and put out both fires.",
            PlayerStart = TownLayout.OnFootStart, Parking = FireBays,
            Fires = Take(TownLayout.CrashWest.FireAnchors, 2), Box = TownLayout.CrashWest.Impact,
            Props = Wrecks(TownLayout.CrashWest), Opening = Opening(2),
        },
        // 3: walk 15 m, drive 180 m (12 s), three fires (24 s) ≈ 40 s — 120 s.
        new LevelPlan
        {
            Number = 3, Time = 120f, Character = LevelCharacter.FireFighter,
            Objective = "A crash at the east crossroads has started three fires. Take the fire truck, switch to the hose and put every fire out.",
            PlayerStart = TownLayout.OnFootStart, Parking = FireBays,
            Fires = Take(TownLayout.CrashEast.FireAnchors, 3), Box = TownLayout.CrashEast.Impact,
            Props = Wrecks(TownLayout.CrashEast), Opening = Opening(3),
        },
        // 4: walk 15 m, drive 180 m (12 s), three fires (24 s) ≈ 40 s — 120 s.
        new LevelPlan
        {
            Number = 4, Time = 120f, Character = LevelCharacter.FireFighter,
            Objective = "Cars collided at the north crossroads and three fires are spreading. Race there with the fire truck and put them all out.",
            PlayerStart = TownLayout.OnFootStart, Parking = FireBays,
            Fires = Take(TownLayout.CrashNorth.FireAnchors, 3), Box = TownLayout.CrashNorth.Impact,
            Props = Wrecks(TownLayout.CrashNorth), Opening = Opening(4),
        },
        // 5: walk 15 m, drive 240 m (16 s), three fires (24 s), in through the doors and the rescue (20 s) ≈ 64 s — 200 s.
        new LevelPlan
        {
            Number = 5, Time = 200f, Character = LevelCharacter.FireFighter,
            Objective = "A house in the east is burning and someone is trapped inside! Put out the fires, then go in through the doors and rescue them.",
            PlayerStart = TownLayout.OnFootStart, Parking = FireBays,
            Fires = Take(TownLayout.RescueHouseFire.FireAnchors, 3), Box = TownLayout.RescueDoorway,
            SafePlace = new TownSpot(TownLayout.RescueWaypoints[0], 0f),
            EndCam = CameraFlight.Around(TownLayout.RescueDoorway, 16f, 8f, 20f),
            Props = new[] { new PropPlacement(PropKind.TrappedPerson, TownLayout.TrappedPerson) },
            Opening = Opening(5),
        },
        // 6: walk 7 m (2 s), drive 165 m (11 s), load the patient (5 s) ≈ 18 s — 75 s.
        new LevelPlan
        {
            Number = 6, Time = 75f, Character = LevelCharacter.Paramedic,
            Objective = "Someone collapsed in the park by the central road. Drive the ambulance past the road cones and load the patient aboard.",
            PlayerStart = TownLayout.ParamedicStart, Parking = AmbulanceBay,
            Box = TownLayout.ParkPatient.Patient.Position,
            Props = new[] { Lying(TownLayout.ParkPatient) }, Opening = Opening(6),
        },
        // 7: walk 7 m, drive 90 m to the café (6 s), load (5 s), back to the finish line (6 s) ≈ 20 s — 75 s.
        new LevelPlan
        {
            Number = 7, Time = 75f, Character = LevelCharacter.Paramedic,
            Objective = "A man is hurt in front of the café, where the road works are. Bring him in and stop at the hospital's finish line.",
            PlayerStart = TownLayout.ParamedicStart, Parking = AmbulanceBay,
            Box = TownLayout.CafePatient.Patient.Position, EndCam = AtFinish,
            Props = new[] { Lying(TownLayout.CafePatient) }, Opening = Opening(7),
        },
        // 8: drive 170 m out (11 s), load (5 s), 170 m back (11 s) ≈ 30 s — 100 s.
        new LevelPlan
        {
            Number = 8, Time = 100f, Character = LevelCharacter.Paramedic,
            Objective = "A cyclist is injured on the western avenue. Pick her up with the ambulance and bring her to the hospital's finish line.",
            PlayerStart = TownLayout.ParamedicStart, Parking = AmbulanceBay,
            Box = TownLayout.AvenuePatient.Patient.Position, EndCam = AtFinish,
            Props = new[] { Lying(TownLayout.AvenuePatient) }, Opening = Opening(8),
        },
        // 9: square and back (2 × 10 s + 5 s), garden and back (2 × 8 s + 5 s) ≈ 50 s — 160 s.
        new LevelPlan
        {
            Number = 9, Time = 160f, Character = LevelCharacter.Paramedic,
            Objective = "Two calls at once! Bring the patient from the town square to the hospital, then drive out again to the garden in the north-west.",
            PlayerStart = TownLayout.ParamedicStart, Parking = AmbulanceBay,
            Box = TownLayout.SquarePatient.Patient.Position, EndCam = AtFinish,
            Props = new[] { Lying(TownLayout.SquarePatient), Lying(TownLayout.GardenPatient) }, Opening = Opening(9),
        },
        // 10: gas station and back (2 × 13 s + 5 s), then on foot to the school (about 25 s) ≈ 60 s — 180 s.
        new LevelPlan
        {
            Number = 10, Time = 180f, Character = LevelCharacter.Paramedic,
            Objective = "Final shift! Rush the injured driver at the gas station to the hospital, then take the last call at the school on foot.",
            PlayerStart = TownLayout.ParamedicStart, Parking = AmbulanceBay,
            Box = TownLayout.GasStationPatient.Patient.Position, EndCam = AtFinish,
            Props = new[] { Lying(TownLayout.GasStationPatient), Lying(TownLayout.SchoolPatient) }, Opening = Opening(10),
        },
    };
}
