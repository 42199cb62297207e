using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A push button: pressed and released over it by the pointer, or one of its <see cref="hotkeys"/>
/// going down while it is visible, interactable and frontmost, it calls <see cref="onClick"/>.
/// </summary>
public sealed class Button : Selectable
{
    public UIEvent onClick = new();
    /// <summary>Keys that click this button when it could be clicked by the pointer at its centre.</summary>
    public List<KeyCode> hotkeys = new();

    public Button() { onClick._owner = this; }

    private protected override void OnCopied()
    {
        onClick = onClick.CopyFor(this);
        hotkeys = new List<KeyCode>(hotkeys);
    }

    private protected override void OnPointerUp(Vector2 p, bool over)
    {
        if (over && IsInteractable()) Click();
    }

    /// <summary>The one click path of pointer, keys and scripts.</summary>
    internal void Click()
    {
        _flashUntil = gameObject._runtime.Time.unscaledTime + 0.1f;
        UI.NoteClick();
        onClick.Invoke();
    }
}

/// <summary>
/// A button that acts while held (on-screen pedals and steering): <see cref="IsHeld"/> from the
/// press until the release, and, with an <see cref="axis"/>, that axis set to <see cref="axisValue"/>
/// every frame meanwhile and cleared on release.
/// </summary>
public sealed class HoldButton : Selectable
{
    /// <summary>Axis fed while held ("Vertical", "Horizontal"); null = none.</summary>
    public string? axis;
    public float axisValue = 1f;
    public UIEvent onPointerDown = new();
    public UIEvent onPointerUp = new();

    public HoldButton() { onPointerDown._owner = this; onPointerUp._owner = this; }

    public bool IsHeld { get; private set; }

    private protected override void OnCopied()
    {
        onPointerDown = onPointerDown.CopyFor(this);
        onPointerUp = onPointerUp.CopyFor(this);
        IsHeld = false;
    }

    private protected override void OnPointerDown(Vector2 p)
    {
        IsHeld = true;
        Feed();
        onPointerDown.Invoke();
    }

    // Pedals stay pressed when the finger slides off; only letting go releases them.
    private protected override void OnPointerDrag(Vector2 p, bool over) { _pointerOver = true; Feed(); }
    private protected override void OnPointerUp(Vector2 p, bool over) => Release();
    private protected override void OnPointerCancel() => Release();

    private void Feed()
    {
        if (!string.IsNullOrEmpty(axis)) gameObject._runtime.Input.SetVirtualAxis(axis, axisValue);
    }

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (!string.IsNullOrEmpty(axis)) gameObject._runtime.Input.ClearVirtualAxis(axis);
        onPointerUp.Invoke();
    }
}
