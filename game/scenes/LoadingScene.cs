using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The loading screen ("Loading"): a backdrop, the title, the level-load bar with its percentage,
/// the timed-fill bar (hidden until used) and a tip line.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    private static readonly string[] Tips =
    {
        "Tip: aim the hose at the base of the flames.",
        "Tip: coins from completed levels buy the second model of each vehicle.",
        "Tip: park close to the fire before switching to hose mode.",
        "Tip: the ambulance must reach the hospital before time runs out.",
        "Tip: out of time? Watch a video for 50 more seconds.",
    };

    public static IEnumerable<float> Build()
    {
        var data = GameContent.Record;

        SceneKit.UICamera(Color.Hex("#0f2140"));
        var canvas = UI.Canvas("Canvas");
        SceneKit.Backdrop(canvas, Color.Hex("#0f2140"), Color.Hex("#7a2e1e"));
        SceneKit.Title(canvas, 200, 84, "Fire & Rescue", 32);
        SceneKit.FireTruck(canvas, new Vector2(0, 40), 0.55f);
        yield return 0.4f;

        // The level-load bar with its percentage as children, so hiding the bar hides them too; its
        // track stays and is covered by the timed fill's own track when that one is shown.
        var barPos = new Vector2(0, -110);
        var barSize = new Vector2(700, 40);
        var levelTrack = LoadingBars.Track(canvas, "LoadingBarTrack", barPos, barSize);
        var bar = LoadingBars.Fill(levelTrack, "LoadingBar");
        var percent = LoadingBars.PercentNumber(bar, "LoadingText", "00");

        // The timed fill towards level selection: its own track, hidden until used, with a label
        // that follows the tweened fill.
        var track = LoadingBars.Track(canvas, "LoadingBGImg", barPos, barSize);
        var fill = LoadingBars.Fill(track, "LoadingFillImg");
        LoadingBars.SelfPercent(fill, "LoadingFillPercent");
        track.gameObject.SetActive(false);
        yield return 0.8f;

        int level = GameManager.instance != null ? GameManager.instance.LevelSelected : 0;
        UI.Text(canvas, "Tip", Tips[(level % Tips.Length + Tips.Length) % Tips.Length], 26, new Color(1f, 1f, 1f, 0.85f),
            Anchor.Center, new Vector2(0, -200), new Vector2(1000, 40));

        var handler = new GameObject("LoadingHandler").AddComponent<LoadingHandler>();
        handler.loadingText = percent;
        handler.LoadingBar = bar;
        handler.LoadingBGImg = track;
        handler.LoadingFillImg = fill;
        handler.gdata = data;
        yield return 1f;
    }
}
