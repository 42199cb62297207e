using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>The 3D part of the gameplay scene: the town, the characters, the parked vehicles, every level's props and the markers.</summary>
internal static class GamePlayWorld
{
    /// <summary>
    /// The town the levels play in. A first, flat version: ground, a road grid, the fire station,
    /// the hospital and a few blocks. Everything here is static.
    /// </summary>
    public static void BuildTown(Transform parent)
    {
        Box(parent, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(320f, 1f, 320f), Grass);
        for (int i = -2; i <= 2; i++)
        {
            float c = i * 60f;
            Box(parent, "RoadEW" + i, new Vector3(0f, 0.02f, c), new Vector3(300f, 0.05f, 12f), Asphalt);
            Box(parent, "RoadNS" + i, new Vector3(c, 0.03f, 0f), new Vector3(12f, 0.05f, 300f), Asphalt);
            for (int k = -7; k <= 7; k++)
            {
                Box(parent, "StripeEW", new Vector3(k * 20f + 10f, 0.06f, c), new Vector3(6f, 0.02f, 0.4f), Stripe);
                Box(parent, "StripeNS", new Vector3(c, 0.07f, k * 20f + 10f), new Vector3(0.4f, 0.02f, 6f), Stripe);
            }
        }
        // Fire station: brick hall with three white bays facing the road to the north.
        Box(parent, "FireStation", TownLayout.FireStation + new Vector3(0f, 5f, 0f), new Vector3(40f, 10f, 24f), Brick);
        for (int b = -1; b <= 1; b++)
            Box(parent, "StationBay", TownLayout.FireStation + new Vector3(b * 12f, 3.5f, 12.05f), new Vector3(9f, 7f, 0.2f), White);
        Box(parent, "StationSign", TownLayout.FireStation + new Vector3(0f, 8.6f, 12.2f), new Vector3(18f, 1.6f, 0.2f), White);
        Box(parent, "StationApron", TownLayout.FireStation + new Vector3(0f, 0.04f, 20f), new Vector3(40f, 0.05f, 16f), Sidewalk);
        // Hospital: white block, blue glass front, a red cross on the roof edge.
        Box(parent, "Hospital", TownLayout.Hospital + new Vector3(0f, 9f, 10f), new Vector3(46f, 18f, 26f), White);
        Box(parent, "HospitalGlass", TownLayout.Hospital + new Vector3(0f, 4f, -3.1f), new Vector3(30f, 7f, 0.2f), Glass);
        Box(parent, "CrossH", TownLayout.Hospital + new Vector3(0f, 15f, -3.2f), new Vector3(6f, 2f, 0.2f), Cross);
        Box(parent, "CrossV", TownLayout.Hospital + new Vector3(0f, 15f, -3.25f), new Vector3(2f, 6f, 0.2f), Cross);
        Box(parent, "HospitalApron", TownLayout.Hospital + new Vector3(0f, 0.04f, -14f), new Vector3(46f, 0.05f, 20f), Sidewalk);
        // A few blocks of houses between the roads.
        int n = 0;
        for (int gx = -2; gx < 2; gx++)
            for (int gz = -2; gz < 2; gz++)
            {
                var centre = new Vector3(gx * 60f + 30f, 0f, gz * 60f + 30f);
                if (Vector3.Distance(centre, TownLayout.FireStation) < 40f || Vector3.Distance(centre, TownLayout.Hospital) < 40f) continue;
                for (int h = 0; h < 4; h++)
                {
                    float ox = (h % 2 == 0 ? -1f : 1f) * 13f, oz = (h < 2 ? -1f : 1f) * 13f;
                    float height = 6f + (n * 7 % 5) * 2f;
                    var at = centre + new Vector3(ox, height * 0.5f, oz);
                    Box(parent, "House", at, new Vector3(14f, height, 12f), Walls[n % Walls.Length]);
                    Box(parent, "Roof", at + new Vector3(0f, height * 0.5f + 0.4f, 0f), new Vector3(15f, 0.8f, 13f), Roof);
                    n++;
                }
                Box(parent, "Tree", centre + new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f), Trunk);
                Box(parent, "Canopy", centre + new Vector3(0f, 4f, 0f), new Vector3(3.4f, 3f, 3.4f), Leaves);
            }
    }

    /// <summary>A blocky person (not static: characters move).</summary>
    public static GameObject Person(Transform parent, string name, Material outfit, bool lying = false)
    {
        var root = new GameObject(name, parent);
        var body = new GameObject("Model", root.transform);
        if (lying) body.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
        Part(body.transform, "Torso", new Vector3(0f, 1.15f, 0f), MeshFactory.Box(0.5f, 0.65f, 0.3f), outfit);
        Part(body.transform, "Head", new Vector3(0f, 1.68f, 0f), MeshFactory.Box(0.32f, 0.34f, 0.32f), Skin);
        Part(body.transform, "LeftArm", new Vector3(-0.34f, 1.15f, 0f), MeshFactory.Box(0.16f, 0.62f, 0.16f), outfit);
        Part(body.transform, "RightArm", new Vector3(0.34f, 1.15f, 0f), MeshFactory.Box(0.16f, 0.62f, 0.16f), outfit);
        Part(body.transform, "LeftLeg", new Vector3(-0.13f, 0.42f, 0f), MeshFactory.Box(0.2f, 0.84f, 0.22f), Roof);
        Part(body.transform, "RightLeg", new Vector3(0.13f, 0.42f, 0f), MeshFactory.Box(0.2f, 0.84f, 0.22f), Roof);
        return root;
    }

    /// <summary>A fire: flames of two cones and a glowing core. Named as the mechanics expect.</summary>
    public static GameObject Fire(Transform parent, Vector3 at)
    {
        var fire = new GameObject("MediumFlames", parent);
        fire.transform.position = at;
        Part(fire.transform, "Flame", new Vector3(0f, 1.2f, 0f), MeshFactory.Cone(1.3f, 2.6f, 8), Flame);
        Part(fire.transform, "Core", new Vector3(0f, 0.9f, 0f), MeshFactory.Cone(0.7f, 1.8f, 8), FlameCore);
        return fire;
    }

    /// <summary>A level's prop.</summary>
    public static GameObject Prop(Transform parent, PropSpec spec)
    {
        var at = spec.At.Position;
        GameObject go;
        switch (spec.Kind)
        {
            case PropKind.CrashedCar:
                go = new GameObject("CrashedCar", parent);
                Part(go.transform, "Body", new Vector3(0f, 0.8f, 0f), MeshFactory.Box(2f, 1f, 4.2f), Wreck);
                Part(go.transform, "Cabin", new Vector3(0f, 1.55f, -0.3f), MeshFactory.Box(1.8f, 0.6f, 2f), CarPaint);
                break;
            case PropKind.Patient:
                go = Person(parent, "Patient", Outfits[3], lying: true);
                break;
            default:
                go = Person(parent, "TrappedPerson", Outfits[3]);
                break;
        }
        go.transform.position = at;
        go.transform.rotation = MathX.Euler(0f, spec.At.Yaw, 0f);
        return go;
    }

    /// <summary>A road cone.</summary>
    public static GameObject RoadCone(Transform parent, TownSpot at)
    {
        var go = Part(parent, "Cone", at.Position + new Vector3(0f, 0.4f, 0f), MeshFactory.Cone(0.3f, 0.8f, 8), Cone);
        return go;
    }

    /// <summary>The safe-place marker: a glowing ring with a light column.</summary>
    public static GameObject Marker(Transform parent)
    {
        var m = new GameObject("Marker", parent);
        Part(m.transform, "Ring", new Vector3(0f, 0.05f, 0f), MeshFactory.Cylinder(2.5f, 0.1f, 16), MarkerGlow);
        Part(m.transform, "Beam", new Vector3(0f, 3f, 0f), MeshFactory.Cylinder(0.4f, 6f, 8), MarkerGlow);
        var ps = new GameObject("Sparkles", m.transform).AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        m.SetActive(false);
        return m;
    }

    /// <summary>An empty point (a start or parking place).</summary>
    public static Transform Point(Transform parent, string name, TownSpot pose)
    {
        var go = new GameObject(name, parent);
        go.transform.position = pose.Position;
        go.transform.rotation = MathX.Euler(0f, pose.Yaw, 0f);
        return go.transform;
    }
}
