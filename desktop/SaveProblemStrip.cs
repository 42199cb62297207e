using System.Numerics;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop;

/// <summary>
/// A thin strip that tells the player their progress is not being kept ("Progress cannot be saved:
/// REASON") for as long as the store's saves fail, on every screen. It takes no touches, so the
/// buttons under its edge keep working. The log gets a line when it shows and when it goes.
/// </summary>
public sealed class SaveProblemStrip : Component
{
    /// <summary>Above the game's screens and the cross-promotion panel, under a full-screen ad.</summary>
    public const int SortingOrder = 950;
    public const string ObjectName = "SaveProblemStrip";
    public const string Prefix = "Progress cannot be saved: ";
    /// <summary>Longer reasons are cut so the strip stays one line; the log has them whole.</summary>
    private const int MaxReason = 40;

    // Built by Install before the strip's first frame.
    private KeyValueStore _store = null!;
    private GameObject _strip = null!;
    private Text _text = null!;
    private string? _shown;

    /// <summary>The strip's text while it shows, else null.</summary>
    public string? ShownText => _strip != null && _strip.activeSelf ? _text.text : null;

    /// <summary>Adds the strip to <paramref name="rt"/>; it lives for the whole run.</summary>
    public static SaveProblemStrip Install(Runtime rt)
    {
        rt.MakeCurrent();
        var canvas = UI.Canvas("SaveProblemCanvas", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var strip = canvas.gameObject.AddComponent<SaveProblemStrip>();
        strip.Build(canvas, rt.Store);
        strip.Refresh(); // a store that could not be read shows from the first frame
        return strip;
    }

    private void Build(Canvas canvas, KeyValueStore store)
    {
        _store = store;
        // Along the very top edge between the corner badges (name, back button, large banner) and
        // the counters on the right; every screen's title and the level timer start below it
        // (the timer's label at 18 px from the top, the badges at 17).
        var r = ScreenLayout.SaveStrip;
        var back = UI.Panel(canvas, ObjectName, Anchor.Top, new Vector2(r.center.X - 640f, -r.center.Y), new Vector2(r.width, r.height),
            new Color(0.55f, 0.08f, 0.06f, 0.92f), 5f);
        back.raycastTarget = false;
        _text = UI.Text(back, "SaveProblemText", "", 12.5f, Color.white, Anchor.Stretch, new Vector2(0f, 0f), new Vector2(-16f, 0f),
            style: FontStyle.Bold);
        _text.wrap = false;
        _text.raycastTarget = false;
        _strip = back.gameObject;
        _strip.SetActive(false);
    }

    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var problem = _store?.SaveProblem;
        if (problem == _shown) return;
        _shown = problem;
        if (problem == null)
        {
            _strip.SetActive(false);
            Debug.Log("[store] Progress is saved again; the save warning is hidden");
            return;
        }
        var reason = problem.Length <= MaxReason ? problem : problem[..(MaxReason - 1)] + "…";
        _text.text = Prefix + reason;
        _strip.SetActive(true);
        Debug.LogWarning("[store] Shown to the player: " + Prefix + problem);
    }
}
