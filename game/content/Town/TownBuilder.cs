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
            if (i == steps.Length - 1) TownSunShadows.Collect(parent, into);
            yield return (i + 1) / (float)steps.Length;
        }
    }

    // In build order; each step is about the same amount of work, so the progress reads true.
    // The ground comes last: merged batches keep their members' order, so buildings and trees are
    // drawn before the ground behind them and the ground's hidden pixels fail the depth test early.
    private static Action<TownContext>[] Districts() => new Action<TownContext>[]
    {
        TownFireStation.Build,
        TownHospital.Build,
        TownRescueHouse.Build,
        TownSites.Warehouse,
        TownSites.GasStation,
        TownSites.Shops,
        TownSites.Apartments,
        TownSites.School,
        TownParks.Park,
        TownParks.Square,
        TownDistricts.Residential,
        TownStreets.Furniture,
        TownGround.Edge,
        TownGround.Roads,
        TownGround.Blocks,
    };

    /// <summary>
    /// The town's daylight: a soft blue sky, warm sun and fog that hides the land's edge. Scenes
    /// that show the town call it after building.
    /// </summary>
    /// <summary>Where the town's fog has everything: the street's small things are left out from there on.</summary>
    public const float FogEnd = 210f;

    public static void ApplyLook()
    {
        // A sun well off the zenith lights the walls that face it nearly as much as the ground, so
        // the town is not bright roofs and paving over dim walls; sun + ambient + the renderer's
        // fill add up to about 1 on level ground, which keeps pale paving and white walls from
        // washing out to white.
        RenderSettings.sunDirection = new Vector3(-0.5f, -0.78f, 0.42f);
        RenderSettings.sunColor = new Color(0.72f, 0.68f, 0.6f);
        RenderSettings.ambientLight = new Color(0.34f, 0.37f, 0.44f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.85f, 0.95f);
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = FogEnd;
        // the sky turns through its "_Rotation" (degrees); a new material per scene, so runs never share it
        var sky = new Material("Town/Sky", new Color(0.3f, 0.55f, 0.9f));
        sky.SetFloat("_Rotation", 0f);
        RenderSettings.skybox = sky;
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
