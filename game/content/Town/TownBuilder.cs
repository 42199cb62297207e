using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Builds the whole town of the gameplay scene: ground, roads, the sixteen blocks with their
/// buildings, the landmarks gameplay needs (fire station, hospital, rescue house, fire sites),
/// street furniture and the fenced edge. Scenery is static and merged by the renderer; the
/// places are named in <see cref="TownLayout"/>.
/// </summary>
public static class TownBuilder
{
    /// <summary>Builds the town under <paramref name="parent"/> at once.</summary>
    public static Town Build(Transform parent)
    {
        var town = new Town();
        foreach (var _ in BuildSteps(parent, town)) { }
        return town;
    }

    /// <summary>
    /// Builds the town in steps, yielding the progress 0..1 after each district, for a scene
    /// builder that reports its loading progress. <paramref name="into"/> is filled as it goes.
    /// </summary>
    public static IEnumerable<float> BuildSteps(Transform parent, Town into)
    {
        var ctx = new TownContext(parent, into);
        var steps = Districts();
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i](ctx);
            yield return (i + 1) / (float)steps.Length;
        }
    }

    // District builders are added here as they are written.
    private static Action<TownContext>[] Districts() => Array.Empty<Action<TownContext>>();

    /// <summary>
    /// The town's daylight: a soft blue sky, warm sun and fog that hides the land's edge. Scenes
    /// that show the town call it after building.
    /// </summary>
    public static void ApplyLook()
    {
        RenderSettings.sunDirection = new Vector3(-0.45f, -1f, 0.35f);
        RenderSettings.sunColor = new Color(1f, 0.95f, 0.86f);
        RenderSettings.ambientLight = new Color(0.55f, 0.6f, 0.68f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.85f, 0.95f);
        RenderSettings.fogStartDistance = 90f;
        RenderSettings.fogEndDistance = 260f;
    }

    /// <summary>An orange road cone (moveable, not static) for the levels that close a lane.</summary>
    public static GameObject BuildRoadCone(Transform parent, string name = "RoadCone")
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Cone(0.3f, 0.8f);
        r.material = TownPalette.Painted;
        return go;
    }
}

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
    public Transform Group(string name, Transform parent = null)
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
