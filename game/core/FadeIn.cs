#nullable disable
using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Fades one image in over 1 s and out again a second later, when its scene starts.</summary>
public sealed class FadeIn : Component
{
    /// <summary>The image that fades.</summary>
    public Image letsFade;

    public override void Start()
    {
        letsFade.canvasRenderer.SetAlpha(0f);
        fadecheck();
    }

    /// <summary>Starts the fade: in over 1 s (real time), then out after 1 s of game time.</summary>
    public void fadecheck()
    {
        Debug.Log("which one fade in");
        letsFade.CrossFadeAlpha(1f, 1f, true);
        StartCoroutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        Debug.Log("which one fade out");
        yield return new WaitForSeconds(1f);
        letsFade.CrossFadeAlpha(0f, 1f, true);
    }
}
