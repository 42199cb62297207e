/*
 * Checks how presses, drags and releases turn into clicks, and which widget receives them. Tests
 * build overlapping or separate buttons and drive the pointer with the fixture's Press, Drag,
 * Release and Tap, each of which steps the engine so the input is handled. Counters and lists
 * filled by the buttons' listeners record the result. Where a click must not arrive, tests often
 * ask FindClickableButton too, so the lookup used by scripts agrees with real hits. The last test
 * runs a bare HeadlessHost to cover widgets owned by a scene.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public class UIPointerTests
{
    /// <summary>
    /// At 200 wide, buttons placed 400 or more apart do not overlap, while those at the same
    /// position cover each other fully.
    /// </summary>
    private static readonly Vector2 Size = new(200, 80);

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_once_on_the_release()
    {
        using var f = new UIFixture();
        int clicks = 0;
        var b = UI.Button(f.Canvas, "Play", "Play", Vector2.Zero, Size, Color.white, () => clicks++);
        var c = UIFixture.Centre(b);

        // The press alone only marks the button as pressed; the listener has to wait for the
        // release.
        f.Press(c);
        Assert.Equal(0, clicks);
        Assert.True(b.IsPressed);
        f.Release(c);
        Assert.Equal(1, clicks);
        // Further frames with the pointer up must not repeat the click.
        f.Host.Step(5);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_over_another_clicks_neither()
    {
        using var f = new UIFixture();
        int a = 0, b = 0;
        var ba = UI.Button(f.Canvas, "A", "A", new Vector2(-200, 0), Size, Color.white, () => a++);
        var bb = UI.Button(f.Canvas, "B", "B", new Vector2(200, 0), Size, Color.white, () => b++);

        // The centres are 400 pixels apart, so the drag leaves the first button completely. A
        // click needs both press and release on the same button.
        f.Press(UIFixture.Centre(ba));
        f.Drag(UIFixture.Centre(bb));
        f.Release(UIFixture.Centre(bb));
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_and_blocks_what_is_behind()
    {
        using var f = new UIFixture();
        int behind = 0, front = 0;
        UI.Button(f.Canvas, "Behind", "B", Vector2.Zero, Size, Color.white, () => behind++);
        // Made after "Behind" at the same place and size, so it is the one in front and the first
        // to be hit.
        var locked = UI.Button(f.Canvas, "Locked", "L", Vector2.Zero, Size, Color.white, () => front++);
        locked.interactable = false;

        f.Tap(new Vector2(640, 360));
        Assert.Equal((0, 0), (behind, front));
        // The two lookups fail for different reasons: "Locked" cannot be used, and "Behind" is
        // covered by it. A locked button still counts as an obstacle.
        Assert.Null(f.UISys.FindClickableButton("Locked"));
        Assert.Null(f.UISys.FindClickableButton("Behind"));
        Assert.Equal(locked.disabledColor, locked.CurrentTint);
    }

    [Fact]
    public void A_panel_in_front_blocks_the_button_behind_it()
    {
        using var f = new UIFixture();
        int clicks = 0;
        UI.Button(f.Canvas, "Behind", "B", Vector2.Zero, Size, Color.white, () => clicks++);
        // Larger than the button on all sides and made later, so it hides it completely. A plain
        // panel has no click handler but still stops the pointer.
        var cover = UI.Panel(f.Canvas, "Cover", Anchor.Center, Vector2.Zero, new Vector2(600, 400), Color.black);

        f.Tap(new Vector2(640, 360));
        Assert.Equal(0, clicks);
        Assert.Null(f.UISys.FindClickableButton("Behind"));
        Assert.DoesNotContain("Behind", f.UISys.ClickableButtons());

        // Removing the cover and tapping the same point shows that the cover alone had stopped the
        // click.
        cover.gameObject.SetActive(false);
        f.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_canvas_gets_no_events_and_draws_nothing()
    {
        using var f = new UIFixture();
        int clicks = 0;
        var b = UI.Button(f.Canvas, "Play", "Play", Vector2.Zero, Size, Color.white, () => clicks++);
        // Turns off the canvas component while its game object stays active, so this setting must
        // itself stop both input and drawing for the widgets below.
        f.Canvas.enabled = false;

        f.Tap(UIFixture.Centre(b));
        var drawn = new List<Graphic>();
        f.UISys.CollectDrawList(drawn);
        Assert.Equal(0, clicks);
        Assert.Empty(drawn);
        Assert.Null(f.UISys.FindClickableButton("Play"));
    }

    [Theory]
    [InlineData(0, 5, "Second")]
    [InlineData(5, 0, "First")]
    [InlineData(3, 3, "Second")] // equal order: the one made later is in front
    public void Sorting_order_decides_which_canvas_gets_the_click(int firstOrder, int secondOrder, string expected)
    {
        // The "First" canvas always exists before "Second". The row with orders 5 and 0 therefore
        // shows that a higher order beats later creation.
        using var f = new UIFixture(firstOrder);
        var second = UI.Canvas("Second", secondOrder);
        var clicked = new List<string>();
        UI.Button(f.Canvas, "First", "1", Vector2.Zero, Size, Color.white, () => clicked.Add("First"));
        UI.Button(second, "Second", "2", Vector2.Zero, Size, Color.white, () => clicked.Add("Second"));

        f.Tap(new Vector2(640, 360));
        // Exactly one entry is expected, so the canvas behind must not receive the click as well.
        Assert.Equal(new[] { expected }, clicked);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_still_runs()
    {
        using var f = new UIFixture();
        bool second = false;
        // The callback passed to UI.Button is registered before the one added below, so the
        // exception is thrown ahead of the listener that must still run.
        var b = UI.Button(f.Canvas, "Play", "Play", Vector2.Zero, Size, Color.white, () => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => second = true);

        f.Tap(UIFixture.Centre(b));
        Assert.True(second);
        Assert.True(f.Host.Log.Contains("boom"));
    }

    [Fact]
    public void Press_and_release_by_script_goes_through_the_pointer_and_respects_what_covers_the_button()
    {
        using var f = new UIFixture();
        int clicks = 0;
        var b = UI.Button(f.Canvas, "Play", "Play", Vector2.Zero, Size, Color.white, () => clicks++);

        // The result says whether the press was accepted, not that the click has happened. The
        // host has to step before the listener's count can be read.
        Assert.True(f.UISys.PressAndRelease(b));
        f.Host.Step(2);
        Assert.Equal(1, clicks);

        UI.FullScreen(f.Canvas, "Cover", Color.black);
        // The cover is noticed without a step after it is built, and a refused press must leave
        // nothing queued that later steps could turn into a click.
        Assert.False(f.UISys.PressAndRelease(b));
        f.Host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_copied_from_a_template_has_its_own_listeners()
    {
        using var f = new UIFixture();
        int template = 0, copy = 0;
        var b = UI.Button(f.Canvas, "Template", "T", new Vector2(-300, 0), Size, Color.white, () => template++);
        var cloneGo = Component.Instantiate(b.gameObject, f.Canvas.transform);
        cloneGo.name = "Copy";
        // Moves the copy 600 pixels from the template, so a tap on one cannot hit the other.
        cloneGo.transform.localPosition = new Vector3(300, 0, 0);
        var cb = cloneGo.GetComponent<Button>();
        cb!.onClick.AddListener(() => copy++);

        f.Tap(UIFixture.Centre(b));
        // Tapping the template must not reach the copy's listener, which shows that the two
        // listener lists are separate.
        Assert.Equal((1, 0), (template, copy));
        f.Tap(UIFixture.Centre(cb));
        Assert.Equal((2, 1), (template, copy)); // the copy keeps the template's listener and adds its own
        // The copied button must point to the Image on its own game object. A reference left on
        // the template's image would tint the wrong widget.
        Assert.Same(cb.image, cloneGo.GetComponent<Image>());
    }

    [Fact]
    public void Widgets_built_by_a_scene_work_once_it_is_active_and_leave_with_it()
    {
        // A bare host is used so that no fixture canvas exists and the final draw list can be
        // truly empty.
        using var host = new HeadlessHost();
        int clicks = 0;
        host.Register("Menu", () => Build(() => clicks++));
        host.Register("Empty", () => Array.Empty<float>());
        host.Load("Menu");

        Assert.True(host.Runtime.UI.PressAndRelease(host.Runtime.UI.FindClickableButton("OnClickPlayButton")!));
        host.Step(2);
        Assert.Equal(1, clicks);

        // Loading another scene must take the first one's canvas and button along, both from the
        // lookup and from the draw list.
        host.Load("Empty");
        Assert.Null(host.Runtime.UI.FindClickableButton("OnClickPlayButton"));
        var drawn = new List<Graphic>();
        host.Runtime.UI.CollectDrawList(drawn);
        Assert.Empty(drawn);
    }

    private static IEnumerable<float> Build(Action onPlay)
    {
        // An iterator's body runs only as the host enumerates it. The canvas is made before the
        // first yield and the button after it, so the button exists only once the host has resumed
        // the scene.
        var canvas = UI.Canvas("MenuCanvas");
        yield return 0.5f;
        UI.Button(canvas, "OnClickPlayButton", "Play", Vector2.Zero, Size, Color.white, onPlay);
        yield return 1f;
    }
}
