#nullable disable
using Responder.Engine;

namespace Responder.Game;

public sealed partial class MonetizationManager
{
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
        Debug.Log("[ads] place " + place + ": cross-promotion");
        if (_crossPromotion != null) _crossPromotion.ShowCrossPromotion();
        else ShowCrossPromo();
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
                case WalkStep.Stopped: Debug.Log("[ads] place " + PlaceName(place) + ": no network named \"" + Log.Outside(Interstitialpriorirty) + "\""); return;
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
        if (name != AdmobKey && name != UnityKey) return WalkStep.Stopped;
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
                case WalkStep.Stopped: Debug.Log("[ads] place Rewarded: no network named \"" + Log.Outside(Rewardedpriorirty) + "\""); return;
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
        if (name != AdmobKey && name != UnityKey) return WalkStep.Stopped;
        var net = Network(name);
        if (net == null || !net.IsRewardedReady()) return WalkStep.NotReady;
        countRewardedPriority = 0;
        Debug.Log("[ads] place Rewarded: video on " + name);
        net.ShowRewarded();
        return WalkStep.Shown;
    }

    /// <summary>
    /// A rewarded video was watched to its end: rewards the screen of the scene active now —
    /// 50 more seconds in a level, the chosen level on level selection, 50 coins in the main menu;
    /// any other screen gets nothing. Main thread only (the adapters hand their reports over).
    /// </summary>
    public void RewardedVideoComplete()
    {
        string scene = SceneManager.GetActiveScene().name;
        bool rewarded = false;
        switch (scene)
        {
            case "GamePlay":
                var ui = UIManager.Instance;
                if (Live.Is(ui))
                {
                    ui.GrantVideoReward();
                    // The failed panel goes without its close animation, which is what hides its large
                    // banner; play goes on, so the banner goes with the panel.
                    HideBigBanner();
                    rewarded = true;
                }
                break;
            case "LevelSelection":
                var selection = LevelSelectionHandler.instance;
                if (Live.Is(selection)) { selection.Reward(); rewarded = true; }
                break;
            case "MainMenu":
                var menu = MainMenuHandler.Instance;
                if (Live.Is(menu)) { menu.OnSuccessfullVideoWatch(); rewarded = true; }
                break;
        }
        Debug.Log(rewarded ? "[ads] rewarded video complete: reward in " + scene : "[ads] rewarded video complete: no reward in " + scene);
    }

    // ---- banners -------------------------------------------------------------------------------

    /// <summary>True shows the small banner on the record's banner network; false hides it.</summary>
    public void ShowBanner(bool BannerCheck)
    {
        if (!BannerCheck) { DestroyBanner(); return; }
        if (NoRecord("Banner")) return;
        PriorityBanner(Gdata.FirstPriorityBanner);
    }

    /// <summary>Shows the small banner on the named network; no fallback, no readiness test.</summary>
    private void PriorityBanner(string priority)
    {
        var net = priority == AdmobKey || priority == UnityKey ? Network(priority) : null;
        if (net == null) { Debug.Log("[ads] banner: no network for \"" + Log.Outside(priority) + "\""); return; }
        Debug.Log("[ads] banner: show on " + net.Key);
        net.ShowBanner();
    }

    /// <summary>Hides the small banner of the record's banner network (it stays for a later show).</summary>
    public void DestroyBanner()
    {
        if (NoRecord("Banner")) return;
        var name = Gdata.FirstPriorityBanner;
        var net = name == AdmobKey || name == UnityKey ? Network(name) : null;
        if (net == null) { Debug.Log("[ads] banner: hide, no network for \"" + Log.Outside(name) + "\""); return; }
        Debug.Log("[ads] banner: hide on " + net.Key);
        net.HideBanner();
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
        Debug.Log("[ads] banner position " + (int)BannerAdPosition);
        if ((int)BannerAdPosition is < 0 or > 5) return;
        Network(AdmobKey)?.SetBannerPosition((int)BannerAdPosition);
        Network(UnityKey)?.SetBannerPosition((int)BannerAdPosition);
    }

    /// <summary>Applies the large-banner position.</summary>
    public void LoadBigBanner()
    {
        Debug.Log("[ads] big banner position " + (int)BigBannerAdPosition);
        _bigBanner?.SetBigBannerPosition((int)BigBannerAdPosition);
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
