using System.Numerics;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>Mechanics steps on top of <see cref="LevelSteps"/>: a level opened with ads off, play reached, objects by name.</summary>
public static class MechanicsFixture
{
    /// <summary>Boots a run with no ad networks and opens <paramref name="level"/> with the given vehicle models.</summary>
    public static GameFixture StartLevel(int level, int truck = 0, int ambulance = 0)
    {
        var f = new GameFixture(new GameOptions { NoAds = true });
        f.StartLevel(level, truck, ambulance);
        return f;
    }

    /// <summary>Runs through the opening cut-scene until the player has control.</summary>
    public static void SkipOpening(this GameFixture f)
    {
        f.RunUntilPlay();
        f.Step(2);
    }

    /// <summary>The first active object with that name, or null.</summary>
    public static GameObject Active(this GameFixture f, string name) => GameObject.Find(name)!;

    /// <summary>Moves an object and lets the physics see it (tests of one volume; playthroughs never do this).</summary>
    public static void Put(this GameFixture f, GameObject go, Vector3 at)
    {
        go.transform.position = at;
        f.Step(2);
    }
}
