#nullable disable
using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Level 1: the volume at the lockers where the casual character changes into the fire fighter's outfit.</summary>
public class ChangingClothes : Component
{
    /// <summary>Full-screen image used for fading.</summary>
    public Image letsFade;
    /// <summary>Carries the fade component.</summary>
    public GameObject playerCanves;
    public GameObject changClothesbutton;
    public GameObject FireFighterPlayer;
    public GameObject CasualPlayer;
    /// <summary>0 until the change has been made, then 1.</summary>
    public int count;

    private static int Level => GameManager.instance.LevelSelected;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && count == 0 && Level == 1) changClothesbutton?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (count == 1 || (other.CompareTag("Player") && Level == 1 && count == 0)) changClothesbutton?.SetActive(false);
    }

    /// <summary>Bound to the change button.</summary>
    public void ChangeCharacter() => StartCoroutine(Change());

    private IEnumerator Change()
    {
        letsFade.gameObject.SetActive(true);
        var fade = playerCanves.GetComponent<FadeIn>();
        if (fade != null) fade.enabled = true;
        yield return new WaitForSeconds(1f);

        changClothesbutton.SetActive(false);
        count = 1;
        var c = CasualPlayer.transform;
        FireFighterPlayer.transform.SetPositionAndRotation(c.position, c.rotation);
        FireFighterPlayer.SetActive(true);
        CasualPlayer.SetActive(false);
        yield return new WaitForSeconds(3f);

        letsFade.canvasRenderer.SetAlpha(0f);
        letsFade.CrossFadeAlpha(1f, 1.5f, true);
        yield return new WaitForSeconds(1f);

        UIManager.Instance.OnLevelCompletePannelShow();
    }
}
