using System.Numerics;

namespace Responder.Engine;

/// <summary>What the pointer can press: selectables and the on-screen joystick.</summary>
internal interface IPointerTarget
{
    /// <summary>Interactable now; a target that is not still swallows the hit.</summary>
    bool AcceptsPointer { get; }
    /// <summary>The layout pass that last found it visible.</summary>
    int LayoutPass { get; }
    void PointerDown(Vector2 p);
    /// <summary>Each frame while the pointer that pressed it is held; <paramref name="over"/> = the pointer is over it now.</summary>
    void PointerDrag(Vector2 p, bool over);
    void PointerUp(Vector2 p, bool over);
    /// <summary>The press ended without a release (the widget was hidden or disabled).</summary>
    void PointerCancel();
}

/// <summary>
/// Base of the interactive widgets. Holds the interactable flag, the pointer state for drawing and
/// the colour tints: the host multiplies the <see cref="targetGraphic"/>'s colour by <see cref="CurrentTint"/>
/// (already folded into <see cref="Graphic.DrawColor"/>).
/// </summary>
public abstract class Selectable : Component, IPointerTarget
{
    public bool interactable = true;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The far end of the pulse that marks the widget chosen by keyboard or gamepad.</summary>
    public Color selectedColor = new(0.7f, 0.7f, 0.7f, 1f);

    private Graphic? _target;
    internal bool _pointerHeld, _pointerOver;
    internal float _flashUntil = -1f;

    // Filled by the UI's layout pass.
    internal UIRect _rect;
    internal float _scale = 1f;
    internal int _pass;
    internal bool _groupInteractable = true;

    // An object the copier does not remap: tells a copy made from a template from the original.
    private sealed class Identity { public object? Owner; }
    private Identity _identity;

    protected Selectable() { _identity = new Identity { Owner = this }; }

    /// <summary>The graphic tinted by this widget's state; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => _target;
        set { _target = value; if (value != null) value._tintSource = this; }
    }

    /// <summary>The target graphic as an image.</summary>
    public Image? image { get => _target as Image; set => targetGraphic = value; }

    public bool IsHovered { get; internal set; }
    /// <summary>Held down by the pointer while over it (or briefly after a hotkey click).</summary>
    public bool IsPressed => _pointerHeld && _pointerOver || gameObject != null && gameObject._runtime.Time.unscaledTime < _flashUntil;
    public bool IsFocused { get; internal set; }
    /// <summary>Chosen by keyboard or gamepad navigation (<see cref="UISystem.Selected"/>); drawn highlighted, hosts may add a ring.</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>Rect on screen as of the last layout pass.</summary>
    public UIRect ScreenRect => _rect;

    /// <summary>Interactable, enabled, active and not locked by a canvas group.</summary>
    public bool IsInteractable() => interactable && _enabled && !_destroyed && _groupInteractable && gameObject.activeInHierarchy;

    /// <summary>The tint for the current state: disabled, pressed, highlighted or normal.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsSelected ? SelectedPulse() : IsHovered ? highlightedColor : normalColor;

    // A steady highlight is too faint to find on a busy screen; a slow pulse (1.5 Hz, real time) is not.
    private Color SelectedPulse()
    {
        float t = gameObject != null ? gameObject._runtime.Time.unscaledTime : 0f;
        float k = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 1.5f);
        var a = highlightedColor; var b = selectedColor;
        return new Color(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a + (b.a - a.a) * k);
    }

    public override void Awake()
    {
        if (!ReferenceEquals(_identity.Owner, this))
        {
            _identity = new Identity { Owner = this };
            _pointerHeld = _pointerOver = false;
            IsHovered = IsFocused = IsSelected = false;
            OnCopied();
        }
        if (_target == null) targetGraphic = GetComponent<Graphic>();
        else _target._tintSource = this;
    }

    public override void OnDisable()
    {
        IsHovered = false;
        if (_pointerHeld) PointerCancel();
    }

    /// <summary>A copy made from a template takes its own event lists here.</summary>
    private protected virtual void OnCopied() { }

    /// <summary>Called each layout pass before its children are placed: widgets move their parts here.</summary>
    internal virtual void SyncVisuals() { }

    bool IPointerTarget.AcceptsPointer => IsInteractable();
    int IPointerTarget.LayoutPass => _pass;
    void IPointerTarget.PointerDown(Vector2 p) { _pointerHeld = true; _pointerOver = true; OnPointerDown(p); }
    void IPointerTarget.PointerDrag(Vector2 p, bool over) { _pointerOver = over; OnPointerDrag(p, over); }
    void IPointerTarget.PointerUp(Vector2 p, bool over) { _pointerHeld = false; _pointerOver = false; OnPointerUp(p, over); }
    void IPointerTarget.PointerCancel() => PointerCancel();

    private void PointerCancel() { bool was = _pointerHeld; _pointerHeld = _pointerOver = false; if (was) OnPointerCancel(); }

    private protected virtual void OnPointerDown(Vector2 p) { }
    private protected virtual void OnPointerDrag(Vector2 p, bool over) { }
    private protected virtual void OnPointerUp(Vector2 p, bool over) { }
    private protected virtual void OnPointerCancel() { }

    internal UISystem UI => gameObject._runtime.UI;
}
