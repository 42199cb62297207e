using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>The light things on the streets that a vehicle knocks over rather than stops on.</summary>
public enum StreetObjectKind { LampPost, SignPost, TrafficLight, Bin, Hydrant, Cone, Bench, Bollard, SmallTree, Hedge }

/// <summary>
/// What each kind of light street object weighs, how big its solid is, and how one is placed: a
/// static object of its own (the renderer still merges it with its neighbours) with a box collider
/// and a <see cref="Knockable"/>. Solids that are not listed here (buildings, walls, big trees,
/// parked cars) stay put and are glanced off.
/// </summary>
public static class StreetObjects
{
    /// <summary>Trees up to this size (1 is a full street tree) are young enough to be knocked over.</summary>
    public const float SmallTreeSize = 1.0f;
    /// <summary>About how long one knockable piece of hedge is, metres.</summary>
    public const float HedgeSegment = 2.5f;

    /// <summary>Every kind, for tables that go through them all.</summary>
    public static readonly StreetObjectKind[] Kinds = Enum.GetValues<StreetObjectKind>();

    /// <summary>Kilograms: what share of its speed a vehicle loses knocking one over (see <see cref="Knockable.SpeedShareLost"/>).</summary>
    public static float MassOf(StreetObjectKind kind) => kind switch
    {
        StreetObjectKind.Cone => 6f,
        StreetObjectKind.Bin => 20f,
        StreetObjectKind.SignPost => 25f,
        StreetObjectKind.Bench => 60f,
        StreetObjectKind.Bollard => 80f,
        StreetObjectKind.Hydrant => 100f,
        StreetObjectKind.Hedge => 120f,
        StreetObjectKind.SmallTree => 180f,
        StreetObjectKind.TrafficLight => 220f,
        _ => 250f, // a lamp post: the heaviest thing that still gives way
    };

    /// <summary>The solid of one (local: centre and size; a hedge's is of its 1 m unit, stretched by its scale).</summary>
    public static (Vector3 center, Vector3 size) SolidOf(StreetObjectKind kind) => kind switch
    {
        StreetObjectKind.LampPost => (new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f)),
        StreetObjectKind.SignPost => (new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, 3f, 0.2f)),
        StreetObjectKind.TrafficLight => (new Vector3(0f, 1.5f, 0f), new Vector3(0.24f, 3f, 0.24f)),
        StreetObjectKind.Bin => (new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f)),
        StreetObjectKind.Hydrant => (new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.8f, 0.4f)),
        StreetObjectKind.Cone => (new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.8f, 0.5f)),
        StreetObjectKind.Bench => (new Vector3(0f, 0.48f, 0f), new Vector3(1.8f, 0.95f, 0.5f)),
        StreetObjectKind.Bollard => (new Vector3(0f, 0.45f, 0f), new Vector3(0.24f, 0.9f, 0.24f)),
        StreetObjectKind.SmallTree => (new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f)),
        _ => (new Vector3(0f, 0.5f, 0f), Vector3.One), // hedge
    };

    /// <summary>A static object drawing <paramref name="model"/> at a place and heading, solid, and (unless not <paramref name="knockable"/>) knocked over by a vehicle.</summary>
    internal static GameObject Place(TownContext ctx, Transform parent, string name, StreetObjectKind kind, TownModel model, Vector3 at, float yaw, Vector3 scale, bool knockable = true)
    {
        var go = ctx.Place(name, parent, model, at, yaw);
        if (scale != default) go.transform.localScale = scale;
        var (center, size) = SolidOf(kind);
        ctx.Solid(go, center, size);
        if (knockable) MakeKnockable(go, kind);
        return go;
    }

    /// <summary>
    /// One of <paramref name="kind"/> without its picture: the same solid and the same give as in
    /// the town (a hedge piece at its usual size), for measuring how vehicles meet it.
    /// </summary>
    public static GameObject Build(StreetObjectKind kind, Transform? parent, Vector3 at, float yaw)
    {
        var go = new GameObject(kind.ToString(), parent);
        go.transform.position = at;
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        if (kind == StreetObjectKind.Hedge) go.transform.localScale = new Vector3(HedgeSegment, 1.2f, 0.8f);
        var (center, size) = SolidOf(kind);
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        var k = MakeKnockable(go, kind);
        if (kind == StreetObjectKind.Cone)
        {
            // placed as the levels place it: by its centre, 0.4 m up
            go.transform.position = at + new Vector3(0f, 0.4f, 0f);
            box.center = Vector3.Zero;
            k.pivot = new Vector3(0f, -0.4f, 0f);
        }
        return go;
    }

    /// <summary>Makes <paramref name="go"/> (standing on its base, solid already) one of <paramref name="kind"/>.</summary>
    public static Knockable MakeKnockable(GameObject go, StreetObjectKind kind)
    {
        var k = go.AddComponent<Knockable>();
        k.mass = MassOf(kind);
        // A hedge or a young tree bends down over its roots rather than lying quite flat.
        k.lieAngle = kind is StreetObjectKind.Hedge ? 75f : kind is StreetObjectKind.SmallTree ? 80f : 88f;
        k.fallTime = kind is StreetObjectKind.Cone or StreetObjectKind.Bin ? 0.35f : 0.55f;
        return k;
    }
}
