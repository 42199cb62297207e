#nullable disable
using System.Text.Json;
using Responder.Engine;

namespace Responder.Game;

public sealed partial class MonetizationManager
{
    private static readonly JsonSerializerOptions DocumentOptions = new()
    {
        IncludeFields = true,
        // Keys must be spelled exactly; values must be JSON strings (anything else is an unreadable document).
        PropertyNameCaseInsensitive = false,
        MaxDepth = 8,
    };

    /// <summary>
    /// Downloads the document at <paramref name="url"/> synchronously and reads it as a
    /// <typeparamref name="T"/>. A failed download (or an empty address or body) gives a new, blank
    /// record; the JSON literal null gives null. A document that is not the record throws
    /// <see cref="JsonException"/>.
    /// </summary>
    public static T _download_serialized_json_data<T>(string url) where T : new() =>
        _download_serialized_json_data<T>(url, 5.0);

    /// <summary>As <see cref="_download_serialized_json_data{T}(string)"/> with the download's time-out in seconds.</summary>
    public static T _download_serialized_json_data<T>(string url, double timeoutSeconds) where T : new()
    {
        string text = "";
        if (!string.IsNullOrWhiteSpace(url))
        {
            using var client = new WebClient(Runtime.Current.Log) { TimeoutSeconds = timeoutSeconds };
            // A quit (a signal during boot) ends the wait at once instead of after the time-out.
            try { text = client.DownloadText(url, Runtime.Current.QuitToken) ?? ""; }
            catch (Exception) { text = ""; } // the client reports its own failures; the blank record follows
        }
        if (string.IsNullOrEmpty(text)) return new T();
        return JsonSerializer.Deserialize<T>(text, DocumentOptions);
    }

    /// <summary>Fetches this run's ad configuration from <see cref="url"/> and copies it into <see cref="Gdata"/>.</summary>
    public void GdataInititalizationFromServer() => GdataInititalization();

    /// <summary>The fetch and copy; false when the document could not be read (the record then keeps its values).</summary>
    private bool GdataInititalization()
    {
        if (Gdata == null) { Debug.LogWarning("[ads] no record to fill from the ad configuration"); return false; }
        if (string.IsNullOrWhiteSpace(url)) Debug.Log("[ads] no ad configuration address: every ad is off for this run");
        ServerDataAds data;
        try
        {
            data = _download_serialized_json_data<ServerDataAds>(url, ConfigTimeoutSeconds);
            if (data == null) throw new JsonException("the document is the JSON null, not an object");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // Outside input: an unreadable document changes nothing, the game goes on as it was.
            Debug.LogError("[ads] the ad configuration could not be read, the ad settings stay as they were: " + Log.Outside(e.Message));
            return false;
        }
        Copy(data, Gdata);
        Debug.Log(string.IsNullOrEmpty(Gdata.CompaignName)
            ? "[ads] ad configuration applied"
            : "[ads] ad configuration applied (campaign \"" + Log.Outside(Gdata.CompaignName) + "\")");
        return true;
    }

    private static bool On(string value) => string.Equals(value, "true", StringComparison.Ordinal);

    private static void Copy(ServerDataAds s, GameData d)
    {
        d.FirstPriorityMainMenuToLevel = s.FirstPriorityMainMenuToLevel;
        d.SecondPriorityMainMenuToLevel = s.SecondPriorityMainMenuToLevel;
        d.FirstPriorityLevelToLoading = s.FirstPriorityLevelToLoading;
        d.SecondPriorityLevelToLoading = s.SecondPriorityLevelToLoading;
        d.FirstPriorityPause = s.FirstPriorityPause;
        d.SecondPriorityPause = s.SecondPriorityPause;
        d.FirstPriorityLevelComplete = s.FirstPriorityLevelComplete;
        d.SecondPriorityLevelComplete = s.SecondPriorityLevelComplete;
        d.FirstPriorityLevelFail = s.FirstPriorityLevelFail;
        d.SecondPriorityLevelFail = s.SecondPriorityLevelFail;
        d.FirstPriorityGamePlayToMainMenu = s.FirstPriorityGamePlayToMainMenu;
        d.SecondPriorityGamePlayToMainMenu = s.SecondPriorityGamePlayToMainMenu;
        d.FirstPriorityRewarded = s.FirstPriorityRewarded;
        d.SecondPriorityRewarded = s.SecondPriorityRewarded;
        d.FirstPriorityBanner = s.FirstPriorityBanner;
        d.SecondPriorityBanner = s.SecondPriorityBanner;

        d.PlayButtonInstertial = On(s.PlayButtonInstertitial);
        d.LevelButtonInstertitial = On(s.LevelButtonInstertitial);
        d.PauseButtonInstertial = On(s.PauseButtonInstertitial);
        d.LevelCompleteInstertial = On(s.LevelCompleteInstertitial);
        d.LevelFailInstertial = On(s.LevelFailInstertitial);
        d.MenuButtonInstertial = On(s.MainMenuInstertitial);
        d.RewardedVideoServer = On(s.Rewarded);
        d.GamePlayBanner = On(s.GamePlayBanner);
        d.OtherBanner = On(s.OtherBanner);
        d.FirstLoadingScreenNativeAd = On(s.FirstLoadingScreenNativeAd);
        d.MainMenuScreenNativeAd = On(s.MainMenuScreenNativeAd);
        d.CharacterSelectionScreenNativeAd = On(s.CharacterSelectionScreenNativeAd);
        d.SecondLoadingScreenNativeAd = On(s.SecondLoadingScreenNativeAd);
        d.PausePanelNativeAd = On(s.PausePanelNativeAd);
        d.LevelCompletePanelNativeAd = On(s.LevelCompletePanelNativeAd);
        d.LevelFailPanelNativeAd = On(s.LevelFailPanelNativeAd);
        d.ExitPanelNativeAd = On(s.ExitPanelNativeAd);
        d.ShowCompaign = On(s.ShowCompaign);
        d.GPtoMM = On(s.GPtoMM);

        d.CompaignName = s.CompaignName;
        d.CompaignURL = s.CompaignURL;
        d.CompaignImgUrl = s.CompaignImgURL;
    }
}
