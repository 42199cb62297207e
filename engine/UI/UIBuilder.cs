using System.Numerics;

namespace Responder.Engine;

/// <summary>Where a new widget goes: a transform, an object or any component of the parent.</summary>
public readonly struct UIParent
{
    internal readonly Transform? Transform;
    private UIParent(Transform? t) { Transform = t; }
    public static implicit operator UIParent(Transform? t) => new(t);
    public static implicit operator UIParent(GameObject? go) => new(go?.transform);
    public static implicit operator UIParent(Component? c) => new(c?.transform);
}

/// <summary>
/// One-line widget makers for scene builders. Positions are the pivot's (centre's) offset in
/// reference px from the anchor point, Y up; sizes are in reference px. Every widget gets a
/// <see cref="RectTransform"/> with pivot (0.5, 0.5).
/// </summary>
public static class UI
{
    /// <summary>Default look of the parts the builders add.</summary>
    public static readonly Color LabelColor = Color.white, TrackColor = new(0.15f, 0.15f, 0.18f, 0.85f),
        FillColor = new(0.2f, 0.7f, 0.3f, 1f), KnobColor = Color.white, FieldColor = new(1f, 1f, 1f, 0.95f),
        FieldTextColor = new(0.1f, 0.1f, 0.1f, 1f), PlaceholderColor = new(0.45f, 0.45f, 0.45f, 1f);

    /// <summary>A root canvas covering the reference screen.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty laid-out object (a group to move, scale or hide as one).</summary>
    public static RectTransform Rect(UIParent parent, string name, Anchor anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor.min; rt.anchorMax = anchor.max; rt.sizeDelta = size;
        go.transform.localPosition = new Vector3(pos.X, pos.Y, 0f);
        return rt;
    }

    /// <summary>A coloured rect, optionally rounded: panel backgrounds and frames.</summary>
    public static Image Panel(UIParent parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var img = Rect(parent, name, anchor, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>An image: a sprite tinted by the colour, or a plain colour without one.</summary>
    public static Image Image(UIParent parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null, bool preserveAspect = false)
    {
        var img = Panel(parent, name, anchor, pos, size, color);
        img.sprite = sprite;
        img.preserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A round view onto <paramref name="picture"/> with shapes over it (a minimap), in a square of <paramref name="side"/> units.</summary>
    public static MapView Map(UIParent parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Texture2D? picture, float side, uint outside)
    {
        var view = Rect(parent, name, anchor, pos, size).gameObject.AddComponent<MapView>();
        view.picture = picture;
        view.Side = side;
        view.outside = outside;
        return view;
    }

    /// <summary>An image stretched over the whole parent (fades, dimmers, backgrounds).</summary>
    public static Image FullScreen(UIParent parent, string name, Color color, bool raycastTarget = true)
    {
        var img = Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color);
        img.raycastTarget = raycastTarget;
        return img;
    }

    /// <summary>A filled image drawn by its fill amount (progress bars, timers).</summary>
    public static Image Bar(UIParent parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Color color, float fill = 0f, FillMethod method = FillMethod.Horizontal)
    {
        var img = Panel(parent, name, anchor, pos, size, color);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = fill;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label.</summary>
    public static Text Text(UIParent parent, string name, string? text, float fontSize, Color color, Anchor anchor, Vector2 pos, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var t = Rect(parent, name, anchor, pos, size).gameObject.AddComponent<Text>();
        t.text = text ?? "";
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = style;
        return t;
    }

    /// <summary>
    /// A button: a rounded coloured image with a centred label child named "Text" (none when
    /// <paramref name="label"/> is null); <paramref name="onClick"/> is its first listener.
    /// </summary>
    public static Button Button(UIParent parent, string name, string? label, Vector2 pos, Vector2 size, Color color, Action? onClick,
        Anchor? anchor = null, float fontSize = 0f, Color? labelColor = null, KeyCode hotkey = KeyCode.None)
    {
        var img = Panel(parent, name, anchor ?? Anchor.Center, pos, size, color, MathF.Min(12f, size.Y * 0.25f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (hotkey != KeyCode.None) b.hotkeys.Add(hotkey);
        if (label != null) Label(img, label, size, fontSize, labelColor);
        return b;
    }

    /// <summary>A button that acts while held; with an axis it feeds that axis with <paramref name="axisValue"/> (pedals, steering).</summary>
    public static HoldButton HoldButton(UIParent parent, string name, string? label, Anchor anchor, Vector2 pos, Vector2 size, Color color,
        string? axis = null, float axisValue = 1f, float fontSize = 0f, Color? labelColor = null)
    {
        var img = Panel(parent, name, anchor, pos, size, color, MathF.Min(12f, size.Y * 0.25f));
        var h = img.gameObject.AddComponent<HoldButton>();
        h.targetGraphic = img;
        h.axis = axis;
        h.axisValue = axisValue;
        if (label != null) Label(img, label, size, fontSize, labelColor);
        return h;
    }

    /// <summary>A slider: track image on the slider object, a filled child "Fill" and a round child "Handle".</summary>
    public static Slider Slider(UIParent parent, string name, Vector2 pos, Vector2 size, float min, float max, float value,
        Action<float>? onChanged = null, Anchor? anchor = null, Color? track = null, Color? fill = null, Color? knob = null)
    {
        var bg = Panel(parent, name, anchor ?? Anchor.Center, pos, size, track ?? TrackColor, size.Y * 0.5f);
        var fillImg = Panel(bg, "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, fill ?? FillColor, size.Y * 0.5f);
        fillImg.type = ImageType.Filled;
        fillImg.raycastTarget = false;
        float k = size.Y * 1.6f;
        var knobImg = Panel(bg, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(k, k), knob ?? KnobColor, k * 0.5f);
        knobImg.raycastTarget = false;
        var s = bg.gameObject.AddComponent<Slider>();
        s.targetGraphic = knobImg;
        s.fillImage = fillImg;
        s.handle = knobImg.rectTransform;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A text field: background image, a grey child "Placeholder" and a child "Text" that shows the text.</summary>
    public static InputField InputField(UIParent parent, string name, Vector2 pos, Vector2 size, string placeholder = "",
        Action<string>? onEndEdit = null, Anchor? anchor = null, float fontSize = 0f, int characterLimit = 24, Color? background = null, Color? textColor = null)
    {
        var bg = Panel(parent, name, anchor ?? Anchor.Center, pos, size, background ?? FieldColor, MathF.Min(8f, size.Y * 0.2f));
        float fs = fontSize > 0f ? fontSize : size.Y * 0.5f;
        var inner = new Vector2(-size.Y * 0.5f, 0f); // side padding inside the stretched children
        var ph = Text(bg, "Placeholder", placeholder ?? "", fs, PlaceholderColor, Anchor.Stretch, Vector2.Zero, inner, TextAnchor.MiddleLeft);
        ph.wrap = false;
        var tx = Text(bg, "Text", "", fs, textColor ?? FieldTextColor, Anchor.Stretch, Vector2.Zero, inner, TextAnchor.MiddleLeft);
        tx.wrap = false;
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.placeholder = ph;
        f.textComponent = tx;
        f.characterLimit = characterLimit;
        if (onEndEdit != null) f.onEndEdit.AddListener(onEndEdit);
        return f;
    }

    /// <summary>An on-screen stick of the given radius: a round base and a round child "Handle"; feeds "Horizontal"/"Vertical".</summary>
    public static Joystick Joystick(UIParent parent, string name, Anchor anchor, Vector2 pos, float radius, Color? baseColor = null, Color? knobColor = null)
    {
        var rt = Rect(parent, name, anchor, pos, new Vector2(radius * 2f, radius * 2f));
        var j = rt.gameObject.AddComponent<Joystick>();
        j.color = baseColor ?? new Color(1f, 1f, 1f, 0.25f);
        j.cornerRadius = radius;
        j.radius = radius;
        var knob = Panel(rt, "Handle", Anchor.Center, Vector2.Zero, new Vector2(radius, radius), knobColor ?? new Color(1f, 1f, 1f, 0.7f), radius * 0.5f);
        knob.raycastTarget = false;
        j.handle = knob.rectTransform;
        return j;
    }

    // ---- small fluent touches, so call sites stay one line --------------------------------------

    /// <summary>Adds hotkeys to a button.</summary>
    public static Button Hotkeys(this Button b, params KeyCode[] keys) { b.hotkeys.AddRange(keys); return b; }
    /// <summary>Sets the outline of an image.</summary>
    public static Image Outlined(this Image img, Color color, float width) { img.outlineColor = color; img.outlineWidth = width; return img; }
    /// <summary>Sets a vertical gradient from the image's colour at the top to <paramref name="bottom"/>.</summary>
    public static Image Gradient(this Image img, Color bottom) { img.gradientBottom = bottom; return img; }
    /// <summary>Sets the text's outline (readable over the 3D view).</summary>
    public static Text Outlined(this Text t, Color color, float width) { t.outlineColor = color; t.outlineWidth = width; return t; }
    /// <summary>Scales the widget's object (0 for a frame that pops in later).</summary>
    public static T Scaled<T>(this T c, float scale) where T : Component { c.transform.localScale = new Vector3(scale); return c; }
    /// <summary>Leaves the widget's object inactive.</summary>
    public static T Inactive<T>(this T c) where T : Component { c.gameObject.SetActive(false); return c; }

    private static void Label(Image owner, string label, Vector2 size, float fontSize, Color? color)
    {
        float fs = fontSize > 0f ? fontSize : MathF.Round(size.Y * 0.45f);
        Text(owner, "Text", label, fs, color ?? LabelColor, Anchor.Stretch, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, FontStyle.Bold);
    }
}
