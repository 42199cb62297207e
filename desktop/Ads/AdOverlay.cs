using System.Numerics;
using Responder.Engine;

namespace Responder.Desktop.Ads;

/// <summary>
/// Draws what the simulated ad networks show, over everything, and clearly as demo ads: a
/// full-screen interstitial card whose close button "AdClose" appears after 2 s, a rewarded video
/// with a 5 s progress bar and a skip button "AdSkip" (a skip earns nothing), and each visible
/// banner at its size and corner. Built from ordinary UI widgets, so the window draws it and
/// scripts press its buttons like any other.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above the game's screens and the cross-promotion panel.</summary>
    public const int SortingOrder = 1000;

    private static readonly Color Dim = new(0.02f, 0.02f, 0.04f, 0.94f);
    private static readonly Color Card = Color.Hex("#f4f1ea");
    private static readonly Color Ink = Color.Hex("#1c1f26");
    private static readonly Color Badge = Color.Hex("#ffd43b");
    private static readonly Color BannerBack = Color.Hex("#fff3bf");

    private SimulatedAds _ads;
    private Transform _bannerLayer;
    private GameObject _cover;
    private Text _title, _countdown, _videoTime;
    private GameObject _close, _videoPart;
    private Image _progress;
    private readonly Dictionary<SimBanner, Image> _banners = new();
    private FullScreenAd _shown;
    private int _shownSeconds = -1;

    /// <summary>Adds the overlay to <paramref name="rt"/>; it lives for the whole run.</summary>
    public static AdOverlay Install(Runtime rt)
    {
        rt.MakeCurrent();
        var canvas = UI.Canvas("AdOverlay", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var overlay = canvas.gameObject.AddComponent<AdOverlay>();
        overlay.Build(canvas, SimulatedAds.Of(rt));
        return overlay;
    }

    private void Build(Canvas canvas, SimulatedAds ads)
    {
        _ads = ads;
        // Banners first, so a full-screen ad covers them.
        _bannerLayer = UI.Rect(canvas, "AdBanners", Anchor.Stretch, Vector2.Zero, Vector2.Zero).transform;
        var cover = UI.FullScreen(canvas, "AdCover", Dim); // takes every touch while the ad is up
        _cover = cover.gameObject;

        var card = UI.Panel(cover, "AdCard", Anchor.Center, new Vector2(0f, 0f), new Vector2(880f, 520f), Card, 20f)
            .Outlined(Badge, 6f);
        UI.Panel(card, "AdBadge", Anchor.TopLeft, new Vector2(110f, -34f), new Vector2(180f, 44f), Badge, 10f);
        UI.Text(card, "AdBadgeText", "DEMO AD", 26f, Ink, Anchor.TopLeft, new Vector2(110f, -34f), new Vector2(180f, 44f), style: FontStyle.Bold);
        _title = UI.Text(card, "AdTitle", "", 40f, Ink, Anchor.Center, new Vector2(0f, 150f), new Vector2(800f, 60f), style: FontStyle.Bold);
        var art = UI.Panel(card, "AdArt", Anchor.Center, new Vector2(0f, 20f), new Vector2(640f, 170f), Color.Hex("#4dabf7"), 14f)
            .Gradient(Color.Hex("#1864ab"));
        art.raycastTarget = false;
        UI.Text(art, "AdArtText", "Your product here", 44f, Color.white, Anchor.Center, Vector2.Zero, new Vector2(600f, 80f), style: FontStyle.Bold)
            .Outlined(Color.Hex("#1864ab"), 2f);
        UI.Text(card, "AdNote", "A simulated ad: no ad network is contacted.", 22f, new Color(0.1f, 0.12f, 0.15f, 0.75f),
            Anchor.Center, new Vector2(0f, -90f), new Vector2(800f, 34f));

        _countdown = UI.Text(card, "AdCountdown", "", 24f, Ink, Anchor.TopRight, new Vector2(-140f, -34f), new Vector2(220f, 44f));
        _close = UI.Button(card, "AdClose", "X", new Vector2(-40f, -40f), new Vector2(60f, 60f), Ink, OnClose,
            anchor: Anchor.TopRight, fontSize: 30f).gameObject;

        var video = UI.Rect(card, "AdVideo", Anchor.Bottom, new Vector2(0f, 90f), new Vector2(800f, 120f));
        _videoPart = video.gameObject;
        UI.Panel(video, "AdProgressTrack", Anchor.Center, new Vector2(0f, 30f), new Vector2(760f, 22f), new Color(0f, 0f, 0f, 0.2f), 11f)
            .raycastTarget = false;
        _progress = UI.Bar(video, "AdProgress", Anchor.Center, new Vector2(0f, 30f), new Vector2(760f, 22f), Color.Hex("#e8590c"));
        _videoTime = UI.Text(video, "AdVideoTime", "", 22f, Ink, Anchor.Center, new Vector2(-250f, -25f), new Vector2(260f, 40f), TextAnchor.MiddleLeft);
        UI.Button(video, "AdSkip", "Skip (no reward)", new Vector2(230f, -25f), new Vector2(300f, 54f), Color.Hex("#495057"), OnSkip,
            fontSize: 22f);

        _cover.SetActive(false);
    }

    private void OnClose() => _ads.Screen.Close();
    private void OnSkip() => _ads.Screen.Skip();

    public override void LateUpdate()
    {
        if (_ads == null) return;
        SyncCover(_ads.Screen.Current);
        SyncBanners();
    }

    private void SyncCover(FullScreenAd ad)
    {
        if (ad != _shown)
        {
            _shown = ad;
            _shownSeconds = -1;
            _cover.SetActive(ad != null);
            if (ad == null) return;
            _title.text = ad.IsVideo ? ad.Network + " rewarded video" : ad.Network + " interstitial";
            _videoPart.SetActive(ad.IsVideo);
        }
        if (ad == null) return;

        _close.SetActive(ad.CanClose);
        double left = ad.IsVideo ? AdScreen.VideoLength - ad.Elapsed : AdScreen.InterstitialCloseDelay - ad.Elapsed;
        int seconds = (int)Math.Ceiling(Math.Max(0, left));
        if (seconds != _shownSeconds)
        {
            // Texts change once a second, not every frame.
            _shownSeconds = seconds;
            _countdown.text = ad.IsVideo ? "Reward in " + seconds + " s" : seconds > 0 ? "Close in " + seconds + " s" : "";
            _videoTime.text = ad.IsVideo ? "Video: " + seconds + " s left" : "";
        }
        if (ad.IsVideo) _progress.fillAmount = ad.Progress;
    }

    private void SyncBanners()
    {
        var list = _ads.Screen.Banners;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!_banners.TryGetValue(b, out var view))
            {
                if (!b.Visible) continue;
                view = MakeBanner(b);
                _banners[b] = view;
            }
            if (view.gameObject.activeSelf != b.Visible) view.gameObject.SetActive(b.Visible);
            if (b.Visible) Place(view.rectTransform, b);
        }
    }

    private Image MakeBanner(SimBanner b)
    {
        string name = b.Kind == AdKind.BigBanner ? "AdBigBanner" : "AdBanner";
        var view = UI.Panel(_bannerLayer, name + b.Network, Anchor.Center, Vector2.Zero, new Vector2(b.Width, b.Height), BannerBack, 6f)
            .Outlined(Badge, 3f);
        view.raycastTarget = false; // a demo banner takes no touches from the game
        bool big = b.Kind == AdKind.BigBanner;
        string label = big ? "DEMO AD\n" + b.Network + " large banner\n" + b.Width + " × " + b.Height : "DEMO AD · " + b.Network + " banner";
        var text = UI.Text(view, name + "Text", label, big ? 26f : 18f, Ink, Anchor.Stretch, Vector2.Zero, Vector2.Zero, style: FontStyle.Bold);
        text.raycastTarget = false;
        return view;
    }

    private static void Place(RectTransform rt, SimBanner b)
    {
        var (anchor, sx, sy) = b.Corner switch
        {
            ScreenCorner.TopLeft => (Anchor.TopLeft, 1f, -1f),
            ScreenCorner.TopCenter => (Anchor.Top, 0f, -1f),
            ScreenCorner.TopRight => (Anchor.TopRight, -1f, -1f),
            ScreenCorner.BottomLeft => (Anchor.BottomLeft, 1f, 1f),
            ScreenCorner.BottomRight => (Anchor.BottomRight, -1f, 1f),
            _ => (Anchor.Bottom, 0f, 1f),
        };
        rt.anchorMin = anchor.min;
        rt.anchorMax = anchor.max;
        rt.sizeDelta = new Vector2(b.Width, b.Height);
        rt.transform.localPosition = new Vector3(sx * b.Width * 0.5f, sy * b.Height * 0.5f, 0f);
    }
}
