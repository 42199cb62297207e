using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// One ad network as the controller sees it ("Admob" or "Unity"). Adapters implement it and are
/// registered with <see cref="MonetizationManager.RegisterNetwork"/>. Every call returns at once.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's key in the ad configuration: "Admob" or "Unity".</summary>
    string Key { get; }
    /// <summary>Whether an interstitial is ready. The "Admob" network starts a new load when none is.</summary>
    bool IsInterstitialReady();
    void ShowInterstitial();
    void LoadInterstitial();
    bool IsRewardedReady();
    /// <summary>Shows a rewarded video; a video watched to its end reports through <see cref="MonetizationManager.RewardedVideoComplete"/>.</summary>
    void ShowRewarded();
    void LoadRewarded();
    void ShowBanner();
    /// <summary>Hides the small banner; it stays for a later show.</summary>
    void HideBanner();
    /// <summary>Applies a small-banner position (0 bottom … 5 top right).</summary>
    void SetBannerPosition(int position);
}

/// <summary>The large banner (shown on the "Admob" network only).</summary>
public interface ILargeBannerAd
{
    /// <summary>Shows it, creating and loading it at the first show.</summary>
    void ShowBigBannerAd();
    void HideBigBannerAd();
    /// <summary>Applies a large-banner position (0 top left … 3 bottom right).</summary>
    void SetBigBannerPosition(int position);
}

/// <summary>The cross-promotion panel that can take an interstitial's turn.</summary>
public interface ICrossPromotion
{
    void ShowCrossPromotion();
}

/// <summary>
/// The ad places the game calls. Long-lived component of the boot scene (static <see cref="instance"/>),
/// gated by the flags of the shared record, read at every call. No operation waits or fails: when
/// nothing is ready nothing is shown and the caller goes on. Each place logs its decision in one line.
/// </summary>
public sealed class MonetizationManager : Component
{
    /// <summary>The registered controller.</summary>
    public static MonetizationManager instance;

    /// <summary>The shared record whose ad fields gate every place.</summary>
    public GameData Gdata;
    /// <summary>Address of the ad configuration document (fetched by the configuration step).</summary>
    public string url;
    /// <summary>The interstitial place of the request in progress (the last one asked for).</summary>
    public WhichAdPlacementCall AdPlacement;
    /// <summary>Cross-promotion turn flag of the main-menu-to-level place: true = the panel's turn.</summary>
    public bool chk = true;
    /// <summary>Small-banner position copied to the networks by <see cref="LoadBanner"/> (0..5).</summary>
    public int BannerAdPosition;
    /// <summary>Large-banner position applied by <see cref="LoadBigBanner"/> (0..3).</summary>
    public int BigBannerAdPosition;

    /// <summary>Step of the interstitial priority walk (0 first network, 1 second); shared by all places.</summary>
    public int countInterstitialPriority;
    /// <summary>Step of the rewarded priority walk.</summary>
    public int countRewardedPriority;
    /// <summary>Network name under test in the interstitial walk.</summary>
    public string Interstitialpriorirty;
    /// <summary>Network name under test in the rewarded walk.</summary>
    public string Rewardedpriorirty;

    /// <summary>Reward of a watched video per active scene name ("GamePlay", "LevelSelection", "MainMenu").</summary>
    public readonly Dictionary<string, Action> RewardRoutes = new(StringComparer.Ordinal);

    private readonly List<IAdNetwork> _networks = new(2);
    private ILargeBannerAd _bigBanner;
    private ICrossPromotion _crossPromotion;

    public const string AdmobKey = "Admob";
    public const string UnityKey = "Unity";

    static MonetizationManager() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (Live.Is(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- adapters ----------------------------------------------------------------------------

    /// <summary>Adds (or replaces, by key) a network adapter.</summary>
    public void RegisterNetwork(IAdNetwork network)
    {
        if (network == null) return;
        for (int i = 0; i < _networks.Count; i++)
            if (_networks[i].Key == network.Key) { _networks[i] = network; return; }
        _networks.Add(network);
    }

    /// <summary>Sets the large-banner adapter (null removes it).</summary>
    public void SetLargeBanner(ILargeBannerAd banner) => _bigBanner = banner;

    /// <summary>Sets the cross-promotion panel (null removes it).</summary>
    public void SetCrossPromotion(ICrossPromotion panel) => _crossPromotion = panel;

    /// <summary>The registered network with that exact key, or null.</summary>
    public IAdNetwork Network(string key)
    {
        if (key == null) return null;
        for (int i = 0; i < _networks.Count; i++) if (_networks[i].Key == key) return _networks[i];
        return null;
    }

    // ---- interstitial places -----------------------------------------------------------------

    /// <summary>Entering level selection: the cross-promotion panel and the interstitial take turns when both are on.</summary>
    public void ShowInterstitialMainMenuToLevel()
    {
        if (NoRecord("MainMenuToLevel")) return;
        if (Gdata.ShowCompaign && chk)
        {
            chk = false;
            ShowPanel("MainMenuToLevel");
        }
        else if (Gdata.PlayButtonInstertial)
        {
            chk = true;
            RequestInterstitial(WhichAdPlacementCall.MainMenuToLevel);
        }
        else Off("MainMenuToLevel");
    }

    /// <summary>Leaving a selection screen for the loading screen.</summary>
    public void ShowInterstitialLevelToLoading() => Gate(Gdata?.LevelButtonInstertitial, WhichAdPlacementCall.LevelToLoading);

    /// <summary>The pause panel opened.</summary>
    public void ShowInterstitialMediationPauseBtn() => Gate(Gdata?.PauseButtonInstertial, WhichAdPlacementCall.Pause);

    /// <summary>The level-complete panel opened.</summary>
    public void ShowInterstitialMediationLevelComplete() => Gate(Gdata?.LevelCompleteInstertial, WhichAdPlacementCall.LevelComplete);

    /// <summary>The level-failed panel opened.</summary>
    public void ShowInterstitialMediationLevelFail() => Gate(Gdata?.LevelFailInstertial, WhichAdPlacementCall.LevelFail);

    /// <summary>Returning from a level to the main menu: the panel every time when on, else the interstitial.</summary>
    public void ShowInterstitialMediationGamePlayToMainMenu()
    {
        if (NoRecord("GamePlayToMainMenu")) return;
        if (Gdata.GPtoMM) ShowPanel("GamePlayToMainMenu");
        else Gate(Gdata.MenuButtonInstertial, WhichAdPlacementCall.GamePlayToMainMenu);
    }

    private void Gate(bool? flag, WhichAdPlacementCall place)
    {
        if (flag == null) { NoRecord(PlaceName(place)); return; }
        if (flag.Value) RequestInterstitial(place);
        else Off(PlaceName(place));
    }

    private void ShowPanel(string place)
    {
        if (_crossPromotion != null)
        {
            Debug.Log("[ads] place " + place + ": cross-promotion");
            _crossPromotion.ShowCrossPromotion();
        }
        else Debug.Log("[ads] place " + place + ": cross-promotion (no panel present)");
    }

    /// <summary>Runs the priority walk for <paramref name="place"/>: first network, then second, else nothing.</summary>
    private void RequestInterstitial(WhichAdPlacementCall place)
    {
        AdPlacement = place;
        // At most three passes (first, second, reset); the bound also guards a stuck counter.
        for (int pass = 0; pass < 3; pass++)
        {
            switch (PriorityInterstitialCheck())
            {
                case WalkStep.Shown: return;
                case WalkStep.Stopped: Debug.Log("[ads] place " + PlaceName(place) + ": no network named \"" + Interstitialpriorirty + "\""); return;
                case WalkStep.GaveUp: Debug.Log("[ads] place " + PlaceName(place) + ": nothing ready"); return;
            }
        }
    }

    private enum WalkStep { Shown, NotReady, Stopped, GaveUp }

    /// <summary>Takes the current place's network pair and tries the next step of the walk.</summary>
    private WalkStep PriorityInterstitialCheck()
    {
        var d = Gdata;
        switch (AdPlacement)
        {
            case WhichAdPlacementCall.MainMenuToLevel: return PrioritySetting(d.FirstPriorityMainMenuToLevel, d.SecondPriorityMainMenuToLevel);
            case WhichAdPlacementCall.LevelToLoading: return PrioritySetting(d.FirstPriorityLevelToLoading, d.SecondPriorityLevelToLoading);
            case WhichAdPlacementCall.Pause: return PrioritySetting(d.FirstPriorityPause, d.SecondPriorityPause);
            case WhichAdPlacementCall.LevelComplete: return PrioritySetting(d.FirstPriorityLevelComplete, d.SecondPriorityLevelComplete);
            case WhichAdPlacementCall.LevelFail: return PrioritySetting(d.FirstPriorityLevelFail, d.SecondPriorityLevelFail);
            case WhichAdPlacementCall.GamePlayToMainMenu: return PrioritySetting(d.FirstPriorityGamePlayToMainMenu, d.SecondPriorityGamePlayToMainMenu);
            default: return WalkStep.Stopped;
        }
    }

    private WalkStep PrioritySetting(string FirstPriority, string SecondPriority)
    {
        int s = countInterstitialPriority++;
        if (s == 0) Interstitialpriorirty = FirstPriority;
        else if (s == 1) Interstitialpriorirty = SecondPriority;
        else { countInterstitialPriority = 0; return WalkStep.GaveUp; }
        return SwitchInterstitial();
    }

    private WalkStep SwitchInterstitial()
    {
        string name = Interstitialpriorirty;
        if (string.IsNullOrEmpty(name) || (name != AdmobKey && name != UnityKey)) return WalkStep.Stopped;
        var net = Network(name);
        if (net == null || !net.IsInterstitialReady()) return WalkStep.NotReady;
        countInterstitialPriority = 0;
        Debug.Log("[ads] place " + PlaceName(AdPlacement) + ": interstitial on " + name);
        net.ShowInterstitial();
        return WalkStep.Shown;
    }

    // ---- rewarded videos -----------------------------------------------------------------------

    /// <summary>Asks for a rewarded video; the reward arrives later through <see cref="RewardedVideoComplete"/>.</summary>
    public void ShowRewardedVideoMediation()
    {
        if (NoRecord("Rewarded")) return;
        if (!Gdata.RewardedVideoServer) { Off("Rewarded"); return; }
        for (int pass = 0; pass < 3; pass++)
        {
            switch (PriorityRewarded())
            {
                case WalkStep.Shown: return;
                case WalkStep.Stopped: Debug.Log("[ads] place Rewarded: no network named \"" + Rewardedpriorirty + "\""); return;
                case WalkStep.GaveUp: Debug.Log("[ads] place Rewarded: nothing ready"); return;
            }
        }
    }

    private WalkStep PriorityRewarded()
    {
        int s = countRewardedPriority++;
        if (s == 0) Rewardedpriorirty = Gdata.FirstPriorityRewarded;
        else if (s == 1) Rewardedpriorirty = Gdata.SecondPriorityRewarded;
        else { countRewardedPriority = 0; return WalkStep.GaveUp; }
        return SwitchRewarded();
    }

    private WalkStep SwitchRewarded()
    {
        string name = Rewardedpriorirty;
        if (string.IsNullOrEmpty(name) || (name != AdmobKey && name != UnityKey)) return WalkStep.Stopped;
        var net = Network(name);
        if (net == null || !net.IsRewardedReady()) return WalkStep.NotReady;
        countRewardedPriority = 0;
        Debug.Log("[ads] place Rewarded: video on " + name);
        net.ShowRewarded();
        return WalkStep.Shown;
    }

    /// <summary>A rewarded video was watched to its end: rewards the screen of the active scene.</summary>
    public void RewardedVideoComplete()
    {
        string scene = SceneManager.GetActiveScene().name;
        if (scene != null && RewardRoutes.TryGetValue(scene, out var reward))
        {
            Debug.Log("[ads] rewarded video complete: reward in " + scene);
            reward();
        }
        else Debug.Log("[ads] rewarded video complete: no reward in " + scene);
    }

    // ---- banners -------------------------------------------------------------------------------

    /// <summary>True shows the small banner on the record's banner network; false hides it.</summary>
    public void ShowBanner(bool BannerCheck)
    {
        if (!BannerCheck) { DestroyBanner(); return; }
        if (NoRecord("Banner")) return;
        var net = BannerNetwork();
        if (net == null) { Debug.Log("[ads] banner: no network for \"" + Gdata.FirstPriorityBanner + "\""); return; }
        Debug.Log("[ads] banner: show on " + net.Key);
        net.ShowBanner();
    }

    /// <summary>Hides the small banner of the record's banner network (it stays for a later show).</summary>
    public void DestroyBanner()
    {
        if (NoRecord("Banner")) return;
        var net = BannerNetwork();
        if (net == null) { Debug.Log("[ads] banner: hide, no network for \"" + Gdata.FirstPriorityBanner + "\""); return; }
        Debug.Log("[ads] banner: hide on " + net.Key);
        net.HideBanner();
    }

    private IAdNetwork BannerNetwork()
    {
        var name = Gdata.FirstPriorityBanner;
        return name == AdmobKey || name == UnityKey ? Network(name) : null;
    }

    /// <summary>True shows the large banner; false hides it.</summary>
    public void ShowBigBanner(bool GdataCheck)
    {
        if (!GdataCheck) { HideBigBanner(); return; }
        Debug.Log(_bigBanner != null ? "[ads] big banner: show" : "[ads] big banner: show (no banner present)");
        _bigBanner?.ShowBigBannerAd();
    }

    /// <summary>Hides the large banner if it exists.</summary>
    public void HideBigBanner()
    {
        Debug.Log(_bigBanner != null ? "[ads] big banner: hide" : "[ads] big banner: hide (no banner present)");
        _bigBanner?.HideBigBannerAd();
    }

    // ---- loads ---------------------------------------------------------------------------------

    /// <summary>Starts loading an interstitial on the "Admob" network.</summary>
    public void LoadInterstitialMediation()
    {
        Debug.Log("[ads] load interstitial on Admob");
        Network(AdmobKey)?.LoadInterstitial();
    }

    /// <summary>Starts loading a rewarded video on the "Admob" network.</summary>
    public void LoadRewardedVideoMediation()
    {
        Debug.Log("[ads] load rewarded video on Admob");
        Network(AdmobKey)?.LoadRewarded();
    }

    /// <summary>Applies the small-banner position to both networks; nothing is fetched until the first show.</summary>
    public void LoadBanner()
    {
        Debug.Log("[ads] banner position " + BannerAdPosition);
        if (BannerAdPosition < 0 || BannerAdPosition > 5) return;
        Network(AdmobKey)?.SetBannerPosition(BannerAdPosition);
        Network(UnityKey)?.SetBannerPosition(BannerAdPosition);
    }

    /// <summary>Applies the large-banner position.</summary>
    public void LoadBigBanner()
    {
        Debug.Log("[ads] big banner position " + BigBannerAdPosition);
        _bigBanner?.SetBigBannerPosition(BigBannerAdPosition);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private bool NoRecord(string place)
    {
        if (Gdata != null) return false;
        Debug.LogWarning("[ads] place " + place + ": no record, nothing shown");
        return true;
    }

    private static void Off(string place) => Debug.Log("[ads] place " + place + ": off");

    private static readonly string[] PlaceNames = { "MainMenuToLevel", "LevelToLoading", "Pause", "LevelComplete", "LevelFail", "GamePlayToMainMenu" };

    private static string PlaceName(WhichAdPlacementCall p) => (int)p is >= 0 and < 6 ? PlaceNames[(int)p] : ((int)p).ToString();
}
