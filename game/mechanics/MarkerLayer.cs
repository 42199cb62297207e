using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Shows the target markers only with the play HUD: not over a result or pause panel, and not in
/// hose mode, where the crew stands at the fire and a marker would cover the flames being aimed at.
/// The canvas is switched, never the object, so the markers' parent is always found by name.
/// </summary>
public sealed class MarkerLayer : Component
{
    public GameObject? hud;
    public GameObject[] hoseCams = System.Array.Empty<GameObject>();
    private Canvas? _canvas;

    public override void Awake() => _canvas = GetComponent<Canvas>();

    public override void LateUpdate()
    {
        if (_canvas == null) return;
        bool show = hud == null || hud.activeInHierarchy;
        foreach (var cam in hoseCams)
            if (cam != null && cam.activeInHierarchy) show = false;
        if (_canvas.enabled != show) _canvas.enabled = show;
    }
}
