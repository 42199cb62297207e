using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The large banner on the "Admob" network: created and loaded at its first show (the network
/// shows it once loaded), then only shown and hidden. Its position is fixed at creation.
/// </summary>
public sealed class BigBannerAd : Component, ILargeBannerAd
{
    /// <summary>Large-banner positions, by value the same as the controller's.</summary>
    public enum BigBannerPos { TOPLEFT = 0, TOPRIGHT = 1, BOTTOMLEFT = 2, BOTTOMRIGHT = 3 }

    /// <summary>The banner view, created at its first show.</summary>
    public AdmobBannerView? BigBanner;
    public string BigBannerAdId = "";
    public int width, height;
    public BigBannerPos BigBannerAdPosition = BigBannerPos.TOPLEFT;
    /// <summary>The network position used when the banner is created.</summary>
    public AdmobPosition BigBannerAdPOSITIONS = AdmobPosition.Bottom;

    private AdmobNetwork? _network;
    private AdmobNetwork Network => _network ??= SimulatedAds.Of(Runtime.Current).Admob;

    // The configured corner holds even for a banner shown before the boot's position step
    // (a development start straight into a level skips it).
    public override void Start() => AssignBigBannerPoitions();

    /// <summary>Turns <see cref="BigBannerAdPosition"/> into the network's position (other values leave it).</summary>
    public void AssignBigBannerPoitions()
    {
        switch (BigBannerAdPosition)
        {
            case BigBannerPos.TOPLEFT: BigBannerAdPOSITIONS = AdmobPosition.TopLeft; break;
            case BigBannerPos.TOPRIGHT: BigBannerAdPOSITIONS = AdmobPosition.TopRight; break;
            case BigBannerPos.BOTTOMLEFT: BigBannerAdPOSITIONS = AdmobPosition.BottomLeft; break;
            case BigBannerPos.BOTTOMRIGHT: BigBannerAdPOSITIONS = AdmobPosition.BottomRight; break;
        }
    }

    public void ShowBigBannerAd()
    {
        if (BigBanner != null) { BigBanner.Show(); return; }
        BigBanner = Network.CreateBanner(BigBannerAdId, width, height, BigBannerAdPOSITIONS);
        BigBanner.LoadAd(new AdRequest());
    }

    /// <summary>Hides the banner if it exists.</summary>
    public void HideBigBannerAd() => BigBanner?.Hide();

    void ILargeBannerAd.SetBigBannerPosition(int position)
    {
        if (position is >= 0 and <= 3) BigBannerAdPosition = (BigBannerPos)position;
        AssignBigBannerPoitions();
    }
}
