#nullable disable
using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The level controller of the gameplay scene: sets the selected level up (props, opening
/// cut-scene, the on-foot character and the chosen parked vehicle), hands control to the player,
/// counts the fires put out, and hides or shows the two control overlays for the in-level UI.
/// </summary>
public sealed class GamePlayHandler : Component
{
    /// <summary>The live controller (the newest one always registers).</summary>
    public static GamePlayHandler instance;

    /// <summary>One record per level, level 1 first.</summary>
    public Levels[] GameLevels = System.Array.Empty<Levels>();
    /// <summary>The on-foot characters by character index (matching <see cref="Levels.PlayerPos"/>).</summary>
    public GameObject[] Player = System.Array.Empty<GameObject>();
    /// <summary>The parked vehicles: 0 and 1 fire trucks, 2 and 3 ambulances.</summary>
    public GameObject[] PlayerDummyCar = System.Array.Empty<GameObject>();
    /// <summary>0 until placement; 1 or 2 for fire truck model 0 or 1; 3 or 4 for ambulance model 0 or 1.</summary>
    public int TruckNumber;
    /// <summary>The on-foot control overlay (tag "PlayerUI").</summary>
    public GameObject PlayerControlUi;
    /// <summary>The vehicle control overlay (tag "CarUI").</summary>
    public GameObject CarControlUi;
    /// <summary>Road cones, shown in levels 6 and 7.</summary>
    public GameObject Roadcons;
    /// <summary>Cut-scene cameras: entry level − 1 opens that level; entry 10 is level 2's extra shot; entry 11 the rescue.</summary>
    public GameObject[] CutCams = System.Array.Empty<GameObject>();
    /// <summary>The on-foot camera.</summary>
    public GameObject PlayerCam;
    private float cinematicLength;
    /// <summary>Full-screen fade image.</summary>
    public GameObject letsFade;
    /// <summary>The timer display, activated when play begins.</summary>
    public GameObject Timer;
    /// <summary>The safe-place marker (with a particle effect).</summary>
    public GameObject Marker;
    /// <summary>Level 9's second target.</summary>
    public GameObject Boxlevel9Marker;
    /// <summary>A patient is aboard and must be delivered.</summary>
    public bool finishingCheck;
    /// <summary>The patient aboard.</summary>
    public GameObject selectedPatient;
    /// <summary>Whether <see cref="ActivateControlUI"/> may show the on-foot overlay again.</summary>
    public bool tempcon = true;
    /// <summary>The shared record.</summary>
    public GameData Gdata;
    private int FireCounter;

    static GamePlayHandler() => Runtime.RegisterStaticReset(() => instance = null);

    /// <summary>Length of the opening cut-scene now set (0 before it starts).</summary>
    public float CinematicLength => cinematicLength;
    /// <summary>Fires reported put out so far.</summary>
    public int FiresPutOut => FireCounter;

    private static int LevelSelected => GameManager.instance.LevelSelected;
    private Levels Level => GameLevels[LevelSelected - 1];

    public override void Awake() => instance = this;

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    public override void Start()
    {
        var ui = UIManager.Instance;
        ui.OnObjectivePannelShow();
        CopyObjective();
        Level.LevelsProps?.SetActive(true);
        if (LevelSelected == 6 || LevelSelected == 7) Roadcons?.SetActive(true);
        StartCoroutine(OpeningCutScene());
        TruckNumber = 0;
        GameManager.instance.FromGamePlay = true;
        var ads = MonetizationManager.instance;
        if (Live.Is(ads))
        {
            ads.HideBigBanner();
            ads.DestroyBanner();
            ads.ShowBanner(Gdata.GamePlayBanner);
        }
    }

    /// <summary>Opening cut-scene length per level (0 for levels without one).</summary>
    public static float CutSceneLength(int level) => level switch
    {
        1 => 7.6f,
        2 or 3 => 7f,
        4 => 8.2f,
        5 => 13f,
        6 => 10.8f,
        7 => 6.6f,
        8 => 8.3f,
        9 or 10 => 10f,
        11 => 8.3f,
        _ => 0f,
    };

    private IEnumerator OpeningCutScene()
    {
        int level = LevelSelected;
        cinematicLength = CutSceneLength(level);
        var cam = level - 1 >= 0 && level - 1 < CutCams.Length ? CutCams[level - 1] : null;
        cam?.SetActive(true);
        yield return new WaitForSeconds(cinematicLength);

        UIManager.Instance.ObjectivePannel.SetActive(false);
        if (level == 2)
        {
            letsFade.SetActive(true);
            var fade = PlayerControlUi.GetComponent<FadeIn>();
            if (fade != null) fade.enabled = true;
            // The on-foot overlay is not up yet, so its fade cannot run; fade the image the same way
            // here: in over 1 s, then out over 1 s, the last second of the shot in clear view.
            var image = fade == null || !fade.isActiveAndEnabled ? letsFade.GetComponent<Graphic>() : null;
            if (image != null)
            {
                image.canvasRendererAlpha = 0f;
                image.CrossFadeAlpha(1f, 1f, true);
            }
            CutCams[10].SetActive(true);
            yield return new WaitForSeconds(1f);
            image?.CrossFadeAlpha(0f, 1f, true);
            yield return new WaitForSeconds(2f);
            CutCams[10].SetActive(false);
            letsFade.SetActive(false);
            if (fade != null) fade.enabled = false;
        }
        cam?.SetActive(false);
        CopyObjective();
        UIManager.Instance.GameUI.SetActive(true);
        PlaceCharacter();
        PlaceVehicle();
        PlayerControlUi.SetActive(true);
        Timer.SetActive(true);
        ActiveBoxScript();
    }

    private static void CopyObjective()
    {
        var obj = ObjectiveHandler.Instance;
        if (obj == null) return;
        obj.ObjDesText.text = obj._text.text;
    }

    private void PlaceCharacter()
    {
        var starts = Level.PlayerPos;
        for (int i = 0; i < starts.Length; i++)
        {
            var p = starts[i];
            if (p == null) continue;
            GameManager.instance.PlayerID = i;
            var who = Player[i].transform;
            who.position = p.position;
            who.rotation = p.rotation;
            Player[i].SetActive(true);
            PlayerCam.SetActive(true);
        }
    }

    /// <summary>Which parked vehicle (index into <see cref="PlayerDummyCar"/>) and <see cref="TruckNumber"/> a level and choice give; k = −1 for none.</summary>
    public static (int k, int truckNumber) VehicleFor(int level, int truckSelection, int hospitalTruckSelection)
    {
        int choice = level <= 5 ? truckSelection : hospitalTruckSelection;
        if (choice != 0 && choice != 1) return (-1, 0);
        int k = (level <= 5 ? 0 : 2) + choice;
        return (k, k + 1);
    }

    private void PlaceVehicle()
    {
        var parks = Level.PlayerCarPos;
        var gm = GameManager.instance;
        var (k, number) = VehicleFor(LevelSelected, gm.TruckSelection, gm.HospitalTruckSelection);
        for (int i = 0; i < parks.Length; i++)
        {
            if (parks[i] == null || k < 0) continue;
            var car = PlayerDummyCar[k].transform;
            car.position = parks[k].position;
            car.rotation = parks[k].rotation;
            PlayerDummyCar[k].SetActive(true);
            TruckNumber = number;
        }
    }

    /// <summary>Counts one fire put out; the last one ends the level's fire work.</summary>
    public void checkLevelFinish()
    {
        Debug.Log(FireCounter + "Number of fire ");
        FireCounter++;
        if (FireCounter != Level.Fires.Length) return;
        Debug.Log("level complete");
        if (LevelSelected == 5) oneTimeDoorOpen.instance.OpenDoors();
        else UIManager.Instance.OnLevelCompletePannelShow();
    }

    /// <summary>Hides both control overlays; remembers when the on-foot one was showing.</summary>
    public void DeactivateControlUI()
    {
        if (CarControlUi.CompareTag("CarUI") && PanelTweens.CanvasShowing(CarControlUi))
            PanelTweens.SetCanvas(CarControlUi, false);
        if (PlayerControlUi.CompareTag("PlayerUI") && PanelTweens.CanvasShowing(PlayerControlUi))
        {
            tempcon = false;
            PanelTweens.SetCanvas(PlayerControlUi, false);
        }
    }

    /// <summary>Shows the overlays again (the on-foot one only if <see cref="DeactivateControlUI"/> did not hide it).</summary>
    public void ActivateControlUI()
    {
        if (PlayerControlUi.CompareTag("PlayerUI") && tempcon) PanelTweens.SetCanvas(PlayerControlUi, true);
        if (CarControlUi.CompareTag("CarUI"))
        {
            CarControlUi.SetActive(true);
            PanelTweens.SetCanvas(CarControlUi, true);
        }
    }

    /// <summary>Switches on the direction indicators of the level's targets.</summary>
    public void ActiveBoxScript()
    {
        var box = Level.Box;
        if (box == null) return;
        var dir = box.GetComponent<EnemyDirection>();
        if (dir != null) dir.enabled = true;
        if (LevelSelected == 9 && Boxlevel9Marker != null)
        {
            var second = Boxlevel9Marker.GetComponent<EnemyDirection>();
            if (second != null) second.enabled = true;
        }
    }

    /// <summary>Plays the level's closing camera, after which the level completes; without one it completes at once.</summary>
    public void activeEndCam()
    {
        var end = Level.EndCam;
        if (end != null)
        {
            Debug.Log("End Cam wala");
            end.SetActive(true);
            UIManager.Instance.OnLevelComplete.Invoke();
        }
        else
        {
            DeactivateControlUI();
            UIManager.Instance.OnLevelCompletePannelShow();
        }
    }

    /// <summary>Shows the safe-place marker at the level's safe place.</summary>
    public void ActiveSafePlace()
    {
        var place = Level.SafePlace;
        if (place == null) return;
        Marker.transform.position = place.position;
        Marker.transform.rotation = place.rotation;
        Marker.SetActive(true);
        Marker.GetComponentInChildren<ParticleSystem>(true)?.Play();
    }
}
