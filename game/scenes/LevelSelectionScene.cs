using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>
/// The level selection screen ("LevelSelection"): the fire station from above behind a grid of ten
/// level cards in two rows (fire levels, hospital levels). Every card starts locked, with a lock
/// and a watch-video button over it; <see cref="LevelSelectionHandler"/> opens the ones the record allows.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";

    private static readonly Vector2 CardSize = new(208, 178);
    // The number sits high enough on the card to leave its lower part to a locked card's note and button.
    private const float NumberSize = 66;
    private static readonly Vector2 NumberPos = new(0, 10);

    // Above the small banner's strip along the bottom edge.
    private const float BannerClearY = 84;

    /// <summary>What a locked card says a video gives: the level for one visit, restarts from its panels included.</summary>
    public const string OneVisitNote = "Video: one visit";

    public static IEnumerable<float> Build()
    {
        var data = GameContent.Record;
        int levels = LevelTable.All.Length;

        var stage = FrontEndStage.Forecourt();
        FrontEndStage.DuskLighting(stage);
        stage.AddComponent<IdleFrameRate>(); // left alone, only the backdrop drifts
        var cam = FrontEndStage.Camera(new Vector3(-14, 16, 26), new Vector3(0, 1, -4), 48f, Color.Hex("#2b4a86"));
        var orbit = cam.gameObject.AddComponent<OrbitCamera>();
        orbit.center = new Vector3(0, 0, -4);
        orbit.radius = 30f; orbit.height = 15f; orbit.lookHeight = 0f;
        orbit.angle = -20f; orbit.sweep = 18f; orbit.speed = 5f;
        SceneKit.AudioClips();
        yield return 0.4f;

        var handler = new GameObject("LevelSelectionHandler").AddComponent<LevelSelectionHandler>();
        handler.Gdata = data;

        var canvas = UI.Canvas("Canvas");
        UI.FullScreen(canvas, "Dim", new Color(0.03f, 0.05f, 0.1f, 0.42f), raycastTarget: false);
        FrontEndLook.Header(canvas, "SELECT LEVEL", null);
        FrontEndLook.RoundIcon(canvas, "OnClickGoBack", Icons.Back, Anchor.TopLeft, new Vector2(56, -48), 64, FrontEndLook.Slate, handler.OnClickGoBack, KeyCode.Escape);
        var coins = FrontEndLook.CoinCounter(canvas, "CoinCounter", Anchor.TopRight, new Vector2(-130, -48), out _);
        var coinLabel = coins.gameObject.AddComponent<CoinLabel>();
        coinLabel.Gdata = data;
        coinLabel.label = coins;

        RowLabel(canvas, "FireRowLabel", Icons.Flame, SceneKit.Ember, "FIRE STATION", 206);
        RowLabel(canvas, "HospitalRowLabel", Icons.MedCross, FrontEndLook.Red, "HOSPITAL", -50);
        yield return 0.7f;

        handler.lvlButton = new Button[levels];
        handler.LevelLocks = new Image[levels];
        var ticks = new Image[levels];
        for (int i = 0; i < levels; i++)
        {
            int level = i + 1;
            bool fire = level <= LevelSelectionHandler.LastFireLevel;
            int col = i % 5, row = i / 5;
            var pos = new Vector2(-468 + col * 234, 94 - row * 256);
            handler.lvlButton[i] = Card(canvas, handler, level, fire, pos, out handler.LevelLocks[i], out ticks[i]);
        }
        var badges = canvas.gameObject.AddComponent<LevelProgressTicks>();
        badges.Gdata = data;
        badges.ticks = ticks;

        int done = Math.Clamp(data.LevelCompleted, 0, levels);
        UI.Text(canvas, "Progress", $"Levels completed: {done} / {levels}", 24, FrontEndLook.SoftInk, Anchor.Bottom, new Vector2(0, BannerClearY),
            new Vector2(600, 34), TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(new Color(0f, 0f, 0f, 0.7f), 2f).wrap = false;
        yield return 1f;
    }

    private static void RowLabel(Canvas canvas, string name, Sprite icon, Color tint, string text, float y)
    {
        var chip = UI.Panel(canvas, name, Anchor.Center, new Vector2(-468 + 10, y), new Vector2(250, 40), FrontEndLook.Chip, 20);
        chip.raycastTarget = false;
        UI.Image(chip, "Icon", Anchor.Left, new Vector2(24, 0), new Vector2(30, 30), tint, icon).raycastTarget = false;
        UI.Text(chip, "Text", text, 22, FrontEndLook.Ink, Anchor.Stretch, new Vector2(20, 0), new Vector2(-60, 0), TextAnchor.MiddleLeft, FontStyle.Bold).wrap = false;
    }

    private static Button Card(Canvas canvas, LevelSelectionHandler handler, int level, bool fire, Vector2 pos, out Image lockImage, out Image tick)
    {
        var color = fire ? Color.Hex("#c8372b") : Color.Hex("#1f72c4");
        // Number keys pick a level (0 is level 10); a hotkey only reaches an open card.
        var b = UI.Button(canvas, "SelectLevel" + level, null, pos, CardSize, color, () => handler.SelectLevel(level), hotkey: KeyCode.Alpha0 + level % 10);
        b.image!.cornerRadius = 22;
        b.image.Gradient(color * 0.6f).Outlined(new Color(1f, 1f, 1f, 0.7f), 3f);
        // Locked until the handler opens it.
        b.interactable = false;
        UI.Image(b, "KindIcon", Anchor.TopLeft, new Vector2(30, -30), new Vector2(36, 36), new Color(1f, 1f, 1f, 0.85f), fire ? Icons.Flame : Icons.MedCross).raycastTarget = false;
        UI.Text(b, "Caption", "LEVEL", 22, new Color(1f, 1f, 1f, 0.85f), Anchor.Top, new Vector2(0, -30), new Vector2(120, 30), TextAnchor.MiddleCenter, FontStyle.Bold).wrap = false;
        UI.Text(b, "Number", level.ToString(), NumberSize, FrontEndLook.Ink, Anchor.Center, NumberPos, new Vector2(180, 80), TextAnchor.MiddleCenter, FontStyle.Bold)
            .Outlined(new Color(0f, 0f, 0f, 0.35f), 3f).wrap = false;
        tick = UI.Panel(b, "Done", Anchor.TopRight, new Vector2(-26, -26), new Vector2(38, 38), FrontEndLook.Ink, 19).Outlined(FrontEndLook.Green, 2f);
        tick.raycastTarget = false;
        UI.Image(tick, "Check", Anchor.Center, Vector2.Zero, new Vector2(30, 30), FrontEndLook.Green, Icons.Check).raycastTarget = false;
        tick.gameObject.SetActive(false);

        // The veil dims the card and repeats its caption and number exactly over the card's own, so a
        // locked card still says which level it is; the lock takes the corner a completed level's tick uses.
        lockImage = UI.Panel(b, "Lock" + level, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.07f, 0.11f, 0.86f), 22);
        UI.Text(lockImage, "LockedCaption", "LEVEL", 22, new Color(1f, 1f, 1f, 0.45f), Anchor.Top, new Vector2(0, -30), new Vector2(120, 30), TextAnchor.MiddleCenter, FontStyle.Bold).wrap = false;
        UI.Text(lockImage, "LockedNumber", level.ToString(), NumberSize, new Color(1f, 1f, 1f, 0.62f), Anchor.Center, NumberPos, new Vector2(180, 80),
            TextAnchor.MiddleCenter, FontStyle.Bold).wrap = false;
        UI.Image(lockImage, "LockIcon", Anchor.TopRight, new Vector2(-28, -30), new Vector2(40, 40), FrontEndLook.Gold, Icons.Lock).raycastTarget = false;
        // Under the number, never over it: what the video gives (one visit, restarts included), then the button.
        var note = UI.Text(lockImage, "VideoNote", OneVisitNote, 15, new Color(1f, 1f, 1f, 0.8f), Anchor.Center, new Vector2(0, -35), new Vector2(196, 20),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        note.wrap = false;
        var watch = FrontEndLook.Pill(lockImage, "WatchVideo" + level, "UNLOCK", new Vector2(0, -64), new Vector2(164, 38), FrontEndLook.Green,
            () => handler.WatchVideo(level), Icons.Video);
        watch.image!.Outlined(new Color(1f, 1f, 1f, 0.7f), 2f);
        if (VideoOffers.SwitchOff(watch)) note.text = VideoOffers.OffNote;
        return b;
    }
}
