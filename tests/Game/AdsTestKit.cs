using System.Text.Json;
using Responder.Engine;
using Responder.Game;
using Responder.Platform;
using Responder.Tests.Engine;

namespace Responder.Tests.Game;

/// <summary>Helpers shared by the ad tests: documents, a bare controller, the networks.</summary>
internal static class AdsKit
{
    /// <summary>A 3×2 PNG for the campaign image.</summary>
    public static byte[] CampaignPng => WebClientTests.Png(3, 2, WebClientTests.Pixels3x2);

    public static string Document(params (string Key, string Value)[] pairs) =>
        JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

    /// <summary>The sample configuration shipped with the game.</summary>
    public static string SampleDocument => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", AdsSceneData.SampleFileName));

    /// <summary>
    /// A controller on its own object in <paramref name="host"/>, started (configuration fetched from
    /// <paramref name="url"/>) by one frame.
    /// </summary>
    public static MonetizationManager Controller(HeadlessHost host, GameData record, string url = "", float timeout = 5f)
    {
        host.Runtime.MakeCurrent();
        var ads = new GameObject("MonetizationManager").AddComponent<MonetizationManager>();
        ads.Gdata = record;
        ads.url = url;
        ads.ConfigTimeoutSeconds = timeout;
        ads.UnityId = "1234567";
        ads.CrossPromoCanvas = CrossPromoTemplate.Build(ads.transform);
        host.Step();
        return ads;
    }

    /// <summary>The simulated networks of <paramref name="host"/> with these settings.</summary>
    public static SimulatedAds Sim(HeadlessHost host, double fill = 1, double latency = 0.5, int seed = 3) =>
        SimulatedAds.Configure(host.Runtime, new AdSimulationSettings(fill, latency, seed));

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that runs on real threads
    /// (downloads): bounded by wall time, since the manual clock would outrun the network.
    /// </summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double wallSeconds = 10)
    {
        var wall = WallTime.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds) return false;
            host.Step();
            WallTime.Sleep(1);
        }
        return true;
    }

    public static void SetAllFlags(GameData d, bool on)
    {
        foreach (var f in typeof(GameData).GetFields())
            if (f.FieldType == typeof(bool) && Keys.Flags.Any(k => k.Field == f.Name)) f.SetValue(d, on);
    }
}

/// <summary>The document's keys and the record fields they fill.</summary>
internal static class Keys
{
    public static readonly (string Key, string Field)[] Texts =
    {
        ("FirstPriorityMainMenuToLevel", "FirstPriorityMainMenuToLevel"), ("SecondPriorityMainMenuToLevel", "SecondPriorityMainMenuToLevel"),
        ("FirstPriorityLevelToLoading", "FirstPriorityLevelToLoading"), ("SecondPriorityLevelToLoading", "SecondPriorityLevelToLoading"),
        ("FirstPriorityPause", "FirstPriorityPause"), ("SecondPriorityPause", "SecondPriorityPause"),
        ("FirstPriorityLevelComplete", "FirstPriorityLevelComplete"), ("SecondPriorityLevelComplete", "SecondPriorityLevelComplete"),
        ("FirstPriorityLevelFail", "FirstPriorityLevelFail"), ("SecondPriorityLevelFail", "SecondPriorityLevelFail"),
        ("FirstPriorityGamePlayToMainMenu", "FirstPriorityGamePlayToMainMenu"), ("SecondPriorityGamePlayToMainMenu", "SecondPriorityGamePlayToMainMenu"),
        ("FirstPriorityRewarded", "FirstPriorityRewarded"), ("SecondPriorityRewarded", "SecondPriorityRewarded"),
        ("FirstPriorityBanner", "FirstPriorityBanner"), ("SecondPriorityBanner", "SecondPriorityBanner"),
        ("CompaignName", "CompaignName"), ("CompaignURL", "CompaignURL"), ("CompaignImgURL", "CompaignImgUrl"),
    };

    public static readonly (string Key, string Field)[] Flags =
    {
        ("PlayButtonInstertitial", "PlayButtonInstertial"), ("LevelButtonInstertitial", "LevelButtonInstertitial"),
        ("PauseButtonInstertitial", "PauseButtonInstertial"), ("LevelCompleteInstertitial", "LevelCompleteInstertial"),
        ("LevelFailInstertitial", "LevelFailInstertial"), ("MainMenuInstertitial", "MenuButtonInstertial"),
        ("Rewarded", "RewardedVideoServer"), ("GamePlayBanner", "GamePlayBanner"), ("OtherBanner", "OtherBanner"),
        ("FirstLoadingScreenNativeAd", "FirstLoadingScreenNativeAd"), ("MainMenuScreenNativeAd", "MainMenuScreenNativeAd"),
        ("CharacterSelectionScreenNativeAd", "CharacterSelectionScreenNativeAd"), ("SecondLoadingScreenNativeAd", "SecondLoadingScreenNativeAd"),
        ("PausePanelNativeAd", "PausePanelNativeAd"), ("LevelCompletePanelNativeAd", "LevelCompletePanelNativeAd"),
        ("LevelFailPanelNativeAd", "LevelFailPanelNativeAd"), ("ExitPanelNativeAd", "ExitPanelNativeAd"),
        ("ShowCompaign", "ShowCompaign"), ("GPtoMM", "GPtoMM"),
    };

    public static object? Value(GameData d, string field) => typeof(GameData).GetField(field)!.GetValue(d);
}
