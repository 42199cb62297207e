#nullable disable
using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The hospital's finish volume (levels 7 to 10): recognises the ambulance by its body collider
/// "Body", fades the screen and completes the level, or in levels 9 and 10 counts the delivered
/// patient and sets the level up for the next one.
/// </summary>
public class finishingBoundray : Component
{
    public Image letsFade;
    /// <summary>The drivable ambulances, models 0 and 1.</summary>
    public GameObject HospitalVan, HospitalVan2;
    /// <summary>Carries a canvas and the fade component.</summary>
    public GameObject PlayerCanves;
    /// <summary>Carries a canvas (the on-foot controls).</summary>
    public GameObject PersonCanves;
    /// <summary>The walking fire fighter.</summary>
    public GameObject FirePlayer;
    public GameObject CarCam;
    public GameObject PlayerCam;
    /// <summary>Where each ambulance model is put back after a delivery in level 9.</summary>
    public Transform HospitalVanPos, HospitalVan2Pos;
    public GameObject ExitFireCarButton;
    public GameObject ExitHospitalVanButton;
    /// <summary>Patients delivered through this volume.</summary>
    public int PaitentCounter;

    private static GamePlayHandler H => GamePlayHandler.instance;
    private static int Level => GameManager.instance.LevelSelected;

    public override void OnTriggerEnter(Collider other)
    {
        Debug.Log("Enter finishing line car " + other.name);
        if (other.name != "Body") return;
        int level = Level;
        if (level == 7)
        {
            Arrive(other);
            if (H.TruckNumber == 3) HospitalVan?.SetActive(false);
            else if (H.TruckNumber == 4) HospitalVan2?.SetActive(false);
            UIManager.Instance.OnLevelCompletePannelShow();
        }
        else if (level == 8 && H.finishingCheck)
        {
            Arrive(other);
            if (H.TruckNumber == 3) HospitalVan?.SetActive(true);
            else if (H.TruckNumber == 4) HospitalVan2?.SetActive(true);
            UIManager.Instance.OnLevelCompletePannelShow();
        }
        else if ((level == 9 || level == 10) && H.finishingCheck)
        {
            PaitentCounter++;
            Arrive(other);
            StartCoroutine(level == 9 ? lvl8wait() : lvl10wait());
            H.finishingCheck = false;
            H.selectedPatient?.SetActive(false);
            if (PaitentCounter == 2)
            {
                Debug.Log("Level Complete");
                UIManager.Instance.OnLevelCompletePannelShow();
            }
        }
    }

    private void Arrive(Collider other)
    {
        letsFade.canvasRenderer.SetAlpha(0f);
        Debug.Log(other.name + " finishing");
        letsFade.gameObject.SetActive(true);
        SetFade(true);
    }

    private void SetFade(bool on)
    {
        var fade = PlayerCanves?.GetComponent<FadeIn>();
        if (fade != null) fade.enabled = on;
    }

    /// <summary>Level 9: the ambulance goes back to its return point for the next patient.</summary>
    public IEnumerator lvl8wait()
    {
        letsFade.CrossFadeAlpha(1f, 1f, true);
        yield return new WaitForSeconds(1f);
        var (van, pos) = H.TruckNumber == 3 ? (HospitalVan, HospitalVanPos) : H.TruckNumber == 4 ? (HospitalVan2, HospitalVan2Pos) : (null, null);
        if (van != null && pos != null)
        {
            van.SetActive(false);
            van.transform.SetPositionAndRotation(pos.position, pos.rotation);
            van.SetActive(true);
        }
        letsFade.CrossFadeAlpha(0f, 1f, true);
        Time.timeScale = 1f;
        yield return new WaitForSeconds(1f);
        letsFade.canvasRenderer.SetAlpha(0f);
        letsFade.gameObject.SetActive(false);
        SetFade(false);
        if (PaitentCounter == 2)
        {
            Debug.Log("Level Complete");
            UIManager.Instance.OnLevelCompletePannelShow();
        }
    }

    /// <summary>Level 10: the ambulance is left behind and the player goes on on foot as the fire fighter.</summary>
    public IEnumerator lvl10wait()
    {
        letsFade.CrossFadeAlpha(1f, 1f, true);
        yield return new WaitForSeconds(1f);
        if (H.TruckNumber == 3) HospitalVan?.SetActive(false);
        else if (H.TruckNumber == 4) HospitalVan2?.SetActive(false);
        PanelTweens.SetCanvas(PlayerCanves, false);
        PanelTweens.SetCanvas(PersonCanves, true);
        // The player is on foot now; the panels and ads read these flags to bring the matching
        // controls back, and would otherwise restore the vehicle's over the walking ones.
        var platform = ChangePlatform.instance;
        if (platform != null)
        {
            platform.InCar = false;
            platform.IsPlayer = true;
        }
        CarCam?.SetActive(false);
        PlayerCam?.SetActive(true);
        int sel = GameManager.instance.TruckSelection;
        if (sel == 0 || sel == 1) H.PlayerDummyCar[sel].SetActive(true);
        FirePlayer?.SetActive(true);
        letsFade.gameObject.SetActive(false);
        SetFade(false);
        ExitHospitalVanButton?.SetActive(false);
        ExitFireCarButton?.SetActive(true);
    }

    /// <summary>Sets the time scale back to 1 (for scene bindings).</summary>
    public void startTime() => Time.timeScale = 1f;
}
