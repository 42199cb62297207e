/*
 * Plays the main menu through its real buttons, fields and sliders, and checks the name panel,
 * coins for videos, sound settings, pop-up panels, quitting, links and lighting. Each test opens
 * the menu through FrontEndRun, usually with NameCheck already set so that the name panel stays
 * closed. It then presses a button, runs the game long enough for the panel tween, and reads the
 * result from the menu, the in-memory record or the store. Record and StoredRecord are different
 * things here: the first can change before the second is written.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class FrontEndMenuTests
{
    /// <summary>
    /// Read again on each use, because several tests leave the menu and come back to a newly opened
    /// one.
    /// </summary>
    private static MainMenuHandler Menu => MainMenuHandler.Instance;
    /// <summary>
    /// Reads the panel's own active flag, which stays on until the closing tween has ended, so
    /// tests run the game before expecting false.
    /// </summary>
    private static bool NamePanelOpen(FrontEndRun run) => run.Game.Find("ChangeNamePannel").activeSelf;

    [Fact]
    public void The_first_start_offers_the_name_panel_by_itself_and_later_starts_do_not()
    {
        using var run = new FrontEndRun().Open("MainMenu");
        run.Game.Run(0.3);
        Assert.True(NamePanelOpen(run));
        // 0.86 is the resting scale of this panel's frame, so the opening tween has finished
        // within the 0.3 run above.
        Assert.Equal(0.86f, run.Frame("ChangeNamePannel")!.localScale.X, 3);
        // The flag is set by the offer itself, not by a name being given. That is why going back
        // without a name is enough to keep the panel closed next time.
        Assert.True(run.Record.NameCheck);

        run.Game.Press("nameBackButton");
        run.Game.Run(0.6);
        Assert.False(NamePanelOpen(run));

        // Still no name, but the offer has been made.
        run.Open("MainMenu");
        run.Game.Run(0.5);
        Assert.False(NamePanelOpen(run));
        Assert.NotNull(run.Game.Runtime.UI.FindClickableButton("OnClickPlayButton"));
    }

    /// <summary>
    /// Covers nothing typed and spaces only, each confirmed by the button and by Enter, since both
    /// ways must refuse alike.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("", true)]
    [InlineData("  ", true)]
    public void An_empty_name_is_refused_with_a_hint_and_the_field_still_takes_keys(string typed, bool withEnter)
    {
        using var run = new FrontEndRun().Open("MainMenu");
        run.Game.Run(0.3);
        // Log checks from this mark on see only what this attempt wrote, not lines from booting or
        // opening the menu.
        long mark = run.Game.LogMark();
        run.Game.Type("NameField", typed);
        if (withEnter) run.Game.Key(KeyCode.Return);
        else run.Game.Press("GetName");
        run.Game.Run(1);

        Assert.True(run.Game.LogHas("Empty String", mark));
        Assert.False(run.Game.LogHas("not Empty", mark));
        Assert.True(NamePanelOpen(run));
        // A refused name leaves no key at all, rather than a blank value.
        Assert.False(run.Game.Store.HasKey(MainMenuHandler.PlayerNameKey));
        Assert.Equal(MainMenuHandler.EmptyNameNote, Menu.nameNote.text);

        // Typing goes on without a click, and the hint goes with the first letter.
        var field = run.Game.Runtime.UI.FindInputField("NameField")!;
        Assert.True(field.isFocused);
        // One character per frame, sent to the input without clicking the field, so it arrives
        // only if the field kept its focus after the refusal.
        foreach (char c in "Sam") { run.Game.Runtime.Input.TypeText(c.ToString()); run.Game.Step(); }
        // The refused text is still in the field and the name is stored untrimmed: two spaces
        // followed by Sam give a name of five characters.
        Assert.Equal(typed + "Sam", field.text);
        Assert.Equal("", Menu.nameNote.text);
        run.Game.Key(KeyCode.Return);
        run.Game.Run(0.6);
        Assert.Equal((typed + "Sam"), run.Game.Store.GetString(MainMenuHandler.PlayerNameKey, ""));
        Assert.False(NamePanelOpen(run));

        // Opened again, the panel starts without the old hint.
        run.Game.Press("ChangeNameButtonClick");
        Assert.Equal("", Menu.nameNote.text);
    }

    [Fact]
    public void A_name_confirmed_with_Enter_is_stored_and_shown_on_the_next_start()
    {
        // Both runs must share one folder on disk, and the random part keeps it apart from other
        // test runs.
        string dir = Path.Combine(Path.GetTempPath(), "responder-name-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first game before the second boots on the same folder, so the
            // second has to read the name back from disk.
            using (var first = new FrontEndRun(GameFixture.OnDisk(dir)).Open("MainMenu"))
            {
                first.Game.Run(0.3);
                // The backspace takes off the second x, so the name expected from here on is Alex.
                first.Game.Type("NameField", "Alexx\b");
                first.Game.Key(KeyCode.Return);
                first.Game.Run(0.6);

                Assert.True(first.Game.LogHas("STRING IS....Alex"));
                Assert.Equal("Alex", first.Game.Store.GetString(MainMenuHandler.PlayerNameKey, ""));
                Assert.Equal("Alex", Menu.getname.text);
                Assert.False(NamePanelOpen(first));
                // The field's end of edit keeps the name in the record too, and saves it.
                Assert.Equal("Alex", first.Record.PlayerName);
                Assert.Contains("\"PlayerName\":\"Alex\"", first.StoredRecord);
            }
            using var second = new FrontEndRun(GameFixture.OnDisk(dir)).Open("MainMenu");
            second.Game.Run(0.5);
            Assert.Equal("Alex", Menu.getname.text);
            // The name must reach the shared GameManager as well as the menu label, as other
            // screens can read it from there.
            Assert.Equal("Alex", GameManager.instance.PlayerName);
            Assert.False(NamePanelOpen(second));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_name_character_the_fonts_cannot_draw_is_refused_with_a_note_and_never_stored()
    {
        using var run = new FrontEndRun().Open("MainMenu");
        // Replaces the font check with a simple limit: the letters of Sam lie below 0x2000 and
        // pass, U+1F692 does not. It has to be in place before anything is typed.
        run.Game.Runtime.TextLayout.CanDraw = cp => cp < 0x2000; // as the shipped fonts: no emoji
        run.Game.Run(0.3);
        long mark = run.Game.LogMark();
        run.Game.Type("NameField", "Sam\U0001F692");
        // The character is two UTF-16 units in the string, yet the log names one code point, so
        // the pair is judged as a whole.
        Assert.True(run.Game.LogHas("Name: refused a character the fonts cannot draw (U+1F692)", mark));
        Assert.NotEqual("", Menu.nameNote.text);
        // Only the character is refused, not the name: Sam stays in the field and can be confirmed
        // as usual.
        run.Game.Press("GetName");
        run.Game.Run(0.6);
        Assert.Equal("Sam", run.Game.Store.GetString(MainMenuHandler.PlayerNameKey, ""));
        Assert.Equal("Sam", run.Record.PlayerName);
    }

    [Fact]
    public void Each_watched_video_pays_exactly_50_coins_and_the_label_follows()
    {
        // Starting from 120, the first video makes 170 and the second 220. The label is compared
        // as well, because it is a separate copy of the amount.
        using var run = new FrontEndRun(prepare: r => { r.NameCheck = true; r.TotalScores = 120; }).Open("MainMenu");
        Assert.Equal("120", Menu.ScoreText.text);

        run.Game.Press("RewardedVideoActivePanelButton");
        run.Game.Run(0.6);
        run.Game.Press("RewardedVideoScore");
        Assert.Equal(1, run.Admob.RewardedShown);
        Assert.Equal(120, run.Record.TotalScores); // nothing until the video has been watched

        // Reports the video as watched in place of the network. Pressing the button only shows the
        // video, so the coins have to come from this call.
        run.FinishVideo();
        run.Game.Step();
        Assert.Equal(170, run.Record.TotalScores);
        Assert.Equal("170", Menu.ScoreText.text);
        Assert.Contains("\"TotalScores\":170", run.StoredRecord);
        Assert.True(run.Game.LogHas("Close Rewarded video"));
        run.Game.Run(0.6);
        Assert.False(run.Game.Find("RewardedVideoPanel").activeSelf);

        // This time no frame is stepped before the checks, so both the record and the label must
        // change within the call itself.
        run.FinishVideo();
        Assert.Equal(220, run.Record.TotalScores);
        Assert.Equal("220", Menu.ScoreText.text);
    }

    [Fact]
    public void Coming_back_from_a_level_asks_for_the_gameplay_to_menu_ad_once()
    {
        using var run = new FrontEndRun(prepare: r => { r.NameCheck = true; r.MenuButtonInstertial = true; });
        // Set after the game has booted but before the menu opens, because opening the menu reads
        // the flag and clears it. The later return from level selection therefore shows no second
        // ad.
        GameManager.instance.FromGamePlay = true;
        run.Open("MainMenu");
        Assert.Equal(1, run.Admob.InterstitialsShown);
        Assert.False(GameManager.instance.FromGamePlay);

        run.Open("LevelSelection");
        run.Open("MainMenu");
        Assert.Equal(1, run.Admob.InterstitialsShown);
    }

    [Theory]
    [InlineData("MusicEnable", "Music Status")]
    [InlineData("EffectsEnable", "Effects Status")]
    public void A_toggle_flips_its_icon_and_logs_its_state(string toggle, string logText)
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("MainMenu");
        bool music = toggle == "MusicEnable";
        // The expected icons come from the menu's own sprites. A toggle starts on, so the first
        // press must show the off sprite and the second the on sprite again.
        Sprite on = music ? Menu.MusicButtonEnable : Menu.EffectButtonEnable, off = music ? Menu.MusicButtonDisable : Menu.EffectButtonDisable;
        var image = run.Game.Get<Button>(toggle).image;
        // The toggles are on the settings panel, so it is opened and given time to finish its
        // tween before they are pressed.
        run.Game.Press("settingsbuttonclick");
        run.Game.Run(0.6);

        run.Game.Press(toggle);
        Assert.Same(off, image!.sprite);
        Assert.True(run.Game.LogHas(logText + "False"));
        run.Game.Press(toggle);
        Assert.Same(on, image.sprite);
        Assert.True(run.Game.LogHas(logText + "True"));
        // Reads the opposite status on purpose: the music case checks effects, and the effects
        // case checks music.
        Assert.True(music ? Menu.effectStatus : Menu.musicStatus); // the other toggle is left alone
    }

    [Theory]
    [InlineData("MusicEnable", true)]
    [InlineData("EffectsEnable", false)]
    public void A_toggle_showing_off_silences_its_channel_through_a_level_and_the_next_menu_starts_on(string toggle, bool music)
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("MainMenu");
        var sound = Singleton<SoundManager>.Instance;
        // The channel under test is own, and other is the control that must stay at full loudness
        // throughout.
        AudioSource own = music ? sound.MusicChannel : sound.EffectsChannel, other = music ? sound.EffectsChannel : sound.MusicChannel;
        run.Game.Press("settingsbuttonclick");
        run.Game.Run(0.6);

        run.Game.Press(toggle);
        Assert.Equal(0f, own.audibleVolume);
        Assert.Equal(1f, other.audibleVolume);
        // Switching off lowers audibleVolume to 0 but leaves volume at 1, which is why the two are
        // checked separately here and after each level panel.
        Assert.Equal(1f, own.volume); // the slider's loudness is kept for when it comes back on

        // Every level panel that writes full volume leaves the switched-off channel quiet.
        run.Game.StartLevel(1);
        run.Game.RunUntilPlay();
        // Each pair opens the pause panel and leaves it, first by resuming and then by restarting.
        // The wait for play at the end of a round lets the level get going again before the next
        // press.
        foreach (var (open, close) in new[] { ("OnGamePausePannelShow", "OnGameResume"), ("OnGamePausePannelShow", "OnRestartLevel") })
        {
            run.Game.Press(open);
            run.Game.Run(1.2);
            run.Game.Press(close);
            run.Game.Run(1.2);
            Assert.Equal(1f, own.volume);
            Assert.Equal(0f, own.audibleVolume);
            Assert.Equal(1f, other.audibleVolume);
            run.Game.RunUntilPlay();
        }
        run.Game.Press("OnGamePausePannelShow");
        run.Game.Run(1.2);
        run.Game.Press("OnMainMenuButtonClick");
        // Leaving a level takes a varying number of frames, so this waits for the scene with a
        // limit of 20 and fails if the menu never comes.
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "MainMenu", 20));
        run.Game.Step(2);

        // A new menu's toggles start on, and so does what they muted.
        Assert.True(music ? Menu.musicStatus : Menu.effectStatus);
        Assert.Equal(1f, own.audibleVolume);
    }

    [Theory]
    [InlineData("MusicSlider", 0.25f, true)]
    [InlineData("SoundSlider", 0.6f, false)]
    public void The_sliders_set_music_and_effects_loudness_at_once(string slider, float value, bool music)
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("MainMenu");
        // No frame is stepped between setting the slider and reading the channel, so the change
        // must be applied by the slider's own event. With MusicSlider at 0.25, music reads 0.25
        // and effects stay at 1.
        run.Game.Get<Slider>(slider).value = value;
        var sound = Singleton<SoundManager>.Instance;
        Assert.Equal(value, (music ? sound.MusicChannel : sound.EffectsChannel).volume, 3);
        Assert.Equal(1f, (music ? sound.EffectsChannel : sound.MusicChannel).volume, 3);

        // Back on the menu without a level in between, the slider stands where the loudness is.
        run.Open("LevelSelection").Open("MainMenu");
        run.Game.Press("settingsbuttonclick");
        // Loudness and slider are both compared, because a slider set to a default while the menu
        // opens could overwrite the channel or merely show the wrong place.
        Assert.Equal(value, (music ? sound.MusicChannel : sound.EffectsChannel).volume, 3);
        Assert.Equal(value, run.Game.Get<Slider>(slider).value, 3);
    }

    /// <summary>
    /// Each row gives the opening button, the closing button, the panel, the resting scale of its
    /// frame and the closing time. The info panel closes in half the time of the others.
    /// </summary>
    [Theory]
    [InlineData("settingsbuttonclick", "SettingBackButton", "SettingPanel", 0.88f, 0.5f)]
    [InlineData("InfoButtonClick", "InfoPanelBackButton", "InfoPannel", 0.88f, 0.25f)]
    [InlineData("ChangeNameButtonClick", "nameBackButton", "ChangeNamePannel", 0.86f, 0.5f)]
    [InlineData("LeaderBoardButtonClick", "LeaderBoardBackButton", "LeaderBoardPannel", 1f, 0.5f)]
    [InlineData("RewardedVideoActivePanelButton", "RewardedVideoBackButton", "RewardedVideoPanel", 0.88f, 0.5f)]
    [InlineData("ExitButtonClick", "NoBtn", "exitPanel", 1f, 0.5f)]
    public void Each_panel_pops_open_with_a_large_banner_and_closes_when_its_frame_has_shrunk(string open, string close, string panel, float scale, float closeTime)
    {
        // Both ad switches are turned on, so that the exit panel asks for its banner just as the
        // other panels do.
        using var run = new FrontEndRun(prepare: r => { r.NameCheck = true; r.MainMenuScreenNativeAd = true; r.ExitPanelNativeAd = true; }).Open("MainMenu");
        run.Game.Press(open);
        Assert.True(run.Game.Find(panel).activeSelf);
        // The fake banner notes each call as an action and a scene, and the last entry is the
        // newest.
        Assert.Equal("show@MainMenu", run.BigBanner.Calls[^1]);
        run.Game.Run(0.6);
        Assert.Equal(scale, run.Frame(panel)!.localScale.X, 3);

        run.Game.Press(close);
        // Looks 0.1 before and 0.1 after the closing time: at 0.4 and 0.6 for most panels, at 0.15
        // and 0.35 for the info panel. The panel must stay active until its frame has shrunk to
        // nothing, or the tween would not be seen.
        run.Game.Run(closeTime - 0.1);
        Assert.True(run.Game.Find(panel).activeSelf);
        run.Game.Run(0.2);
        Assert.False(run.Game.Find(panel).activeSelf);
        Assert.Equal(0f, run.Frame(panel)!.localScale.X, 3);
        Assert.Equal("hide@MainMenu", run.BigBanner.Calls[^1]);
    }

    [Fact]
    public void The_exit_panel_hides_its_banner_only_after_its_closing_tween()
    {
        using var run = new FrontEndRun(prepare: r => { r.NameCheck = true; r.ExitPanelNativeAd = true; }).Open("MainMenu");
        run.Game.Press("ExitButtonClick");
        run.Game.Run(0.6);
        // Counted while the panel is open. The count is unchanged 0.3 into a closing that takes
        // 0.5, and the hide call is there by 0.6.
        int calls = run.BigBanner.Calls.Count;
        run.Game.Press("NoBtn");
        run.Game.Run(0.3);
        Assert.Equal(calls, run.BigBanner.Calls.Count);
        run.Game.Run(0.3);
        Assert.Equal("hide@MainMenu", run.BigBanner.Calls[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_panel_promises_a_saved_progress_only_while_the_store_can_save(bool storeUnreadable)
    {
        var dir = Path.Combine(Path.GetTempPath(), "responder-test-" + Guid.NewGuid().ToString("N"));
        // A folder standing where the store expects its file makes reading fail, without relying
        // on file permissions. It has to exist before the game boots.
        if (storeUnreadable) Directory.CreateDirectory(Path.Combine(dir, "prefs.json"));
        try
        {
            using var run = new FrontEndRun(GameFixture.OnDisk(dir), r => r.NameCheck = true).Open("MainMenu");
            run.Game.Press("ExitButtonClick");
            run.Game.Run(0.6);

            var question = run.Game.Find("Question")!.GetComponent<Text>()!.text;
            var reason = run.Game.Find("SaveProblem");
            if (storeUnreadable)
            {
                Assert.Equal("Quit the game? Your progress is NOT saved.", question);
                // Checks the whole hierarchy here, since the player must really see the reason. In
                // the other case the object's own flag must be off.
                Assert.True(reason.activeInHierarchy);
                Assert.Equal("Progress cannot be saved: prefs.json cannot be read", reason.GetComponent<Text>()!.text);
            }
            else
            {
                Assert.Equal("Quit the game? Your progress is saved.", question);
                Assert.False(reason.activeSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Yes_on_the_exit_panel_quits_after_saving_the_record()
    {
        // The purchase is put into the in-memory record only, so finding it in StoredRecord below
        // shows that the record has been written.
        using var run = new FrontEndRun(prepare: r => { r.NameCheck = true; r.hospitalCarPurchased = true; }).Open("MainMenu");
        run.Game.Press("ExitButtonClick");
        run.Game.Run(0.6);
        run.Game.Press("yesBtn");
        Assert.True(run.Game.Runtime.HasQuit);
        Assert.Contains("\"hospitalCarPurchased\":true", run.StoredRecord);
    }

    [Theory]
    [InlineData("RateUsButtonClick", MainMenuScene.RateUsUrl)]
    [InlineData("MoreGamesButtonClick", MainMenuScene.MoreGamesUrl)]
    [InlineData("PrivacyPolicyButtonClick", MainMenuScene.PrivacyUrl)]
    public void The_link_buttons_open_their_pages_through_the_link_opener(string button, string url)
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("MainMenu");
        // The fixture's opener only records addresses, so a test can press a link without starting
        // a browser.
        var links = (RecordingLinkOpener)run.Game.Runtime.Links;
        run.Game.Press(button);
        // The expected address goes through Uri as well, because that may normalise the text, for
        // example by adding a slash after a bare host.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, links.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_link_that_is_not_http_or_https_is_not_opened(string url)
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("MainMenu");
        var links = (RecordingLinkOpener)run.Game.Runtime.Links;
        // The address is replaced after the menu has opened, so the button has to read it at the
        // moment of the press.
        Menu.MoreAppAndriod = url;
        run.Game.Press("MoreGamesButtonClick");
        Assert.Empty(links.Opened);
        Assert.True(run.Game.LogHas("Link not opened"));
    }

    [Fact]
    public void Play_goes_through_the_loading_screen_to_level_selection()
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("MainMenu");
        run.Game.Press("OnClickPlayButton");
        // One step is enough to reach the loading screen, while the selection behind it is given
        // up to 10 to appear.
        run.Game.Step();
        Assert.Equal("Loading", run.Game.ActiveScene);
        run.Game.RunUntilScene("LevelSelection", 10);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("FireTruckSelection")]
    [InlineData("HospitalVanSelection")]
    public void A_front_end_screen_sets_its_own_sky_and_leaves_neutral_light_behind(string scene)
    {
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open(scene);
        Assert.NotNull(RenderSettings.skybox);
        // Must be the very same sky object that the scene's StageLighting holds, not just any sky.
        Assert.Same(run.Game.Get<StageLighting>().sky, RenderSettings.skybox);

        // The empty scene brings no lighting of its own, so what is read after opening it is what
        // the previous screen left behind.
        run.Game.Register("Blank", Blank);
        run.Open("Blank");
        // The level only puts its own sky up where none is left over.
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f), RenderSettings.fogColor);
        Assert.Equal(180f, RenderSettings.fogEndDistance);
    }

    /// <summary>
    /// Builds a scene with one bare object and nothing that touches sky or fog. Adding lighting
    /// here would hide what the test looks for.
    /// </summary>
    private static IEnumerable<float> Blank()
    {
        new GameObject("Nothing");
        yield return 1f;
    }
}
