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

    // Tips for the kind of call being loaded; the first list also serves the way to level selection.
    private static readonly string[] FireTips =
    {
        "Tip: aim the hose at the base of the flames.",
        "Tip: coins from completed levels buy the second model of each vehicle.",
        "Tip: park close to the fire before switching to hose mode.",
        "Tip: out of time? Watch a video for 50 more seconds.",
    };

    private static readonly string[] AmbulanceTips =
    {
        "Tip: the ambulance must reach the hospital before time runs out.",
        "Tip: stop right beside the patient to load them aboard.",
        "Tip: out of time? Watch a video for 50 more seconds.",
    };

    public static IEnumerable<float> Build()
    {
        var data = GameContent.Record;

        SceneKit.UICamera(Color.Hex("#0f2140"));
        var canvas = UI.Canvas("Canvas");
        SceneKit.Backdrop(canvas, Color.Hex("#0f2140"), Color.Hex("#7a2e1e"));
        SceneKit.Title(canvas, 200, 84, "Fire & Rescue", 32);
        // The vehicle of the level being loaded: the ambulance for the hospital levels.
        var manager = GameManager.instance;
        bool hospital = manager != null && !manager.MmToLevelLoading && manager.LevelSelected >= 6;
        if (hospital) Ambulance(canvas, new Vector2(0, 40), 0.55f);
        else SceneKit.FireTruck(canvas, new Vector2(0, 40), 0.55f);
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

        int level = manager != null ? manager.LevelSelected : 0;
        // Loading a level: say which call it is between the vehicle and the bar.
        if (manager != null && !manager.MmToLevelLoading && level >= 1)
            UI.Text(canvas, "LevelCaption", $"LEVEL {level}  ·  {(level <= 5 ? "FIRE CALL" : "AMBULANCE CALL")}", 28, SceneKit.Amber,
                Anchor.Center, new Vector2(0, -58), new Vector2(700, 40), TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(new Color(0f, 0f, 0f, 0.45f), 2f);
        var tips = hospital ? AmbulanceTips : FireTips;
        UI.Text(canvas, "Tip", tips[(level % tips.Length + tips.Length) % tips.Length], 26, new Color(1f, 1f, 1f, 0.85f),
            Anchor.Center, new Vector2(0, -200), new Vector2(1000, 40));

        var handler = new GameObject("LoadingHandler").AddComponent<LoadingHandler>();
        handler.loadingText = percent;
        handler.LoadingBar = bar;
        handler.LoadingBGImg = track;
        handler.LoadingFillImg = fill;
        handler.gdata = data;
        BigBannerRegion.Claim(ScreenLayout.LoadingBigBanner);
        yield return 1f;
    }

    /// <summary>A side view of an ambulance made of rects, the same size as the fire truck art.</summary>
    private static RectTransform Ambulance(UIParent parent, Vector2 pos, float scale)
    {
        var van = UI.Rect(parent, "AmbulanceArt", Anchor.Center, pos, new Vector2(560, 220)).Scaled(scale);
        void Part(string name, float x, float y, float w, float h, Color c, float r = 0f) =>
            UI.Panel(van, name, Anchor.Center, new Vector2(x, y), new Vector2(w, h), c, r).raycastTarget = false;

        var white = Color.Hex("#f4f6f8");
        Part("Box", -60, 10, 360, 150, white, 12);
        Part("Cab", 185, -10, 150, 110, white, 16);
        Part("Windshield", 210, 16, 80, 46, Color.Hex("#a8dcf7"), 8);
        Part("SideWindow", 140, 16, 44, 40, Color.Hex("#a8dcf7"), 6);
        Part("Stripe", 20, -22, 520, 16, SceneKit.FireRed);
        Part("CrossH", -60, 30, 70, 22, SceneKit.FireRed, 3);
        Part("CrossV", -60, 30, 22, 70, SceneKit.FireRed, 3);
        Part("LightBar", -150, 92, 90, 14, Color.Hex("#3b8bff"), 5);
        Part("LightRed", -40, 92, 30, 14, Color.Hex("#ff3b3b"), 5);
        Part("Bumper", 262, -52, 20, 22, Color.Hex("#c9ccd1"), 4);
        Part("Door", -220, 0, 6, 120, Color.Hex("#c9ccd1"));
        foreach (float wx in new[] { -160f, 180f })
        {
            Part("Wheel", wx, -62, 64, 64, Color.Hex("#121317"), 32);
            Part("Hub", wx, -62, 26, 26, Color.Hex("#9aa0a8"), 13);
        }
        return van;
    }
}
