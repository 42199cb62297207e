using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Pieces that several scene builders share: the UI camera, the clip holder, backdrops and title art.</summary>
public static class SceneKit
{
    public static readonly Color TitleWhite = Color.Hex("#fff8ec");
    public static readonly Color FireRed = Color.Hex("#d62828");
    public static readonly Color DeepRed = Color.Hex("#5c0a0a");
    public static readonly Color Amber = Color.Hex("#ffb22e");
    public static readonly Color Ember = Color.Hex("#ff6a00");

    /// <summary>A camera for a screen made only of UI: it clears to <paramref name="background"/>.</summary>
    public static Camera UICamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>The scene's clip holder ("AudioClipsSource"), every slot filled from the sound bank.</summary>
    public static AudioClipsSource AudioClips()
    {
        var holder = new GameObject("AudioClipsSource").AddComponent<AudioClipsSource>();
        SoundBank.Fill(holder);
        return holder;
    }

    /// <summary>A full-screen vertical gradient.</summary>
    public static Image Backdrop(UIParent canvas, Color top, Color bottom, string name = "Backdrop") =>
        UI.FullScreen(canvas, name, top, raycastTarget: false).Gradient(bottom);

    /// <summary>The game's title and subtitle, centred at <paramref name="y"/>.</summary>
    public static Text Title(UIParent canvas, float y, float size, string subtitle, float subtitleSize)
    {
        var title = UI.Text(canvas, "Title", "RESPONDER", size, TitleWhite, Anchor.Center, new Vector2(0, y), new Vector2(1100, size * 1.3f),
            TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(DeepRed, size * 0.05f);
        title.shadow = true;
        title.shadowOffset = new Vector2(0, size * 0.06f);
        title.wrap = false;
        if (subtitle != null)
        {
            var sub = UI.Text(canvas, "Subtitle", subtitle, subtitleSize, Amber, Anchor.Center, new Vector2(0, y - size * 0.75f),
                new Vector2(900, subtitleSize * 1.4f), TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(DeepRed, 2f);
            sub.wrap = false;
        }
        return title;
    }

    /// <summary>A night skyline along the bottom edge with a few lit windows.</summary>
    public static RectTransform Skyline(UIParent canvas, Color building, Color window)
    {
        var root = UI.Rect(canvas, "Skyline", Anchor.BottomStretch, new Vector2(0, 0), new Vector2(0, 0));
        float[] widths = { 120, 90, 150, 80, 130, 110, 160, 95, 140, 105, 125 };
        float[] heights = { 210, 300, 170, 260, 340, 190, 240, 310, 180, 270, 220 };
        float x = -640;
        for (int i = 0; i < widths.Length && x < 640; i++)
        {
            float w = widths[i], h = heights[i];
            var b = UI.Panel(root, "Building", new Vector2(0.5f, 0f), new Vector2(x + w * 0.5f, 60 + h * 0.5f), new Vector2(w - 6, h), building);
            b.raycastTarget = false;
            // Two lit windows per building, in a fixed pattern.
            for (int k = 0; k < 2; k++)
            {
                float wx = (k == 0 ? -0.22f : 0.2f) * w, wy = h * (k == 0 ? 0.25f : -0.1f);
                UI.Panel(b, "Window", Anchor.Center, new Vector2(wx, wy), new Vector2(16, 20), window).raycastTarget = false;
            }
            x += w;
        }
        var ground = UI.Panel(root, "Road", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1280, 80), Color.Hex("#20232b"));
        ground.raycastTarget = false;
        for (int i = 0; i < 8; i++)
            UI.Panel(ground, "Lane", Anchor.Center, new Vector2(-560 + i * 160, -8), new Vector2(70, 6), Color.Hex("#d9c36a")).raycastTarget = false;
        return root;
    }

    /// <summary>A side view of a fire truck made of rects; <paramref name="pos"/> is the middle of its body.</summary>
    public static RectTransform FireTruck(UIParent parent, Vector2 pos, float scale)
    {
        var truck = UI.Rect(parent, "FireTruckArt", Anchor.Center, pos, new Vector2(560, 220)).Scaled(scale);
        void Part(string name, float x, float y, float w, float h, Color c, float r = 0f) =>
            UI.Panel(truck, name, Anchor.Center, new Vector2(x, y), new Vector2(w, h), c, r).raycastTarget = false;

        Part("Body", -50, 0, 400, 110, FireRed, 10);
        Part("Cab", 205, 12, 130, 134, FireRed, 14);
        Part("Windshield", 222, 40, 78, 50, Color.Hex("#a8dcf7"), 6);
        Part("Door", 190, -10, 44, 70, Color.Hex("#b71f1f"), 4);
        Part("Stripe", 10, -26, 520, 12, Color.Hex("#f4d35e"));
        Part("Locker1", -180, 8, 80, 56, Color.Hex("#b71f1f"), 4);
        Part("Locker2", -80, 8, 80, 56, Color.Hex("#b71f1f"), 4);
        Part("Locker3", 20, 8, 80, 56, Color.Hex("#b71f1f"), 4);
        // the ladder sits on two posts, not floating over the body
        foreach (float mx in new[] { -200f, 110f }) Part("LadderPost", mx, 62, 12, 18, Color.Hex("#8d949e"));
        Part("LadderRail", -40, 70, 380, 8, Color.Hex("#d5d9df"), 3);
        Part("LadderRailTop", -40, 86, 380, 8, Color.Hex("#d5d9df"), 3);
        for (int i = 0; i < 9; i++) Part("Rung", -220 + i * 45, 78, 6, 22, Color.Hex("#d5d9df"));
        Part("LightRed", 188, 86, 30, 12, Color.Hex("#ff3b3b"), 4);
        Part("LightBlue", 222, 86, 30, 12, Color.Hex("#3b8bff"), 4);
        Part("Bumper", 272, -48, 20, 22, Color.Hex("#c9ccd1"), 4);
        foreach (float wx in new[] { -190f, -40f, 200f })
        {
            Part("Wheel", wx, -62, 64, 64, Color.Hex("#121317"), 32);
            Part("Hub", wx, -62, 26, 26, Color.Hex("#9aa0a8"), 13);
        }
        return truck;
    }

    /// <summary>A rounded bar track with a filled bar inside it (fill 0), the bar named <paramref name="barName"/>.</summary>
    public static Image FilledBar(UIParent parent, string trackName, string barName, Vector2 pos, Vector2 size, out Image track)
    {
        track = UI.Panel(parent, trackName, Anchor.Center, pos, size, new Color(0f, 0f, 0f, 0.45f), size.Y * 0.5f)
            .Outlined(new Color(1f, 1f, 1f, 0.65f), 2f);
        track.raycastTarget = false;
        var bar = UI.Bar(track, barName, Anchor.Center, Vector2.Zero, new Vector2(size.X - 8, size.Y - 8), Amber).Gradient(Ember);
        bar.cornerRadius = (size.Y - 8) * 0.5f;
        return bar;
    }
}
