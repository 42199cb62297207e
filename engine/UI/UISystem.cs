namespace Responder.Engine;

/// <summary>The UI: canvases and widgets laid out in a 1280×720 reference space, and their events.</summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    private readonly Runtime _rt;
    internal UISystem(Runtime rt) { _rt = rt; }

    /// <summary>Pointer, key and typing events for the widgets, once per frame before Update.</summary>
    internal void ProcessEvents() { }
}
