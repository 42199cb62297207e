/*
 * Checks where widgets land on screen, which of them reach the draw list and in what order, and
 * how alpha and scale affect that. Each test makes its own UIFixture, builds widgets with the
 * static UI helpers, then queries UISys, stepping the host first where time or input matters. The
 * expected numbers rest on a 1280×720 screen whose Y runs down from the top-left, while anchors
 * and local positions have Y running up. UISteadyFrameTests builds a busier screen and measures
 * allocated bytes instead of positions.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other. That matters
/// because UI.Canvas is static and is handed no host, so it has to find the running engine through
/// shared state.
/// </summary>
[Collection("Engine")]
public class UILayoutTests
{
    // parentScale, childScale, anchorMin, anchorMax, pivot, localPosition, sizeDelta → expected screen rect (x, y, w, h; top-left origin)
    private static readonly Dictionary<string, (float ps, float cs, Vector2 aMin, Vector2 aMax, Vector2 piv, Vector2 pos, Vector2 size, UIRect want)> Cases = new()
    {
        ["centred point anchor"] = (1, 1, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UIRect(590, 335, 100, 50)),
        ["local Y is up"] = (1, 1, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(100, 50), new UIRect(590, 235, 100, 50)),
        ["top-left anchor and pivot"] = (1, 1, new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new UIRect(10, 20, 100, 50)),
        ["bottom-right anchor"] = (1, 1, new(1, 0), new(1, 0), new(0.5f, 0.5f), new(-60, 40), new(100, 50), new UIRect(1170, 655, 100, 50)),
        ["stretch with inset"] = (1, 1, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new UIRect(20, 10, 1240, 700)),
        ["top strip"] = (1, 1, new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80), new UIRect(0, 0, 1280, 80)),
        ["corner of a half-scaled parent"] = (0.5f, 1, Vector2.One, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new UIRect(715, 285, 50, 50)),
        ["scales multiply down the tree"] = (0.5f, 2, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(100, 100), new UIRect(590, 260, 100, 100)),
        ["stretch inside a scaled parent"] = (0.5f, 1, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UIRect(540, 310, 200, 100)),
    };

    /// <summary>
    /// The rows carry only a name because vectors and rectangles cannot be attribute arguments.
    /// Each name must match a key in Cases exactly or the lookup throws, and an entry added to
    /// Cases without a row here is not run.
    /// </summary>
    [Theory]
    [InlineData("centred point anchor")]
    [InlineData("local Y is up")]
    [InlineData("top-left anchor and pivot")]
    [InlineData("bottom-right anchor")]
    [InlineData("stretch with inset")]
    [InlineData("top strip")]
    [InlineData("corner of a half-scaled parent")]
    [InlineData("scales multiply down the tree")]
    [InlineData("stretch inside a scaled parent")]
    public void Rect_settings_place_the_widget_on_screen(string name)
    {
        // Trace of "scales multiply down the tree": the parent is centred at (640, 360) with scale
        // 0.5, so the child's offset of 100 up becomes 50 pixels and its centre is (640, 310). Its
        // own scale is 0.5 × 2 = 1, so it stays 100×100 and its corner is (590, 260).
        var c = Cases[name];
        using var f = new UIFixture();
        // The parent is a 400×200 panel at the screen centre, scaled by ps; the child is placed inside it.
        UIParent host = c.ps == 1f ? f.Canvas : UI.Panel(f.Canvas, "Parent", Anchor.Center, Vector2.Zero, new Vector2(400, 200), Color.gray).Scaled(c.ps);
        // The anchor, position and size given here are placeholders that the next lines overwrite;
        // only the scale lasts. A child's own scale applies to its size but not to its offset from
        // the parent.
        var child = UI.Panel(host, "Child", Anchor.Center, Vector2.Zero, Vector2.One, Color.white).Scaled(c.cs);
        var rt = child.rectTransform;
        // sizeDelta is added to the span between the anchors. With stretched anchors on a 1280×720
        // canvas, (-40, -20) gives 1240×700; with a point anchor the span is zero and sizeDelta is
        // the size itself.
        rt!.anchorMin = c.aMin; rt.anchorMax = c.aMax; rt.pivot = c.piv; rt.sizeDelta = c.size;
        rt.anchoredPosition = c.pos;

        AssertRect(c.want, rt.GetScreenRect());
        // No step has run since the child was built, so collecting the draw list comes before
        // ScreenRect is read, while GetScreenRect above is asked without it.
        var drawn = new List<Graphic>();
        f.UISys.CollectDrawList(drawn);
        Assert.Contains(child, drawn);
        AssertRect(c.want, child.ScreenRect); // the per-frame pass agrees with the on-demand one
    }

    private static void AssertRect(UIRect want, UIRect got)
    {
        // Compares within a hundredth of a pixel, since the rectangles come from float products of
        // scales and anchors. The message prints both rectangles because a bare Assert.True would
        // show neither.
        Assert.True(MathF.Abs(want.x - got.x) < 0.01f && MathF.Abs(want.y - got.y) < 0.01f &&
                    MathF.Abs(want.width - got.width) < 0.01f && MathF.Abs(want.height - got.height) < 0.01f,
            $"expected {want}, got {got}");
    }

    // a clear fill with an outline is a ring and is drawn; with no visible outline it is nothing
    [Theory]
    [InlineData(0f, 4f, 1f, 1f, true)]
    [InlineData(0f, 0f, 1f, 1f, false)]
    [InlineData(0f, 4f, 0f, 1f, false)]
    [InlineData(0f, 4f, 1f, 0f, false)]
    [InlineData(0.5f, 0f, 1f, 1f, true)]
    public void A_panel_is_drawn_when_its_fill_or_its_outline_shows(float fillAlpha, float outline, float outlineAlpha, float rendererAlpha, bool drawn)
    {
        // The rows switch off one source of visibility at a time. A clear fill with an outline of
        // 4 is drawn, but not once the outline's width, its alpha or the renderer's alpha is 0; a
        // half-clear fill needs no outline.
        using var f = new UIFixture();
        var ring = UI.Panel(f.Canvas, "Ring", Anchor.Center, Vector2.Zero, new Vector2(100, 100), new Color(0f, 0f, 0f, fillAlpha), 50f)
            .Outlined(new Color(0.1f, 0.1f, 0.1f, outlineAlpha), outline);
        ring.canvasRendererAlpha = rendererAlpha;
        var list = new List<Graphic>();
        f.UISys.CollectDrawList(list);
        Assert.Equal(drawn, list.Contains(ring));
    }

    /// <summary>
    /// Scale zero has to count as absent for drawing, for the button lookup and for real taps
    /// alike, and the same button must come back once the scale grows.
    /// </summary>
    [Fact]
    public void A_frame_at_scale_zero_is_neither_drawn_nor_clickable_until_it_pops_in()
    {
        using var f = new UIFixture();
        var frame = UI.Panel(f.Canvas, "Frame", Anchor.Center, Vector2.Zero, new Vector2(400, 300), Color.gray).Scaled(0f);
        int clicks = 0;
        var ok = UI.Button(frame, "OkButton", "OK", Vector2.Zero, new Vector2(160, 60), Color.green, () => clicks++);
        // The frame and its button are both centred on the canvas, so the middle of the 1280×720
        // screen hits the button at full scale.
        var centre = new Vector2(640, 360);

        var drawn = new List<Graphic>();
        f.UISys.CollectDrawList(drawn);
        Assert.DoesNotContain(frame, drawn);
        Assert.DoesNotContain(ok.image, drawn);
        Assert.Null(f.UISys.FindClickableButton("OkButton"));
        // The tap goes through the pointer path, so it also shows that hit testing, not just the
        // lookup by name, leaves out a subtree of zero size.
        f.Tap(centre);
        Assert.Equal(0, clicks);

        // Running for 0.5 seconds is twice the tween's length, so the scale has reached 1 before
        // the button is looked up and tapped.
        frame.transform.DOScale(1f, 0.25f);
        f.Host.Run(0.5);
        Assert.Same(ok, f.UISys.FindClickableButton("OkButton"));
        f.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Draw_list_is_back_to_front_by_sorting_order_then_tree_order()
    {
        // The fixture's canvas is made first but has order 5, and "Back" is made second with order
        // -1. Creation order and sorting order therefore disagree, and only sorting order can put
        // backPanel first.
        using var f = new UIFixture(sortingOrder: 5);
        var back = UI.Canvas("Back", sortingOrder: -1);
        var front1 = UI.Panel(f.Canvas, "A", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.white);
        var front1Child = UI.Panel(front1, "A1", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.white);
        var front2 = UI.Panel(f.Canvas, "B", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.white);
        var backPanel = UI.Panel(back, "Behind", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.white);
        var hidden = UI.Panel(f.Canvas, "Hidden", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.white).Inactive();
        var clear = UI.Panel(f.Canvas, "Clear", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.clear);

        var drawn = new List<Graphic>();
        f.UISys.CollectDrawList(drawn);
        // The comparison is exact, so it also shows that the inactive panel and the fully clear
        // one are left out. A1 comes before B because a widget's children are drawn before its
        // next sibling.
        Assert.Equal(new Graphic[] { backPanel, front1, front1Child, front2 }, drawn);
    }

    [Fact]
    public void Cross_fade_ignoring_time_scale_runs_while_the_game_is_frozen_and_leaves_the_colour_alone()
    {
        using var f = new UIFixture();
        var fade = UI.FullScreen(f.Canvas, "Fade", Color.black);
        var frozen = UI.FullScreen(f.Canvas, "Frozen", Color.black);
        // Both fades start from a renderer alpha of 0 while the colour's own alpha stays 1, which
        // lets the test tell the two values apart at the end.
        fade.canvasRenderer.SetAlpha(0f);
        frozen.canvasRenderer.SetAlpha(0f);
        // Time is frozen before the fades begin, so any progress must come from unscaled time. The
        // two widgets differ only in ignoreTimeScale.
        f.Host.Runtime.Time.timeScale = 0f;
        fade.CrossFadeAlpha(1f, 1f, ignoreTimeScale: true);
        frozen.CrossFadeAlpha(1f, 1f, ignoreTimeScale: false);

        f.Host.Run(0.5);
        // Half of a one-second fade should give about 0.5; the range leaves room for frame
        // rounding.
        Assert.InRange(fade.canvasRendererAlpha, 0.4f, 0.6f);
        Assert.Equal(0f, frozen.canvasRendererAlpha);
        // This brings the total to 1.1 seconds, past the end of the fade, so the alpha must stop
        // at exactly 1 rather than overshoot.
        f.Host.Run(0.6);
        Assert.Equal(1f, fade.canvasRendererAlpha);
        Assert.Equal(1f, fade.color.a);
        Assert.Equal(1f, fade.EffectiveAlpha);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_and_a_non_blocking_group_lets_clicks_through()
    {
        using var f = new UIFixture();
        int clicks = 0;
        UI.Button(f.Canvas, "Behind", "B", Vector2.Zero, new Vector2(200, 80), Color.white, () => clicks++);
        // The overlay is made after the button and fills the screen, so it lies in front and takes
        // the pointer even though it is half clear.
        var overlay = UI.FullScreen(f.Canvas, "Overlay", new Color(0, 0, 0, 0.5f));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        f.Host.Step();
        // The colour's alpha of 0.5 times the group's 0.5 gives 0.25, compared to three decimals.
        Assert.Equal(0.25f, overlay.EffectiveAlpha, 3);
        Assert.Null(f.UISys.FindClickableButton("Behind"));

        // No step runs between this change and the lookup, so the lookup has to read the group's
        // current setting rather than one kept from the last frame.
        group.blocksRaycasts = false;
        Assert.NotNull(f.UISys.FindClickableButton("Behind"));
        f.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Guards the per-frame UI work against garbage. It warms the system up first, then counts the
/// bytes this thread allocates over 200 rounds of events and draw collection.
/// </summary>
[Collection("Engine")]
public class UISteadyFrameTests
{
    [Fact]
    public void Events_and_the_draw_list_allocate_nothing_once_the_screen_is_steady()
    {
        using var f = new UIFixture();
        var panel = UI.Panel(f.Canvas, "Panel", Anchor.Stretch, Vector2.Zero, new Vector2(-100, -100), Color.gray);
        // The ten buttons are 100 apart and 90 wide, so they do not overlap. Alpha0 + i gives each
        // its own hotkey and relies on the digit key codes being consecutive.
        for (int i = 0; i < 10; i++)
            UI.Button(panel, "Level" + i, "Level " + i, new Vector2(-450 + i * 100, 200), new Vector2(90, 60), Color.white, () => { }, hotkey: KeyCode.Alpha0 + i);
        UI.Slider(panel, "Volume", new Vector2(0, 50), new Vector2(300, 20), 0, 1, 0.5f, _ => { });
        UI.InputField(panel, "NameField", new Vector2(0, -50), new Vector2(300, 50), "Name");
        var stick = UI.Joystick(f.Canvas, "Stick", Anchor.BottomLeft, new Vector2(150, 150), 80);
        UI.Text(panel, "Title", "Hello", 32, Color.white, Anchor.Top, new Vector2(0, -40), new Vector2(600, 60));
        f.Press(UIFixture.Centre(stick) + new Vector2(30, 10)); // a held stick feeds axes every frame
        // These steps let work caused by building the widgets and pressing the stick finish before
        // anything is measured.
        f.Host.Step(3);

        // One list with room to spare is reused, so growing it does not count as an allocation of
        // the UI system.
        var drawn = new List<Graphic>(256);
        // The unmeasured rounds absorb one-time costs, such as buffers that grow on first use.
        for (int i = 0; i < 10; i++) { f.UISys.ProcessEvents(); f.UISys.CollectDrawList(drawn); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each round must replace the list's contents rather than append. With more than 20
        // entries a round, 200 rounds would add over 4000, outgrow the capacity and show up as
        // allocated bytes.
        for (int i = 0; i < 200; i++) { f.UISys.ProcessEvents(); f.UISys.CollectDrawList(drawn); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the zero above was measured on a full screen and not on an empty draw list.
        Assert.True(drawn.Count > 20);
    }
}
