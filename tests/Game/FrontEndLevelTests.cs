/*
 * Plays the level selection screen through its buttons, number keys and rewarded videos, and
 * checks which levels open and where each choice leads. Each test builds a FrontEndRun whose
 * prepare step sets the record before the screen opens, because the locks follow the completed
 * count in that record. Choices are then read from the shared GameManager, and scene changes are
 * checked after the game has been stepped.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class FrontEndLevelTests
{
    /// <summary>
    /// Looked up on each use, so after the scene is opened again it gives the current screen and
    /// not the one left behind.
    /// </summary>
    private static LevelSelectionHandler Screen => LevelSelectionHandler.instance!;

    /// <summary>
    /// The second number is the completed count plus one, capped at the ten buttons: 0 opens level
    /// 1, 4 opens levels 1 to 5, and both 10 and 37 open ten.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(10, 10)]
    [InlineData(37, 10)]
    public void The_locks_open_every_completed_level_and_the_next(int completed, int open)
    {
        using var run = new FrontEndRun(prepare: r => r.LevelCompleted = completed).Open("LevelSelection");
        Assert.Equal(10, Screen.lvlButton.Length);
        for (int i = 0; i < Screen.lvlButton.Length; i++)
        {
            // The index is zero-based and the button names one-based. With 4 completed, i = 4 is
            // SelectLevel5 and open, while i = 5 is locked and offers WatchVideo6 instead.
            bool shouldOpen = i < open;
            Assert.Equal(shouldOpen, Screen.lvlButton[i].interactable);
            Assert.Equal(!shouldOpen, Screen.LevelLocks[i].gameObject.activeSelf);
            Assert.Equal(shouldOpen, run.Game.Runtime.UI.FindClickableButton("SelectLevel" + (i + 1)) != null);
            Assert.Equal(!shouldOpen, run.Game.Runtime.UI.FindClickableButton("WatchVideo" + (i + 1)) != null);
        }
        // The cap applies to the buttons only: 37 is stored as 37. The default of -1 makes a
        // missing key fail even when 0 is expected.
        Assert.Equal(completed, run.Game.Store.GetInt(LevelSelectionHandler.LevelReachedKey, -1));
    }

    /// <summary>
    /// The cases sit on both sides of the change of kind, between levels 5 and 6. Nine completed
    /// levels open all ten buttons, so level 10 can be pressed too.
    /// </summary>
    [Theory]
    [InlineData(1, "FireTruckSelection")]
    [InlineData(5, "FireTruckSelection")]
    [InlineData(6, "HospitalVanSelection")]
    [InlineData(10, "HospitalVanSelection")]
    public void A_level_leads_to_the_vehicle_screen_of_its_kind(int level, string scene)
    {
        using var run = new FrontEndRun(prepare: r => r.LevelCompleted = 9).Open("LevelSelection");
        run.Game.Press("SelectLevel" + level);
        run.Game.Step();
        Assert.Equal(scene, run.Game.ActiveScene);
        Assert.Equal(level, GameManager.instance.LevelSelected);
    }

    /// <summary>
    /// Three completed levels open 1 to 4, so key 2 is taken and key 7 is ignored, leaving
    /// LevelSelected at the 0 set below.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha2, "FireTruckSelection", 2)]
    [InlineData(KeyCode.Alpha7, "LevelSelection", 0)]
    public void A_number_key_picks_an_open_level_only(KeyCode key, string scene, int level)
    {
        using var run = new FrontEndRun(prepare: r => r.LevelCompleted = 3).Open("LevelSelection");
        GameManager.instance.LevelSelected = 0;
        run.Game.Key(key);
        run.Game.Step();
        Assert.Equal(scene, run.Game.ActiveScene);
        Assert.Equal(level, GameManager.instance.LevelSelected);
    }

    [Fact]
    public void A_watched_video_plays_the_chosen_level_without_a_vehicle_screen()
    {
        using var run = new FrontEndRun(prepare: r => r.LevelButtonInstertitial = true).Open("LevelSelection");
        // Both choices are set to 1 so that the check in GamePlay can tell that the video route
        // left them alone.
        GameManager.instance.TruckSelection = 1; GameManager.instance.HospitalTruckSelection = 1;
        int shownBefore = run.Admob.InterstitialsShown;
        run.Game.Press("WatchVideo7");
        Assert.Equal(7, Screen.RewardLevel);
        Assert.Equal(1, run.Admob.RewardedShown);
        Assert.Equal("LevelSelection", run.Game.ActiveScene); // nothing opens before the video is watched

        run.FinishVideo();
        Assert.True(GameManager.instance.WatchVideoClick);
        Assert.Equal(7, GameManager.instance.LevelSelected);
        Assert.Equal(shownBefore + 1, run.Admob.InterstitialsShown); // the level-to-loading place
        run.Game.Step();
        Assert.Equal("Loading", run.Game.ActiveScene);
        run.Game.RunUntilScene("GamePlay", 15);
        Assert.True(GameManager.instance.WatchVideoClick);
        Assert.Equal((1, 1), (GameManager.instance.TruckSelection, GameManager.instance.HospitalTruckSelection));

        // Opening the selection again clears the flag, so a watched video does not carry over to
        // the next choice.
        run.Open("LevelSelection");
        Assert.False(GameManager.instance.WatchVideoClick);
    }

    [Fact]
    public void A_video_finished_before_any_level_was_chosen_opens_nothing()
    {
        using var run = new FrontEndRun().Open("LevelSelection");
        run.FinishVideo();
        run.Game.Step(2);
        Assert.Equal("LevelSelection", run.Game.ActiveScene);
        Assert.False(GameManager.instance.WatchVideoClick);
    }

    [Fact]
    public void The_in_place_unlock_opens_the_pressed_level_until_the_screen_is_left()
    {
        using var run = new FrontEndRun().Open("LevelSelection");
        // A scene that binds its watch-video buttons to the in-place unlock instead.
        var watch = run.Game.Get<Button>("WatchVideo3");
        // The scene's own listener has to go first, or one press would run both ways of unlocking.
        watch.onClick.RemoveAllListeners();
        watch.onClick.AddListener(() => Screen.OnWatchVideoClick(3));

        run.Game.Press("WatchVideo3");
        Assert.Equal(3, GameManager.instance.TempLevelSelected);
        Assert.Equal(1, run.Admob.RewardedShown);
        Assert.True(GameManager.instance.WatchVideoClick);
        Assert.False(watch.gameObject.activeSelf);
        // Index 2 is level 3. Level 2, at index 1, stays locked, so the video opens one level and
        // not everything up to it.
        Assert.True(Screen.lvlButton[2].interactable);
        Assert.False(Screen.lvlButton[1].interactable);

        run.Open("LevelSelection");
        Assert.False(Screen.lvlButton[2].interactable);
    }

    [Fact]
    public void Back_returns_to_the_main_menu()
    {
        // NameCheck is set so that the main menu does not offer its name panel unasked.
        using var run = new FrontEndRun(prepare: r => r.NameCheck = true).Open("LevelSelection");
        run.Game.Press("OnClickGoBack");
        run.Game.Step();
        Assert.Equal("MainMenu", run.Game.ActiveScene);
    }
}
