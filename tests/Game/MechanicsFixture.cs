using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Scenes;

namespace Responder.Tests.Game;

/// <summary>Starting a level of the "GamePlay" scene headless, and the mechanics' objects of it.</summary>
public static class MechanicsFixture
{
    /// <summary>Boots a run and opens <paramref name="level"/> with the given vehicle models, stepping one frame.</summary>
    public static GameFixture StartLevel(int level, int truck = 0, int ambulance = 0)
    {
        var f = new GameFixture(new GameOptions { NoAds = true });
        f.Boot();
        f.Register(GamePlayScene.Name, GamePlayScene.Build);
        var gm = GameManager.instance;
        gm.LevelSelected = level;
        gm.TruckSelection = truck;
        gm.HospitalTruckSelection = ambulance;
        f.Load(GamePlayScene.Name);
        return f;
    }

    /// <summary>Runs through the opening cut-scene until the player has control.</summary>
    public static void SkipOpening(this GameFixture f)
    {
        if (!f.RunUntil(() => GamePlayHandler.instance != null && GamePlayHandler.instance.Timer.activeSelf, 30))
            Assert.Fail("the level never handed control to the player");
        f.Step(2);
    }

    /// <summary>The first active object with that name, or null.</summary>
    public static GameObject Active(this GameFixture f, string name) => GameObject.Find(name);

    /// <summary>Moves an object and lets the physics see it (tests of one volume only; playthroughs never do this).</summary>
    public static void Put(this GameFixture f, GameObject go, Vector3 at)
    {
        go.transform.position = at;
        f.Step(2);
    }
}
