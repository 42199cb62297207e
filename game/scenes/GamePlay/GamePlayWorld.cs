using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>The 3D part of the gameplay scene: the town, the characters, the parked vehicles, every level's props and the markers.</summary>
internal static class GamePlayWorld
{
    /// <summary>A blocky person (not static: characters move).</summary>
    public static GameObject Person(Transform parent, string name, Material outfit, bool lying = false)
    {
        var root = new GameObject(name, parent);
        var body = new GameObject("Model", root.transform);
        if (lying) body.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
        Part(body.transform, "Torso", new Vector3(0f, 1.15f, 0f), MeshFactory.Box(0.5f, 0.65f, 0.3f), outfit);
        Part(body.transform, "Head", new Vector3(0f, 1.68f, 0f), HeadMesh, Skin);
        Part(body.transform, "LeftArm", new Vector3(-0.34f, 1.15f, 0f), MeshFactory.Box(0.16f, 0.62f, 0.16f), outfit);
        Part(body.transform, "RightArm", new Vector3(0.34f, 1.15f, 0f), MeshFactory.Box(0.16f, 0.62f, 0.16f), outfit);
        Part(body.transform, "LeftLeg", new Vector3(-0.13f, 0.42f, 0f), MeshFactory.Box(0.2f, 0.84f, 0.22f), Roof);
        Part(body.transform, "RightLeg", new Vector3(0.13f, 0.42f, 0f), MeshFactory.Box(0.2f, 0.84f, 0.22f), Roof);
        return root;
    }

    // The head box with hair painted on its top and back faces in vertex colours (the skin
    // material tints the rest): seen from the chase camera behind, a person no longer shows a bare
    // cube, at no extra vertex or draw.
    private static readonly Color HairOverSkin = new(0.36f, 0.29f, 0.24f);
    private static Mesh? _head;
    private static Mesh HeadMesh => _head ??= PaintedHead();

    private static Mesh PaintedHead()
    {
        var box = MeshFactory.Box(0.32f, 0.34f, 0.32f);
        var colors = new Color[box.vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            // faces in the box's order: +Z (front), -Z (back), +X, -X, +Y (top), -Y; four corners each
            int face = i / 4;
            colors[i] = face == 1 || face == 4 ? HairOverSkin : Color.white;
        }
        var m = new Mesh
        {
            name = "person-head", vertices = box.vertices, normals = box.normals, uv = box.uv, triangles = box.triangles, colors = colors,
        };
        m.RecalculateBounds();
        return m;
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
                break;
            case PropKind.Patient:
                go = Person(parent, "Patient", Outfits[3], lying: true);
                break;
            default:
                go = Person(parent, "TrappedPerson", Outfits[3]);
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
