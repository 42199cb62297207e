using System.Numerics;
using Responder.Engine;
using Responder.Platform;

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

    // Built by Install before the overlay's first frame.
    private SimulatedAds _ads = null!;
    private Transform _bannerLayer = null!;
    private GameObject _cover = null!;
    private Text _title = null!, _countdown = null!, _videoTime = null!, _artText = null!;
    private GameObject _close = null!, _videoPart = null!;
    private Image _progress = null!, _art = null!;
    private RectTransform _note = null!;
    private readonly Dictionary<SimBanner, Image> _banners = new();
    private FullScreenAd? _shown;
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
        _art = UI.Panel(card, "AdArt", Anchor.Center, new Vector2(0f, 20f), new Vector2(640f, 170f), Color.Hex("#4dabf7"), 14f)
            .Gradient(Color.Hex("#1864ab"));
        _art.raycastTarget = false;
        _artText = UI.Text(_art, "AdArtText", "Your product here", 44f, Color.white, Anchor.Stretch, Vector2.Zero, Vector2.Zero, style: FontStyle.Bold)
            .Outlined(Color.Hex("#1864ab"), 2f);
        _note = UI.Text(card, "AdNote", "A simulated ad: no ad network is contacted.", 22f, new Color(0.1f, 0.12f, 0.15f, 0.75f),
            Anchor.Center, new Vector2(0f, -90f), new Vector2(800f, 34f)).rectTransform!; // every widget the builders make has one

        _countdown = UI.Text(card, "AdCountdown", "", 24f, Ink, Anchor.TopRight, new Vector2(-140f, -34f), new Vector2(220f, 44f));
        // Esc closes it too, once the close button is there (as a phone's back button would).
        _close = UI.Button(card, "AdClose", "X", new Vector2(-40f, -40f), new Vector2(60f, 60f), Ink, OnClose,
            anchor: Anchor.TopRight, fontSize: 30f, hotkey: KeyCode.Escape).gameObject;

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

    private void SyncCover(FullScreenAd? ad)
    {
        if (ad != _shown)
        {
            _shown = ad;
            _shownSeconds = -1;
            _cover.SetActive(ad != null);
            if (ad == null) return;
            _title.text = ad.IsVideo ? ad.Network + " rewarded video" : ad.Network + " interstitial";
            _videoPart.SetActive(ad.IsVideo);
            // The video needs the lower part of the card for its bar and skip button; an interstitial
            // gives that room to its picture.
            _art.rectTransform!.sizeDelta = ad.IsVideo ? new Vector2(640f, 170f) : new Vector2(720f, 240f);
            _art.transform.localPosition = ad.IsVideo ? new Vector3(0f, 20f, 0f) : new Vector3(0f, -20f, 0f);
            _artText.text = ad.IsVideo ? "Your video here" : "Your product here";
            _note.transform.localPosition = ad.IsVideo ? new Vector3(0f, -90f, 0f) : new Vector3(0f, -190f, 0f);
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
            if (b.Visible) Place(view.rectTransform!, b, _ads.Screen.BigBannerRegion);
        }
    }

    private Image MakeBanner(SimBanner b)
    {
        bool big = b.Kind == AdKind.BigBanner;
        string name = (big ? "AdBigBanner" : "AdBanner") + b.Network;
        var view = UI.Panel(_bannerLayer, name, Anchor.Center, Vector2.Zero, new Vector2(b.Width, b.Height), BannerBack, 6f)
            .Outlined(Badge, 3f);
        view.raycastTarget = false; // a demo banner takes no touches from the game
        if (big) BigBannerFace(view, b, name);
        else SmallBannerFace(view, b, name);
        return view;
    }

    // A strip: the badge on the left, what it is beside it. Laid out for the standard 320 × 50.
    private static void SmallBannerFace(Image view, SimBanner b, string name)
    {
        float h = b.Height, badgeW = MathF.Min(96f, b.Width * 0.3f);
        var badge = UI.Panel(view, name + "Badge", Anchor.Left, new Vector2(6f + badgeW * 0.5f, 0f), new Vector2(badgeW, MathF.Max(10f, h - 14f)), Badge, 6f);
        badge.raycastTarget = false;
        UI.Text(badge, name + "BadgeText", "DEMO AD", MathF.Min(16f, h * 0.34f), Ink, Anchor.Stretch, Vector2.Zero, Vector2.Zero, style: FontStyle.Bold)
            .raycastTarget = false;
        float textW = b.Width - badgeW - 18f;
        UI.Text(view, name + "Text", b.Network + " banner", MathF.Min(18f, h * 0.38f), Ink, Anchor.Left,
            new Vector2(12f + badgeW + textW * 0.5f, 0f), new Vector2(textW, h), style: FontStyle.Bold).raycastTarget = false;
    }

    // A card: the badge on top, a picture, the network and size below. Laid out for 300 × 250.
    private static void BigBannerFace(Image view, SimBanner b, string name)
    {
        float w = b.Width, h = b.Height;
        var badge = UI.Panel(view, name + "Badge", Anchor.TopLeft, new Vector2(58f, -22f), new Vector2(100f, 30f), Badge, 6f);
        badge.raycastTarget = false;
        UI.Text(badge, name + "BadgeText", "DEMO AD", 16f, Ink, Anchor.Stretch, Vector2.Zero, Vector2.Zero, style: FontStyle.Bold)
            .raycastTarget = false;
        var art = UI.Panel(view, name + "Art", Anchor.Center, new Vector2(0f, 2f), new Vector2(w - 28f, h - 104f), Color.Hex("#4dabf7"), 10f)
            .Gradient(Color.Hex("#1864ab"));
        art.raycastTarget = false;
        UI.Text(art, name + "ArtText", "Your product here", 24f, Color.white, Anchor.Stretch, Vector2.Zero, Vector2.Zero, style: FontStyle.Bold)
            .Outlined(Color.Hex("#1864ab"), 2f).raycastTarget = false;
        UI.Text(view, name + "Text", b.Network + " large banner · " + b.Width + " × " + b.Height, 16f, Ink, Anchor.Bottom,
            new Vector2(0f, 24f), new Vector2(w - 20f, 28f), style: FontStyle.Bold).raycastTarget = false;
    }

    private static void Place(RectTransform rt, SimBanner b, UIRect? region)
    {
        // A screen names where the large banner covers nothing of it; the corner is only the fallback.
        if (b.Kind == AdKind.BigBanner && region is { } r)
        {
            rt.anchorMin = Anchor.Center.min;
            rt.anchorMax = Anchor.Center.max;
            rt.sizeDelta = new Vector2(b.Width, b.Height);
            rt.transform.localPosition = new Vector3(r.center.X - UISystem.ReferenceWidth * 0.5f, UISystem.ReferenceHeight * 0.5f - r.center.Y, 0f);
            return;
        }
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
