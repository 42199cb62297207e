/*
 * Carries the ad configuration as raw text, one string per key, while the controller's places read
 * their network names and typed flags from the shared record Gdata.
 */
#nullable disable
namespace Responder.Game;

public sealed partial class MonetizationManager
{
    /// <summary>
    /// The server's ad configuration document: one JSON object of these 38 text keys, spelled
    /// exactly so. A key the record lacks is ignored; a missing key leaves its field null.
    /// </summary>
    public sealed class ServerDataAds
    {
        /// <summary>
        /// The record's fields of these names must equal "Admob" or "Unity" exactly, case included.
        /// A network that is not ready passes the turn to the second name, but an unknown or null
        /// name stops the walk: "admob" then "Unity" never reaches Unity in that request.
        /// </summary>
        public string FirstPriorityMainMenuToLevel;
        public string SecondPriorityMainMenuToLevel;
        public string FirstPriorityLevelToLoading;
        public string SecondPriorityLevelToLoading;
        public string FirstPriorityPause;
        public string SecondPriorityPause;
        public string FirstPriorityLevelComplete;
        public string SecondPriorityLevelComplete;
        public string FirstPriorityLevelFail;
        public string SecondPriorityLevelFail;
        public string FirstPriorityGamePlayToMainMenu;
        public string SecondPriorityGamePlayToMainMenu;
        public string FirstPriorityRewarded;
        public string SecondPriorityRewarded;
        public string FirstPriorityBanner;
        public string SecondPriorityBanner;
        /// <summary>
        /// Text here, whereas the record's gates are booleans and some are spelled differently,
        /// such as PlayButtonInstertial, so matching by name alone would miss them.
        /// </summary>
        public string PlayButtonInstertitial;
        public string LevelButtonInstertitial;
        public string PauseButtonInstertitial;
        public string LevelCompleteInstertitial;
        public string LevelFailInstertitial;
        public string MainMenuInstertitial;
        public string Rewarded;
        public string GamePlayBanner;
        public string OtherBanner;
        public string FirstLoadingScreenNativeAd;
        public string MainMenuScreenNativeAd;
        public string CharacterSelectionScreenNativeAd;
        public string SecondLoadingScreenNativeAd;
        public string PausePanelNativeAd;
        public string LevelCompletePanelNativeAd;
        public string LevelFailPanelNativeAd;
        public string ExitPanelNativeAd;
        public string CompaignName;
        public string CompaignURL;
        public string CompaignImgURL;
        public string ShowCompaign;
        /// <summary>
        /// The record's boolean of this name outranks MenuButtonInstertial: when true, the panel
        /// shows and no interstitial is requested.
        /// </summary>
        public string GPtoMM;
    }
}
