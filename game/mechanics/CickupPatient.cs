#nullable disable
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// A patient's pick-up point: when the paramedic arrives, the screen fades, the ambulance's rear
/// doors open, the patient is laid inside it, the doors close, and the level completes (level 6)
/// or the patient has to be driven to the hospital (levels 8 and up).
/// </summary>
public class CickupPatient : Component
{
    /// <summary>Local Euler angles of each rear door when open.</summary>
    public List<Vector3> DoorOpenPositions = new();
    /// <summary>Local Euler angles of each rear door when closed.</summary>
    public List<Vector3> DoorClosePositions = new();
    /// <summary>Rear doors: 0 and 1 of ambulance model 0, 2 of model 1.</summary>
    public List<GameObject> Door = new();
    public GameObject HospitalVan, HospitalVan2;
    public Transform patientPos, patientPos2;
    public GameObject patient;
    /// <summary>The walking paramedic.</summary>
    public GameObject Player;
    public Transform PlayerPos, PlayerPos2;
    /// <summary>Carries the fade component.</summary>
    public GameObject PlayerCanves;
    public Image letsFade;

    private static GamePlayHandler H => GamePlayHandler.instance;

    // A point serves its patient once. Without this, walking back to a point whose patient has
    // already been delivered (levels 9 and 10) would bring that patient back into the ambulance
    // and let one patient count as both deliveries.
    private bool _done;

    /// <summary>True once this point has taken its patient.</summary>
    public bool Done => _done;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || H.finishingCheck || _done) return;
        _done = true;
        letsFade.canvasRenderer.SetAlpha(0f);
        Debug.Log("Enter finishing line player");
        letsFade.gameObject.SetActive(true);
        SetFade(true);
        int truck = H.TruckNumber;
        if (truck == 3) { Turn(0, DoorOpenPositions); Turn(1, DoorOpenPositions); }
        else if (truck == 4) Turn(2, DoorOpenPositions);
        StartCoroutine(PickUp());
    }

    private void SetFade(bool on)
    {
        var fade = PlayerCanves?.GetComponent<FadeIn>();
        if (fade != null) fade.enabled = on;
    }

    private void Turn(int i, List<Vector3> angles)
    {
        if (i >= Door.Count || i >= angles.Count || Door[i] == null)
        {
            Debug.LogWarning("Pick-up point " + name + " has no rear door " + i);
            return;
        }
        Door[i].transform.DOLocalRotate(angles[i], 1.5f);
    }

    private IEnumerator PickUp()
    {
        yield return new WaitForSeconds(1f);
        setPositions();
        yield return new WaitForSeconds(0.5f);
        if (H.TruckNumber == 3) { Turn(0, DoorClosePositions); Turn(1, DoorClosePositions); }
        else Turn(2, DoorClosePositions);
        yield return new WaitForSeconds(2f);
        int level = GameManager.instance.LevelSelected;
        if (level <= 7)
        {
            letsFade.canvasRenderer.SetAlpha(0f);
            letsFade.CrossFadeAlpha(1f, 1f, true);
            yield return new WaitForSeconds(1f);
            // Back to clear at once: a zero-length cross-fade also ends the one still finishing
            // this frame, which would otherwise leave the screen black for the rest of the level.
            letsFade.CrossFadeAlpha(0f, 0f, true);
            if (level == 6) UIManager.Instance.OnLevelCompletePannelShow();
        }
        else
        {
            if (H.finishingCheck) yield break;
            H.finishingCheck = true;
            SetFade(false);
            letsFade.gameObject.SetActive(false);
        }
    }

    /// <summary>Lays the patient in the ambulance in use and puts the paramedic beside it.</summary>
    public void setPositions()
    {
        patient.SetActive(false);
        int truck = H.TruckNumber;
        Transform lie, stand;
        GameObject van;
        if (truck == 3) { lie = patientPos; van = HospitalVan; stand = PlayerPos; }
        else if (truck == 4) { lie = patientPos2; van = HospitalVan2; stand = PlayerPos2; }
        else return;
        patient.transform.SetPositionAndRotation(lie.position, lie.rotation);
        patient.transform.SetParent(van.transform, true);
        Player.SetActive(false);
        H.selectedPatient = patient;
        Player.transform.SetPositionAndRotation(stand.position, stand.rotation);
        ActivatInko();
    }

    /// <summary>Shows the loaded patient and the paramedic again.</summary>
    public void ActivatInko()
    {
        patient.SetActive(true);
        Player.SetActive(true);
    }
}
