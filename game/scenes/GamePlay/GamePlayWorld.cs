using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>The 3D part of the gameplay scene: the town, the characters, the parked vehicles, every level's props and the markers.</summary>
internal static class GamePlayWorld
{
    /// <summary>A person dressed for <paramref name="role"/> (not static: characters move).</summary>
    public static GameObject Person(Transform parent, string name, PersonRole role, bool lying = false) =>
        PersonModels.Build(parent, name, role, lying);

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
    public static GameObject Prop(Transform parent, PropPlacement entry)
    {
        var at = entry.At.Position;
        GameObject go;
        switch (entry.Kind)
        {
            case PropKind.CrashedCar:
                go = new GameObject("CrashedCar", parent);
                Part(go.transform, "Body", new Vector3(0f, 0.8f, 0f), MeshFactory.Box(2f, 1f, 4.2f), Wreck);
                Part(go.transform, "Cabin", new Vector3(0f, 1.55f, -0.3f), MeshFactory.Box(1.8f, 0.6f, 2f), CarPaint);
                VehicleDressing.CarShadow(go, 2f, 4.2f);
                break;
            case PropKind.Patient:
                go = Person(parent, "Patient", PersonRole.Patient, lying: true);
                break;
            default:
                go = Person(parent, "TrappedPerson", PersonRole.TrappedPerson);
                break;
        }
        go.transform.position = at;
        go.transform.rotation = MathX.Euler(0f, entry.At.Yaw, 0f);
        return go;
    }

    /// <summary>A road cone.</summary>
    public static GameObject RoadCone(Transform parent, TownSpot at)
    {
        var go = Part(parent, "Cone", at.Position + new Vector3(0f, 0.4f, 0f), MeshFactory.Cone(0.3f, 0.8f, 8), Cone);
        // solid, and knocked over by a vehicle about its base (0.4 m under its centre)
        var (_, size) = StreetObjects.SolidOf(StreetObjectKind.Cone);
        go.AddComponent<BoxCollider>().size = size;
        StreetObjects.MakeKnockable(go, StreetObjectKind.Cone).pivot = new Vector3(0f, -0.4f, 0f);
        StreetShadows.Add(go, StreetObjectKind.Cone).offset = new Vector3(0f, -0.4f, 0f);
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
