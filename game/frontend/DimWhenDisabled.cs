using Responder.Engine;

namespace Responder.Game;

/// <summary>Fades a button's inner parts (its glyph) with the button while it is not interactable.</summary>
public sealed class DimWhenDisabled : Component
{
    public Selectable? target;
    public Graphic[] parts = Array.Empty<Graphic>();
    /// <summary>Alpha of the parts while disabled.</summary>
    public float disabledAlpha = 0.35f;
    private bool? _shownOn;

    public override void LateUpdate()
    {
        if (target == null) return;
        bool on = target.interactable;
        if (_shownOn == on) return;
        _shownOn = on;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] != null) parts[i].canvasRendererAlpha = on ? 1f : disabledAlpha;
    }
}
