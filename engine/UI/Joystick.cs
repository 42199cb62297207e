using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// An on-screen stick, drawn as its image (round with <see cref="Image.cornerRadius"/>) with a
/// <see cref="handle"/> knob. While the pointer that pressed it is held, the offset from its centre
/// divided by <see cref="radius"/> (clamped to length 1, Y up) feeds the axes every frame; letting
/// go clears them and recentres the knob.
/// </summary>
public sealed class Joystick : Image, IPointerTarget
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>Full deflection distance in reference px before scale; 0 = half the rect's width.</summary>
    public float radius;
    /// <summary>The knob, moved to show the deflection.</summary>
    public RectTransform? handle;
    public bool interactable = true;

    /// <summary>Current deflection, each component -1..1, Y up.</summary>
    public Vector2 Value { get; private set; }
    public bool IsHeld { get; private set; }

    private float Reach => radius > 0f ? radius : (_scale > 0f ? _rect.width / _scale * 0.5f : 0f);

    public override void OnDisable() => Release();

    internal override void ResetEngineStateForCopy()
    {
        IsHeld = false;
        Value = Vector2.Zero;
    }

    bool IPointerTarget.AcceptsPointer => interactable && _enabled && !_destroyed && gameObject.activeInHierarchy;
    int IPointerTarget.LayoutPass => _pass;
    void IPointerTarget.PointerDown(Vector2 p) { IsHeld = true; Track(p); }
    void IPointerTarget.PointerDrag(Vector2 p, bool over) => Track(p);
    void IPointerTarget.PointerUp(Vector2 p, bool over) => Release();
    void IPointerTarget.PointerCancel() => Release();

    private void Track(Vector2 p)
    {
        float reach = Reach * _scale;
        var c = _rect.center;
        var v = reach > 0f ? new Vector2(p.X - c.X, c.Y - p.Y) / reach : Vector2.Zero;
        float len = v.Length();
        if (len > 1f) v /= len;
        Value = v;
        var input = gameObject._runtime.Input;
        input.SetVirtualAxis(horizontalAxis, v.X);
        input.SetVirtualAxis(verticalAxis, v.Y);
        SyncVisuals();
    }

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Value = Vector2.Zero;
        var input = gameObject._runtime.Input;
        input.ClearVirtualAxis(horizontalAxis);
        input.ClearVirtualAxis(verticalAxis);
        SyncVisuals();
    }

    internal void SyncVisuals()
    {
        if (handle == null) return;
        var target = new Vector3(Value.X * Reach, Value.Y * Reach, handle.transform.localPosition.Z);
        if (handle.transform.localPosition != target) handle.transform.localPosition = target;
    }
}
