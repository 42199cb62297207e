#nullable disable
using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The gameplay scene's user interface: the objective, pause, level-complete, level-failed,
/// watch-video, rate-us, help and puzzle panels and the HUD; it decides what the end of a level
/// means (coins, progress, saving) and leaves the level for the next one, a restart or the menu.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The registered controller.</summary>
    public static UIManager Instance;

    public GameObject ObjectivePannel;
    public GameObject LevelCompletePannel;
    public GameObject LevelFailedPannel;
    public GameObject PausePannel;
    /// <summary>The HUD shown during play.</summary>
    public GameObject GameUI;
    /// <summary>A further overlay (with a canvas), hidden while a result or pause panel is up.</summary>
    public GameObject LocationCanves;
    public GameObject RateUsPanel;
    public GameObject PuzzlePanel;
    /// <summary>The help panel that slides in and out.</summary>
    public GameObject HelpPanel;
    /// <summary>The help button, not interactable while the help panel is out.</summary>
    public Button Helpbtn;
    public GameObject WatchVideoPannel;
    /// <summary>Link to the game's store page.</summary>
    public string RateUsAndriod = "";
    /// <summary>The object that carries the level timer.</summary>
    public GameObject TimerObject;
    /// <summary>Shows the coins credited on the level-complete panel.</summary>
    public Text Score;
    private int tempScore;
    /// <summary>A camera activated at level complete.</summary>
    public GameObject DummyCamera;
    /// <summary>Raised by the timer when the time is up.</summary>
    public UIEvent OnTimesUp = new();
    /// <summary>Raised by the level controller's closing camera.</summary>
    public UIEvent OnLevelComplete = new();
    /// <summary>Raised by the watch-video offer when the player declines.</summary>
    public UIEvent OnLevelFailedEvent = new();
    /// <summary>The shared record.</summary>
    public GameData Gdata;

    /// <summary>Local heights of the help panel: shown and put away.</summary>
    /// <summary>The help panel's local heights (its top edge above the screen's centre): out, under the objective strip, and away above the screen.</summary>
    public static readonly float HelpShownY = UISystem.ReferenceHeight * 0.5f - ScreenLayout.HelpPanel.y, HelpHiddenY = 600f;

    static UIManager() => Runtime.RegisterStaticReset(() => Instance = null);

    /// <summary>The reward credited at the last level complete.</summary>
    public int TempScore => tempScore;

    private static GameManager GM => GameManager.instance;
    private static GamePlayHandler Handler => GamePlayHandler.instance;
    private static MonetizationManager Ads => Live.Is(MonetizationManager.instance) ? MonetizationManager.instance : null;
    private static AudioClipsSource Clips => AudioClipsSource.Instance;

    public override void Awake() => InstanceSlot.Claim(ref Instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref Instance, this);

    public override void Start()
    {
        OnLevelComplete.AddListener(() => StartCoroutine(DelayedLevelComplete()));
        OnLevelFailedEvent.AddListener(() => _delayedFailed = StartCoroutine(DelayedLevelFailed()));
        OnTimesUp.AddListener(WatchVideoPanel);
    }

    public override void Update()
    {
        // The countdown goes on while the HUD that carries it is hidden and the level is in play.
        var timer = _timer ??= TimerObject != null ? TimerObject.GetComponent<TimerScript>() : null;
        if (timer != null && timer.Started && !timer.isActiveAndEnabled && Time.timeScale > 0f && !LevelCompletePannel.activeSelf)
            timer.Tick();
    }

    private TimerScript _timer;

    private IEnumerator DelayedLevelComplete()
    {
        Handler.DeactivateControlUI();
        yield return new WaitForSeconds(3f);
        OnLevelCompletePannelShow();
    }

    private Coroutine _delayedFailed;

    private IEnumerator DelayedLevelFailed()
    {
        yield return new WaitForSeconds(3f);
        OnLevelFailedPannelShow();
    }

    private Levels CurrentLevel => Handler.GameLevels[GM.LevelSelected - 1];

    private void ShowLocation(bool on) => PanelTweens.SetCanvas(LocationCanves, on);

    // ---- objective panel ---------------------------------------------------------------------

    /// <summary>Level music; the objective panel pops in and then types the objective.</summary>
    public void OnObjectivePannelShow()
    {
        LevelSound.LevelMusicThenDefault();
        ObjectivePannel.SetActive(true);
        PanelTweens.PopIn(PanelTweens.Frame(ObjectivePannel), 1f, 0.25f, true)
            .OnComplete(() => ObjectiveHandler.Instance.WriteText(CurrentLevel.Objective));
    }

    /// <summary>The objective panel's OK button: the panel closes.</summary>
    public void ObjectPannelOKBtnClick()
    {
        PanelTweens.Frame(ObjectivePannel).DOScale(0f, 0.25f).SetEase(Ease.InBack)
            .OnComplete(() => ObjectivePannel.SetActive(false));
        LevelSound.EnableSounds();
        LevelSound.Click();
    }

    // ---- pause -----------------------------------------------------------------------------

    /// <summary>The pause button: hides the overlay in use and the HUD, freezes the game, opens the pause panel.</summary>
    public void OnGamePausePannelShow()
    {
        ShowLocation(false);
        LevelSound.Click();
        var platform = ChangePlatform.instance;
        if (platform.InCar)
        {
            Debug.Log("Deactive  carui");
            PanelTweens.SetCanvas(Handler.CarControlUi, false);
        }
        else
        {
            if (platform.IsPlayer) Debug.Log("Deactive  Player");
            PanelTweens.SetCanvas(Handler.PlayerControlUi, false);
        }
        GameUI.SetActive(false);
        Time.timeScale = 0f;
        PausePannel.SetActive(true);
        PausePannel.GetComponent<PausePannelHandler>().BeginOpening();
        PanelTweens.PopIn(PanelTweens.Frame(PausePannel), 0.8f, 0.25f, true)
            .OnComplete(() => PausePannel.GetComponent<PausePannelHandler>().OnPausePannelOpen());
        LevelSound.Silence();
    }

    /// <summary>The resume button: unfreezes and closes the pause panel (which brings the controls back).</summary>
    public void OnGameResume()
    {
        var pause = PausePannel.GetComponent<PausePannelHandler>();
        if (!pause.IsOpen) { pause.ResumeWhenOpen(); return; }
        ShowLocation(true);
        LevelSound.FullVolume();
        LevelSound.Click();
        Time.timeScale = 1f;
        pause.OnPausePannelClose();
        Ads?.HideBigBanner();
    }

    // ---- level complete ---------------------------------------------------------------------

    /// <summary>Level complete: coins, progress, save, and the level-complete panel.</summary>
    public void OnLevelCompletePannelShow()
    {
        // The last step of a finish takes a few seconds (a fire burning out, the change of clothes,
        // the rescue); when the clock ran out meanwhile, the win stands and the time-up panels go,
        // rather than a completed level sitting on top of a failed one.
        if (WatchVideoPannel.activeSelf || LevelFailedPannel.activeSelf)
        {
            Debug.Log("Level completed after the time ran out: the time-up panels close");
            if (_delayedFailed != null) StopCoroutine(_delayedFailed);
            WatchVideoPannel.SetActive(false);
            LevelFailedPannel.SetActive(false);
        }
        if (PausePannel.activeSelf)
        {
            // A finish on real time (the rescue) can land while the game is paused: the pause panel
            // goes, and so do its chains, whose last step would unfreeze the game under the result.
            PausePannel.GetComponent<PausePannelHandler>()?.StopChains();
            PausePannel.SetActive(false);
        }
        ShowLocation(false);
        LevelSound.Silence();
        LevelSound.StopEffect();
        GameUI.SetActive(false);
        DummyCamera.SetActive(true);

        int level = GM.LevelSelected;
        tempScore = level <= 5 ? 250 : 500;
        Score.text = tempScore.ToString();
        if (level <= 5) Debug.Log(tempScore + " Temp score");
        GM.setScore(tempScore);
        Handler.DeactivateControlUI();
        LevelSound.Effect(Clips?.LevelSuccessClip);
        var players = Handler.Player;
        if (players != null && GM.PlayerID >= 0 && GM.PlayerID < players.Length && players[GM.PlayerID] != null)
            Destroy(players[GM.PlayerID]);

        LevelCompletePannel.SetActive(true);
        Time.timeScale = 0f;
        PanelTweens.PopIn(PanelTweens.Frame(LevelCompletePannel), 0.8f, 0.25f, true).OnComplete(() =>
        {
            LevelSound.Effect(Clips?.LevelSuccessClip);
            LevelCompletePannel.GetComponent<LevelCompleteHandler>().OnLevelCompletePannelOpen();
        });
        if (level <= 10) winLevel(level - 1);
    }

    /// <summary>Records level <paramref name="l"/> + 1 as completed (not for a replay or a level opened through a video).</summary>
    public void winLevel(int l)
    {
        Debug.Log(Gdata.LevelCompleted + " function enter");
        if (Gdata.LevelCompleted > l || GM.WatchVideoClick) return;
        Debug.Log("Loop enter");
        PlayerPrefs.SetInt("LevelReached", l);
        Gdata.LevelCompleted = l + 1;
        PersistentDataManager.instance.SaveData();
        GM.TempLevelSelected++;
    }

    // ---- level failed and the watch-video offer ------------------------------------------------

    /// <summary>The level-failed panel.</summary>
    public void OnLevelFailedPannelShow()
    {
        ShowLocation(false);
        LevelSound.Silence();
        LevelSound.StopEffect();
        GameUI.SetActive(false);
        Handler.DeactivateControlUI();
        LevelSound.Effect(Clips?.LevelFailedClip);
        LevelFailedPannel.SetActive(true);
        // Shown again over itself (after a declined offer) the frame pops in afresh, so its
        // buttons follow and the game freezes again like under every result panel.
        var frame = PanelTweens.Frame(LevelFailedPannel);
        frame.localScale = System.Numerics.Vector3.Zero;
        PanelTweens.PopIn(frame, 0.8f, 0.25f, false)
            .OnComplete(() => Debug.Log("LEVEL Failed"));
        Gdata.PlayingGamePlayFirstTime = false;
    }

    /// <summary>Opens the watch-video offer (listener of <see cref="OnTimesUp"/>).</summary>
    public void WatchVideoPanel()
    {
        LevelSound.Silence();
        Debug.Log("Rewarded [anel Active");
        WatchVideoPannel.SetActive(true);
        PanelTweens.PopIn(PanelTweens.Frame(WatchVideoPannel), 0.8f, 0.2f, true)
            .OnComplete(() => WatchVideoPannel.GetComponent<WatchVideos>().OpenPanel());
    }

    /// <summary>Same as <see cref="WatchVideoPanel"/>.</summary>
    public void TimesUp() => WatchVideoPanel();

    /// <summary>The offer's watch button: asks for a rewarded video.</summary>
    public void WatchVideoAd()
    {
        // Once declined the level fails at the end of the closing chain; a video then would hand
        // out time that the failure takes back.
        if (WatchVideoPannel.GetComponent<WatchVideos>().Declined) return;
        Ads?.ShowRewardedVideoMediation();
    }

    /// <summary>The offer's decline button.</summary>
    public void nothanks() => WatchVideoPannel.GetComponent<WatchVideos>().ClosePanel();

    /// <summary>The in-level reward for a watched video.</summary>
    public void OnSuccessfullVideoWatch()
    {
        Debug.Log("Watch Video Successfully");
        GrantVideoReward();
    }

    /// <summary>
    /// 50 more seconds: the timer counts on, time runs again, the offer closes and the HUD and the
    /// overlay in use come back. The ad mediation's reward for this scene.
    /// </summary>
    public void GrantVideoReward()
    {
        if (LevelCompletePannel.activeSelf)
        {
            // The level was won while the video played: more time would only unfreeze the panel.
            Debug.Log("Rewarded video finished after the level was completed: no time added");
            return;
        }
        var timer = TimerObject.GetComponent<TimerScript>();
        timer.timeLeft = 50f;
        timer.clock = false;
        Time.timeScale = 1f;
        // The failed panel silenced the level and hid the location label; play goes on, so both come back.
        LevelSound.FullVolume();
        ShowLocation(true);
        PanelTweens.Frame(WatchVideoPannel).DOScale(0f, 0.01f).SetUpdate(true).OnComplete(() =>
        {
            GameUI.SetActive(true);
            var platform = ChangePlatform.instance;
            PanelTweens.SetCanvas(platform != null && platform.IsPlayer ? Handler.PlayerControlUi : Handler.CarControlUi, true);
            LevelFailedPannel.SetActive(false);
            WatchVideoPannel.SetActive(false);
        });
    }

    // ---- leaving the level ---------------------------------------------------------------------

    /// <summary>Back to the main menu.</summary>
    public void OnMainMenuButtonClick()
    {
        var clips = Clips;
        LevelSound.StopMusic(clips?.GamePlayClip);
        LevelSound.StopMusic(clips?.FireTruckSiren);
        LevelSound.StopMusic(clips?.water);
        LevelSound.StopEffect();
        LevelSound.Click();
        LevelSound.FullVolume();
        GM.ChangeScene("MainMenu");
        Time.timeScale = 1f;
    }

    /// <summary>Restarts the level at once.</summary>
    public void OnRestartLevel()
    {
        LevelSound.StopEffect();
        LevelSound.FullVolume();
        Time.timeScale = 1f;
        GM.ChangeScene("GamePlay");
    }

    /// <summary>The next level through the loading screen, with the vehicle already chosen; the main menu after level 10.</summary>
    public void OnNextLevel()
    {
        LevelSound.Music(Clips?.GamePlayClip);
        LevelSound.FullVolume();
        Time.timeScale = 1f;
        LevelSound.Click();
        if (GM.LevelSelected == 10) GM.ChangeScene("MainMenu");
        else
        {
            GM.LevelSelected++;
            GM.ChangeScene("Loading");
        }
        AudioListener.pause = false;
        LevelSound.EnableSounds();
    }

    // ---- rate-us, help, puzzle -----------------------------------------------------------------

    /// <summary>Opens the rate-us panel.</summary>
    public void OnshowRateUsPanel()
    {
        RateUsPanel.SetActive(true);
        PanelTweens.PopIn(PanelTweens.Frame(RateUsPanel), 1f, 0.2f, true);
    }

    /// <summary>Closes the rate-us panel.</summary>
    public void OnCloseRateUsPanel()
    {
        PanelTweens.PopOut(PanelTweens.Frame(RateUsPanel), 0.2f, Ease.InBounce)
            .OnComplete(() => RateUsPanel.SetActive(false));
    }

    /// <summary>Opens the store page.</summary>
    public void RateUsButtonClick()
    {
        Application.OpenURL(RateUsAndriod);
        LevelSound.Click();
    }

    /// <summary>Slides the help panel in for 10 s.</summary>
    public void Help() => _help = StartCoroutine(HelpRoutine());

    // The help routine while the panel is coming or out, so its close button can cut it short.
    private Coroutine _help;

    private IEnumerator HelpRoutine()
    {
        yield return new WaitForSeconds(0.1f);
        HelpPanel.transform.DOLocalMoveY(HelpShownY, 0.5f);
        Helpbtn.interactable = false;
        yield return new WaitForSeconds(10f);
        _help = null;
        HideHelpPanel();
    }

    /// <summary>Slides the help panel away before its 10 s are up (its close button, or H while it is out).</summary>
    public void CloseHelp()
    {
        if (_help == null) return;
        StopCoroutine(_help);
        _help = null;
        HelpPanel.transform.DOKill();
        HideHelpPanel();
    }

    private void HideHelpPanel() =>
        HelpPanel.transform.DOLocalMoveY(HelpHiddenY, 0.5f).OnComplete(() => Helpbtn.interactable = true);

    /// <summary>Opens the puzzle panel.</summary>
    public void OnPuzzlePanelShow() => PuzzlePanel.SetActive(true);
}
