#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The main menu: coins and name, the way into a level, six pop-up panels (settings, info, name,
/// leaderboard, free coins, exit), three outside links and the menu's ads. Its public operations
/// are bound to the screen's buttons, sliders and the name field.
/// </summary>
public sealed class MainMenuHandler : Component
{
    /// <summary>The registered menu, or null.</summary>
    public static MainMenuHandler Instance;

    /// <summary>Key of the confirmed player name in the key-value store.</summary>
    public const string PlayerNameKey = "playerName";

    /// <summary>Shows the coin total.</summary>
    public Text ScoreText;
    /// <summary>Store page opened by the rate-us button.</summary>
    public string RateUsAndriod = "";
    /// <summary>Page opened by the more-games button.</summary>
    public string MoreAppAndriod = "";
    /// <summary>The title logo; it breathes.</summary>
    public GameObject Logo;
    /// <summary>The play button; it breathes.</summary>
    public GameObject PlayButton;
    /// <summary>Pop-up panels; the first child of each is its frame.</summary>
    public GameObject InfoPannel, ChangeNamePannel, LeaderBoardPannel, SettingPanel, RewardedVideoPanel;
    /// <summary>The effects and music toggles on the settings panel.</summary>
    public Button EffectsButton, MusicButton;
    /// <summary>Icons of the two toggles for their on and off states.</summary>
    public Sprite EffectButtonEnable, EffectButtonDisable, MusicButtonEnable, MusicButtonDisable;
    /// <summary>Privacy policy page.</summary>
    public string PrivacyPolicyLink = "";
    /// <summary>The shared game record.</summary>
    public GameData Gdata;
    /// <summary>The leaderboard button.</summary>
    public Button LeaderboardButton;
    /// <summary>The exit confirmation panel (first child is its frame).</summary>
    public GameObject exitPanel;
    /// <summary>Shows the player's name on the menu.</summary>
    public Text getname;
    /// <summary>The text typed on the name panel (the name field's text).</summary>
    public Text setname;
    /// <summary>The name last confirmed on the name panel.</summary>
    public string userName;
    /// <summary>Music and effects loudness.</summary>
    public Slider MusicSlider, SoundSlider;
    /// <summary>State of the two toggles; both start on every time the menu opens.</summary>
    public bool musicStatus = true, effectStatus = true;

    static MainMenuHandler() => Runtime.RegisterStaticReset(() => Instance = null);

    public override void Awake() => InstanceSlot.Claim(ref Instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref Instance, this);

    public override void Start()
    {
        var gm = FrontEnd.Manager;
        if (gm != null && ScoreText != null) ScoreText.text = gm.getScore().ToString();
        Time.timeScale = 1f;
        Breathe(PlayButton);
        Breathe(Logo);

        var sound = Singleton<SoundManager>.Instance;
        if (Live.Is(sound))
        {
            // The toggles start on at every opening, so what they muted before is heard again.
            sound.MusicMuted = !musicStatus;
            sound.EffectsMuted = !effectStatus;
            var clips = AudioClipsSource.Instance;
            if (Live.Is(clips)) sound.PlayBackgroundMusic(clips.MainMenuClip);
            sound.Play();
        }

        string stored = PlayerPrefs.GetString(PlayerNameKey, "");
        if (getname != null) getname.text = stored;
        gm?.UserName(stored);

        if (Gdata != null)
        {
            if (string.IsNullOrEmpty(stored) && !Gdata.NameCheck) ChangeNameButtonClick();
            // Reaches storage with the record's next save.
            Gdata.NameCheck = true;
        }

        var ads = FrontEnd.Ads;
        if (ads != null && Gdata != null)
        {
            ads.DestroyBanner();
            ads.ShowBanner(Gdata.OtherBanner);
        }
        if (gm != null && gm.FromGamePlay)
        {
            gm.FromGamePlay = false;
            ads?.ShowInterstitialMediationGamePlayToMainMenu();
        }
    }

    private void Breathe(GameObject target)
    {
        if (target == null) return;
        target.transform.DOScale(0.95f, 0.75f).SetLoops(-1, LoopType.Yoyo);
    }

    // ---- play --------------------------------------------------------------------------------

    /// <summary>Play: the loading screen's timed fill, then level selection.</summary>
    public void OnClickPlayButton()
    {
        var gm = FrontEnd.Manager;
        if (gm != null)
        {
            gm.MmToLevelLoading = true;
            gm.ChangeScene("Loading");
        }
        FrontEnd.Click();
    }

    // ---- panels ------------------------------------------------------------------------------

    private void ShowMenuBanner() => FrontEnd.Ads?.ShowBigBanner(Gdata != null && Gdata.MainMenuScreenNativeAd);
    private static void HideBanner() => FrontEnd.Ads?.HideBigBanner();

    /// <summary>Opens the settings panel.</summary>
    public void settingsbuttonclick()
    {
        ShowMenuBanner();
        ShowDisplaySettings();
        PopupPanels.Open(SettingPanel, 0.88f, 0.5f);
        FrontEnd.Click();
    }

    /// <summary>The display rows of the settings panel: the minimap, the frame cap and the render scale.</summary>
    public Text MinimapText, FrameCapText, RenderScaleText;
    /// <summary>The controls panel, opened over the settings (first child is its frame).</summary>
    public GameObject ControlsPannel;

    private void ShowDisplaySettings()
    {
        var store = Runtime.Current.Store;
        if (MinimapText != null) MinimapText.text = Minimap.Wanted ? "MAP: ON" : "MAP: OFF";
        if (FrameCapText != null) FrameCapText.text = DisplaySettings.FrameCapLabel(DisplaySettings.FrameCap(store));
        if (RenderScaleText != null) RenderScaleText.text = DisplaySettings.RenderScaleLabel(DisplaySettings.RenderScale(store));
    }

    /// <summary>Shows or hides the minimap in levels (the M key does the same in a level).</summary>
    public void MinimapToggle()
    {
        Minimap.SetWanted(!Minimap.Wanted);
        ShowDisplaySettings();
        FrontEnd.Click();
    }

    /// <summary>Steps the frame cap: 30, 60, 120, 144, none.</summary>
    public void FrameCapButton()
    {
        var store = Runtime.Current.Store;
        store.SetInt(DisplaySettings.FrameCapKey, DisplaySettings.Next(DisplaySettings.FrameCaps, DisplaySettings.FrameCap(store)));
        ShowDisplaySettings();
        FrontEnd.Click();
    }

    /// <summary>Steps the render scale: automatic, 50 %, 75 %, 100 %.</summary>
    public void RenderScaleButton()
    {
        var store = Runtime.Current.Store;
        store.SetFloat(DisplaySettings.RenderScaleKey, DisplaySettings.Next(DisplaySettings.RenderScales, DisplaySettings.RenderScale(store)));
        ShowDisplaySettings();
        FrontEnd.Click();
    }

    /// <summary>Opens the controls panel over the settings.</summary>
    public void ControlsButtonClick()
    {
        PopupPanels.Open(ControlsPannel, 0.88f, 0.3f);
        FrontEnd.Click();
    }

    /// <summary>Closes the controls panel, back to the settings.</summary>
    public void ControlsBackButton()
    {
        PopupPanels.Close(ControlsPannel, 0.3f, Ease.InBack);
        FrontEnd.Click();
    }

    /// <summary>Closes the settings panel.</summary>
    public void SettingBackButton()
    {
        HideBanner();
        PopupPanels.Close(SettingPanel, 0.5f, Ease.InBounce);
        FrontEnd.Click();
    }

    /// <summary>Opens the info panel.</summary>
    public void InfoButtonClick()
    {
        ShowMenuBanner();
        PopupPanels.Open(InfoPannel, 0.88f, 0.25f);
        FrontEnd.Click();
    }

    /// <summary>Closes the info panel.</summary>
    public void InfoPanelBackButton()
    {
        HideBanner();
        PopupPanels.Close(InfoPannel, 0.25f, Ease.InBack);
        FrontEnd.Click();
    }

    /// <summary>Opens the name panel, the field holding the name shown now.</summary>
    public void ChangeNameButtonClick()
    {
        ShowMenuBanner();
        var field = NameField;
        if (field != null && !field.isFocused) field.SetTextWithoutNotify(getname != null ? getname.text : "");
        if (nameNote != null) nameNote.text = "";
        var open = PopupPanels.Open(ChangeNamePannel, 0.86f, 0.25f, Ease.OutBounce);
        // Ready to type once the frame is up (a field at scale 0 cannot take the keyboard).
        open?.OnComplete(() => { if (field != null && field.gameObject.activeInHierarchy) field.ActivateInputField(); });
        FrontEnd.Click();
    }

    /// <summary>Closes the name panel without storing the name.</summary>
    public void nameBackButton()
    {
        HideBanner();
        FrontEnd.Click();
        PopupPanels.Close(ChangeNamePannel, 0.5f, Ease.InBounce);
    }

    /// <summary>Opens the leaderboard panel.</summary>
    public void LeaderBoardButtonClick()
    {
        ShowMenuBanner();
        PopupPanels.Open(LeaderBoardPannel, 1f, 0.5f, Ease.OutBounce);
    }

    /// <summary>Closes the leaderboard panel.</summary>
    public void LeaderBoardBackButton()
    {
        HideBanner();
        PopupPanels.Close(LeaderBoardPannel, 0.5f, Ease.InBounce);
    }

    /// <summary>Makes the leaderboard button usable (for a scene that enables it late).</summary>
    public void OnLeaderboardReadyToShow()
    {
        if (LeaderboardButton != null) LeaderboardButton.interactable = true;
        FrontEnd.Click();
    }

    /// <summary>Opens the free-coins panel.</summary>
    public void RewardedVideoActivePanelButton()
    {
        ShowMenuBanner();
        PopupPanels.Open(RewardedVideoPanel, 0.88f, 0.5f);
    }

    /// <summary>Closes the free-coins panel.</summary>
    public void RewardedVideoBackButton()
    {
        HideBanner();
        PopupPanels.Close(RewardedVideoPanel, 0.5f, Ease.InBounce);
    }

    /// <summary>Asks for a rewarded video; only a video watched to its end pays (<see cref="OnSuccessfullVideoWatch"/>).</summary>
    public void RewardedVideoScore()
    {
        FrontEnd.Ads?.ShowRewardedVideoMediation();
        ShowCoins();
    }

    /// <summary>A rewarded video finished on the menu: 50 coins, the label, and the panel closes.</summary>
    public void OnSuccessfullVideoWatch()
    {
        FrontEnd.Manager?.setScore(50);
        ShowCoins();
        RewardedVideoBackButton();
        Debug.Log("Close Rewarded video");
    }

    private void ShowCoins()
    {
        var gm = FrontEnd.Manager;
        if (gm != null && ScoreText != null) ScoreText.text = gm.getScore().ToString();
    }

    /// <summary>Opens the exit confirmation.</summary>
    public void ExitButtonClick()
    {
        FrontEnd.Ads?.ShowBigBanner(Gdata != null && Gdata.ExitPanelNativeAd);
        PopupPanels.Open(exitPanel, 1f, 0.5f, Ease.OutBounce);
        FrontEnd.Click();
    }

    /// <summary>Closes the exit confirmation; the large banner goes when the frame has shrunk.</summary>
    public void NoBtn() => PopupPanels.Close(exitPanel, 0.5f, Ease.InBounce, HideBanner);

    /// <summary>Quits; the record is saved by the quit itself.</summary>
    public void yesBtn() => Application.Quit();

    // ---- sound -------------------------------------------------------------------------------

    /// <summary>Flips the effects toggle and its icon; the effects channel is muted while it shows off.</summary>
    public void EffectsEnable()
    {
        effectStatus = !effectStatus;
        var sound = Singleton<SoundManager>.Instance;
        if (Live.Is(sound)) sound.EffectsMuted = !effectStatus;
        if (EffectButtonEnable == null && EffectButtonDisable == null) return;
        SetIcon(EffectsButton, effectStatus ? EffectButtonEnable : EffectButtonDisable);
        Debug.Log("Effects Status" + effectStatus);
    }

    /// <summary>Flips the music toggle and its icon; the music channel is muted while it shows off.</summary>
    public void MusicEnable()
    {
        musicStatus = !musicStatus;
        var sound = Singleton<SoundManager>.Instance;
        if (Live.Is(sound)) sound.MusicMuted = !musicStatus;
        if (MusicButtonEnable == null && MusicButtonDisable == null) return;
        SetIcon(MusicButton, musicStatus ? MusicButtonEnable : MusicButtonDisable);
        Debug.Log("Music Status" + musicStatus);
    }

    private static void SetIcon(Button button, Sprite icon)
    {
        if (button != null && button.image != null) button.image.sprite = icon;
    }

    /// <summary>The effects slider moved: its value becomes the effects loudness.</summary>
    public void OnSoundVolumeChange()
    {
        var sound = Singleton<SoundManager>.Instance;
        if (Live.Is(sound) && SoundSlider != null) sound.EffectsVolume = SoundSlider.value;
    }

    /// <summary>The music slider moved: its value becomes the music loudness.</summary>
    public void OnMusicVolumeChange()
    {
        var sound = Singleton<SoundManager>.Instance;
        if (Live.Is(sound) && MusicSlider != null) sound.MusicVolume = MusicSlider.value;
    }

    // ---- name --------------------------------------------------------------------------------

    /// <summary>The name field's edit ended: shows the text and keeps it in the record (saved).</summary>
    public void UpdatePlayerName(string playerName)
    {
        if (setname != null) setname.text = playerName;
        if (Gdata == null) return;
        Gdata.PlayerName = playerName;
        Gdata.SetPlayerName = true;
        var data = PersistentDataManager.instance;
        if (Live.Is(data)) data.SaveData();
    }

    /// <summary>Confirms the typed name: stored under "playerName" and the panel closes; an empty name is refused.</summary>
    public void GetName()
    {
        userName = setname != null ? setname.text : "";
        Time.timeScale = 1f;
        Debug.Log("STRING IS...." + Log.Outside(userName));
        // Blank names count as empty: a name of spaces would show nothing. A refused name leaves the
        // menu showing the stored one, so the label never disagrees with what is kept.
        if (string.IsNullOrWhiteSpace(userName))
        {
            Debug.Log("Empty String");
            // Say why nothing happened, and keep the field taking keys: the click on OK or the
            // Enter that got here ended its edit.
            if (nameNote != null) nameNote.text = EmptyNameNote;
            var field = NameField;
            if (field != null && field.gameObject.activeInHierarchy && field.IsInteractable()) field.ActivateInputField();
            return;
        }
        Debug.Log("not Empty");
        PlayerPrefs.SetString(PlayerNameKey, userName);
        if (getname != null) getname.text = userName;
        PopupPanels.Close(ChangeNamePannel, 0.5f, Ease.InBounce);
        // The large banner came with the panel; left up, it would cover the name just confirmed.
        FrontEnd.Ads?.HideBigBanner();
        FrontEnd.Click();
    }

    /// <summary>The field whose text <see cref="setname"/> shows, if any.</summary>
    private InputField NameField => setname != null ? setname.GetComponentInParent<InputField>() : null;

    /// <summary>The one-line note under the name field (a refused character, an empty name).</summary>
    public Text nameNote;

    /// <summary>The note shown when OK or Enter meets an empty name.</summary>
    public const string EmptyNameNote = "Type a name first";

    /// <summary>The name field refused a character its fonts cannot draw: say so, keep the name as it was.</summary>
    public void OnNameCharacterRefused(string character)
    {
        const string note = "That character cannot be shown in a name.";
        Debug.Log("Name: refused a character the fonts cannot draw (U+" + char.ConvertToUtf32(character, 0).ToString("X4") + ")");
        if (nameNote != null) nameNote.text = note;
    }

    /// <summary>The name field changed: an earlier note no longer applies.</summary>
    public void OnNameFieldChanged(string text)
    {
        if (nameNote != null) nameNote.text = "";
    }

    /// <summary>
    /// Bound to the name field's end of edit: keeps the text (<see cref="UpdatePlayerName"/>) and,
    /// when the edit ended with Enter, confirms it as the confirm button would.
    /// </summary>
    public void OnNameFieldEndEdit(string text)
    {
        UpdatePlayerName(text);
        var input = Runtime.Current.Input;
        if (input.GetKeyDown(KeyCode.Return) || input.typedText.Contains('\r') || input.typedText.Contains('\n')) GetName();
    }

    // ---- links -------------------------------------------------------------------------------

    /// <summary>Opens the more-games page.</summary>
    public void MoreGamesButtonClick() => Application.OpenURL(MoreAppAndriod);

    /// <summary>Opens the store page to rate the game.</summary>
    public void RateUsButtonClick() => Application.OpenURL(RateUsAndriod);

    /// <summary>Opens the privacy policy.</summary>
    public void PrivacyPolicyButtonClick()
    {
        Application.OpenURL(PrivacyPolicyLink);
        FrontEnd.Click();
    }
}
