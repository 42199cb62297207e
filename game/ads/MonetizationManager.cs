#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The ad mediation controller: the ad places the game calls, gated by the flags of the shared
/// record (read at every call). Long-lived component of the boot scene (static <see cref="instance"/>).
/// At start it adds its three network adapters, fetches this run's ad configuration and schedules
/// the campaign image download. No operation waits or fails: when nothing is ready nothing is shown
/// and the caller goes on. Each place logs its decision in one line.
/// </summary>
public sealed partial class MonetizationManager : Component
{
    /// <summary>Small-banner positions.</summary>
    public enum BannerAdPos { BOTTOM = 0, BOTTOMLEFT = 1, BOTTOMRIGHT = 2, TOP = 3, TOPLEFT = 4, TOPRIGHT = 5 }
    /// <summary>Large-banner positions.</summary>
    public enum BigBannerAdPos { TOPLEFT = 0, TOPRIGHT = 1, BOTTOMLEFT = 2, BOTTOMRIGHT = 3 }

    public const string AdmobKey = "Admob";
    public const string UnityKey = "Unity";

    /// <summary>The registered controller.</summary>
    public static MonetizationManager instance;

    /// <summary>Address of the ad configuration document (empty: every ad off).</summary>
    public string url = "";
    /// <summary>The shared record whose ad fields gate every place.</summary>
    public GameData Gdata;
    /// <summary>Step of the interstitial priority walk (0 first network, 1 second); shared by all places.</summary>
    public int countInterstitialPriority;
    /// <summary>Step of the rewarded priority walk.</summary>
    public int countRewardedPriority;
    /// <summary>Network name under test in the interstitial walk.</summary>
    public string Interstitialpriorirty = "";
    /// <summary>Network name under test in the rewarded walk.</summary>
    public string Rewardedpriorirty = "";
    /// <summary>Cross-promotion turn flag of the main-menu-to-level place: true = the panel's turn.</summary>
    public bool chk = true;
    /// <summary>Adapter of the "Admob" network (added at start).</summary>
    public AdmobMonetization AdmobV;
    /// <summary>Adapter of the "Unity" network (added at start).</summary>
    public UnityMonetization UnityV;
    /// <summary>Large-banner adapter (added at start).</summary>
    public BigBannerAd BB;
    /// <summary>Game identifier on the "Unity" network.</summary>
    public string UnityId = "";
    public string AdmobInterstitialId = "";
    public string AdmobRewardedId = "";
    public string AdmobBannerId = "";
    /// <summary>The cross-promotion panel template (kept inactive).</summary>
    public GameObject CrossPromoCanvas;
    /// <summary>The panel on screen, or null.</summary>
    public GameObject NewCrossPromoCanvas;
    /// <summary>The campaign image as a sprite, once downloaded.</summary>
    public Sprite mySprite;
    /// <summary>The image widget of the panel on screen.</summary>
    public Image img;
    /// <summary>The downloaded campaign image.</summary>
    public Texture2D TextureForDownloadImage;
    public BannerAdPos BannerAdPosition = BannerAdPos.BOTTOM;
    public int BannerWidth = 320;
    public int BannerHeight = 50;
    public string BigBannerAdId = "";
    public int BigBannerWidth = 300;
    public int BigBannerHeight = 250;
    public BigBannerAdPos BigBannerAdPosition = BigBannerAdPos.TOPLEFT;
    /// <summary>The interstitial place of the request in progress (the last one asked for).</summary>
    public WhichAdPlacementCall AdPlacement = WhichAdPlacementCall.MainMenuToLevel;
    /// <summary>Use the test ad units below instead of the real ones.</summary>
    public bool IsTesting;
    public string InterstitialTestID = AdUnits.InterstitialTest;
    public string RewardedTestID = AdUnits.RewardedTest;
    public string BannerTestID = AdUnits.BannerTest;
    public string BigBannerTestID = AdUnits.BannerTest;

    /// <summary>Time allowed for the configuration download, in seconds.</summary>
    public float ConfigTimeoutSeconds = 5f;

    private readonly List<IAdNetwork> _networks = new(2);
    private ILargeBannerAd _bigBanner;
    private ICrossPromotion _crossPromotion;
    private bool _started;

    static MonetizationManager() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        InstanceSlot.ClaimOrDestroy(ref instance, this);
    }

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    /// <summary>Adds and sets up the adapters, fetches the configuration, schedules the campaign image.</summary>
    public override void Start()
    {
        if (_started || instance != this) return;
        _started = true;

        AdmobV = gameObject.GetComponent<AdmobMonetization>() ?? gameObject.AddComponent<AdmobMonetization>();
        UnityV = gameObject.GetComponent<UnityMonetization>() ?? gameObject.AddComponent<UnityMonetization>();
        BB = gameObject.GetComponent<BigBannerAd>() ?? gameObject.AddComponent<BigBannerAd>();

        AdmobV.AdmobInterstitialAd = IsTesting ? InterstitialTestID : AdmobInterstitialId;
        AdmobV.AdmobRewardedAd = IsTesting ? RewardedTestID : AdmobRewardedId;
        AdmobV.AdmobBannerAd = IsTesting ? BannerTestID : AdmobBannerId;
        AdmobV.width = BannerWidth;
        AdmobV.height = BannerHeight;
        AdmobV.Controller = this;
        UnityV.UnityGameId = UnityId;
        UnityV.Controller = this;
        BB.BigBannerAdId = IsTesting ? BigBannerTestID : BigBannerAdId;
        BB.width = BigBannerWidth;
        BB.height = BigBannerHeight;
        BannerPosition();
        BigBannerPosition();

        // A network or banner that a host registered before start stays in place.
        if (Network(AdmobKey) == null) RegisterNetwork(AdmobV);
        if (Network(UnityKey) == null) RegisterNetwork(UnityV);
        _bigBanner ??= BB;

        if (!GdataInititalization()) return; // an unreadable document ends the start-up here
        Invoke(nameof(DownloadImage), 1f);
    }

    /// <summary>Copies the small-banner position into both adapters (other values copy nothing).</summary>
    public void BannerPosition()
    {
        if ((int)BannerAdPosition is < 0 or > 5) return;
        if (AdmobV != null) AdmobV.BannerAdPosition = (AdmobMonetization.BannerAdPos)(int)BannerAdPosition;
        if (UnityV != null) UnityV.BannerAdPosition = (UnityMonetization.BannerAdPos)(int)BannerAdPosition;
    }

    /// <summary>Copies the large-banner position into its adapter.</summary>
    public void BigBannerPosition()
    {
        if (BB != null) BB.BigBannerAdPosition = (BigBannerAd.BigBannerPos)(int)BigBannerAdPosition;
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

    /// <summary>Sets the large-banner adapter (null: the controller's own one).</summary>
    public void SetLargeBanner(ILargeBannerAd banner) => _bigBanner = banner ?? BB;

    /// <summary>Sets the cross-promotion panel (null: the controller's own <see cref="ShowCrossPromo"/>).</summary>
    public void SetCrossPromotion(ICrossPromotion panel) => _crossPromotion = panel;

    /// <summary>The registered network with that exact key, or null.</summary>
    public IAdNetwork Network(string key)
    {
        if (key == null) return null;
        for (int i = 0; i < _networks.Count; i++) if (_networks[i].Key == key) return _networks[i];
        return null;
    }
}
