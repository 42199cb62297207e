using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>Colours, materials and widget makers shared by the parts of the gameplay scene.</summary>
internal static class GamePlayLook
{
    // ---- UI palette ----------------------------------------------------------------------------
    public static readonly Color Veil = new(0.02f, 0.04f, 0.08f, 0.55f);
    public static readonly Color Frame = Color.Hex("#1d2b3f");
    public static readonly Color FrameBottom = Color.Hex("#101a28");
    public static readonly Color FrameEdge = Color.Hex("#f4b63f");
    public static readonly Color Header = Color.Hex("#d8342c");
    public static readonly Color HeaderGood = Color.Hex("#2e9b4f");
    public static readonly Color Ink = Color.Hex("#f3f6fa");
    public static readonly Color SoftInk = Color.Hex("#b9c6d8");
    public static readonly Color Gold = Color.Hex("#ffd34d");
    public static readonly Color Green = Color.Hex("#35b15a");
    public static readonly Color Blue = Color.Hex("#2f7fd8");
    public static readonly Color Orange = Color.Hex("#f08a24");
    public static readonly Color Grey = Color.Hex("#5b6778");
    public static readonly Color Red = Color.Hex("#d8342c");
    public static readonly Color HudBack = new(0.06f, 0.09f, 0.14f, 0.72f);
    // Dark glass with a light rim: readable over sky, asphalt and pale pavement alike.
    public static readonly Color Control = new(0.08f, 0.12f, 0.2f, 0.45f);
    public static readonly Color ControlEdge = new(1f, 1f, 1f, 0.75f);

    // ---- world materials (shared, so static geometry merges per material) ------------------------
    public static readonly Material Grass = new("Grass", Color.Hex("#6fae4f"));
    public static readonly Material Asphalt = new("Asphalt", Color.Hex("#3d4148"));
    public static readonly Material Sidewalk = new("Sidewalk", Color.Hex("#b9b4aa"));
    public static readonly Material Stripe = new("Stripe", Color.Hex("#f1efe6"));
    public static readonly Material Brick = new("Brick", Color.Hex("#b5412f"));
    public static readonly Material White = new("WhiteWall", Color.Hex("#eef0f2"));
    public static readonly Material Glass = new("Glass", Color.Hex("#6fa7d6"));
    public static readonly Material Roof = new("Roof", Color.Hex("#5a4a44"));
    public static readonly Material[] Walls =
    {
        new("WallCream", Color.Hex("#e9d9b0")), new("WallBlue", Color.Hex("#9cc0df")),
        new("WallPeach", Color.Hex("#e8b192")), new("WallMint", Color.Hex("#b6dcc0")),
    };
    public static readonly Material Trunk = new("Trunk", Color.Hex("#6b4a2f"));
    public static readonly Material Leaves = new("Leaves", Color.Hex("#3f8f3a"));
    public static readonly Material CarPaint = new("CarPaint", Color.Hex("#3a6fc4"));
    public static readonly Material Wreck = new("Wreck", Color.Hex("#3b3b3d"));
    public static readonly Material Cone = new("Cone", Color.Hex("#ff7a1a"), 0.2f);
    public static readonly Material Flame = new("Flame", Color.Hex("#ff7b1c"), 1f) { unlit = true };
    public static readonly Material FlameCore = new("FlameCore", Color.Hex("#ffd75a"), 1f) { unlit = true };
    public static readonly Material MarkerGlow = new("MarkerGlow", new Color(0.3f, 1f, 0.5f, 0.6f), 1f) { unlit = true, transparent = true };
    public static readonly Material Skin = new("Skin", Color.Hex("#e3b48f"));
    public static readonly Material[] Outfits =
    {
        new("Casual", Color.Hex("#3f6fb5")), new("FireSuit", Color.Hex("#d6a21c")), new("Paramedic", Color.Hex("#2f9a5a")),
        new("PatientClothes", Color.Hex("#8e5aa8")),
    };
    public static readonly Material Cross = new("Cross", Color.Hex("#d8342c"));
    public static readonly Material Locker = new("Locker", Color.Hex("#8a96a6"));

    // ---- widgets ---------------------------------------------------------------------------------

    /// <summary>
    /// A pop-up panel: a full-screen veil (the panel object, inactive) whose first child is the frame,
    /// laid out at scale 0 so it pops in; returns the frame.
    /// </summary>
    public static Image PopupPanel(Transform canvas, string name, Vector2 size, string title, Color header, out GameObject panel)
    {
        var veil = UI.FullScreen(canvas, name, Veil);
        panel = veil.gameObject;
        var frame = UI.Panel(veil, name + "Frame", Anchor.Center, Vector2.Zero, size, Frame, 22f).Gradient(FrameBottom).Outlined(FrameEdge, 4f);
        frame.transform.localScale = Vector3.Zero;
        var band = UI.Panel(frame, "Header", Anchor.Top, new Vector2(0f, -8f), new Vector2(size.X - 60f, 64f), header, 18f).Outlined(new Color(1f, 1f, 1f, 0.35f), 2f);
        band.rectTransform!.pivot = new Vector2(0.5f, 1f);
        band.raycastTarget = false;
        UI.Text(band, "Title", title, 34f, Ink, Anchor.Stretch, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(new Color(0f, 0f, 0f, 0.4f), 2f);
        panel.SetActive(false);
        return frame;
    }

    /// <summary>A large rounded button with a bold label and an optional hotkey.</summary>
    public static Button BigButton(UIParent parent, string name, string label, Vector2 pos, Vector2 size, Color color, System.Action onClick, KeyCode hotkey = KeyCode.None)
    {
        var b = UI.Button(parent, name, label, pos, size, color, onClick, fontSize: MathF.Round(size.Y * 0.4f), hotkey: hotkey);
        b.image!.cornerRadius = size.Y * 0.5f;
        b.image.Outlined(new Color(1f, 1f, 1f, 0.5f), 3f);
        b.image.Gradient(color * 0.75f);
        return b;
    }

    /// <summary>A round HUD or control button with a short label.</summary>
    public static Button RoundButton(UIParent parent, string name, string? label, Anchor anchor, Vector2 pos, float diameter, Color color, System.Action? onClick, KeyCode hotkey = KeyCode.None)
    {
        var b = UI.Button(parent, name, label, pos, new Vector2(diameter, diameter), color, onClick, anchor, MathF.Round(diameter * 0.34f), hotkey: hotkey);
        b.image!.cornerRadius = diameter * 0.5f;
        b.image.Outlined(new Color(1f, 1f, 1f, 0.7f), 3f);
        if (label != null && b.GetComponentInChildren<Text>(true) is { } text) FitInDisc(text, diameter);
        return b;
    }

    /// <summary>Share of a round button's diameter its label may span, so the word keeps clear of the rim.</summary>
    public const float DiscLabelShare = 0.74f;

    /// <summary>Shrinks a round button's label, if need be, to span at most <see cref="DiscLabelShare"/> of the disc.</summary>
    public static void FitInDisc(Text text, float diameter)
    {
        float room = diameter * DiscLabelShare;
        float measured = UIText.Measurer.MeasureWidth(text.text, text.fontSize, text.fontStyle);
        if (measured > room) text.fontSize = MathF.Floor(text.fontSize * room / measured);
    }

    /// <summary>A solid shape of the world, merged with the others of its material when static.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 position, Vector3 size, Material material, float yaw = 0f, bool isStatic = true)
    {
        var go = new GameObject(name, parent) { isStatic = isStatic };
        go.transform.localPosition = position;
        if (yaw != 0f) go.transform.localRotation = MathX.Euler(0f, yaw, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Box(size);
        r.material = material;
        return go;
    }

    /// <summary>A mesh part (cylinder, cone, sphere) of a model.</summary>
    public static GameObject Part(Transform parent, string name, Vector3 position, Mesh mesh, Material material, bool isStatic = false)
    {
        var go = new GameObject(name, parent) { isStatic = isStatic };
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }
}
