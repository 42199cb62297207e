using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The cross-promotion panel template: a root canvas whose first child is the panel, and the
/// panel's children in order: the campaign image, the close button (inactive), the download button,
/// the title text. It is built inactive and only copied.
/// </summary>
public static class CrossPromoTemplate
{
    /// <summary>Drawn above the game's screens, below the ads of the networks.</summary>
    public const int SortingOrder = 900;

    public static GameObject Build(Transform? parent = null)
    {
        var canvas = UI.Canvas("CrossPromoCanvas", SortingOrder, parent);
        var root = canvas.gameObject;
        root.SetActive(false);

        var panel = UI.FullScreen(canvas, "CrossPromoPanel", new Color(0.02f, 0.03f, 0.06f, 0.88f));

        // The template's own picture, shown until (or unless) the campaign image arrives.
        var picture = UI.Panel(panel, "CampaignImage", Anchor.Center, new Vector2(0f, 30f), new Vector2(720f, 380f), Color.Hex("#e8743b"), 18f)
            .Gradient(Color.Hex("#7a1f1f")).Outlined(new Color(1f, 1f, 1f, 0.85f), 3f);
        picture.raycastTarget = false;
        UI.Text(picture, "CampaignPoster", "NEW GAME\nComing to your phone", 46f, Color.white, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            style: FontStyle.Bold).Outlined(Color.Hex("#7a1f1f"), 3f).raycastTarget = false;

        // Esc closes it too once the button is there; until then the panel swallows the key.
        var close = UI.Button(panel, "CloseCrossPromo", "X", new Vector2(384f, 214f), new Vector2(64f, 64f), Color.Hex("#202531"), null,
            fontSize: 30f, hotkey: KeyCode.Escape);
        ((Image)close.targetGraphic).cornerRadius = 32f;
        ((Image)close.targetGraphic).Outlined(new Color(1f, 1f, 1f, 0.85f), 3f);
        close.Inactive();

        UI.Button(panel, "DownloadButton", "DOWNLOAD", new Vector2(0f, -232f), new Vector2(340f, 76f), Color.Hex("#2f9e44"), null,
            fontSize: 30f);

        UI.Text(panel, "CampaignTitle", "", 40f, Color.white, Anchor.Center, new Vector2(0f, 270f), new Vector2(700f, 60f), style: FontStyle.Bold)
            .Outlined(Color.Hex("#7a1f1f"), 2f);

        UI.Text(panel, "CrossPromoTag", "FROM THE MAKERS OF RESPONDER", 20f, new Color(1f, 1f, 1f, 0.75f), Anchor.Center,
            new Vector2(0f, 318f), new Vector2(700f, 30f), style: FontStyle.Bold);
        // Marked like the networks' demo ads: this is an advertisement too.
        var badge = UI.Panel(panel, "CrossPromoBadge", Anchor.Center, new Vector2(-300f, 214f), new Vector2(120f, 36f), Color.Hex("#ffd43b"), 8f);
        badge.raycastTarget = false;
        UI.Text(badge, "CrossPromoBadgeText", "DEMO AD", 20f, Color.Hex("#1c1f26"), Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            style: FontStyle.Bold).raycastTarget = false;
        return root;
    }
}
