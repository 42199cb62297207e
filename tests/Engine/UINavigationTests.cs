/*
 * Checks choosing and pressing widgets without a pointer, by keyboard and by gamepad. Most tests
 * call Menu to build three buttons, move the choice with KeyTap or ShiftTab, and read it back
 * through Selected. The list Menu returns is filled by the buttons' listeners, so it shows what
 * was really pressed as opposed to merely chosen. Buttons are built out of reading order, and one
 * owns Return as its hotkey, so the choice must override both creation order and hotkeys.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public class UINavigationTests
{
    /// <summary>
    /// Button size used by the menu and by the cover that must hide one button exactly.
    /// </summary>
    private static readonly Vector2 Size = new(200, 80);

    /// <summary>Two buttons on a top row (built right one first) and one below them.</summary>
    private static List<string> Menu(UIFixture f)
    {
        // The listeners keep adding to this list after it is returned, so a test can hold it and
        // check it following later input.
        var clicked = new List<string>();
        UI.Button(f.Canvas, "TopRight", "B", new Vector2(250, 150), Size, Color.white, () => clicked.Add("TopRight"));
        UI.Button(f.Canvas, "TopLeft", "A", new Vector2(-250, 150), Size, Color.white, () => clicked.Add("TopLeft"));
        UI.Button(f.Canvas, "Bottom", "C", new Vector2(0, -150), Size, Color.white, () => clicked.Add("Bottom"), hotkey: KeyCode.Return);
        // Lets the engine run a frame with the buttons in place before any key arrives.
        f.Host.Step();
        return clicked;
    }

    /// <summary>
    /// Gives null when nothing is chosen, which lets tests compare names without a null check.
    /// </summary>
    private static string? Selected(UIFixture f) => f.UISys.Selected?.gameObject.name;

    private static void ShiftTab(UIFixture f)
    {
        // Shift stays down through both of KeyTap's steps. Its release is set without a step, so
        // the engine sees it on the next one.
        f.Input.SetKey(KeyCode.LeftShift, true);
        f.KeyTap(KeyCode.Tab);
        f.Input.SetKey(KeyCode.LeftShift, false);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_return_presses_only_the_chosen_one()
    {
        using var f = new UIFixture();
        var clicked = Menu(f);
        var seen = new List<string?>();
        // The fourth Tab shows the wrap from the last button back to the first.
        for (int i = 0; i < 4; i++) { f.KeyTap(KeyCode.Tab); seen.Add(Selected(f)); }
        Assert.Equal(new[] { "TopLeft", "TopRight", "Bottom", "TopLeft" }, seen);
        // Stepping back from TopLeft wraps to Bottom, and the next step back gives TopRight.
        ShiftTab(f);
        Assert.Equal("Bottom", Selected(f));
        ShiftTab(f);
        Assert.Equal("TopRight", Selected(f));
        var chosen = f.UISys.Selected;
        Assert.True(chosen!.IsSelected);
        // The choice pulses so it can be found on screen.
        var shades = new List<float>();
        // Samples 40 frames. A steady shade would fail one of the two limits, so passing both
        // proves that the tint moves.
        for (int i = 0; i < 40; i++) { f.Host.Step(); shades.Add(chosen.CurrentTint.r); }
        Assert.True(shades.Min() < 0.75f && shades.Max() > 0.9f, $"{shades.Min()}..{shades.Max()}");

        // Return belongs to the chosen button now, not to the one whose hotkey it is.
        f.KeyTap(KeyCode.Return);
        // The whole list is compared, so a second press or one on Bottom, which owns Return, would
        // fail.
        Assert.Equal(new[] { "TopRight" }, clicked);
    }

    [Fact]
    public void The_gamepad_chooses_with_the_south_button_and_the_shoulders_and_presses_with_south()
    {
        using var f = new UIFixture();
        var clicked = Menu(f);
        f.KeyTap(KeyCode.JoystickButtonSouth); // nothing chosen yet: the first is chosen, not pressed
        Assert.Equal("TopLeft", Selected(f));
        Assert.Empty(clicked);
        // Right, right, left goes TopLeft, TopRight, Bottom and back to TopRight, so both
        // shoulders are shown to move the choice by one.
        f.KeyTap(KeyCode.JoystickRightShoulder);
        f.KeyTap(KeyCode.JoystickRightShoulder);
        f.KeyTap(KeyCode.JoystickLeftShoulder);
        Assert.Equal("TopRight", Selected(f));
        f.KeyTap(KeyCode.JoystickButtonSouth);
        Assert.Equal(new[] { "TopRight" }, clicked);
    }

    [Theory]
    [InlineData("covered")]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("off the screen")]
    public void Buttons_the_player_cannot_click_are_skipped_and_lose_the_choice(string blocker)
    {
        using var f = new UIFixture();
        var clicked = Menu(f);
        var topRight = f.Host.Runtime.FindAnyByName("TopRight")!.GetComponent<Button>();
        // Called only after TopRight has been chosen, so the test covers losing a choice already
        // made as well as being skipped later.
        void Block()
        {
            switch (blocker)
            {
                // Made last, with the button's own place and size, so it lies in front and covers
                // it fully.
                case "covered": UI.Panel(f.Canvas, "Cover", Anchor.Center, new Vector2(250, 150), Size, Color.black); break;
                case "inactive": topRight!.gameObject.SetActive(false); break;
                case "not interactable": topRight!.interactable = false; break;
                // The screen reaches 360 above the canvas centre. At 500 with a height of 80 the
                // button's lower edge is at 460, wholly out of view.
                case "off the screen": topRight!.transform.localPosition = new Vector3(250f, 500f, 0f); break; // slid away above
            }
        }

        f.KeyTap(KeyCode.Tab);
        f.KeyTap(KeyCode.Tab);
        Assert.Equal("TopRight", Selected(f));
        Block();
        // One frame without input is enough to drop the choice; it does not wait for the next Tab.
        f.Host.Step();
        Assert.Null(f.UISys.Selected);
        Assert.False(topRight!.IsSelected);
        f.KeyTap(KeyCode.Return); // back with the hotkey's owner
        Assert.Equal(new[] { "Bottom" }, clicked);

        // The walk starts afresh at TopLeft and then goes to Bottom, passing over the blocked
        // TopRight.
        f.KeyTap(KeyCode.Tab);
        f.KeyTap(KeyCode.Tab);
        Assert.Equal("Bottom", Selected(f));
    }

    [Fact]
    public void Moving_the_pointer_ends_the_choice()
    {
        using var f = new UIFixture();
        Menu(f);
        f.KeyTap(KeyCode.Tab);
        Assert.NotNull(f.UISys.Selected);
        // The pointer moves with its button up to a corner clear of the menu, so movement alone,
        // without a click or a hover over a widget, clears the choice.
        f.Input.SetPointer(new Vector2(10, 10), false);
        f.Host.Step();
        Assert.Null(f.UISys.Selected);
    }

    [Fact]
    public void A_chosen_slider_steps_with_the_arrows_and_a_chosen_field_takes_typing_after_return()
    {
        using var f = new UIFixture();
        var changes = new List<float>();
        var slider = UI.Slider(f.Canvas, "Volume", new Vector2(0, 150), new Vector2(400, 30), 0f, 1f, 0.5f, changes.Add);
        var field = UI.InputField(f.Canvas, "NameField", new Vector2(0, -150), new Vector2(400, 60));
        f.Host.Step();

        // The slider is higher on the screen, so reading order chooses it first.
        f.KeyTap(KeyCode.Tab);
        Assert.Same(slider, f.UISys.Selected);
        f.KeyTap(KeyCode.RightArrow);
        f.KeyTap(KeyCode.RightArrow);
        f.KeyTap(KeyCode.LeftArrow);
        // Each arrow moves the 0 to 1 slider by 0.1, so 0.5 gives 0.6, 0.7, then 0.6 again.
        // Rounding hides float error from the repeated sums.
        Assert.Equal(new[] { 0.6f, 0.7f, 0.6f }, changes.Select(v => MathF.Round(v, 3)));

        f.KeyTap(KeyCode.Tab);
        Assert.Same(field, f.UISys.Selected);
        // A field that is only chosen is not yet being edited; Return starts the edit, and typing
        // counts from then on.
        f.KeyTap(KeyCode.Return);
        Assert.True(field.isFocused);
        f.Input.TypeText("Sam");
        f.Host.Step();
        Assert.Equal("Sam", field.text);

        // Tab ends the edit and moves on (round to the slider), Shift+Tab comes back.
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);
        f.KeyTap(KeyCode.Tab);
        Assert.False(field.isFocused);
        Assert.Equal("Sam", ended);
        Assert.Same(slider, f.UISys.Selected);
        // Puts the edit back in the field while the choice is on the slider. Going back from the
        // slider would wrap to the field, so landing on the slider shows that the step began at
        // the focused field.
        field.ActivateInputField();
        ShiftTab(f);
        Assert.Same(slider, f.UISys.Selected);
    }
}
