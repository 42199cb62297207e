/*
 * Exercises the placement rules of MonetizationManager with recording fakes for the two networks,
 * the large banner and the cross-promotion panel, so results are read as counts instead of from a
 * screen. The constructor wires the fakes and a fresh GameData record to one controller; xUnit
 * builds a new instance for each test case, so no flag or counter carries over between cases. A
 * test sets fields of the record, calls placement methods, and compares the fakes' counts with the
 * controller's own counters and log lines. The order of calls matters within a test, because chk
 * and the priority counters live on from one call to the next.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>
/// xUnit runs the classes of one collection one after another. The engine tests need that because
/// they share static state, such as the current runtime and the singleton instances.
/// </summary>
[Collection("Engine")]
public sealed class CoreAdsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor creates its GameObject.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameData _data = GameContent.CreateInitialRecord();
    private readonly MonetizationManager _ads;
    /// <summary>
    /// Both networks start out ready, so a walk normally ends at its first choice; a test that
    /// wants the second choice turns readiness off. The fakes use the controller's own key
    /// constants because the record's priority fields name networks by key.
    /// </summary>
    private readonly FakeAdNetwork _admob = new(MonetizationManager.AdmobKey) { InterstitialReady = true, RewardedReady = true };
    private readonly FakeAdNetwork _unity = new(MonetizationManager.UnityKey) { InterstitialReady = true, RewardedReady = true };
    private readonly FakeLargeBanner _big = new();
    private readonly FakeCrossPromotion _panel = new();

    public CoreAdsTests()
    {
        _ads = new GameObject("MonetizationManager").AddComponent<MonetizationManager>();
        _ads.Gdata = _data;
        _ads.RegisterNetwork(_admob);
        _ads.RegisterNetwork(_unity);
        _ads.SetLargeBanner(_big);
        _ads.SetCrossPromotion(_panel);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Summed over both networks, so an expected 0 means that neither one showed anything.
    /// </summary>
    private int InterstitialsShown => _admob.InterstitialsShown + _unity.InterstitialsShown;

    /// <summary>
    /// Pairs each interstitial flag with the place it opens. It feeds the theory below and is also
    /// enumerated inside it to find the other places' flags, so a new row widens both checks.
    /// </summary>
    public static TheoryData<string, WhichAdPlacementCall> Places => new()
    {
        { nameof(GameData.PlayButtonInstertial), WhichAdPlacementCall.MainMenuToLevel },
        { nameof(GameData.LevelButtonInstertitial), WhichAdPlacementCall.LevelToLoading },
        { nameof(GameData.PauseButtonInstertial), WhichAdPlacementCall.Pause },
        { nameof(GameData.LevelCompleteInstertial), WhichAdPlacementCall.LevelComplete },
        { nameof(GameData.LevelFailInstertial), WhichAdPlacementCall.LevelFail },
        { nameof(GameData.MenuButtonInstertial), WhichAdPlacementCall.GamePlayToMainMenu },
    };

    /// <summary>
    /// A place without a case here does nothing; the theory would then fail on its missing "off"
    /// log line.
    /// </summary>
    private void Call(WhichAdPlacementCall place)
    {
        switch (place)
        {
            case WhichAdPlacementCall.MainMenuToLevel: _ads.ShowInterstitialMainMenuToLevel(); break;
            case WhichAdPlacementCall.LevelToLoading: _ads.ShowInterstitialLevelToLoading(); break;
            case WhichAdPlacementCall.Pause: _ads.ShowInterstitialMediationPauseBtn(); break;
            case WhichAdPlacementCall.LevelComplete: _ads.ShowInterstitialMediationLevelComplete(); break;
            case WhichAdPlacementCall.LevelFail: _ads.ShowInterstitialMediationLevelFail(); break;
            case WhichAdPlacementCall.GamePlayToMainMenu: _ads.ShowInterstitialMediationGamePlayToMainMenu(); break;
        }
    }

    /// <summary>
    /// Sets the flag by reflection because the theory receives it as a field name.
    /// </summary>
    private void SetFlag(string field, bool on) => typeof(GameData).GetField(field)!.SetValue(_data, on);

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_place_shows_an_interstitial_only_when_its_own_flag_is_on(string flag, WhichAdPlacementCall place)
    {
        // The first call relies on the initial record having this flag off.
        Call(place);
        Assert.Equal(0, InterstitialsShown);
        Assert.True(_host.Log.Contains($"[ads] place {place}: off"));

        // Turns on the flag of each other place and keeps this one off, so a place wired to the
        // wrong flag would show an interstitial on the next call.
        foreach (var (other, _) in Places.Select(p => ((string)p[0], p[1]))) SetFlag(other, other != flag);
        Call(place);
        Assert.Equal(0, InterstitialsShown); // every other place's flag on does not open this one

        SetFlag(flag, true);
        Call(place);
        // The initial record names Admob first, and Admob is ready, so one step is enough. A
        // successful show puts the priority counter back to 0.
        Assert.Equal(1, _admob.InterstitialsShown);
        Assert.Equal(place, _ads.AdPlacement);
        Assert.Equal(0, _ads.countInterstitialPriority);
    }

    [Fact]
    public void Entering_level_selection_alternates_panel_and_interstitial_when_both_are_on()
    {
        _data.ShowCompaign = true;
        _data.PlayButtonInstertial = true;
        _admob.InterstitialReady = _unity.InterstitialReady = false; // a request that finds nothing still takes its turn
        var shownPanels = new List<int>();
        // Calls 1 and 3 are the panel's turn and calls 2 and 4 the interstitial's, so the running
        // panel count reads 1, 1, 2, 2. After the fourth call chk is true again, meaning that the
        // panel is next.
        for (int i = 0; i < 4; i++) { _ads.ShowInterstitialMainMenuToLevel(); shownPanels.Add(_panel.Shown); }
        Assert.Equal(new[] { 1, 1, 2, 2 }, shownPanels);
        Assert.True(_ads.chk);
    }

    [Fact]
    public void With_the_interstitial_off_the_panel_is_shown_on_the_first_entry_only()
    {
        _data.ShowCompaign = true;
        // The first call shows the panel and clears chk. With the interstitial off nothing sets it
        // again, so calls 2 and 3 show neither.
        for (int i = 0; i < 3; i++) _ads.ShowInterstitialMainMenuToLevel();
        Assert.Equal(1, _panel.Shown);
        Assert.False(_ads.chk);
        Assert.Equal(0, InterstitialsShown);
    }

    [Fact]
    public void Returning_to_the_menu_with_GPtoMM_shows_the_panel_every_time_and_never_an_interstitial()
    {
        _data.GPtoMM = true;
        _data.MenuButtonInstertial = true;
        // GPtoMM takes precedence over the place's own interstitial flag, and there is no
        // alternation as on the way into level selection: three calls give three panels.
        for (int i = 0; i < 3; i++) _ads.ShowInterstitialMediationGamePlayToMainMenu();
        Assert.Equal(3, _panel.Shown);
        Assert.Equal(0, InterstitialsShown);
    }

    /// <summary>
    /// The load count comes from the fake's readiness check, which starts a load whenever Admob is
    /// asked without an ad. In the first row Admob is asked once (one load) and Unity then shows.
    /// With Admob named twice it is asked twice (two loads), and Unity is never tried although it
    /// is ready.
    /// </summary>
    [Theory]
    // first, second, admob ready, unity ready → (admob shows, unity shows, counter after, admob loads started)
    [InlineData("Admob", "Unity", false, true, 0, 1, 0, 1)]
    [InlineData("Admob", "Unity", false, false, 0, 0, 0, 1)]
    [InlineData("Admob", "Admob", false, true, 0, 0, 0, 2)]
    [InlineData("Unity", "Admob", true, true, 0, 1, 0, 0)]
    [InlineData("Other", "Unity", true, true, 0, 0, 1, 0)] // an unknown name stops the walk, counter left advanced
    [InlineData(null, "Unity", true, true, 0, 0, 1, 0)]
    public void The_priority_walk_tries_the_first_network_then_the_second(string? first, string second, bool admobReady, bool unityReady,
        int admobShows, int unityShows, int counter, int admobLoads)
    {
        _data.LevelCompleteInstertial = true;
        _data.FirstPriorityLevelComplete = first;
        _data.SecondPriorityLevelComplete = second;
        _admob.InterstitialReady = admobReady;
        _unity.InterstitialReady = unityReady;

        _ads.ShowInterstitialMediationLevelComplete();

        // Comparing one tuple makes a failure print all four numbers together, which tells where
        // the walk stopped.
        Assert.Equal((admobShows, unityShows, counter, admobLoads),
            (_admob.InterstitialsShown, _unity.InterstitialsShown, _ads.countInterstitialPriority, _admob.InterstitialLoads));
    }

    [Fact]
    public void A_counter_left_advanced_makes_the_next_request_start_at_its_second_network()
    {
        _data.PauseButtonInstertial = _data.LevelFailInstertial = true;
        _data.FirstPriorityPause = "";
        _data.FirstPriorityLevelFail = "Admob";
        _data.SecondPriorityLevelFail = "Unity";
        // No network answers to the pause place's first name, so the walk stops there with the
        // counter at 1. The counter is shared by all interstitial places, so the level-fail
        // request begins at its second name and Unity shows, although Admob is ready.
        _ads.ShowInterstitialMediationPauseBtn();
        Assert.Equal(1, _ads.countInterstitialPriority);
        _ads.ShowInterstitialMediationLevelFail();
        Assert.Equal((0, 1), (_admob.InterstitialsShown, _unity.InterstitialsShown));
    }

    [Fact]
    public void Without_any_network_every_place_returns_and_nothing_is_shown()
    {
        // A second host and controller are needed because the constructor has already registered
        // the fakes on _ads.
        using var host = new HeadlessHost();
        var ads = new GameObject("MonetizationManager").AddComponent<MonetizationManager>();
        var data = GameContent.CreateInitialRecord();
        // With each boolean on, no flag turns a request away before it reaches the search for a
        // network.
        foreach (var f in typeof(GameData).GetFields().Where(f => f.FieldType == typeof(bool))) f.SetValue(data, true);
        ads.Gdata = data;
        // Makes entering level selection the interstitial's turn; with ShowCompaign on, the panel
        // would take it otherwise.
        ads.chk = false;

        ads.ShowInterstitialMainMenuToLevel();
        ads.ShowInterstitialLevelToLoading();
        ads.ShowInterstitialMediationPauseBtn();
        ads.ShowInterstitialMediationLevelComplete();
        ads.ShowInterstitialMediationLevelFail();
        // Left on, GPtoMM would answer the return to the menu with the panel, and no interstitial
        // would be requested.
        data.GPtoMM = false;
        ads.ShowInterstitialMediationGamePlayToMainMenu();
        ads.ShowRewardedVideoMediation();
        ads.ShowBanner(true);
        ads.ShowBigBanner(true);
        ads.LoadInterstitialMediation();
        ads.LoadBanner();
        ads.LoadBigBanner();
        ads.LoadRewardedVideoMediation();
        ads.RewardedVideoComplete();

        // Each of the six interstitial places and the rewarded video walked both steps and gave up.
        var gaveUp = host.Log.Snapshot().Select(l => l.Text).Where(t => t.EndsWith(": nothing ready")).ToArray();
        // The expected names stand in the order of the calls above, so a missing, repeated or
        // misplaced request fails.
        Assert.Equal(new[] { "MainMenuToLevel", "LevelToLoading", "Pause", "LevelComplete", "LevelFail", "GamePlayToMainMenu", "Rewarded" }
            .Select(p => $"[ads] place {p}: nothing ready"), gaveUp);
        // Giving up at both steps returns the counters to 0, so the next request starts at its
        // first network again.
        Assert.Equal((0, 0), (ads.countInterstitialPriority, ads.countRewardedPriority));
        Assert.DoesNotContain(host.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Banners_follow_their_flag_and_network()
    {
        // Showing with false and destroying both reach the network as a hide, hence one show and
        // two hides.
        _ads.ShowBanner(true);
        _ads.ShowBanner(false);
        _ads.DestroyBanner();
        Assert.Equal((1, 2), (_admob.BannerShows, _admob.BannerHides));
        _data.FirstPriorityBanner = "Unity";
        _ads.ShowBanner(true);
        Assert.Equal(1, _unity.BannerShows);
        // A name that matches no network leaves both fakes untouched, so the counts stay at one
        // show each.
        _data.FirstPriorityBanner = "none";
        _ads.ShowBanner(true);
        Assert.Equal((1, 1), (_admob.BannerShows, _unity.BannerShows));

        _ads.ShowBigBanner(true);
        _ads.ShowBigBanner(false);
        _ads.HideBigBanner();
        // No scene has been loaded in this host, so nothing follows the @ that the fake writes
        // before the scene name.
        Assert.Equal(new[] { "show@", "hide@", "hide@" }, _big.Calls);

        _ads.BannerAdPosition = MonetizationManager.BannerAdPos.TOPLEFT;
        _ads.BigBannerAdPosition = MonetizationManager.BigBannerAdPos.BOTTOMLEFT;
        _ads.LoadBanner();
        _ads.LoadBigBanner();
        // The banner position reaches both networks even though the priority name matches neither.
        // The fakes start at -1, so these numbers can only come from the load calls.
        Assert.Equal((4, 4, 2), (_admob.BannerPosition, _unity.BannerPosition, _big.Position));
    }

    [Fact]
    public void Rewarded_videos_are_gated_walk_their_networks_and_reward_the_active_screen()
    {
        _ads.ShowRewardedVideoMediation();
        Assert.Equal(0, _admob.RewardedShown + _unity.RewardedShown);

        _data.RewardedVideoServer = true;
        // Admob is not ready, so the walk moves on to Unity, and the rewarded counter returns to 0
        // after the show.
        _admob.RewardedReady = false;
        _ads.ShowRewardedVideoMediation();
        Assert.Equal((0, 1, 0), (_admob.RewardedShown, _unity.RewardedShown, _ads.countRewardedPriority));

        // A screen without a reward of its own gets nothing (the rewarding screens are tested with the ads).
        _host.Register("Elsewhere", () => new[] { 1f });
        // The reward is chosen by the active scene, so a scene without one has to be active before
        // the video completes.
        _host.Load("Elsewhere");
        _ads.RewardedVideoComplete();
        Assert.True(_host.Log.Contains("[ads] rewarded video complete: no reward in Elsewhere"));
    }
}
