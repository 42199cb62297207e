using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A left-to-right slider. Pressing or dragging on its rect sets the value from the pointer's X.
/// Setting <see cref="value"/> clamps it and calls <see cref="onValueChanged"/> only when it changed.
/// The builder's <see cref="fillImage"/> and <see cref="handle"/> follow the value (each layout pass).
/// </summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1f, _value;
    private bool _whole;
    public UIEvent<float> onValueChanged = new();
    /// <summary>Filled image showing the value (its fill amount follows; a non-filled image gets its right anchor moved).</summary>
    public Image? fillImage;
    /// <summary>Knob whose anchors follow the value along the slider.</summary>
    public RectTransform? handle;

    public Slider() { onValueChanged._owner = this; }

    private protected override void OnCopied() => onValueChanged = onValueChanged.CopyFor(this);

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    /// <summary>Rounds values to whole numbers.</summary>
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    /// <summary>Position of the value between min and max, 0..1.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + (_max - _min) * value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        SyncVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private protected override void OnPointerDown(Vector2 p) => FromPointer(p);
    private protected override void OnPointerDrag(Vector2 p, bool over) => FromPointer(p);

    private void FromPointer(Vector2 p)
    {
        var r = _rect;
        if (r.width <= 0f) return;
        normalizedValue = Math.Clamp((p.X - r.x) / r.width, 0f, 1f);
    }

    internal override void SyncVisuals()
    {
        float n = normalizedValue;
        if (fillImage != null)
        {
            if (fillImage.type == ImageType.Filled) fillImage.fillAmount = n;
            else if (fillImage.rectTransform is { } fr) fr.anchorMax = new Vector2(n, fr.anchorMax.Y);
        }
        if (handle != null) { handle.anchorMin = new Vector2(n, handle.anchorMin.Y); handle.anchorMax = new Vector2(n, handle.anchorMax.Y); }
    }
}
