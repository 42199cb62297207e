/*
 * Covers how a level ends or is interrupted: won, failed, paused, restarted or left, plus the help
 * panel that slides in during play. Tests bring a level to play with `StartLevel` and
 * `RunUntilPlay`, then call the UI's show methods directly to force a result, or press buttons by
 * name. Settings that shape the level, such as the record and `WatchVideoClick`, go in between
 * `Boot` and `StartLevel`. `Run` counts host time, which goes on while game time is frozen, so
 * panels can be followed at time scale 0; visible panels and button scales are the evidence.
 */
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class LevelOutcomeTests
{
    [Theory]
    // level, completed before, opened through a video, coins, completed after, "LevelReached" (-1 = not written)
    [InlineData(4, 3, false, 250, 4, 3)]  // a first win
    [InlineData(2, 5, false, 250, 5, -1)] // a replay
    [InlineData(3, 2, true, 250, 2, -1)]  // opened through a rewarded video
    [InlineData(8, 7, false, 500, 8, 7)]  // hospital levels pay more
    public void A_won_level_pays_its_coins_and_records_only_new_progress(int level, int before, bool viaVideo, int coins, int after, int reached)
    {
        using var game = new GameFixture().Boot();
        game.Record.LevelCompleted = before;
        game.Record.TotalScores = 1000;
        GameManager.instance.WatchVideoClick = viaVideo;
        game.StartLevel(level);
        game.RunUntilPlay();

        Ui.OnLevelCompletePannelShow();

        // The first row: 1000 coins become 1250, completed moves from 3 to 4 and "LevelReached" is
        // stored as 3. The replay of level 2 with 5 completed pays the same 250 but leaves
        // completed at 5 and writes no "LevelReached", so the lookup falls back to its default of
        // -1.
        Assert.Equal(1000 + coins, game.Record.TotalScores);
        Assert.Equal(coins.ToString(), Ui.Score.text);
        Assert.Equal(after, game.Record.LevelCompleted);
        Assert.Equal(reached, game.Store.GetInt("LevelReached", -1));
        // The store is searched as text, to show the win was saved and not just held in memory.
        // The closing comma is part of the match, so a 4 cannot be satisfied by 40.
        Assert.Contains($"\"LevelCompleted\":{after},", game.Store.GetString("GameData", ""));
        Assert.Contains($"\"TotalScores\":{1000 + coins},", game.Store.GetString("GameData", ""));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Ui.GameUI.activeSelf);
        Assert.True(Ui.DummyCamera.activeSelf);
        Assert.False(Showing(Handler.PlayerControlUi));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void The_complete_panel_pops_its_buttons_in_and_asks_for_a_rating_after_levels_3_6_and_9(int level, bool rateUs)
    {
        using var game = new GameFixture().StartLevel(level);
        game.RunUntilPlay();
        Ui.OnLevelCompletePannelShow();
        var panel = Ui.LevelCompletePannel.GetComponent<LevelCompleteHandler>();

        game.Run(0.3); // the frame is in; the next-level button is popping
        Assert.Equal(0.8f, FrameScale(Ui.LevelCompletePannel), 3);
        // Restart still has zero scale here, which shows the buttons come in one after another,
        // next level first.
        Assert.Equal(0f, panel!.RestartBtn.transform.localScale.X);
        game.Run(0.6);
        Assert.Equal(1f, panel.NextLevelBtn.transform.localScale.X, 3);
        Assert.Equal(1f, panel.RestartBtn.transform.localScale.X, 3);
        Assert.Equal(rateUs, Ui.RateUsPanel.activeSelf);
        Assert.False(game.Record.PlayingGamePlayFirstTime);
        if (!rateUs) return;
        // The rating goes to the same store page as the main menu's.
        var links = (RecordingLinkOpener)game.Runtime.Links;
        game.Run(0.3);
        game.Press("RateUsButtonClick");
        // The expected address goes through `Uri` because the comparison is of exact strings, and
        // `AbsoluteUri` may add a trailing slash or escape characters.
        Assert.Equal(new[] { new Uri(MainMenuScene.RateUsUrl).AbsoluteUri }, links.Opened);
    }

    [Fact]
    public void A_level_opened_through_a_video_offers_no_next_level_and_still_pops_in_the_restart_button()
    {
        using var game = new GameFixture().Boot();
        GameManager.instance.WatchVideoClick = true;
        game.StartLevel(4);
        game.RunUntilPlay();
        Ui.OnLevelCompletePannelShow();
        game.Run(1);
        var panel = Ui.LevelCompletePannel.GetComponent<LevelCompleteHandler>();
        // With the next-level button inactive the pop-in must not wait on it: restart still has to
        // reach full size.
        Assert.False(panel!.NextLevelBtn.activeSelf);
        Assert.Equal(1f, panel.RestartBtn.transform.localScale.X, 3);
    }

    [Fact]
    public void Above_level_ten_the_complete_panel_shows_the_welcome_instead_of_the_buttons()
    {
        using var game = new GameFixture().StartLevel(10);
        game.RunUntilPlay();
        int completed = game.Record.LevelCompleted;
        // The number is raised only once level 10 is being played, because the complete panel
        // reads it when it is shown. Level 11 itself is never started.
        GameManager.instance.LevelSelected = 11;
        Ui.OnLevelCompletePannelShow();
        game.Run(1);
        var panel = Ui.LevelCompletePannel.GetComponent<LevelCompleteHandler>();
        Assert.True(panel!.welcome.activeSelf);
        Assert.Equal(1f, panel.welcome.transform.localScale.X, 3);
        Assert.Equal(0f, panel.NextLevelBtn.transform.localScale.X);
        Assert.False(Ui.RateUsPanel.activeSelf);
        Assert.Equal(completed, game.Record.LevelCompleted); // progress is recorded up to level 10 only
    }

    [Fact]
    public void Next_level_from_five_loads_six_with_the_held_ambulance_choice()
    {
        using var game = new GameFixture().StartLevel(5, ambulance: 1);
        game.RunUntilPlay();
        Ui.OnLevelCompletePannelShow();
        game.Run(1);

        game.Press("OnNextLevel");
        game.RunUntilScene("Loading");
        Assert.Equal(1f, Time.timeScale);
        game.RunUntilScene("GamePlay");
        Assert.Equal(6, GameManager.instance.LevelSelected);
        game.RunUntilPlay();
        // The choice of ambulance 1 made before level 5 survives the scene change and comes out as
        // `TruckNumber` 4 in level 6.
        Assert.Equal(4, Handler.TruckNumber);
    }

    [Fact]
    public void Next_level_from_ten_returns_to_the_main_menu()
    {
        using var game = new GameFixture().StartLevel(10);
        game.RunUntilPlay();
        Ui.OnLevelCompletePannelShow();
        game.Run(1);

        game.Press("OnNextLevel");
        game.RunUntilScene("MainMenu");
        // Level 10 is the last one to move on from, so the selection stays at 10 and does not
        // become 11.
        Assert.Equal(10, GameManager.instance.LevelSelected);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_hides_only_the_overlay_in_use_and_resume_brings_it_back(bool inCar)
    {
        using var game = new GameFixture().StartLevel(2);
        game.RunUntilPlay();
        var platform = ChangePlatform.instance;
        // The flags are set by hand and both overlays are shown first. With `inCar` true the car
        // overlay must vanish and the player overlay must stay, which a check with only one of
        // them visible could not tell apart.
        platform.InCar = inCar;
        platform.IsPlayer = !inCar;
        SetCanvas(Handler.CarControlUi, true);
        SetCanvas(Handler.PlayerControlUi, true);
        var inUse = inCar ? Handler.CarControlUi : Handler.PlayerControlUi;
        var other = inCar ? Handler.PlayerControlUi : Handler.CarControlUi;
        long mark = game.LogMark();

        game.Press("OnGamePausePannelShow");
        Assert.False(Showing(inUse));
        Assert.True(Showing(other));
        Assert.False(Ui.GameUI.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(game.LogHas(inCar ? "Deactive  carui" : "Deactive  Player", mark));
        double frozen = game.GameTime;
        game.Run(1.2); // the frame and the three buttons pop in on real time
        // Exact equality is right here: at time scale 0 the game clock adds nothing, though 1.2 s
        // of host time have passed.
        Assert.Equal(frozen, game.GameTime);
        Assert.Equal(1f, Ui.PausePannel.GetComponent<PausePannelHandler>()!.Restart.transform.localScale.X, 3);

        game.Press("OnGameResume");
        // Time restarts with the click, while the panel is still closing; the overlay and the HUD
        // are checked only after the closing has had its 1.1 s.
        Assert.Equal(1f, Time.timeScale);
        game.Run(1.1); // three buttons and the frame pop out
        Assert.False(Ui.PausePannel.activeSelf);
        Assert.True(Showing(inUse));
        Assert.True(Ui.GameUI.activeSelf);
        Assert.True(game.LogHas(inCar ? "Active  carui" : "Active  Player", mark));
    }

    [Theory]
    [InlineData(false)] // paused
    [InlineData(true)]  // resume pressed, the panel still closing
    public void A_finish_that_lands_during_the_pause_leaves_only_the_complete_panel_and_the_game_frozen(bool resuming)
    {
        using var game = new GameFixture().StartLevel(5);
        game.RunUntilPlay();
        game.Press("OnGamePausePannelShow");
        game.Run(1.2);
        // Resume's closing takes about a second, so 0.3 s later it is still under way when the
        // finish lands.
        if (resuming) { game.Press("OnGameResume"); game.Run(0.3); }

        Ui.OnLevelCompletePannelShow(); // the rescue's wait runs on real time

        // Two seconds outlast any closing left over from the resume, so a late step of it that
        // restarted time or brought the HUD back would show up in the checks below.
        game.Run(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Ui.PausePannel.activeSelf);
        Assert.False(Ui.GameUI.activeSelf);
        Assert.True(Ui.LevelCompletePannel.activeSelf);
        Assert.Equal(1f, game.Find("OnNextLevel").transform.localScale.X, 3);
    }

    // Frames after the pause press at which the player presses resume (once or twice): during the
    // frame's pop-in, while the buttons pop in, once open, and twice while the panel closes.
    [Theory]
    [InlineData(16, 0)]
    [InlineData(20, 0)]
    [InlineData(50, 0)]
    [InlineData(70, 0)]
    [InlineData(70, 20)]
    public void A_resume_at_any_moment_of_the_pause_panel_closes_it_once_and_a_later_pause_stays(int resumeAt, int againAfter)
    {
        using var game = new GameFixture().StartLevel(1);
        game.Run(1);
        game.Press("ObjectPannelOKBtnClick");
        game.RunUntilPlay();
        var ui = game.Runtime.UI;
        game.Press("OnGamePausePannelShow");
        // Counted from the end of `Press`, which steps two frames of its own. At 60 frames a
        // second 16 frames are about 0.27 s, 50 about 0.83 s and 70 about 1.17 s, when the panel
        // is fully open.
        game.Step(resumeAt);
        game.Press("OnGameResume");
        if (againAfter > 0)
        {
            game.Step(againAfter);
            game.Press("OnGameResume");
        }
        Assert.True(game.RunUntil(() => Ui.GameUI.activeSelf, 3), "the pause panel did not close");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ui.PausePannel.activeSelf);

        // The second pause is held for 2 s so that a closing routine started by an extra resume,
        // if one were still running, would take this panel away and fail the test.
        game.Press("OnGamePausePannelShow");
        game.Run(2);
        Assert.True(Ui.PausePannel.activeSelf);
        Assert.False(Ui.GameUI.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Restart_from_the_pause_panel_builds_the_level_afresh()
    {
        using var game = new GameFixture().StartLevel(3);
        game.RunUntilPlay();
        // `Handler` is looked up anew on each use, so the old level's handler has to be kept here
        // to compare with the one the restart builds.
        var first = Handler;
        Handler.checkLevelFinish();
        game.Press("OnGamePausePannelShow");
        game.Run(1);

        game.Press("OnRestartLevel");
        game.Step(2);
        Assert.Equal("GamePlay", game.ActiveScene);
        Assert.NotSame(first, Handler);
        Assert.Equal(0, Handler.FiresPutOut);
        Assert.True(Handler.tempcon);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3, GameManager.instance.LevelSelected);
    }

    [Fact]
    public void Main_menu_from_the_failed_panel_leaves_the_level_with_time_running()
    {
        using var game = new GameFixture().StartLevel(6);
        game.RunUntilPlay();
        Ui.OnLevelFailedPannelShow();
        game.Run(0.6);

        game.Press("OnMainMenuButtonClick");
        game.RunUntilScene("MainMenu");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(game.Record.PlayingGamePlayFirstTime);
    }

    [Fact]
    public void Help_slides_in_for_ten_seconds_and_the_button_waits_for_it()
    {
        using var game = new GameFixture().StartLevel(1);
        game.RunUntilPlay();
        game.Press("Help");
        game.Run(0.7);
        Assert.Equal(UIManager.HelpShownY, Ui.HelpPanel.transform.localPosition.Y, 1);
        Assert.False(Ui.Helpbtn.interactable);
        // Ten seconds on top of the 0.7 s already run cover the rest of the stay and the slide
        // back out, after which the button works again.
        game.Run(10);
        Assert.Equal(UIManager.HelpHiddenY, Ui.HelpPanel.transform.localPosition.Y, 1);
        Assert.True(Ui.Helpbtn.interactable);
        Assert.Null(game.Runtime.UI.FindClickableButton("CloseHelp")); // away above the screen
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap: spans 0 to 10 and
    /// 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Help_out_covers_no_label_strip_or_button_and_its_close_button_or_H_takes_it_away(bool withKey)
    {
        using var game = new GameFixture().StartLevel(2);
        game.RunUntilPlay();
        game.Press("Help");
        game.Run(0.7);
        var panel = Ui.HelpPanel.GetComponent<Image>()!.rectTransform!.GetScreenRect();
        Assert.Equal(ScreenLayout.HelpPanel, panel);
        foreach (var name in new[] { "LocationTag", "Timer", "ObjectiveBar" })
            Assert.False(Overlap(panel, game.Find(name)!.GetComponent<Image>()!.ScreenRect), $"help covers the {name}");
        var ui = game.Runtime.UI;
        // The close button sits on the panel and would overlap it by design, so it is left out.
        foreach (var name in ui.ClickableButtons().Where(n => n != "CloseHelp"))
            Assert.False(Overlap(panel, ui.FindClickableButton(name)!.ScreenRect), $"help covers the button {name}");

        if (withKey) game.Key(KeyCode.H);
        else game.Press("CloseHelp");
        game.Run(0.6);
        Assert.Equal(UIManager.HelpHiddenY, Ui.HelpPanel.transform.localPosition.Y, 1);
        Assert.True(Ui.Helpbtn.interactable);
        game.Run(10); // the cut-short routine does nothing more: the panel stays away, help opens again
        Assert.Equal(UIManager.HelpHiddenY, Ui.HelpPanel.transform.localPosition.Y, 1);
        game.Press("Help");
        game.Run(0.7);
        Assert.Equal(UIManager.HelpShownY, Ui.HelpPanel.transform.localPosition.Y, 1);
    }

    [Theory]
    [InlineData(1, "CHANGE shows at the lockers", "truck")]
    [InlineData(3, "walk up to the truck, then press GET IN or E", "ambulance")]
    [InlineData(8, "walk up to it, then press GET IN or E", "truck")]
    public void The_help_names_what_this_level_shows(int level, string says, string never)
    {
        using var game = new GameFixture().StartLevel(level);
        game.RunUntilPlay();
        var text = game.Find("HelpText")!.GetComponent<Text>()!.text;
        Assert.Contains(says, text);
        Assert.DoesNotContain(never, text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_failed_panel_asks_for_its_ads_only_when_the_record_allows(bool allowed)
    {
        using var game = new GameFixture().Boot();
        var network = new FakeAdNetwork(MonetizationManager.AdmobKey) { InterstitialReady = true };
        var banner = new FakeLargeBanner();
        MonetizationManager.instance.RegisterNetwork(network);
        MonetizationManager.instance.SetLargeBanner(banner);
        game.Record.LevelFailInstertial = allowed;
        game.Record.FirstPriorityLevelFail = MonetizationManager.AdmobKey;
        // The banner switch is on in both rows, so in the row where `LevelFailInstertial` is false
        // it is that flag which keeps the banner away as well.
        game.Record.LevelFailPanelNativeAd = true;
        game.StartLevel(2);
        game.RunUntilPlay();
        // Ad activity from starting the level is wiped or counted beforehand, leaving only what
        // the failed panel asks for.
        banner.Calls.Clear();
        int shown = network.InterstitialsShown;

        Ui.OnLevelFailedPannelShow();
        game.Run(1);

        var restart = Ui.LevelFailedPannel.GetComponent<levelFailedHandler>()!.RestartBtn;
        Assert.Equal(1f, restart.transform.localScale.X, 3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(allowed ? 1 : 0, network.InterstitialsShown - shown);
        Assert.Equal(allowed ? new[] { "show@GamePlay" } : Array.Empty<string>(), banner.Calls);
    }
}
