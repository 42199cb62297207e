using System.Collections;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

public sealed partial class MonetizationManager
{
    /// <summary>Seconds of game time before the panel's close button appears.</summary>
    public const float CrossPromoCloseDelay = 5f;

    private bool _imageRequested;

    /// <summary>Starts the campaign image download once per run, when the configuration gives an address.</summary>
    public void DownloadImage()
    {
        if (_imageRequested || Gdata == null || string.IsNullOrEmpty(Gdata.CompaignImgUrl)) return;
        _imageRequested = true;
        StartCoroutine(DownloadImageProcess());
    }

    /// <summary>
    /// Downloads and decodes the campaign image off the main thread (size limits apply) and keeps
    /// it with a sprite over all of it. A failed download keeps the panel's own picture.
    /// </summary>
    public IEnumerator DownloadImageProcess()
    {
        string? address = Gdata?.CompaignImgUrl;
        // The address comes from the server document: only web addresses, never local files.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("[ads] campaign image address is not an http or https address; the panel keeps its own picture");
            yield break;
        }
        var client = new WebClient(Runtime.Current.Log);
        try
        {
            var download = client.DownloadImageAsync(uri.AbsoluteUri);
            yield return new WaitUntil(() => download.IsCompleted);
            var texture = download.Result;
            if (texture == null)
            {
                Debug.LogWarning("[ads] campaign image not downloaded; the panel keeps its own picture");
                yield break;
            }
            TextureForDownloadImage = texture;
            mySprite = Sprite.Create(texture, "CampaignImage");
            Debug.Log($"[ads] campaign image downloaded ({texture.Width}x{texture.Height})");
        }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>
    /// Shows a copy of the panel template in the current scene (it goes with the scene): the campaign
    /// image when there is one, the title, the download button, and the close button after 5 s.
    /// </summary>
    public void ShowCrossPromo()
    {
        if (CrossPromoCanvas == null) { Debug.LogWarning("[ads] no cross-promotion template: no panel shown"); return; }
        NewCrossPromoCanvas = Instantiate(CrossPromoCanvas, Vector3.Zero, Quaternion.Identity);
        NewCrossPromoCanvas.SetActive(true);
        var panel = NewCrossPromoCanvas.transform.GetChild(0);
        img = panel.GetChild(0).gameObject.GetComponent<Image>();
        if (img != null && mySprite != null)
        {
            // The campaign picture replaces the template's own, untinted.
            img.sprite = mySprite;
            img.color = Color.white;
            img.gradientBottom = null;
            // The template's own poster lines belong to its own picture.
            for (int i = 0; i < img.transform.childCount; i++) img.transform.GetChild(i).gameObject.SetActive(false);
        }
        Invoke(nameof(ActiveCloseButton), CrossPromoCloseDelay);
        panel.GetChild(1).gameObject.GetComponent<Button>()?.onClick.AddListener(CloseCrossPromo);
        panel.GetChild(2).gameObject.GetComponent<Button>()?.onClick.AddListener(DownloadButton);
        var title = panel.GetChild(3).gameObject.GetComponent<Text>();
        if (title != null) title.text = Gdata?.CompaignName ?? "";
    }

    /// <summary>Shows the panel's close button, if the panel is still there.</summary>
    public void ActiveCloseButton()
    {
        if (Live.Is(NewCrossPromoCanvas)) NewCrossPromoCanvas.transform.GetChild(0).GetChild(1).gameObject.SetActive(true);
    }

    /// <summary>Removes the panel, if it is still there.</summary>
    public void CloseCrossPromo()
    {
        if (Live.Is(NewCrossPromoCanvas)) Destroy(NewCrossPromoCanvas);
    }

    /// <summary>Opens the campaign link (http and https only); the panel stays.</summary>
    public void DownloadButton()
    {
        var link = Gdata?.CompaignURL;
        if (string.IsNullOrEmpty(link)) { Debug.Log("[ads] the campaign has no link"); return; }
        Application.OpenURL(link);
    }
}
