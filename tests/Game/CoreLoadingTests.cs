/*
 * Checks the loading screen on both its roads, chosen by GameManager's MmToLevelLoading: a timed
 * wait that ends in level selection, or a background load of GamePlay that drives the bar and its
 * label. Booted and EnterLoading bring a test to the first frame of that screen with a recording
 * banner in place. Levels are registered as iterators that yield their build progress, so a test
 * decides how the load advances and can compare the widgets frame by frame. The last test runs
 * FadeIn alone in a small scene of its own.
 */
using System.Text.RegularExpressions;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class CoreLoadingTests
{
    /// <summary>Boots and installs a recording large banner; the boot screen is left by the test's first scene change.</summary>
    private static (GameFixture game, FakeLargeBanner banner) Booted(bool loadingBannerFlag = true)
    {
        // Boot comes first because it creates the controller and record used below. The caller
        // owns the returned fixture and must dispose it.
        var game = new GameFixture().Boot();
        game.Record.SecondLoadingScreenNativeAd = loadingBannerFlag;
        game.Record.NameCheck = true; // the name panel has been offered before: the menu opens clear
        var banner = new FakeLargeBanner();
        MonetizationManager.instance.SetLargeBanner(banner);
        return (game, banner);
    }

    /// <summary>Enters the loading screen the way its callers do: the flag, then the scene change.</summary>
    private static void EnterLoading(GameFixture game, bool fromPlayButton)
    {
        GameManager.instance.MmToLevelLoading = fromPlayButton;
        GameManager.instance.ChangeScene("Loading");
        // The scene change takes effect in a frame, so the active scene is checked only after this
        // step.
        game.Step();
        Assert.Equal("Loading", game.ActiveScene);
    }

    [Fact]
    public void From_the_play_button_a_timed_fill_leads_to_level_selection_after_5s_without_an_interstitial()
    {
        var (game, banner) = Booted();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the fixture at the end of the test.
        using var _ = game;
        // Later log checks look only past this mark, so lines from the boot cannot decide them.
        long mark = game.LogMark();
        EnterLoading(game, fromPlayButton: true);
        double start = game.GameTime;

        var handler = game.Get<LoadingHandler>();
        Assert.False(handler.LoadingBar.gameObject.activeSelf);
        Assert.True(handler.LoadingBGImg.gameObject.activeSelf);
        Assert.Equal("00", handler.loadingText.text); // the scene's own text stays
        // The fake adds the scene active at the time of the call, so this also shows that the
        // request came after the loading screen had opened.
        Assert.Equal("show@Loading", banner.Calls[^1]);

        game.Run(4.9);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.True(GameManager.instance.MmToLevelLoading);
        game.RunUntilScene("LevelSelection", 0.3);
        // The three spare frames cover the timer's rounding up to a whole frame and the scene
        // change itself.
        Assert.InRange(game.GameTime - start, 5.0, 5.0 + 3.0 / 60);
        // The flag has been used up on arrival, so it does not steer a later visit to the loading
        // screen.
        Assert.False(GameManager.instance.MmToLevelLoading);
        Assert.False(game.LogHas("[ads] place LevelToLoading", mark));
    }

    /// <summary>A level whose build reports each of <paramref name="steps"/> (the load's progress is 0.9 × step).</summary>
    private static IEnumerable<float> SteppedLevel(float[] steps)
    {
        // An iterator's body runs only when it is enumerated, so the object is created during the
        // load and not at registration.
        new GameObject("Level");
        foreach (var s in steps) yield return s;
    }

    /// <summary>
    /// One label is read per frame, starting with "00" before the first report. A step of 0.47
    /// gives a load progress of 0.9 × 0.47 = 0.423, and dividing by 0.9 again gives 47. A last step
    /// of 1 shows 100 and the finished build shows it once more, hence the two at the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 1f }, "00 50 100 100")]            // progress 0.45: half a bar, label 50
    [InlineData(new[] { 0.05f, 0.47f, 1f }, "00 05 47 100 100")] // two digits at least
    [InlineData(new[] { 0.3f }, "00 30 100")]                     // a finished build shows 0.9 for a frame before it is done
    public void From_vehicle_selection_the_bar_and_label_follow_the_background_load_of_GamePlay(float[] steps, string labels)
    {
        var (game, banner) = Booted();
        using var _ = game;
        game.Register("GamePlay", () => SteppedLevel(steps));
        long mark = game.LogMark();
        EnterLoading(game, fromPlayButton: false);

        var handler = game.Get<LoadingHandler>();
        Assert.True(handler.LoadingBar.gameObject.activeInHierarchy);
        var seen = new List<(float fill, string text)>();
        // The widgets are read before each step, so they still belong to the loading screen. The
        // limit of 20 ends the loop if the load never finishes, and the scene check below then
        // fails.
        while (game.ActiveScene == "Loading" && seen.Count < 20)
        {
            seen.Add((handler.LoadingBar.fillAmount, handler.loadingText.text));
            game.Step();
        }

        Assert.Equal("GamePlay", game.ActiveScene);
        Assert.NotNull(game.Find("Level"));
        Assert.Equal(labels, string.Join(" ", seen.Select(s => s.text)));
        // The fill is rounded to two places so that float error from scaling the progress does not
        // break the comparison with the label.
        Assert.Equal(labels.Split(' ').Select(l => int.Parse(l) / 100f), seen.Select(s => (float)Math.Round(s.fill, 2)));
        Assert.Equal(1, game.LogSince(mark).Count(l => l.Text.StartsWith("[ads] place LevelToLoading"))); // the loading screen's own request
        // Calls made after the change to GamePlay carry that scene's name, so the filter keeps the
        // last one from the loading screen.
        Assert.Equal("show@Loading", banner.Calls.Last(c => c.EndsWith("@Loading")));
    }

    [Fact]
    public void The_label_is_the_fill_in_percent_with_at_least_two_digits_through_a_long_load()
    {
        var (game, _) = Booted();
        using var __ = game;
        game.Register("GamePlay", LongLevel);
        EnterLoading(game, fromPlayButton: false);
        var handler = game.Get<LoadingHandler>();
        var texts = new List<string>();
        // Starts below 0 so that an empty bar passes the first check; from then on the fill may
        // stand still but not go back.
        float last = -1f;
        while (game.ActiveScene == "Loading" && texts.Count < 30)
        {
            float fill = handler.LoadingBar.fillAmount;
            Assert.True(fill >= last);
            last = fill;
            Assert.Matches(new Regex("^[0-9]{2,3}$"), handler.loadingText.text);
            // Halves round away from zero and the format pads to two digits, so a fill of 0.05
            // reads "05".
            Assert.Equal(Math.Round(fill * 100.0, MidpointRounding.AwayFromZero).ToString("00"), handler.loadingText.text);
            texts.Add(handler.loadingText.text);
            game.Step();
        }
        Assert.Equal("GamePlay", game.ActiveScene);
        // A label that jumped straight from 00 to 100 would pass the checks in the loop; three
        // different texts show that the load is visible on the way.
        Assert.True(texts.Distinct().Count() >= 3, string.Join(",", texts));
    }

    /// <summary>A level built in twelve uneven steps.</summary>
    private static IEnumerable<float> LongLevel()
    {
        new GameObject("Level");
        float done = 0f;
        // The increments repeat as 2/24, 3/24, 1/24. Each group of three adds 6/24, so the twelve
        // steps end at 1. The assignment is itself the yielded value, so each report is the
        // running total.
        for (int i = 1; i <= 12; i++) yield return done += (i % 3 + 1) / 24f;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Both_roads_ask_for_the_large_banner_with_the_loading_flag(bool fromPlayButton, bool flag)
    {
        var (game, banner) = Booted(flag);
        using var _ = game;
        // Only the road from vehicle selection loads this level; registering it for the play
        // button too does no harm.
        game.Register("GamePlay", LongLevel);
        EnterLoading(game, fromPlayButton);
        // With the flag off the screen still calls the banner, but with a hide, so the last call
        // tells the two cases apart.
        Assert.Equal((flag ? "show" : "hide") + "@Loading", banner.Calls[^1]);
    }

    [Fact]
    public void FadeIn_shows_the_image_at_1s_and_hides_it_again_at_2s()
    {
        using var game = new GameFixture();
        Image? image = null;
        game.Register("Fade", () => FadeScene(i => image = i));
        game.Load("Fade");
        // The image is filled in by the callback while the scene is built, so it can be used only
        // after Load.
        Assert.Equal(0f, image!.canvasRendererAlpha, 3);
        Assert.True(game.LogHas("which one fade in") && game.LogHas("which one fade out"));
        game.Run(1.0);
        Assert.InRange(image.canvasRendererAlpha, 0.95f, 1f); // the fade-out takes over in the frame the fade-in ends
        // Brings the total to 2.05 s, just past the end of the fade-out.
        game.Run(1.05);
        Assert.Equal(0f, image.canvasRendererAlpha, 2);
    }

    /// <summary>
    /// Hands the image out through the callback because the test needs its alpha later. FadeIn gets
    /// its target before the first yield, while the scene is still being built.
    /// </summary>
    private static IEnumerable<float> FadeScene(Action<Image> keep)
    {
        var canvas = UI.Canvas("Canvas");
        var img = UI.FullScreen(canvas, "Splash", Color.white);
        var fade = new GameObject("Fade").AddComponent<FadeIn>();
        fade.letsFade = img;
        keep(img);
        yield return 1f;
    }
}
