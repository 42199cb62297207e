namespace Responder.Game;

/// <summary>
/// Ad unit and game identifiers. The test units are the ones the "Admob" network publishes for
/// development; the game's own ones are what its account would issue.
/// </summary>
public static class AdUnits
{
    public const string InterstitialTest = "ca-app-pub-3940256099942544/1033173712";
    public const string RewardedTest = "ca-app-pub-3940256099942544/5224354917";
    public const string BannerTest = "ca-app-pub-3940256099942544/6300978111";

    public const string Interstitial = "ca-app-pub-0000000000000000/1000000001";
    public const string Rewarded = "ca-app-pub-0000000000000000/1000000002";
    public const string Banner = "ca-app-pub-0000000000000000/1000000003";
    public const string BigBanner = "ca-app-pub-0000000000000000/1000000004";
    public const string UnityGame = "3000001";
}
