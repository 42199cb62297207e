/*
 * Builds the pop-up panels of a level on one canvas, wires their buttons to the UIManager and
 * returns the parts that other code shows or rewrites. PopupPanel yields two things for each
 * panel: the outer object, kept in Parts for switching, and the frame, which takes the contents.
 * Buttons created at scale 0 are handed to a handler component on their panel, because nothing
 * here makes them grow. The offer and rate-us panels are built after the panels they open over.
 */
using System.Numerics;
using Responder.Engine;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The in-level pop-up panels: objective, pause, level complete, level failed, the watch-video
/// offer, rate-us and the puzzle panel. Each panel object is a veil whose first child is its frame,
/// laid out at scale 0; the buttons that pop in one by one start at scale 0 too.
/// </summary>
internal static class GamePlayPanels
{
    /// <summary>What was built; <c>Build</c> sets every field before it returns.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// These are the outer veil objects, not the frames; a frame is reached as the first child.
        /// </summary>
        public GameObject ObjectivePannel = null!, PausePannel = null!, LevelCompletePannel = null!, LevelFailedPannel = null!, WatchVideoPannel = null!, RateUsPanel = null!, PuzzlePanel = null!;
        /// <summary>
        /// Texts that change after building: the objective starts empty and the score starts at
        /// "0".
        /// </summary>
        public Text ObjectiveText = null!, ObjectiveTapHint = null!, Score = null!;
    }

    /// <summary>
    /// The UIManager must exist already, since its methods are bound to the buttons during the
    /// build. The level number is used for the place name on the pause panel and nothing else.
    /// </summary>
    public static Parts Build(UIManager ui, int level)
    {
        var p = new Parts();
        var canvas = UI.Canvas("Panels", 10).transform;

        // ---- objective ------------------------------------------------------------------------------
        // Low on the screen and over a light veil: the opening shot above it shows what the text
        // is about (levels 2 to 4 crash while it is being read).
        var obj = PopupPanel(canvas, "ObjectivePannel", new Vector2(760f, 260f), "YOUR MISSION", Header, out p.ObjectivePannel);
        obj.rectTransform.anchoredPosition = new Vector2(0f, -180f); // its lower edge clear of the bottom banner
        // Keeps the veil's colour and lowers its opacity to 0.12. This relies on PopupPanel having
        // put an Image on the outer object.
        p.ObjectivePannel.GetComponent<Image>().color = new Color(Veil.r, Veil.g, Veil.b, 0.12f);
        // A corner radius of half the side turns the square into a disc: 32 for 64 here, and
        // likewise 38 for 76 and 52 for 104 further down.
        UI.Panel(obj, "Badge", Anchor.TopLeft, new Vector2(70f, -110f), new Vector2(64f, 64f), Gold, 32f).Outlined(Ink, 3f).raycastTarget = false;
        UI.Text(obj, "BadgeMark", "!", 40f, Frame, Anchor.TopLeft, new Vector2(70f, -110f), new Vector2(64f, 64f), TextAnchor.MiddleCenter, FontStyle.Bold);
        // With a stretch anchor the size is added to the frame's: 760 - 200 by 260 - 170 leaves
        // 560 by 90. Shifted 40 to the right, the text starts 140 from the left edge, clear of the
        // badge, which ends at 102.
        p.ObjectiveText = UI.Text(obj, "ObjectiveText", "", 24f, Ink, Anchor.Stretch, new Vector2(40f, -4f), new Vector2(-200f, -170f), TextAnchor.UpperLeft);
        p.ObjectiveTapHint = UI.Text(obj, "TapHint", "Tap the screen to read it all", 15f, SoftInk, Anchor.Bottom, new Vector2(-160f, 34f), new Vector2(300f, 24f), TextAnchor.MiddleLeft);
        BigButton(obj, "ObjectPannelOKBtnClick", "OK", new Vector2(240f, -82f), new Vector2(190f, 60f), Green, ui.ObjectPannelOKBtnClick, KeyCode.Return);

        // ---- pause ----------------------------------------------------------------------------------
        var pause = PopupPanel(canvas, "PausePannel", new Vector2(520f, 480f), "PAUSED", Blue, out p.PausePannel);
        // Scaled returns the button itself, so the reference can go to the handler below. A button
        // left at scale 0 without being handed over would stay invisible.
        var resume = BigButton(pause, "OnGameResume", "RESUME", new Vector2(0f, 80f), new Vector2(320f, 76f), Green, ui.OnGameResume, KeyCode.Escape).Scaled(0f);
        var menu = BigButton(pause, "OnMainMenuButtonClick", "MAIN MENU", new Vector2(0f, -20f), new Vector2(320f, 76f), Blue, ui.OnMainMenuButtonClick).Scaled(0f);
        var restart = BigButton(pause, "OnRestartLevel", "RESTART", new Vector2(0f, -120f), new Vector2(320f, 76f), Orange, ui.OnRestartLevel).Scaled(0f);
        // which call is on hold, under the buttons
        UI.Text(pause, "PausedLevel", GamePlayHud.LocationName(level), 20f, SoftInk, Anchor.Bottom, new Vector2(0f, 40f), new Vector2(460f, 30f), TextAnchor.MiddleCenter, FontStyle.Bold);
        var ph = p.PausePannel.AddComponent<PausePannelHandler>();
        ph.Resume = resume.gameObject; ph.MainMenu = menu.gameObject; ph.Restart = restart.gameObject;

        // ---- level failed -----------------------------------------------------------------------------
        var failed = PopupPanel(canvas, "LevelFailedPannel", new Vector2(620f, 460f), "LEVEL FAILED", Header, out p.LevelFailedPannel);
        var clock = UI.Panel(failed, "FailedIcon", Anchor.Center, new Vector2(0f, 112f), new Vector2(76f, 76f), Grey, 38f).Gradient(Grey * 0.7f).Outlined(Ink, 3f);
        clock.raycastTarget = false;
        UI.Image(clock, "Clock", Anchor.Center, Vector2.Zero, new Vector2(58f, 58f), Ink, Icons.Clock).raycastTarget = false;
        UI.Text(failed, "FailedText", "Time ran out before the job was done.\nTry again - every second counts!", 22f, Ink, Anchor.Center, new Vector2(0f, 34f), new Vector2(540f, 64f), TextAnchor.MiddleCenter);
        var failRestart = BigButton(failed, "OnRestartLevel", "RESTART", new Vector2(0f, -50f), new Vector2(300f, 76f), Orange, ui.OnRestartLevel).Scaled(0f);
        // Not scaled to 0, so it appears together with the frame, while RESTART waits for the
        // handler.
        BigButton(failed, "OnMainMenuButtonClick", "MAIN MENU", new Vector2(0f, -145f), new Vector2(260f, 60f), Blue, ui.OnMainMenuButtonClick);
        var fh = p.LevelFailedPannel.AddComponent<levelFailedHandler>();
        fh.RestartBtn = failRestart.gameObject;
        // The panel's own binding: once its frame is in, its restart button follows.
        var bind = p.LevelFailedPannel.AddComponent<FrameOpenedCall>();
        // The call waits on the frame's scale, so openScale has to agree with the size the frame
        // grows to; a threshold the frame never reaches would leave RESTART at scale 0.
        bind.frame = failed.transform; bind.openScale = 0.8f; bind.call = fh.OnLevelFailedPannelOpen;

        // ---- level complete ---------------------------------------------------------------------------
        var done = PopupPanel(canvas, "LevelCompletePannel", new Vector2(660f, 520f), "LEVEL COMPLETE!", HeaderGood, out p.LevelCompletePannel);
        // three stars, the middle one larger and raised
        for (int i = -1; i <= 1; i++)
        {
            // The outer stars span 60 to 140 on either side and the middle one reaches 52, which
            // leaves a gap of 8. Their top edges lie at -88 and -84, so the middle one stands 4
            // higher.
            float d = i == 0 ? 104f : 80f;
            UI.Image(done, "Star", Anchor.Top, new Vector2(i * 100f, i == 0 ? -136f : -128f), new Vector2(d, d), Color.white, Icons.GoldStar).raycastTarget = false;
        }
        UI.Text(done, "CoinsLabel", "COINS WON", 18f, SoftInk, Anchor.Center, new Vector2(0f, 40f), new Vector2(300f, 26f), TextAnchor.MiddleCenter, FontStyle.Bold);
        UI.Image(done, "Coin", Anchor.Center, new Vector2(-62f, -2f), new Vector2(56f, 56f), Color.white, Icons.Coin).raycastTarget = false;
        p.Score = UI.Text(done, "Score", "0", 46f, Gold, Anchor.Center, new Vector2(46f, -2f), new Vector2(160f, 56f), TextAnchor.MiddleLeft, FontStyle.Bold).Outlined(new Color(0f, 0f, 0f, 0.5f), 2f);
        var next = BigButton(done, "OnNextLevel", "NEXT LEVEL", new Vector2(140f, -110f), new Vector2(260f, 76f), Green, ui.OnNextLevel, KeyCode.Return).Scaled(0f);
        // A level opened through a rewarded video offers no next level: its restart button takes the middle.
        var gm = GameManager.instance;
        // Read once, while building, so a later change of the flag doesn't move the button. With
        // no live manager the flag is not touched and the usual two-button layout is used.
        bool noNext = Live.Is(gm) && gm.WatchVideoClick;
        // Side by side, RESTART spans -260 to -20 and NEXT LEVEL 10 to 270. In the middle it spans
        // -120 to 120 and would overlap NEXT LEVEL, which is still built and handed to the
        // handler, so that one must stay at scale 0 in this case.
        var again = BigButton(done, "OnRestartLevel", "RESTART", new Vector2(noNext ? 0f : -140f, -110f), new Vector2(240f, 76f), Orange, ui.OnRestartLevel).Scaled(0f);
        BigButton(done, "OnMainMenuButtonClick", "MAIN MENU", new Vector2(0f, -200f), new Vector2(240f, 56f), Blue, ui.OnMainMenuButtonClick);
        // Lies across the same row as the two buttons, so it is meant to replace them rather than
        // join them. It is both inactive and at scale 0, and showing it takes undoing both.
        var welcome = UI.Panel(done, "welcome", Anchor.Center, new Vector2(0f, -110f), new Vector2(520f, 90f), Blue, 20f).Outlined(Ink, 3f);
        UI.Text(welcome, "WelcomeText", "WELCOME TO THE CREW!\nEvery call is answered. Well done, responder!", 20f, Ink, Anchor.Stretch, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, FontStyle.Bold);
        welcome.transform.localScale = Vector3.Zero;
        welcome.gameObject.SetActive(false);
        var ch = p.LevelCompletePannel.AddComponent<LevelCompleteHandler>();
        ch.NextLevelBtn = next.gameObject; ch.RestartBtn = again.gameObject; ch.welcome = welcome.gameObject;

        // ---- watch-video offer (over the failed panel) ----------------------------------------------------
        var offer = PopupPanel(canvas, "WatchVideoPannel", new Vector2(600f, 440f), "TIME'S UP!", Orange, out p.WatchVideoPannel);
        var badge = UI.Panel(offer, "PlayIcon", Anchor.Center, new Vector2(0f, 70f), new Vector2(104f, 104f), Red, 52f).Gradient(Red * 0.7f).Outlined(Ink, 4f);
        badge.raycastTarget = false;
        UI.Image(badge, "PlayMark", Anchor.Center, new Vector2(2f, 0f), new Vector2(72f, 72f), Ink, Icons.Video).raycastTarget = false;
        var offerText = UI.Text(offer, "OfferText", "Watch a short video for 50 more seconds?", 22f, Ink, Anchor.Center, new Vector2(0f, -10f), new Vector2(520f, 40f), TextAnchor.MiddleCenter, FontStyle.Bold);
        var watch = BigButton(offer, "WatchVideoAd", "+50 s  WATCH", new Vector2(0f, -80f), new Vector2(320f, 74f), Green, ui.WatchVideoAd).Scaled(0f);
        // Needs the button and the text to exist already: when SwitchOff returns true, the
        // question gives way to the note that there is no extra time. The 50 seconds in the two
        // captions are plain text, so they must be kept in step with the time really granted.
        if (VideoOffers.SwitchOff(watch)) offerText.text = VideoOffers.OffNote + ": no extra time this run.";
        var no = BigButton(offer, "nothanks", "NO THANKS", new Vector2(0f, -165f), new Vector2(220f, 52f), Grey, ui.nothanks).Scaled(0f);
        var wv = p.WatchVideoPannel.AddComponent<WatchVideos>();
        wv.Watchvideo = watch.gameObject; wv.Nothanks = no.gameObject;

        // ---- rate-us ----------------------------------------------------------------------------------
        // large enough to cover the level-complete frame it opens over (660 x 520 at 0.8)
        var rate = PopupPanel(canvas, "RateUsPanel", new Vector2(600f, 440f), "ENJOYING RESPONDER?", Blue, out p.RateUsPanel);
        // Five stars 76 apart, from -152 to 152, so the row is centred; at 70 wide they leave gaps
        // of 6.
        for (int i = 0; i < 5; i++)
            UI.Image(rate, "Star", Anchor.Center, new Vector2(-152f + i * 76f, 56f), new Vector2(70f, 70f), Color.white, Icons.GoldStar).raycastTarget = false;
        UI.Text(rate, "RateText", "Tell other players what you think!", 22f, Ink, Anchor.Center, new Vector2(0f, -24f), new Vector2(500f, 34f), TextAnchor.MiddleCenter);
        BigButton(rate, "RateUsButtonClick", "RATE US", new Vector2(-110f, -124f), new Vector2(200f, 64f), Green, ui.RateUsButtonClick);
        BigButton(rate, "OnCloseRateUsPanel", "LATER", new Vector2(110f, -124f), new Vector2(180f, 64f), Grey, ui.OnCloseRateUsPanel, KeyCode.Escape);

        // ---- puzzle ---------------------------------------------------------------------------------------
        var puzzle = PopupPanel(canvas, "PuzzlePanel", new Vector2(560f, 340f), "BONUS PUZZLE", Orange, out p.PuzzlePanel);
        // Undoes the frame's starting scale of 0: this panel has no handler to open it, so it must
        // be full size as soon as its object is switched on.
        puzzle.transform.localScale = Vector3.One;
        UI.Text(puzzle, "PuzzleText", "Which vehicle answers a fire call?\nFind it in the town and drive it to the fire!", 21f, Ink, Anchor.Center, new Vector2(0f, 10f), new Vector2(500f, 120f), TextAnchor.MiddleCenter);
        // Closes the panel directly instead of going through the UIManager. The lambda reads the
        // field from the returned Parts at the click, so replacing PuzzlePanel there would change
        // what gets closed.
        BigButton(puzzle, "ClosePuzzle", "GOT IT", new Vector2(0f, -110f), new Vector2(200f, 60f), Green, () => p.PuzzlePanel.SetActive(false));
        return p;
    }
}
