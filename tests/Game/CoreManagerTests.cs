/*
 * Exercises the objects that outlive a single scene: the game manager, the saved record, the ad
 * manager and the lazily created sound service. The first class boots a whole game through
 * GameFixture, drives it through the static instances, then reads the outcome back from the shared
 * record, the key-value store and the log. The second class needs only a HeadlessHost and takes
 * Singleton<SoundManager> through creation, a scene change, destruction and a new host. Those
 * instances are static, so both classes sit in the "Engine" collection, whose tests xUnit does not
 * run in parallel with one another.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class CoreManagerTests
{
    [Fact]
    public void SetScore_adds_to_the_record_and_the_run_count_and_saves()
    {
        using var game = new GameFixture().Boot();
        game.Record.TotalScores = 1000;
        // Taken after the boot, so that only log lines written by setScore can satisfy the last
        // check.
        long mark = game.LogMark();

        GameManager.instance.setScore(250);

        Assert.Equal(1250, game.Record.TotalScores);
        Assert.Equal(1250, GameManager.instance.getScore());
        Assert.Equal(250, GameManager.instance.totalScore);
        // The comma ends the number: without it, a stored 12500 would match as well.
        Assert.Contains("\"TotalScores\":1250,", game.Store.GetString("GameData", ""));
        Assert.True(game.LogHas(PersistentDataManager.SavedLogPrefix, mark));
    }

    [Theory]
    // completed before, level won, opened through a video → saves, completed after
    [InlineData(2, 3, false, 2, 3)]  // a new level: the coins save, then the progress saves
    [InlineData(9, 10, false, 2, 10)]
    [InlineData(5, 3, false, 1, 5)]  // a replay: the coins only
    [InlineData(2, 3, true, 1, 2)]   // opened through a video: no progress recorded
    public void A_level_complete_saves_once_for_the_coins_and_again_only_for_a_new_level(int before, int level, bool viaVideo, int saves, int after)
    {
        using var game = new GameFixture().Boot();
        game.Record.LevelCompleted = before;
        GameManager.instance.WatchVideoClick = viaVideo;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Gdata = game.Record;
        long mark = game.LogMark();

        // setScore saves first and winLevel may save after it. For the row (2, 3, false) the log
        // gets one line with LevelCompleted 2 and a second with 3; for the replay row (5, 3) the
        // second save is missing and the only line still says 5.
        GameManager.instance.setScore(250);
        // winLevel counts levels from zero, so level 3 is passed as 2.
        ui.winLevel(level - 1);

        var saved = game.LogSince(mark).Where(l => l.Text.StartsWith(PersistentDataManager.SavedLogPrefix)).Select(l => l.Text).ToArray();
        Assert.Equal(saves, saved.Length);
        Assert.Contains($"\"LevelCompleted\":{after},", saved[^1]);
        // The logged text and the stored text must be identical, which also shows that nothing was
        // stored after the last logged save.
        Assert.Equal(saved[^1], PersistentDataManager.SavedLogPrefix + game.Store.GetString("GameData", ""));
    }

    [Fact]
    public void The_boot_objects_share_one_record_and_survive_scene_changes()
    {
        using var game = new GameFixture().Boot();
        var record = game.Record;
        Assert.Same(record, GameManager.instance.Gdata);
        Assert.Same(record, PersistentDataManager.instance!.gameData);
        Assert.Same(record, MonetizationManager.instance.Gdata);
        Assert.Same(record, game.Get<StartLoading>().Gdata);

        // The change is only requested here; the step that follows carries it out.
        GameManager.instance.ChangeScene("Loading");
        game.Step();
        Assert.Equal("Loading", game.ActiveScene);
        // A C# reference stays non-null after its engine object is destroyed, so survival is
        // tested with Live.Is.
        Assert.True(Live.Is(GameManager.instance) && Live.Is(PersistentDataManager.instance) && Live.Is(MonetizationManager.instance));
        Assert.Null(game.Find("StartLoading"));
    }

    /// <summary>
    /// As an iterator, this body runs when the scene loads, not when it is registered, so the
    /// copies appear after the first choices already exist. Each copy gets a record of its own,
    /// distinct from the booted one.
    /// </summary>
    private static IEnumerable<float> SceneWithCopies()
    {
        var copy = new GameObject("GameManager").AddComponent<GameManager>();
        copy.Gdata = new GameData();
        new GameObject("PersistentDataManager").AddComponent<PersistentDataManager>().gameData = new GameData();
        new GameObject("MonetizationManager").AddComponent<MonetizationManager>().Gdata = new GameData();
        yield return 1f;
    }

    [Fact]
    public void Copies_in_a_later_scene_remove_themselves_and_the_first_choices_stay()
    {
        using var game = new GameFixture().Boot();
        game.Register("Later", SceneWithCopies);
        var manager = GameManager.instance;
        var data = PersistentDataManager.instance;
        var ads = MonetizationManager.instance;
        // State set before the change shows that the surviving manager kept its choices, not
        // merely its identity.
        manager.LevelSelected = 4;
        manager.TruckSelection = 1;

        manager.ChangeScene("Later");
        game.Step(2);

        Assert.Equal("Later", game.ActiveScene);
        Assert.Same(manager, GameManager.instance);
        Assert.Same(data, PersistentDataManager.instance);
        Assert.Same(ads, MonetizationManager.instance);
        Assert.Equal((4, 1), (GameManager.instance.LevelSelected, GameManager.instance.TruckSelection));
        // Counting objects catches what the Same checks cannot: a copy that never became the
        // instance but still lingers in the scene.
        Assert.Single(game.Runtime.AllObjects, o => o.name == "GameManager");
        Assert.Single(game.Runtime.AllObjects, o => o.name == "PersistentDataManager");
        Assert.Single(game.Runtime.AllObjects, o => o.name == "MonetizationManager");
        Assert.Equal(1, game.LogCount("Game is played first time")); // the copy did not load again
    }

    [Fact]
    public void ChangeScene_hides_the_large_banner_before_the_scene_changes()
    {
        using var game = new GameFixture().Boot();
        var banner = new FakeLargeBanner();
        MonetizationManager.instance.SetLargeBanner(banner);

        GameManager.instance.ChangeScene("Loading");
        // Checked before the step, while Start is still the active scene, so a hide that came with
        // or after the change would fail.
        Assert.Equal(new[] { "hide@Start" }, banner.Calls);
        game.Step();
        Assert.Equal("Loading", game.ActiveScene);
    }

    [Fact]
    public void UserName_keeps_and_returns_the_name()
    {
        using var game = new GameFixture().Boot();
        Assert.Equal("Ana", GameManager.instance.UserName("Ana"));
        Assert.Equal("Ana", GameManager.instance.PlayerName);
    }
}

/// <summary>
/// Each test builds its own hosts because creating, destroying and disposing all alter the statics
/// behind Singleton&lt;SoundManager&gt;.
/// </summary>
[Collection("Engine")]
public sealed class CoreSingletonTests
{
    private const string Created = "[Singleton] An instance of SoundManager is needed in the scene, so '(singleton) SoundManager (GameObject)' was created to survive scene changes.";

    [Fact]
    public void First_use_creates_a_lasting_object_later_uses_return_it_silently_and_after_destruction_nothing()
    {
        using var host = new HeadlessHost();
        var first = Singleton<SoundManager>.Instance;
        Assert.Equal("(singleton) SoundManager", first.gameObject.name);
        Assert.Equal(1, host.Log.Count(Created));

        // From this mark on the log must stay empty: a later access may neither create nor report
        // anything.
        long mark = host.Log.NextIndex;
        Assert.Same(first, Singleton<SoundManager>.Instance);
        Assert.Empty(host.Log.Since(mark));

        host.Register("Next", () => new float[] { 1f });
        host.Runtime.Scenes.LoadNow("Next");
        Assert.Same(first, Singleton<SoundManager>.Instance); // survives the scene change

        // Destroying the object by hand sets the same flag as a real quit, so the next access logs
        // the quit message and returns null instead of creating a replacement.
        Component.DestroyImmediate(first.gameObject);
        Assert.Null(Singleton<SoundManager>.Instance);
        Assert.True(host.Log.Contains("[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null."));
        Assert.DoesNotContain(host.Runtime.AllObjects, o => o.name.StartsWith("(singleton)") && !o.IsDestroyed);
    }

    [Fact]
    public void A_new_run_starts_without_the_previous_runs_instance_or_quit_flag()
    {
        using (var first = new HeadlessHost())
        {
            Assert.NotNull(Singleton<SoundManager>.Instance);
        } // disposing destroys it and sets the quit flag
        using var second = new HeadlessHost();
        var again = Singleton<SoundManager>.Instance;
        // A leftover quit flag would give null here, a leftover instance would fail Live.Is, and
        // either one would leave the creation message out of the second log.
        Assert.NotNull(again);
        Assert.True(Live.Is(again));
        Assert.Equal(1, second.Log.Count(Created));
    }

    [Fact]
    public void An_instance_already_in_the_scene_is_used_and_two_are_reported()
    {
        using var host = new HeadlessHost();
        // Placed before the first access, so the lookup finds this object and has no need to
        // create one.
        var placed = new GameObject("Audio").AddComponent<SoundManager>();
        Assert.Same(placed, Singleton<SoundManager>.Instance);
        Assert.True(host.Log.Contains("[Singleton] Using instance already created: Audio"));

        using var other = new HeadlessHost(); // fresh statics
        new GameObject("A").AddComponent<SoundManager>();
        new GameObject("B").AddComponent<SoundManager>();
        // With two candidates one is still returned. The test does not fix which, only that the
        // clash is logged and no third object is created.
        Assert.NotNull(Singleton<SoundManager>.Instance);
        Assert.True(other.Log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
        Assert.DoesNotContain(other.Runtime.AllObjects, o => o.name.StartsWith("(singleton)"));
    }
}
