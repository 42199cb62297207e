using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>
/// The 3D backdrops of the front end: the fire station forecourt at dusk behind the menus, and the
/// showroom with its turning stand on the vehicle screens. Built from the shared primitive meshes;
/// static parts are marked so the renderer can merge them.
/// </summary>
public static class FrontEndStage
{
    private static readonly Material Grass = new("StageGrass", Color.Hex("#4f8a3c"));
    private static readonly Material Asphalt = new("StageAsphalt", Color.Hex("#3a3e46"));
    private static readonly Material Kerb = new("StageKerb", Color.Hex("#b8b3a8"));
    private static readonly Material Marking = new("StageMarking", Color.Hex("#f2d25a"), 0.2f);
    private static readonly Material Brick = new("StageBrick", Color.Hex("#a83a2c"));
    private static readonly Material Trim = new("StageTrim", Color.Hex("#ece7dc"));
    private static readonly Material BayDoor = new("StageBayDoor", Color.Hex("#c9ced6"));
    private static readonly Material DoorSlat = new("StageDoorSlat", Color.Hex("#9aa2ad"));
    private static readonly Material Window = new("StageWindow", Color.Hex("#ffd27a"), 0.9f);
    private static readonly Material Roof = new("StageRoof", Color.Hex("#4a3f3b"));
    private static readonly Material HospitalWall = new("StageHospital", Color.Hex("#e9eef2"));
    private static readonly Material CrossRed = new("StageCross", Color.Hex("#e03a30"), 0.35f);
    private static readonly Material Trunk = new("StageTrunk", Color.Hex("#6b4a2f"));
    private static readonly Material Leaves = new("StageLeaves", Color.Hex("#3d7d36"));
    private static readonly Material Pole = new("StagePole", Color.Hex("#50565f"));
    private static readonly Material LampGlow = new("StageLampGlow", Color.Hex("#fff0c0"), 1f);

    private static readonly Material ShowFloor = new("ShowFloor", Color.Hex("#1b2230"));
    private static readonly Material ShowWall = new("ShowWall", Color.Hex("#222b3b"));
    private static readonly Material StandTop = new("ShowStand", Color.Hex("#3a4352"));
    private static readonly Material StandBase = new("ShowStandBase", Color.Hex("#262d39"));
    private static readonly Material Strip = new("ShowStrip", Color.Hex("#dfe8ff"), 1f);

    // ---- the forecourt ---------------------------------------------------------------------------

    /// <summary>
    /// The fire station forecourt: grass, the apron and the street, the station with its bays and
    /// tower, a hospital wing, trees and lamps, and both first vehicles parked out front with their
    /// beacons on. Returns the root ("Stage").
    /// </summary>
    public static GameObject Forecourt(Transform? parent = null)
    {
        var root = new GameObject("Stage", parent);
        var t = root.transform;
        Plane(t, "Grass", new Vector3(0, -0.02f, 0), 220, 220, Grass);
        Plane(t, "Apron", new Vector3(0, 0f, -3), 44, 24, Asphalt);
        Plane(t, "Street", new Vector3(0, 0f, 14), 220, 10, Asphalt);
        Box(t, "KerbNear", new Vector3(0, 0.08f, 8.8f), new Vector3(220, 0.16f, 0.5f), Kerb);
        for (int i = 0; i < 14; i++) Box(t, "Lane", new Vector3(-78 + i * 12, 0.02f, 14), new Vector3(5, 0.02f, 0.3f), Marking);
        for (int i = 0; i < 3; i++) Box(t, "BayLine", new Vector3(-9 + i * 9 - 4.5f, 0.02f, -4), new Vector3(0.25f, 0.02f, 14), Marking);

        // The station: a long brick hall with three bay doors, a trim band and a drill tower.
        var station = new GameObject("FireStation", t).transform;
        Box(station, "Hall", new Vector3(0, 4.5f, -16), new Vector3(30, 9, 10), Brick);
        Box(station, "HallRoof", new Vector3(0, 9.2f, -16), new Vector3(30.6f, 0.4f, 10.6f), Roof);
        Box(station, "Band", new Vector3(0, 7.2f, -10.9f), new Vector3(30.2f, 0.5f, 0.3f), Trim);
        for (int i = 0; i < 3; i++)
        {
            float x = -9 + i * 9;
            Box(station, "BayFrame", new Vector3(x, 3.1f, -10.95f), new Vector3(7.2f, 6.2f, 0.2f), Trim);
            Box(station, "BayDoor", new Vector3(x, 2.9f, -10.8f), new Vector3(6.4f, 5.8f, 0.2f), BayDoor);
            for (int s = 0; s < 6; s++) Box(station, "Slat", new Vector3(x, 0.6f + s * 0.95f, -10.68f), new Vector3(6.4f, 0.08f, 0.05f), DoorSlat);
        }
        Box(station, "Tower", new Vector3(-18.5f, 8, -15), new Vector3(5, 16, 5), Brick);
        Box(station, "TowerCap", new Vector3(-18.5f, 16.3f, -15), new Vector3(5.6f, 0.6f, 5.6f), Roof);
        for (int k = 0; k < 3; k++) Box(station, "TowerWindow", new Vector3(-18.5f, 6 + k * 3.2f, -12.45f), new Vector3(1.6f, 1.4f, 0.1f), Window);

        // A hospital wing on the right, white with a red cross.
        var hospital = new GameObject("Hospital", t).transform;
        Box(hospital, "Wing", new Vector3(26, 6, -14), new Vector3(16, 12, 12), HospitalWall);
        Box(hospital, "WingRoof", new Vector3(26, 12.2f, -14), new Vector3(16.4f, 0.4f, 12.4f), Roof);
        Box(hospital, "CrossV", new Vector3(26, 9.2f, -7.9f), new Vector3(1.2f, 3.6f, 0.2f), CrossRed);
        Box(hospital, "CrossH", new Vector3(26, 9.2f, -7.9f), new Vector3(3.6f, 1.2f, 0.2f), CrossRed);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 4; c++)
                Box(hospital, "WingWindow", new Vector3(20.5f + c * 3.7f, 2.6f + r * 3.2f, -7.95f), new Vector3(2.2f, 1.6f, 0.1f), Window);

        // Trees and lamps along the street.
        foreach (float x in new[] { -34f, -26f, 38f, 46f, -44f })
            Tree(t, new Vector3(x, 0, 4 + MathF.Abs(x) % 5));
        foreach (float x in new[] { -16f, 16f })
            Lamp(t, new Vector3(x, 0, 8));

        // The crews: the first fire truck and the first ambulance, ready to roll.
        var truck = VehicleModels.BuildFireTruck(0, t);
        truck.transform.localPosition = new Vector3(-4.8f, 0, -1.5f);
        truck.transform.localRotation = MathX.Euler(0, 8, 0);
        var van = VehicleModels.BuildAmbulance(0, t);
        van.transform.localPosition = new Vector3(5.2f, 0, -0.5f);
        van.transform.localRotation = MathX.Euler(0, -14, 0);
        return root;
    }

    /// <summary>Dusk over the town: a deep blue zenith, a warm horizon and a low sun.</summary>
    public static StageLighting DuskLighting(GameObject stage)
    {
        var look = stage.AddComponent<StageLighting>();
        look.sky = new Material("FrontEndSky", Color.Hex("#2b4a86")) { unlit = true };
        look.sunDirection = new Vector3(0.55f, -0.45f, -0.7f);
        // an evening sun, not a noon one: the faces turned to it glow warm instead of burning out to white
        look.sunColor = new Color(0.86f, 0.62f, 0.42f);
        look.ambient = new Color(0.36f, 0.38f, 0.52f);
        look.fog = true;
        look.fogColor = Color.Hex("#f0a36a");
        look.fogStart = 50f;
        look.fogEnd = 170f;
        return look;
    }

    // ---- the showroom ----------------------------------------------------------------------------

    /// <summary>
    /// The showroom: a dark floor, a back wall with light strips in <paramref name="accent"/>, and a
    /// round stand that turns slowly. Returns the stand's turning top; vehicles go under it.
    /// </summary>
    public static Transform Showroom(Transform? parent, Color accent, out GameObject root)
    {
        root = new GameObject("Stage", parent);
        var t = root.transform;
        Plane(t, "Floor", new Vector3(0, -0.02f, 0), 120, 120, ShowFloor);
        Box(t, "BackWall", new Vector3(0, 9, -16), new Vector3(80, 18, 1), ShowWall);
        var glow = new Material("ShowAccent", accent, 1f);
        for (int i = 0; i < 9; i++)
            Box(t, "WallStrip", new Vector3(-24 + i * 6, 7, -15.4f), new Vector3(0.35f, 10, 0.1f), i % 2 == 0 ? glow : Strip);
        Box(t, "FloorStripL", new Vector3(-16, 0.01f, -2), new Vector3(0.3f, 0.02f, 30), glow);
        Box(t, "FloorStripR", new Vector3(16, 0.01f, -2), new Vector3(0.3f, 0.02f, 30), glow);

        Part(t, "StandBase", new Vector3(0, 0.15f, 0), MeshFactory.Cylinder(7.2f, 0.3f, 40), StandBase, true);
        Part(t, "StandRim", new Vector3(0, 0.34f, 0), MeshFactory.Cylinder(7.0f, 0.08f, 40), glow, true);
        var top = new GameObject("Turntable", t);
        top.transform.localPosition = new Vector3(0, 0.38f, 0);
        top.transform.localRotation = MathX.Euler(0, -30, 0);
        Part(top.transform, "StandTop", new Vector3(0, 0.05f, 0), MeshFactory.Cylinder(6.6f, 0.1f, 40), StandTop, false);
        top.AddComponent<Turntable>().degreesPerSecond = 14f;
        return top.transform;
    }

    /// <summary>Showroom light: no sky, a bright key light from the front left, soft fill.</summary>
    public static StageLighting ShowroomLighting(GameObject stage)
    {
        var look = stage.AddComponent<StageLighting>();
        look.sky = new Material("ShowroomSky", Color.Hex("#0e1420")) { unlit = true };
        look.sunDirection = new Vector3(0.45f, -0.8f, -0.55f);
        look.sunColor = new Color(1f, 0.97f, 0.92f);
        look.ambient = new Color(0.5f, 0.53f, 0.62f);
        look.fog = true;
        look.fogColor = Color.Hex("#141b28");
        look.fogStart = 40f;
        look.fogEnd = 110f;
        return look;
    }

    // ---- pieces ------------------------------------------------------------------------------------

    /// <summary>A perspective camera tagged "MainCamera" at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera Camera(Vector3 position, Vector3 target, float fov, Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.backgroundColor = background;
        go.transform.position = position;
        go.transform.LookAt(target);
        return cam;
    }

    private static GameObject Box(Transform parent, string name, Vector3 pos, Vector3 size, Material m) =>
        Part(parent, name, pos, MeshFactory.Box(size), m, true);

    private static GameObject Plane(Transform parent, string name, Vector3 pos, float w, float d, Material m) =>
        Part(parent, name, pos, MeshFactory.Plane(w, d), m, true);

    private static GameObject Part(Transform parent, string name, Vector3 pos, Mesh mesh, Material m, bool isStatic)
    {
        var go = new GameObject(name, parent) { isStatic = isStatic };
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = m;
        return go;
    }

    private static void Tree(Transform parent, Vector3 at)
    {
        Part(parent, "TreeTrunk", at + new Vector3(0, 1.4f, 0), MeshFactory.Cylinder(0.3f, 2.8f, 8), Trunk, true);
        Part(parent, "TreeCrown", at + new Vector3(0, 4.2f, 0), MeshFactory.Sphere(2.4f, 10, 8), Leaves, true);
    }

    private static void Lamp(Transform parent, Vector3 at)
    {
        Part(parent, "LampPole", at + new Vector3(0, 3, 0), MeshFactory.Cylinder(0.12f, 6, 8), Pole, true);
        Part(parent, "LampHead", at + new Vector3(0, 6.1f, -0.5f), MeshFactory.Box(0.6f, 0.25f, 1.4f), Pole, true);
        Part(parent, "LampLight", at + new Vector3(0, 5.95f, -0.6f), MeshFactory.Box(0.45f, 0.06f, 1.0f), LampGlow, true);
    }
}
