namespace Responder.Engine;

/// <summary>
/// Root of a UI tree drawn over the 3D view. Its rect is the whole 1280×720 reference screen.
/// A disabled canvas draws nothing and gets no events. Canvases with a higher
/// <see cref="sortingOrder"/> are drawn in front. A canvas inside another canvas's tree is laid out
/// like a panel of that tree; disabling it hides its part of the tree.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher is drawn later, in front, and is hit first.</summary>
    public int sortingOrder;

    internal long _order;

    public override void Awake() => gameObject._runtime.UI.Register(this);
    public override void OnDestroy() => gameObject._runtime.UI.Unregister(this);
}

/// <summary>
/// Fades and locks a whole subtree: <see cref="alpha"/> multiplies every graphic below,
/// <see cref="interactable"/> false makes every selectable below non-interactable, and
/// <see cref="blocksRaycasts"/> false lets the pointer pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
