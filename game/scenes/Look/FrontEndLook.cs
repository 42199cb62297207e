using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The front end's palette and widget makers: pop-up panels, pill and round icon buttons, the coin
/// counter and the screen header, so the menu, level selection and vehicle screens look alike.
/// </summary>
public static class FrontEndLook
{
    public static readonly Color Veil = new(0.02f, 0.03f, 0.07f, 0.62f);
    public static readonly Color Frame = Color.Hex("#1e2c42");
    public static readonly Color FrameBottom = Color.Hex("#0f1826");
    public static readonly Color FrameEdge = Color.Hex("#f4b63f");
    public static readonly Color Ink = Color.Hex("#f3f6fa");
    public static readonly Color SoftInk = Color.Hex("#b9c6d8");
    public static readonly Color Gold = Color.Hex("#ffd34d");
    public static readonly Color Red = Color.Hex("#d8342c");
    public static readonly Color Green = Color.Hex("#2fa84f");
    public static readonly Color Blue = Color.Hex("#2f7fd8");
    public static readonly Color Orange = Color.Hex("#f08a24");
    public static readonly Color Slate = Color.Hex("#4c5a6e");
    public static readonly Color Chip = new(0.05f, 0.08f, 0.13f, 0.78f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// A pop-up panel: a full-screen veil (the panel object, left inactive) whose first child is the
    /// frame, laid out at scale 0 so that opening makes it appear. Returns the frame.
    /// </summary>
    public static Image PopupPanel(UIParent canvas, string name, Vector2 size, string title, Color header, out GameObject panel)
    {
        var veil = UI.FullScreen(canvas, name, Veil);
        panel = veil.gameObject;
        var frame = UI.Panel(veil, name + "Frame", Anchor.Center, Vector2.Zero, size, Frame, 24f).Gradient(FrameBottom).Outlined(FrameEdge, 4f);
        frame.transform.localScale = Vector3.Zero;
        var band = UI.Panel(frame, "Header", Anchor.Top, new Vector2(0f, -40f), new Vector2(size.X - 56f, 62f), header, 18f)
            .Gradient(header * 0.72f).Outlined(new Color(1f, 1f, 1f, 0.35f), 2f);
        band.raycastTarget = false;
        UI.Text(band, "Title", title, 32f, Ink, Anchor.Stretch, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, FontStyle.Bold)
            .Outlined(new Color(0f, 0f, 0f, 0.45f), 2f);
        panel.SetActive(false);
        return frame;
    }

    /// <summary>A round close button in the top right corner of a panel frame.</summary>
    public static Button CloseButton(Image frame, string name, Action onClick)
    {
        var b = RoundIcon(frame, name, Icons.Close, Anchor.TopRight, new Vector2(-18f, -18f), 58f, Red, onClick, KeyCode.Escape);
        return b;
    }

    /// <summary>A large rounded button with a bold label, an optional icon left of the label and an optional hotkey.</summary>
    public static Button Pill(UIParent parent, string name, string label, Vector2 pos, Vector2 size, Color color, Action onClick,
        Sprite? icon = null, KeyCode hotkey = KeyCode.None, Anchor? anchor = null, float fontSize = 0f)
    {
        float fs = fontSize > 0f ? fontSize : MathF.Round(size.Y * 0.42f);
        var b = UI.Button(parent, name, icon == null ? label : null, pos, size, color, onClick, anchor, fs, hotkey: hotkey);
        b.image.cornerRadius = size.Y * 0.5f;
        b.image.Outlined(new Color(1f, 1f, 1f, 0.55f), 3f).Gradient(color * 0.7f);
        if (icon != null)
        {
            float h = size.Y, s = h * 0.62f, gap = h * 0.2f;
            // Icon and label centred together as one group, so a short label on a wide pill does not
            // drift away from its icon; a label too long for that keeps the icon at the left end.
            float w = UIText.Measurer.MeasureWidth(label ?? "", fs, FontStyle.Bold);
            float group = s + gap + w;
            if (w > 0f && group <= size.X - h * 0.7f)
            {
                float left = -group * 0.5f;
                UI.Image(b, "Icon", Anchor.Center, new Vector2(left + s * 0.5f, 0f), new Vector2(s, s), Ink, icon).raycastTarget = false;
                UI.Text(b, "Text", label, fs, Ink, Anchor.Center, new Vector2(left + s + gap + w * 0.5f, 0f), new Vector2(w + 24f, h),
                    TextAnchor.MiddleCenter, FontStyle.Bold).wrap = false;
            }
            else
            {
                UI.Image(b, "Icon", Anchor.Left, new Vector2(h * 0.62f, 0f), new Vector2(s, s), Ink, icon).raycastTarget = false;
                UI.Text(b, "Text", label, fs, Ink, Anchor.Stretch, new Vector2(h * 0.42f, 0f), new Vector2(-h * 1.24f, 0f),
                    TextAnchor.MiddleCenter, FontStyle.Bold).wrap = false;
            }
        }
        return b;
    }

    /// <summary>A round button showing a white glyph, with an optional caption under it.</summary>
    public static Button RoundIcon(UIParent parent, string name, Sprite icon, Anchor anchor, Vector2 pos, float diameter, Color color, Action onClick,
        KeyCode hotkey = KeyCode.None, string? caption = null)
    {
        var b = UI.Button(parent, name, null, pos, new Vector2(diameter, diameter), color, onClick, anchor, hotkey: hotkey);
        b.image.cornerRadius = diameter * 0.5f;
        b.image.Outlined(new Color(1f, 1f, 1f, 0.75f), 3f).Gradient(color * 0.68f);
        var glyph = UI.Image(b, "Icon", Anchor.Center, Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f), Ink, icon);
        glyph.raycastTarget = false;
        var dim = b.gameObject.AddComponent<DimWhenDisabled>();
        dim.target = b;
        dim.parts = new Graphic[] { glyph };
        if (caption != null)
        {
            var t = UI.Text(b, "Caption", caption, 17f, Ink, Anchor.Bottom, new Vector2(0f, -16f), new Vector2(diameter + 60f, 24f),
                TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(new Color(0f, 0f, 0f, 0.7f), 2f);
            t.wrap = false;
        }
        return b;
    }

    /// <summary>A dark rounded chip with a coin and a number; returns the number's label.</summary>
    public static Text CoinCounter(UIParent parent, string name, Anchor anchor, Vector2 pos, out Image chip)
    {
        chip = UI.Panel(parent, name, anchor, pos, new Vector2(210f, 58f), Chip, 29f).Outlined(new Color(1f, 0.83f, 0.3f, 0.8f), 2f);
        chip.raycastTarget = false;
        UI.Image(chip, "CoinIcon", Anchor.Left, new Vector2(30f, 0f), new Vector2(46f, 46f), Color.white, Icons.Coin).raycastTarget = false;
        var t = UI.Text(chip, "Coins", "0", 30f, Gold, Anchor.Stretch, new Vector2(22f, 0f), new Vector2(-70f, 0f), TextAnchor.MiddleCenter, FontStyle.Bold)
            .Outlined(new Color(0f, 0f, 0f, 0.6f), 2f);
        t.wrap = false;
        return t;
    }

    /// <summary>A screen title across the top with a soft dark band behind it.</summary>
    public static Text Header(UIParent canvas, string title, string? subtitle)
    {
        var band = UI.Panel(canvas, "HeaderBand", Anchor.TopStretch, new Vector2(0f, -52f), new Vector2(0f, 104f), new Color(0.03f, 0.05f, 0.1f, 0.7f))
            .Gradient(new Color(0.03f, 0.05f, 0.1f, 0.0f));
        band.raycastTarget = false;
        var t = UI.Text(canvas, "HeaderTitle", title, 46f, Ink, Anchor.Top, new Vector2(0f, -44f), new Vector2(820f, 60f), TextAnchor.MiddleCenter, FontStyle.Bold)
            .Outlined(SceneKit.DeepRed, 3f);
        t.shadow = true;
        t.wrap = false;
        if (subtitle != null)
            UI.Text(canvas, "HeaderSubtitle", subtitle, 22f, SceneKit.Amber, Anchor.Top, new Vector2(0f, -86f), new Vector2(820f, 30f),
                TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(new Color(0f, 0f, 0f, 0.6f), 2f).wrap = false;
        return t;
    }

    /// <summary>A plain line of body text on a panel.</summary>
    public static Text Body(UIParent parent, string name, string text, float size, Vector2 pos, Vector2 box, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var t = UI.Text(parent, name, text, size, color ?? Ink, Anchor.Center, pos, box, align, style);
        return t;
    }
}
