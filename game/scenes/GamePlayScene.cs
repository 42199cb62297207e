using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using Responder.Game.Scenes.GamePlay;

namespace Responder.Game.Scenes;

/// <summary>
/// Builds the "GamePlay" scene: the town, every level's props (inactive), the characters and parked
/// vehicles, the cameras, the HUD, the two control overlays and the pop-up panels, and the level
/// controller and in-level UI with every field filled. Yields its progress after each part.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>Character object names by character index.</summary>
    public static readonly string[] CharacterNames = { "CasualPlayer", "FireFitgherPlayer Instance", "HospitalPlayer Instance" };
    /// <summary>How each character is dressed, by character index.</summary>
    public static readonly PersonRole[] CharacterRoles = { PersonRole.Townsperson, PersonRole.FireFighter, PersonRole.Paramedic };
    /// <summary>Parked vehicle object names by vehicle index.</summary>
    public static readonly string[] ParkedVehicleNames = { "DummyFireTruck", "DummyFireTruck2", "DummyAmbulanceTruck", "DummyAmbulanceTruck2" };

    /// <summary>The scene builder.</summary>
    public static IEnumerable<float> Build()
    {
        var gm = GameManager.instance;
        var gdata = gm != null && gm.Gdata != null ? gm.Gdata : new GameData();
        int level = gm != null ? gm.LevelSelected : 1;

        // ---- the town -------------------------------------------------------------------------------
        var world = new GameObject("World");
        var town = new Town();
        foreach (float p in TownBuilder.BuildSteps(world.transform, town)) yield return 0.2f * p;
        TownBuilder.ApplyLook();

        // ---- characters and parked vehicles ----------------------------------------------------------
        var people = new GameObject("Characters", world.transform);
        var players = new GameObject[CharacterNames.Length];
        for (int i = 0; i < players.Length; i++)
        {
            players[i] = GamePlayWorld.Person(people.transform, CharacterNames[i], CharacterRoles[i]);
            players[i].tag = "Player";
            players[i].SetActive(false);
        }
        Townsfolk.PlaceInTown(people.transform);
        var vehicles = new GameObject("Vehicles", world.transform);
        var parked = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            parked[k] = k < 2 ? VehicleModels.BuildFireTruck(k, vehicles.transform) : VehicleModels.BuildAmbulance(k - 2, vehicles.transform);
            parked[k].name = ParkedVehicleNames[k];
            parked[k].SetActive(false);
        }
        yield return 0.35f;

        // ---- every level's props, fires, targets and start points ------------------------------------------
        var levelsRoot = new GameObject("Levels", world.transform);
        var records = new Levels[LevelTable.All.Length];
        GameObject? level9Marker = null;
        for (int i = 0; i < records.Length; i++)
        {
            var entry = LevelTable.All[i];
            var props = new GameObject("Level" + entry.Number + "Props", levelsRoot.transform);
            var rec = new Levels { Time = entry.Time, Objective = entry.Objective, LevelsProps = props };
            rec.PlayerPos = new Transform[CharacterNames.Length];
            rec.PlayerPos[entry.Character] = GamePlayWorld.Point(props.transform, "PlayerPos", entry.PlayerStart);
            rec.PlayerCarPos = new Transform[4];
            for (int k = 0; k < 4; k++)
                if (entry.Parking[k] is TownSpot park) rec.PlayerCarPos[k] = GamePlayWorld.Point(props.transform, "PlayerCarPos" + k, park);
            foreach (var prop in entry.Props) GamePlayWorld.Prop(props.transform, prop);
            rec.Fires = new GameObject[entry.Fires.Length];
            for (int f = 0; f < entry.Fires.Length; f++) rec.Fires[f] = GamePlayWorld.Fire(props.transform, entry.Fires[f]);
            if (entry.Box is Vector3 box) rec.Box = Target(props.transform, "Target", box);
            if (entry.SafePlace is TownSpot safe) rec.SafePlace = GamePlayWorld.Point(props.transform, "SafePlace", safe);
            if (entry.Number == 5) Level5Doors(props.transform);
            if (entry.Number == 9) level9Marker = Target(props.transform, "Boxlevel9Marker", LevelTable.Level9SecondTarget);
            props.SetActive(false);
            records[i] = rec;
        }
        var cones = new GameObject("Roadcons", world.transform);
        foreach (var at in LevelTable.RoadCones()) GamePlayWorld.RoadCone(cones.transform, at);
        cones.SetActive(false);
        var marker = GamePlayWorld.Marker(world.transform);
        yield return 0.55f;

        // ---- cameras ------------------------------------------------------------------------------------------
        var cameras = new GameObject("Cameras");
        var playerCam = GamePlayCameras.Camera(cameras.transform, "PlayerCam", 10f, "MainCamera");
        // the chase it drives is there from the build (not made when the camera first wakes), ahead
        // of it, as it would be had the follow camera added it
        playerCam.AddComponent<ChaseCamera>();
        playerCam.AddComponent<FollowCamera>().targets = players;
        var cutCams = GamePlayCameras.CutCams(cameras.transform);
        for (int i = 0; i < records.Length; i++)
        {
            var end = LevelTable.All[i].EndCam;
            if (end != null) records[i].EndCam = GamePlayCameras.Flight(cameras.transform, "EndCam" + (i + 1), 25f, end, 3f);
        }
        var dummy = GamePlayCameras.Flight(cameras.transform, "DummyCamera", 30f, LevelTable.Overview, 0f);
        yield return 0.7f;

        // ---- controllers, HUD and overlays -----------------------------------------------------------------------
        var controllers = new GameObject("GamePlayControllers");
        var clips = controllers.AddComponent<AudioClipsSource>();
        SoundBank.Fill(clips);
        controllers.AddComponent<ChangePlatform>();
        var ui = controllers.AddComponent<UIManager>();
        var handler = controllers.AddComponent<GamePlayHandler>();
        var objective = controllers.AddComponent<ObjectiveHandler>();

        // Over the HUD and the controls, under the panels: several finishes (the change of clothes,
        // the hospital's finish line) leave the screen black as the result panel opens.
        var fadeCanvas = UI.Canvas("FadeCanvas", 9);
        var fade = UI.FullScreen(fadeCanvas, "letsFade", Color.black, raycastTarget: false);
        fade.gameObject.SetActive(false);
        var hud = GamePlayHud.Build(ui, level);
        var overlays = GamePlayOverlays.Build(fade);
        yield return 0.85f;

        // ---- panels and the wiring --------------------------------------------------------------------------------
        var panels = GamePlayPanels.Build(ui, level);

        ui.ObjectivePannel = panels.ObjectivePannel;
        ui.LevelCompletePannel = panels.LevelCompletePannel;
        ui.LevelFailedPannel = panels.LevelFailedPannel;
        ui.PausePannel = panels.PausePannel;
        ui.GameUI = hud.GameUI;
        ui.LocationCanves = hud.LocationCanves;
        ui.RateUsPanel = panels.RateUsPanel;
        ui.PuzzlePanel = panels.PuzzlePanel;
        ui.HelpPanel = hud.HelpPanel;
        ui.Helpbtn = hud.HelpButton;
        ui.WatchVideoPannel = panels.WatchVideoPannel;
        ui.RateUsAndriod = StoreLink;
        ui.TimerObject = hud.Timer;
        ui.Score = panels.Score;
        ui.DummyCamera = dummy;
        ui.Gdata = gdata;

        objective.ObjDesText = hud.ObjectiveLine;
        objective._text = panels.ObjectiveText;
        var tapHint = panels.ObjectivePannel.AddComponent<ObjectiveTapHint>();
        tapHint.objective = objective; tapHint.hint = panels.ObjectiveTapHint;
        // Short, so the longest objective is typed out before the shortest opening ends even at 30 frames a second.
        objective.letterPause = 0.01f;

        handler.GameLevels = records;
        handler.Player = players;
        handler.PlayerDummyCar = parked;
        handler.PlayerControlUi = overlays.PlayerControlUi;
        handler.CarControlUi = overlays.CarControlUi;
        handler.Roadcons = cones;
        handler.CutCams = cutCams;
        handler.PlayerCam = playerCam;
        handler.letsFade = fade.gameObject;
        handler.Timer = hud.Timer;
        handler.Marker = marker;
        handler.Boxlevel9Marker = level9Marker;
        handler.Gdata = gdata;
        GamePlayMechanics.Build(handler, ui, level);
        BigBannerRegion.Claim(ScreenLayout.LevelBigBanner);
        GamePlayMinimap.Build(town, ui, handler);
        yield return 1f;
    }

    /// <summary>The game's store page, opened by the rate-us button (the one page the main menu rates on too).</summary>
    public const string StoreLink = MainMenuScene.RateUsUrl;

    /// <summary>A level's target: an object carrying the (disabled) direction indicator.</summary>
    private static GameObject Target(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        go.AddComponent<EnemyDirection>().enabled = false;
        return go;
    }

    /// <summary>Level 5's door opener (the doors themselves are the town's rescue house doors).</summary>
    private static void Level5Doors(Transform parent)
    {
        var doors = new GameObject("OneTimeDoors", parent);
        doors.transform.position = TownLayout.RescueDoorway;
        doors.AddComponent<oneTimeDoorOpen>();
    }
}
