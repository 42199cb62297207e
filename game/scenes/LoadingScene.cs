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
        "Tip: the second fire truck carries more water pressure.",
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

        // The level-load bar: the filled image itself with a faint frame over it, and its labels as
        // children, so hiding the bar hides them too.
        var bar = UI.Bar(canvas, "LoadingBar", Anchor.Center, new Vector2(0, -110), new Vector2(700, 30), SceneKit.Amber).Gradient(SceneKit.Ember);
        bar.cornerRadius = 15;
        UI.Panel(bar, "BarFrame", Anchor.Stretch, Vector2.Zero, new Vector2(8, 8), new Color(1f, 1f, 1f, 0.08f), 19)
            .Outlined(new Color(1f, 1f, 1f, 0.7f), 2f).raycastTarget = false;
        var percent = UI.Text(bar, "LoadingText", "00", 30, SceneKit.TitleWhite, Anchor.Right, new Vector2(52, 0), new Vector2(70, 40),
            TextAnchor.MiddleRight, FontStyle.Bold);
        percent.wrap = false;
        UI.Text(bar, "PercentSign", "%", 30, SceneKit.TitleWhite, Anchor.Right, new Vector2(102, 0), new Vector2(30, 40),
            TextAnchor.MiddleLeft, FontStyle.Bold).wrap = false;

        // The timed fill's bar, shown only on the way to level selection.
        var fill = SceneKit.FilledBar(canvas, "LoadingBGImg", "LoadingFillImg", new Vector2(0, -110), new Vector2(708, 38), out var track);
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
