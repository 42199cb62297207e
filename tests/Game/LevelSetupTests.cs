/*
 * Checks how a level is set up, handed to the player and finished, by driving a headless game
 * frame by frame. Each test opens its own level with StartLevel, which also runs the first frame,
 * then usually calls RunUntilPlay to get past the opening cut scene. After that it calls the
 * handler's methods directly and reads the resulting panels, cameras, vehicles and log. Handler,
 * Ui and LevelTimer look up the current singletons on every use, so they only work once a level
 * has been started.
 */
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because the
/// game's singletons and Time are static.
/// </summary>
[Collection("Engine")]
public sealed class LevelSetupTests
{
    [Fact]
    public void Every_round_control_label_keeps_clear_of_its_rim()
    {
        using var game = new GameFixture().StartLevel(5); // the door buttons too
        game.RunUntilPlay();
        var round = new List<string>();
        var overlays = new[] { Handler.PlayerControlUi, Handler.CarControlUi, Ui.GameUI };
        // Passing true takes in inactive buttons too, so controls hidden at this moment are
        // measured as well.
        foreach (var b in overlays.SelectMany(o => o.GetComponentsInChildren<Button>(true)))
        {
            var disc = b.image;
            float d = b.gameObject.GetComponent<RectTransform>()!.sizeDelta.X;
            // A button counts as round when its corner radius is within half a pixel of half its
            // width: a 100 px disc needs at least 49.5. Its label may then span 75 px.
            if (disc == null || disc.cornerRadius < d * 0.5f - 0.5f || b.GetComponentInChildren<Text>(true) is not { } label || label.text.Length == 0) continue;
            round.Add(label.text);
            float wide = UIText.Measurer.MeasureWidth(label.text, label.fontSize, label.fontStyle);
            Assert.True(wide <= d * 0.75f, $"'{label.text}' spans {wide:0} px of its {d:0} px disc");
        }
        // These two labels prove the filter above let real buttons through; with none matched, the
        // loop would pass without checking anything.
        Assert.Contains("CHANGE", round);
        Assert.Contains("GET IN", round);
    }

    [Theory]
    [InlineData(7, 6.6)]
    [InlineData(2, 10.0)] // 7 s and the 3 s extra shot
    [InlineData(5, 13.0)]
    public void Play_begins_when_the_opening_cut_scene_ends(int level, double length)
    {
        using var game = new GameFixture().StartLevel(level);
        double start = game.GameTime;
        var cutCam = Handler.CutCams[level - 1];
        Assert.True(cutCam.activeSelf);
        Assert.True(Ui.ObjectivePannel.activeSelf);

        game.RunUntilPlay();

        // The start time is read after the first frame, so the range allows a little slack: level
        // 2 must hand over between 9.98 s and 10.1 s.
        Assert.InRange(game.GameTime - start, length - 0.02, length + 0.1);
        Assert.False(cutCam.activeSelf);
        Assert.False(Ui.ObjectivePannel.activeSelf);
        Assert.True(Ui.GameUI.activeSelf);
        Assert.True(Handler.Timer.activeSelf);
        Assert.True(Handler.Player[GameManager.instance.PlayerID].activeSelf);
        Assert.True(Handler.PlayerCam.activeSelf);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Level_two_shows_its_extra_shot_behind_a_fade_for_three_seconds()
    {
        using var game = new GameFixture().StartLevel(2);
        // Cut cameras sit at level - 1, so index 10 lies past those of the ten levels.
        var extra = Handler.CutCams[10];
        // Just past the 7 s opening shot, well inside the extra one that ends at 10 s.
        game.Run(7.05);
        Assert.True(extra.activeSelf);
        Assert.True(Handler.letsFade.activeSelf);
        Assert.False(Handler.PlayerControlUi.activeSelf);
        game.RunUntilPlay();
        Assert.False(extra.activeSelf);
        Assert.False(Handler.letsFade.activeSelf);
    }

    /// <summary>
    /// k indexes both the dummy vehicles and the level's parking spots: level 2 follows the truck
    /// choice (0 or 1), level 6 the ambulance choice (2 or 3). The vehicle number is k + 1, so
    /// ambulance 1 gives k = 3 and number 4.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 0, 1)]
    [InlineData(2, 1, 0, 1, 2)]
    [InlineData(6, 0, 0, 2, 3)]
    [InlineData(6, 0, 1, 3, 4)]
    public void The_chosen_vehicle_is_parked_and_numbered(int level, int truck, int ambulance, int k, int truckNumber)
    {
        using var game = new GameFixture().StartLevel(level, truck, ambulance);
        Assert.Equal(0, Handler.TruckNumber);
        game.RunUntilPlay();

        Assert.Equal(truckNumber, Handler.TruckNumber);
        var park = Handler.GameLevels[level - 1].PlayerCarPos[k];
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == k, Handler.PlayerDummyCar[i].activeSelf);
        Assert.Equal(park.position, Handler.PlayerDummyCar[k].transform.position);
    }

    [Fact]
    public void A_choice_outside_the_two_models_parks_nothing()
    {
        // Only 0 and 1 park a truck; 2 falls back to neither, and the number keeps its starting 0.
        using var game = new GameFixture().StartLevel(3, truck: 2);
        game.RunUntilPlay();
        Assert.Equal(0, Handler.TruckNumber);
        Assert.All(Handler.PlayerDummyCar, car => Assert.False(car.activeSelf));
    }

    [Fact]
    public void The_level_completes_on_the_last_fire_and_not_before_or_again()
    {
        using var game = new GameFixture().StartLevel(3);
        game.RunUntilPlay();
        int fires = Handler.GameLevels[2].Fires.Length;
        Assert.Equal(3, fires);
        long coins = game.Record.TotalScores;

        // Each call counts one fire as out. Two of the three leave one, which the log line
        // reports.
        for (int i = 0; i < fires - 1; i++) Handler.checkLevelFinish();
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        Assert.True(game.LogHas("1Number of fire "));

        Handler.checkLevelFinish();
        Assert.True(Ui.LevelCompletePannel.activeSelf);
        Assert.True(game.LogHas("level complete"));
        Assert.Equal(coins + 250, game.Record.TotalScores);

        // A further call must not pay the 250 coins twice or log completion again.
        Handler.checkLevelFinish();
        Assert.Equal(coins + 250, game.Record.TotalScores);
        Assert.Equal(1, game.LogCount("level complete"));
    }

    [Fact]
    public void In_level_five_the_last_fire_opens_the_doors_instead()
    {
        using var game = new GameFixture().StartLevel(5);
        game.RunUntilPlay();
        for (int i = 0; i < Handler.GameLevels[4].Fires.Length; i++) Handler.checkLevelFinish();
        game.Step(2);

        Assert.True(oneTimeDoorOpen.instance!.Opened);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        // A running time scale shows that play goes on after the last fire.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Hiding_the_controls_on_foot_keeps_the_foot_overlay_hidden_when_they_come_back()
    {
        using var game = new GameFixture().StartLevel(3);
        game.RunUntilPlay();
        Assert.True(Showing(Handler.PlayerControlUi));

        Handler.DeactivateControlUI();
        Assert.False(Handler.tempcon);
        Assert.False(Showing(Handler.PlayerControlUi));

        // Once tempcon is false, showing the controls again brings up the car canvas and not the
        // foot one.
        Handler.ActivateControlUI();
        Assert.False(Showing(Handler.PlayerControlUi));
        Assert.True(Showing(Handler.CarControlUi));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    public void Play_switches_on_the_target_pointers(int level, bool second)
    {
        using var game = new GameFixture().StartLevel(level);
        var box = Handler.GameLevels[level - 1].Box!.GetComponent<EnemyDirection>();
        var level9 = Handler.Boxlevel9Marker.GetComponent<EnemyDirection>();
        // The pointer must start disabled, or the check after the cut scene would prove nothing.
        Assert.False(box!.enabled);
        game.RunUntilPlay();
        Assert.True(box.enabled);
        Assert.Equal(second, level9!.enabled);
    }

    [Fact]
    public void The_objective_still_being_typed_is_copied_as_typed_so_far()
    {
        // The pause is set before any Start runs, and is long enough for typing to outlast level
        // 7's 6.6 s opening.
        using var game = new GameFixture().StartLevel(7, beforeStart: h => ObjectiveHandler.Instance.letterPause = 0.2f);
        game.RunUntilPlay();
        var copied = ObjectiveHandler.Instance.ObjDesText.text;
        var objective = Handler.GameLevels[6].Objective;
        // An empty text would pass both checks below, so it is ruled out first.
        Assert.NotEmpty(copied);
        Assert.True(copied.Length < objective.Length);
        Assert.StartsWith(copied, objective);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(3, false)]
    public void The_closing_camera_plays_three_seconds_before_the_level_completes(int level, bool hasEndCam)
    {
        using var game = new GameFixture().StartLevel(level);
        game.RunUntilPlay();
        var endCam = Handler.GameLevels[level - 1].EndCam;
        Assert.Equal(hasEndCam, endCam != null);

        Handler.activeEndCam();
        // Without an end camera, completion must already show after this one frame.
        game.Step();
        Assert.False(Showing(Handler.PlayerControlUi));
        Assert.Equal(!hasEndCam, Ui.LevelCompletePannel.activeSelf);
        if (!hasEndCam) return;

        Assert.True(endCam!.activeSelf);
        Assert.True(game.LogHas("End Cam wala"));
        // 2.9 s and then 0.2 s more bracket the 3 s the camera holds the panel back.
        game.Run(2.9);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        game.Run(0.2);
        Assert.True(Ui.LevelCompletePannel.activeSelf);
    }

    [Fact]
    public void The_safe_place_marker_goes_to_the_levels_safe_place()
    {
        using var game = new GameFixture().StartLevel(5);
        game.RunUntilPlay();
        // The marker stays hidden until asked for, so its position only matters after the call.
        Assert.False(Handler.Marker.activeSelf);
        Handler.ActiveSafePlace();
        Assert.True(Handler.Marker.activeSelf);
        Assert.Equal(Handler.GameLevels[4].SafePlace!.position, Handler.Marker.transform.position);
    }
}
