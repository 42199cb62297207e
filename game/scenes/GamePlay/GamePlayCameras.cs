using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>The cameras of the gameplay scene: on foot, the opening cut-scenes, the extra shots, closing shots and the dummy camera.</summary>
internal static class GamePlayCameras
{
    /// <summary>A camera object (inactive) with the given depth.</summary>
    public static GameObject Camera(Transform parent, string name, float depth, string tag = "Untagged")
    {
        var go = new GameObject(name, parent) { tag = tag };
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.fieldOfView = 55f;
        cam.backgroundColor = Color.Hex("#9cc8ef");
        go.SetActive(false);
        return go;
    }

    /// <summary>A camera flying a shot over <paramref name="seconds"/>.</summary>
    public static GameObject Flight(Transform parent, string name, float depth, CameraFlight shot, float seconds)
    {
        var go = Camera(parent, name, depth);
        var f = go.AddComponent<CutSceneFlight>();
        f.Points = shot.Points;
        f.LookAt = shot.LookAt;
        f.Duration = seconds;
        go.transform.position = shot.Points[0];
        go.transform.LookAt(shot.LookAt);
        return go;
    }

    /// <summary>
    /// Cut-scene cameras by the controller's indexing: entries 0–9 open levels 1–10, entry 10 is
    /// level 2's extra shot, entry 11 the rescue shot.
    /// </summary>
    public static GameObject[] CutCams(Transform parent)
    {
        var cams = new GameObject[12];
        for (int i = 0; i < 10; i++)
        {
            var entry = LevelTable.All[i];
            cams[i] = Flight(parent, "CutCam" + (i + 1), 20f, entry.Opening, GamePlayHandler.CutSceneLength(i + 1));
        }
        cams[10] = Flight(parent, "CutCamLevel2Extra", 21f, LevelTable.Level2ExtraShot, 3f);
        cams[11] = Flight(parent, "CutCamRescue", 21f, LevelTable.RescueShot, 4f);
        return cams;
    }
}
