using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Responder.Desktop.Bench;
using Responder.Desktop.Rendering;
using Responder.Engine;
using EColor = Responder.Engine.Color;
using Image = Responder.Engine.Image;
using Text = Responder.Engine.Text;
using Texture2D = Responder.Engine.Texture2D;

namespace Responder.Tests.Desktop;

/// <summary>
/// Still widgets drawn from cached layers: the same pixels as drawing them one by one, drawn
/// into their layer once, and again (the change on screen at once) whenever a member changes.
/// In the renderer's test class, since a process has one window.
/// </summary>
public sealed partial class RenderCounterTests
{
    /// <summary>Overlapping translucent widgets of every kind over a backdrop that changes each frame (so it is never cached).</summary>
    internal sealed class Screen
    {
        public readonly Image Backdrop, Veil, Shade, Panel, Dial, Picture;
        public readonly Text Label;
        public readonly Button Button;
        public readonly CanvasGroup Group;
        public readonly Texture2D Texture = new(4, 4);

        public Screen()
        {
            var canvas = UI.Canvas("Canvas");
            Backdrop = UI.FullScreen(canvas, "Backdrop", new EColor(0.2f, 0.5f, 0.3f, 1f));
            Backdrop.gradientBottom = new EColor(0.6f, 0.2f, 0.7f, 1f);
            Veil = UI.FullScreen(canvas, "Veil", new EColor(0.02f, 0.04f, 0.08f, 0.4f));
            Shade = UI.Panel(canvas, "Shade", Anchor.TopStretch, new Vector2(0, -60), new Vector2(0, 120), new EColor(0.02f, 0.03f, 0.08f, 0.55f));
            Panel = UI.Panel(canvas, "Panel", Anchor.Center, new Vector2(-120, 40), new Vector2(520, 300), new EColor(0.1f, 0.2f, 0.5f, 0.8f), 24f);
            Panel.gradientBottom = new EColor(0.05f, 0.1f, 0.3f, 0.9f);
            Panel.outlineColor = new EColor(1f, 0.8f, 0.2f, 0.7f); Panel.outlineWidth = 4f;
            Group = Panel.gameObject.AddComponent<CanvasGroup>();
            Label = UI.Text(Panel, "Label", "STILL TEXT", 40f, EColor.white, Anchor.Center, new Vector2(0, 60), new Vector2(480, 80));
            Label.outlineWidth = 3f; Label.outlineColor = new EColor(0.3f, 0f, 0f, 1f); Label.shadow = true;
            Button = UI.Button(Panel, "Go", "GO", new Vector2(0, -70), new Vector2(220, 80), new EColor(0.9f, 0.3f, 0.2f, 0.9f), null);
            Dial = UI.Bar(canvas, "Dial", Anchor.Center, new Vector2(300, -80), new Vector2(140, 140), new EColor(1f, 1f, 1f, 0.6f), 0.4f, FillMethod.Radial360);
            Dial.cornerRadius = 70f;
            for (int x = 0; x < 4; x++)
                for (int y = 0; y < 4; y++) Texture.SetPixel(x, y, new EColor(x / 3f, y / 3f, 0.5f, 0.5f + x / 8f));
            Texture.Apply();
            Picture = UI.Image(canvas, "Picture", Anchor.Center, new Vector2(320, -20), new Vector2(120, 120), EColor.white, new Sprite(Texture)); // over the dial
        }
    }

    /// <summary>
    /// A renderer whose texts are drawn directly: a text's own cached picture keeps straight
    /// colours and so differs a little from its passes drawn one by one, which would hide what the
    /// widget layers change.
    /// </summary>
    private static Renderer DirectTextRenderer(Runtime rt)
    {
        var renderer = RenderCase.NewRenderer(rt);
        renderer.Ui.CacheTexts = false;
        return renderer;
    }

    /// <param name="stretched">The 3D view drawn at half the size and stretched over the window.</param>
    private static byte[] Shot(Renderer renderer, Runtime rt, int w, int h, bool stretched = false)
    {
        Raylib.BeginDrawing();
        if (stretched) renderer.Draw(rt, w, h, w / 2, h / 2);
        else renderer.Draw(rt, w, h);
        var image = Raylib.LoadImageFromScreen();
        var rgb = new byte[VirtualDisplay.Width * VirtualDisplay.Height * 3];
        for (int y = 0; y < VirtualDisplay.Height; y++)
            for (int x = 0; x < VirtualDisplay.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                int i = (y * VirtualDisplay.Width + x) * 3;
                rgb[i] = c.R; rgb[i + 1] = c.G; rgb[i + 2] = c.B;
            }
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return rgb;
    }

    /// <summary>One frame: a step (the backdrop shifts), then the frame drawn with layers and drawn without; both pictures must match.</summary>
    private static void FrameMatches(HeadlessHost host, Renderer renderer, Screen s, int w, int h, string when, bool stretched = false)
    {
        host.Step();
        float t = host.Runtime.Time.frameCount % 50 / 50f;
        s.Backdrop.color = new EColor(0.2f + 0.5f * t, 0.5f, 0.3f, 1f);
        renderer.Ui.CacheLayers = true;
        var cached = Shot(renderer, host.Runtime, w, h, stretched);
        renderer.Ui.CacheLayers = false;
        var direct = Shot(renderer, host.Runtime, w, h, stretched);
        renderer.Ui.CacheLayers = true;
        int worst = 0, at = 0;
        for (int i = 0; i < cached.Length; i++)
        {
            int d = Math.Abs(cached[i] - direct[i]);
            if (d > worst) { worst = d; at = i / 3; }
        }
        // a layer keeps its colour in 8 bits, rounded once for each widget it holds, and once more when shown: a few steps
        Assert.True(worst <= 4, $"{when}: pixel ({at % VirtualDisplay.Width}, {at / VirtualDisplay.Width}) differs by {worst}");
    }

    [WindowTheory]
    [InlineData(640, 360)]
    [InlineData(560, 360)] // pillars either side: widgets clipped to the reference area, the shade bleeding over
    public void Widgets_drawn_from_their_layers_look_as_drawn_one_by_one(int w, int h)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            using var host = new HeadlessHost();
            var s = new Screen();
            using var renderer = DirectTextRenderer(host.Runtime);
            for (int i = 0; i < 30; i++) FrameMatches(host, renderer, s, w, h, $"frame {i}");
            Assert.True(renderer.Ui.Layers.Holds(s.Panel), "the still panel was not drawn from a layer");
            // a veil over the screen stays a flat quad: no full-screen texture blended over the scene
            Assert.False(renderer.Ui.Layers.Holds(s.Veil));
        });
    }

    [WindowFact]
    public void Layers_drawn_while_the_view_is_stretched_leave_the_UI_on_the_frame()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            using var host = new HeadlessHost();
            // a camera, so the view is drawn and stretched; its clear colour is all a frame without its UI would show
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.backgroundColor = new EColor(0.05f, 0.1f, 0.25f, 1f);
            var s = new Screen();
            using var renderer = DirectTextRenderer(host.Runtime);
            int rendersBefore = renderer.Ui.Layers.Renders;
            for (int i = 0; i < 30; i++) FrameMatches(host, renderer, s, 640, 360, $"frame {i}", stretched: true);
            Assert.True(renderer.Ui.Layers.Renders > rendersBefore, "no layer was drawn while the view was stretched");
        });
    }

    [WindowFact]
    public void Layers_fill_the_atlas_and_look_the_same_after_it_is_emptied()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            using var host = new HeadlessHost();
            var s = new Screen();
            // large rounded panels shown one after another: each becomes a layer, and a few of them fill the atlas
            var canvas = UI.Canvas("Big", 2);
            var panels = new List<Image>();
            for (int i = 0; i < 12; i++)
            {
                var p = UI.Panel(canvas, $"Big{i}", Anchor.Center, new Vector2(i * 3f, 0), new Vector2(1200, 650), new EColor(0.1f * (i % 8), 0.3f, 0.6f, 0.7f), 30f);
                UI.Text(p, "Caption", $"PANEL {i}", 60f, EColor.white, Anchor.Center, Vector2.Zero, new Vector2(800, 100));
                p.gameObject.SetActive(false);
                panels.Add(p);
            }
            using var renderer = DirectTextRenderer(host.Runtime);
            foreach (var p in panels)
            {
                p.gameObject.SetActive(true);
                for (int f = 0; f < 11; f++)
                {
                    if (f >= 7) FrameMatches(host, renderer, s, 640, 360, $"{p.gameObject.name}, frame {f}");
                    else { host.Step(); Shot(renderer, host.Runtime, 640, 360); }
                }
                Assert.True(renderer.Ui.Layers.Holds(p), $"{p.gameObject.name} was not drawn from a layer");
                p.gameObject.SetActive(false);
            }
            Assert.True(renderer.Ui.Layers.Resets > 0, "the panels never filled the atlas");
        });
    }

    public static TheoryData<string> Changes => new()
    {
        "label text", "panel colour", "group fade", "moved", "button disabled", "dial filled", "sprite repainted", "outline",
    };

    /// <summary>Makes the change; returns the widget it shows on.</summary>
    internal static Graphic Change(Screen s, string change)
    {
        switch (change)
        {
            case "label text": s.Label.text = "CHANGED"; return s.Label;
            case "panel colour": s.Panel.color = new EColor(0.5f, 0.1f, 0.1f, 0.8f); return s.Panel;
            case "group fade": s.Group.alpha = 0.5f; return s.Panel;
            case "moved": s.Panel.transform.localPosition += new Vector3(13f, -7f, 0f); return s.Panel;
            case "button disabled": s.Button.interactable = false; return s.Button.targetGraphic!;
            case "dial filled": s.Dial.fillAmount = 0.8f; return s.Dial;
            case "sprite repainted": s.Texture.SetPixel(1, 1, EColor.red); s.Texture.Apply(); return s.Picture;
            case "outline": s.Label.outlineColor = EColor.blue; return s.Label;
            default: throw new ArgumentException(change);
        }
    }

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_layer_is_drawn_once_and_again_when_a_member_changes(string change)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            using var host = new HeadlessHost();
            var s = new Screen();
            using var renderer = DirectTextRenderer(host.Runtime);
            var layers = renderer.Ui.Layers;
            for (int i = 0; i < 20; i++) FrameMatches(host, renderer, s, 640, 360, "before");
            int drawn = layers.Renders;
            Assert.True(drawn > 0, "no layer was drawn");
            for (int i = 0; i < 20; i++) FrameMatches(host, renderer, s, 640, 360, "still");
            Assert.Equal(drawn, layers.Renders);

            var changed = Change(s, change);
            // shown at once, not a frame late, and again from a layer once it has stayed the same
            FrameMatches(host, renderer, s, 640, 360, $"{change}, first frame");
            Assert.False(layers.Holds(changed), "a changed widget was shown from a layer");
            for (int i = 0; i < UiLayerCache.SteadyFrames + 2; i++) FrameMatches(host, renderer, s, 640, 360, $"{change}, frame {i}");
            Assert.True(layers.Holds(changed), "the changed widget never got a layer again");
            Assert.True(layers.Renders > drawn);
        });
    }
}

public sealed partial class RenderCounterTests
{
    /// <summary>
    /// A text that only breathes (its scale alone changes, down from 1): one layer made at its
    /// largest scale, shown at each smaller scale where the text itself would be drawn.
    /// </summary>
    [WindowTheory]
    [InlineData(1.0f)]
    [InlineData(0.97f)]
    [InlineData(0.95f)]
    public void A_breathing_text_is_shown_from_one_layer_at_its_scale(float scale)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            using var host = new HeadlessHost();
            var canvas = UI.Canvas("Canvas");
            UI.FullScreen(canvas, "Backdrop", new EColor(0.2f, 0.3f, 0.5f, 1f));
            var title = UI.Text(canvas, "Title", "RESPONDER", 64f, new EColor(1f, 0.97f, 0.9f, 1f), Anchor.Center, new Vector2(20f, 30f), new Vector2(520f, 100f));
            title.outlineWidth = 4f; title.outlineColor = new EColor(0.4f, 0.03f, 0.03f, 1f); title.shadow = true;
            using var renderer = RenderCase.NewRenderer(host.Runtime);
            var layers = renderer.Ui.TextLayers;
            int made = -1;
            // breathes 1 → 0.95 → 1 a few times, then stops at the scale under test
            for (int i = 0; i < 60; i++)
            {
                float k = 1f - 0.05f * (0.5f - 0.5f * MathF.Cos(i * 0.3f));
                title.transform.localScale = new Vector3(k);
                host.Step();
                Shot(renderer, host.Runtime, 640, 360);
                if (i == 30) made = layers.Renders; // once it has been at its largest
            }
            title.transform.localScale = new Vector3(scale);
            host.Step();
            var cached = Shot(renderer, host.Runtime, 640, 360);
            Assert.True(made >= 1, "the breathing text never got a layer");
            Assert.Equal(made, layers.Renders);
            renderer.Ui.CacheTexts = false;
            var direct = Shot(renderer, host.Runtime, 640, 360);
            long sum = 0; int far = 0, ink = 0;
            for (int i = 0; i < cached.Length; i++)
            {
                int d = Math.Abs(cached[i] - direct[i]);
                sum += d;
                if (d > 96) far++;
                if (direct[i] > 200) ink++;
            }
            // the same strokes in the same place (a pixel's shift would put a white fill where a dark outline was): only the smoothing of edges differs a little
            Assert.True(ink > 1000, "nothing was drawn");
            Assert.True(far == 0, $"{far} values far apart (moved or blurred)");
            Assert.True(sum < cached.Length / 2, $"mean difference {sum / (double)cached.Length} per value");
        });
    }
}

/// <summary>A widget's look, the change signal of the cached layers: every change a player could see changes it.</summary>
[Collection("Engine")]
public sealed class WidgetLookTests
{
    /// <summary>
    /// The look of a widget must hold every field the renderer draws it by, or a cached layer could
    /// miss a change: a public field added to a widget must be put in its look, or here among those that draw nothing.
    /// </summary>
    [Fact]
    public void Every_public_field_of_a_widget_is_part_of_its_look_or_draws_nothing()
    {
        var inLook = new HashSet<string>
        {
            "color", "sprite", "type", "fillAmount", "fillMethod", "fillOrigin", "fillClockwise", "preserveAspect", "cornerRadius",
            "outlineColor", "outlineWidth", "gradientBottom", "canvasRendererAlpha", "text", "fontSize", "alignment", "fontStyle", "wrap",
            "shadow", "shadowColor", "shadowOffset", "texture", "border",
            "picture", "Side", "outside", "PictureOrigin", "PictureRight", "PictureDown",
            "Shapes", // a map view's shapes: its version, moved with each change, is in the look
        };
        var drawsNothing = new HashSet<string> { "raycastTarget", "name", "horizontalAxis", "verticalAxis", "radius", "handle", "interactable" };
        foreach (var type in new[] { typeof(Image), typeof(Text), typeof(Joystick), typeof(Sprite), typeof(MapView) })
        {
            var members = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, f.DeclaringType))
                .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod?.IsPublic == true).Select(p => (p.Name, p.DeclaringType)));
            foreach (var (name, declared) in members)
            {
                if (declared != typeof(Graphic) && declared != typeof(Image) && declared != type) continue; // the component's own, not the widget's
                Assert.True(inLook.Contains(name) || drawsNothing.Contains(name), $"{type.Name}.{name} is neither in the widget's look nor known to draw nothing");
            }
        }
    }

    [Theory]
    [MemberData(nameof(RenderCounterTests.Changes), MemberType = typeof(RenderCounterTests))]
    public void Each_change_a_player_could_see_changes_the_look(string change)
    {
        using var host = new HeadlessHost();
        var s = new RenderCounterTests.Screen();
        var list = new List<Graphic>();
        WidgetLook[] Looks() { host.Runtime.UI.CollectDrawList(list); return list.Select(WidgetLook.Of).ToArray(); }
        var before = Looks();
        Assert.Equal(before, Looks());
        RenderCounterTests.Change(s, change);
        Assert.NotEqual(before, Looks());
    }
}
