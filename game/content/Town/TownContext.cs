using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>The state shared by the district builders of one town build.</summary>
internal sealed class TownContext
{
    public readonly Town Town;
    public readonly Transform Root;
    /// <summary>Fixed seed: the same town every run.</summary>
    public readonly Random Rng = new(20240611);

    public TownContext(Transform parent, Town town)
    {
        Town = town;
        var root = new GameObject("Town", parent) { isStatic = true };
        Root = root.transform;
        town.Root = Root;
    }

    /// <summary>A static, empty grouping object under the root.</summary>
    public Transform Group(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Root) { isStatic = true };
        return go.transform;
    }

    /// <summary>A static mesh object at a position and yaw relative to its parent.</summary>
    public GameObject Static(string name, Transform parent, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = position;
        if (yaw != 0f) go.transform.localRotation = MathX.Euler(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    /// <summary>
    /// A static object drawing <paramref name="model"/>: its painted mesh on the object itself, the
    /// self-lit and glass parts on two static children ("Glow", "Glass").
    /// </summary>
    public GameObject Place(string name, Transform parent, TownModel model, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = position;
        if (yaw != 0f) go.transform.localRotation = MathX.Euler(0, yaw, 0);
        if (model.Paint != null) Draw(go, model.Paint, TownPalette.Painted);
        if (model.Glow != null) Draw(new GameObject("Glow", go.transform) { isStatic = true }, model.Glow, TownPalette.Glow);
        if (model.Glass != null) Draw(new GameObject("Glass", go.transform) { isStatic = true }, model.Glass, TownPalette.GlassFront);
        return go;
    }

    private static void Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    /// <summary>A moveable (not static) mesh object.</summary>
    public GameObject Moving(string name, Transform parent, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var go = Static(name, parent, mesh, material, position, yaw);
        go.isStatic = false;
        return go;
    }

    /// <summary>Adds a solid box collider (local centre and size) and records the object as solid.</summary>
    public BoxCollider Solid(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        if (go.isStatic && !Town.Solids.Contains(go)) Town.Solids.Add(go);
        return c;
    }

    /// <summary>An invisible static wall: a collider on its own object (for hollow buildings built as one mesh).</summary>
    public GameObject Wall(string name, Transform parent, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = (min + max) * 0.5f;
        Solid(go, Vector3.Zero, max - min);
        return go;
    }

    /// <summary>Marks a building (it must carry its solid collider already, or have walls below it).</summary>
    public void Building(GameObject go) => Town.Buildings.Add(go);

    /// <summary>Yaw that turns a façade built facing -Z so it faces <paramref name="outward"/>.</summary>
    public static float FrontYaw(Vector3 outward) => MathF.Atan2(-outward.X, -outward.Z) * MathX.Rad2Deg;

    /// <summary>A random float in [a, b).</summary>
    public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
}
