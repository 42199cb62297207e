using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Offers that pay for a rewarded video. A player who ran the game without ads can never watch
/// one, so such an offer is shown switched off with a short note instead of a button that does nothing.
/// </summary>
public static class VideoOffers
{
    /// <summary>The note an offer that cannot play carries.</summary>
    public const string OffNote = "Videos are off";

    /// <summary>Whether this run has no ads at all (so no video can ever play).</summary>
    public static bool Off => GameBoot.Options.NoAds;

    /// <summary>Makes <paramref name="button"/> unpressable when videos are off; returns whether it did.</summary>
    public static bool SwitchOff(Button button)
    {
        if (!Off || button == null) return false;
        button.interactable = false;
        // The label and icon fade with the button, so it reads as switched off.
        var dim = button.gameObject.GetComponent<DimWhenDisabled>() ?? button.gameObject.AddComponent<DimWhenDisabled>();
        dim.target = button;
        dim.parts = button.GetComponentsInChildren<Graphic>().Where(g => g != button.image).ToArray();
        return true;
    }
}
