/*
 * Checks the behaviour of single widgets: button hotkeys, sliders, text fields, and the joystick
 * and pedal that feed input axes. Tests set keys, text or the pointer on the fixture's input, then
 * step the host, which handles what was gathered since the last step as one frame. Several tests
 * depend on that, putting many events into one frame or spreading them over several. Results are
 * read from the widget and from lists filled by its listeners, so extra or missing notifications
 * fail as well as wrong values.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public class UIHotkeyTests
{
    private static readonly Vector2 Size = new(200, 80);

    [Theory]
    [InlineData("covered")]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("scale zero")]
    [InlineData("canvas disabled")]
    [InlineData("group not interactable")]
    public void A_hotkey_never_clicks_a_button_the_player_cannot_click(string blocker)
    {
        // Each row takes away clickability in a different way from a button that would otherwise
        // answer Escape, so the hotkey has to pass the same checks as a pointer click.
        using var f = new UIFixture();
        int clicks = 0;
        var b = UI.Button(f.Canvas, "Pause", "II", Vector2.Zero, Size, Color.white, () => clicks++, hotkey: KeyCode.Escape);
        switch (blocker)
        {
            case "covered": UI.FullScreen(f.Canvas, "Cover", Color.black); break;
            case "inactive": b.gameObject.SetActive(false); break;
            case "not interactable": b.interactable = false; break;
            case "scale zero": b.Scaled(0f); break;
            case "canvas disabled": f.Canvas.enabled = false; break;
            // The group sits on the canvas, not on the button, so the setting has to be inherited
            // down the tree.
            case "group not interactable": f.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }

        f.KeyTap(KeyCode.Escape);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_hotkey_clicks_only_the_frontmost_visible_button_with_it_once_per_press()
    {
        using var f = new UIFixture();
        var clicked = new List<string>();
        UI.Button(f.Canvas, "Back", "B", new Vector2(-300, 0), Size, Color.white, () => clicked.Add("Back"), hotkey: KeyCode.Space);
        // The buttons do not overlap, so both are visible and clickable. "Front" wins the shared
        // key because it was made later and is in front in tree order.
        UI.Button(f.Canvas, "Front", "F", new Vector2(300, 0), Size, Color.white, () => clicked.Add("Front"), hotkey: KeyCode.Space);

        f.Input.SetKey(KeyCode.Space, true);
        // Three frames with the key down give a single click, so the hotkey acts on the change to
        // down and not on the held state.
        f.Host.Step(3); // held, not pressed again
        f.Input.SetKey(KeyCode.Space, false);
        f.Host.Step();
        Assert.Equal(new[] { "Front" }, clicked);
    }

    [Fact]
    public void A_hotkey_does_not_reach_a_button_that_an_earlier_click_in_the_same_frame_hid()
    {
        using var f = new UIFixture();
        var clicked = new List<string>();
        // A plain container for both buttons, so one call can hide them together.
        var menu = UI.Rect(f.Canvas, "Menu", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        UI.Button(menu, "Quit", "Q", new Vector2(-300, 0), Size, Color.white, () => clicked.Add("Quit"), hotkey: KeyCode.Q);
        UI.Button(menu, "Close", "X", new Vector2(300, 0), Size, Color.white, () => { clicked.Add("Close"); menu.gameObject.SetActive(false); }, hotkey: KeyCode.Escape);

        // Both keys go down before one step, so both hotkeys are due in the same frame. Close acts
        // first and hides the menu. Quit must then be checked again at its turn, because a list of
        // clickable buttons made at the start of the frame would still fire it.
        f.Input.SetKey(KeyCode.Escape, true);
        f.Input.SetKey(KeyCode.Q, true);
        f.Host.Step();
        Assert.Equal(new[] { "Close" }, clicked);
    }
}

[Collection("Engine")]
public class UISliderTests
{
    [Fact]
    public void Dragging_sets_the_value_from_the_pointer_and_reports_only_changes()
    {
        using var f = new UIFixture();
        var changes = new List<float>();
        var s = UI.Slider(f.Canvas, "Music", Vector2.Zero, new Vector2(400, 20), 0f, 10f, 5f, changes.Add);
        // With whole numbers on, the value is rounded before it is compared, so small pointer
        // moves within one step report nothing.
        s.wholeNumbers = true;
        // Pointer positions are taken as fractions of the laid-out rectangle, so the test follows
        // the layout instead of fixed pixels.
        var r = s.GetComponent<RectTransform>()!.GetScreenRect();
        float y = r.center.Y;

        f.Press(new Vector2(r.x + r.width * 0.52f, y)); // 5.2 rounds to 5: no change
        f.Drag(new Vector2(r.x + r.width * 0.52f, y));
        Assert.Empty(changes);
        // On the 0 to 10 range, 0.79 of the width is 7.9 and 0.81 is 8.1. Both round to 8, so only
        // the first drag is reported.
        f.Drag(new Vector2(r.x + r.width * 0.79f, y));
        f.Drag(new Vector2(r.x + r.width * 0.81f, y)); // still 8
        f.Drag(new Vector2(r.xMax + 300f, y)); // past the end clamps
        f.Release(new Vector2(r.xMax + 300f, y));
        Assert.Equal(new[] { 8f, 10f }, changes);
        // The fill shows the value as a share of the range, so 10 of 10 fills it fully.
        Assert.Equal(1f, s.fillImage!.fillAmount);

        // The silent set moves the value from 10 to 2, and assigning 2 again changes nothing, so
        // neither reports. Then 99 clamps to 10 and gives the third entry; without the silent set
        // the value would already be 10 and nothing would be reported.
        s.SetValueWithoutNotify(2f);
        s.value = 2f;
        s.value = 99f;
        Assert.Equal(new[] { 8f, 10f, 10f }, changes);
        Assert.Equal(10f, s.value);
    }
}

[Collection("Engine")]
public class UIInputFieldTests
{
    /// <summary>
    /// Builds a fixture with one field and a list that collects the text of each ended edit. The
    /// caller takes ownership of the fixture and must dispose it, which is why each test puts f in
    /// a using variable.
    /// </summary>
    private static (UIFixture f, InputField field, List<string> ended) Make(int limit = 24)
    {
        var f = new UIFixture();
        var ended = new List<string>();
        var field = UI.InputField(f.Canvas, "NameField", new Vector2(0, 100), new Vector2(400, 60), "Your name", ended.Add, characterLimit: limit);
        return (f, field, ended);
    }

    [Fact]
    public void Typing_backspace_and_enter_edit_the_text_and_end_the_edit_once()
    {
        var (f, field, ended) = Make();
        using var _ = f;
        var edits = new List<string>();
        field.onValueChanged.AddListener(edits.Add);

        // The field takes text only while focused, so the tap comes before any typing.
        f.Tap(UIFixture.Centre(field));
        Assert.True(field.isFocused);
        Assert.True(f.UISys.TextInputActive);
        f.Input.TypeText("Bob\t!");
        f.Host.Step();
        Assert.Equal("Bob!", field.text); // control characters are dropped
        // All five characters arrive in one frame, yet each accepted one is reported separately,
        // and the dropped tab is not reported.
        Assert.Equal(new[] { "B", "Bo", "Bob", "Bob!" }, edits);
        Assert.Equal("Bob!", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);

        f.KeyTap(KeyCode.Backspace);
        Assert.Equal("Bob", field.text);
        f.KeyTap(KeyCode.Return);
        Assert.Equal(new[] { "Bob" }, ended);
        Assert.False(field.isFocused);
        Assert.False(f.UISys.TextInputActive);
        // Text arriving after the edit has ended must be ignored, not kept for the field.
        f.Input.TypeText("x");
        f.Host.Step();
        Assert.Equal("Bob", field.text);
    }

    [Fact]
    public void Character_limit_caps_typing()
    {
        var (f, field, _) = Make(limit: 5);
        using var __ = f;
        f.Tap(UIFixture.Centre(field));
        f.Input.TypeText("abcdefgh");
        f.Host.Step();
        Assert.Equal("abcde", field.text);
        // The limit also holds for text assigned by code, which is cut from the end rather than
        // refused.
        field.text = "0123456789";
        Assert.Equal("01234", field.text);
    }

    // 🚒 and 👩‍🚒 are one character to a reader: two UTF-16 units, and a joined sequence of five.
    [Theory]
    [InlineData("abcd\U0001F692", "abcd\U0001F692", 5)]              // a trailing emoji that fits stays whole
    [InlineData("abcde\U0001F692", "abcde", 5)]                         // one that does not fit is left out whole
    [InlineData("ab\U0001F469\u200D\U0001F692cd", "ab\U0001F469\u200D\U0001F692cd", 5)]
    [InlineData("e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301", 3)]  // accents joined to their letter
    public void The_limit_counts_characters_as_a_person_sees_them(string typed, string kept, int limit)
    {
        // The limit counts joined characters, not UTF-16 units. "abcd" plus the fire engine is 5
        // characters in 6 units, and the third row is 2 + 1 + 2 = 5 characters in 9 units.
        // Counting units would cut both short.
        var (f, field, _) = Make(limit);
        using var __ = f;
        f.Tap(UIFixture.Centre(field));
        f.Input.TypeText(typed);
        f.Host.Step();
        Assert.Equal(kept, field.text);
        // U+FFFD is the replacement character that commonly stands in for a broken surrogate pair,
        // so finding it would mean an emoji had been cut in half.
        Assert.DoesNotContain('\uFFFD', field.text);
        // The doubled text is over the limit in each row, so the cut must happen and must fall on
        // the same character boundary as typing did.
        field.text = typed + typed;
        Assert.Equal(kept, field.text); // set from code, cut the same way
    }

    [Fact]
    public void Typing_one_unit_a_frame_and_editing_never_split_an_emoji()
    {
        var (f, field, _) = Make(limit: 16);
        using var __ = f;
        f.Tap(UIFixture.Centre(field));
        // Looping over char gives the emoji's two surrogate halves in separate frames. The field
        // has to join them across frames, since neither half is a character alone.
        foreach (char c in "Sam\U0001F692") { f.Input.TypeText(c.ToString()); f.Host.Step(); }
        Assert.Equal("Sam\U0001F692", field.text);
        // One Left must cross both units of the emoji, and Delete must then remove them together.
        f.KeyTap(KeyCode.LeftArrow);
        f.KeyTap(KeyCode.Delete);
        Assert.Equal("Sam", field.text);
        field.text = "\U0001F692Sam";
        // Starting at the end makes Home do real work. Right then passes the whole emoji in one
        // press, and Backspace removes it in one.
        field.caretPosition = field.text.Length;
        f.KeyTap(KeyCode.Home);
        f.KeyTap(KeyCode.RightArrow);
        f.KeyTap(KeyCode.Backspace);
        Assert.Equal("Sam", field.text);
    }

    [Fact]
    public void A_character_the_fonts_cannot_draw_is_refused_and_reported()
    {
        var (f, field, _) = Make();
        using var __ = f;
        // Replaces the font check with a plain limit on the code point. The accented letter U+00E9
        // is below 0x2000 and passes; the emoji U+1F692 is above it and does not.
        f.Host.Runtime.TextLayout.CanDraw = cp => cp < 0x2000;
        var refused = new List<string>();
        field.onCharacterRefused.AddListener(refused.Add);
        f.Tap(UIFixture.Centre(field));
        f.Input.TypeText("Jo\U0001F692\u00E9");
        f.Host.Step();
        Assert.Equal("Jo\u00E9", field.text);
        // The refused emoji is reported once, as a whole string and not as two halves, and the
        // characters on either side of it are still accepted.
        Assert.Equal(new[] { "\U0001F692" }, refused);
    }

    [Fact]
    public void A_click_elsewhere_ends_the_edit()
    {
        var (f, field, ended) = Make();
        using var _ = f;
        f.Tap(UIFixture.Centre(field));
        f.Input.TypeText("Ann");
        f.Host.Step();
        // This point is near the bottom-left corner, far from the field, and has no widget under
        // it. A click on nothing must still end the edit, and end it once.
        f.Tap(new Vector2(20, 700));
        Assert.Equal(new[] { "Ann" }, ended);
        Assert.False(field.isFocused);
    }

    // A window gives every press and repeat as a typed key, placed among the typed characters; a
    // script's key step gives the key alone. A key given both ways in one frame edits once per typed key.
    [Theory]
    [InlineData(true, 2, "a")]  // two typed Backspaces with the key down: the key's down state not counted again
    [InlineData(true, 0, "ab")] // the key alone: one edit
    [InlineData(false, 3, "")]  // typed keys without the key down
    public void Typed_editing_keys_each_edit_once_and_the_key_alone_edits_once(bool keyDown, int typedKeys, string expected)
    {
        // Starting from "abc", two typed keys leave "a"; counting the key's down state too would
        // leave an empty field. With no typed keys the down state gives the single edit, leaving
        // "ab".
        var (f, field, _) = Make();
        using var __ = f;
        f.Tap(UIFixture.Centre(field));
        f.Input.TypeText("abc");
        f.Host.Step();
        // The key state and the typed keys are set before the same step, so the field sees both
        // kinds of input in one frame.
        if (keyDown) f.Input.SetKey(KeyCode.Backspace, true);
        for (int i = 0; i < typedKeys; i++) f.Input.TypeKey(KeyCode.Backspace);
        f.Host.Step();
        // The release gets a step of its own to show that letting go edits nothing.
        f.Input.SetKey(KeyCode.Backspace, false);
        f.Host.Step();
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Typed_keys_apply_where_they_came_among_the_characters()
    {
        var (f, field, _) = Make();
        using var __ = f;
        f.Tap(UIFixture.Centre(field));
        // The trace within one frame: "Alx" is typed, Left puts the caret before the x, "e" makes
        // "Alex", End moves to the end, and " 2" completes the text. Handling all characters first
        // and all keys afterwards would give "Alxe 2".
        f.Input.TypeKey(KeyCode.Backspace); // on an empty field: nothing
        f.Input.TypeText("Alx");
        f.Input.TypeKey(KeyCode.LeftArrow);
        f.Input.TypeText("e");
        f.Input.TypeKey(KeyCode.End);
        f.Input.TypeText(" 2");
        f.Host.Step();
        Assert.Equal("Alex 2", field.text);
        Assert.Equal(6, field.caretPosition);
    }

    [Fact]
    public void Typing_into_a_focused_field_does_not_fire_button_hotkeys()
    {
        var (f, field, ended) = Make();
        using var _ = f;
        int pauses = 0, submits = 0;
        UI.Button(f.Canvas, "Pause", "P", new Vector2(0, -200), new Vector2(100, 60), Color.white, () => pauses++, hotkey: KeyCode.P);
        UI.Button(f.Canvas, "Submit", "OK", new Vector2(200, -200), new Vector2(100, 60), Color.white, () => submits++, hotkey: KeyCode.Return);

        f.Tap(UIFixture.Centre(field));
        // The key and its character arrive in the same frame, as from a real keyboard. The field
        // takes the letter, and the P hotkey must stay quiet.
        f.KeyTap(KeyCode.P, "p");
        Assert.Equal("p", field.text);
        f.KeyTap(KeyCode.Return); // ends the edit without reaching the Submit button
        Assert.Equal(new[] { "p" }, ended);
        Assert.Equal((0, 0), (pauses, submits));

        // With the edit over, the same key reaches the button, which shows that focus was what had
        // held the hotkey back.
        f.KeyTap(KeyCode.P);
        Assert.Equal(1, pauses);
    }
}

[Collection("Engine")]
public class UIStickTests
{
    [Fact]
    public void The_joystick_feeds_the_axes_while_held_and_clears_them_on_release()
    {
        using var f = new UIFixture();
        var stick = UI.Joystick(f.Canvas, "Stick", Anchor.BottomLeft, new Vector2(200, 200), 100f);
        var c = UIFixture.Centre(stick);

        // The axis is the offset divided by the radius of 100, so 50 pixels to the right gives
        // 0.5.
        f.Press(c + new Vector2(50, 0));
        Assert.Equal(0.5f, f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, f.Input.GetAxis("Vertical"), 3);
        // Screen Y runs down, so -300 is upward. The length is limited to the radius, giving an
        // axis of 1 and a handle at local (0, 100), where Y runs up.
        f.Drag(c + new Vector2(0, -300)); // screen up = +Vertical, clamped to the rim
        Assert.Equal(1f, f.Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(new Vector3(0, 100, 0), stick.handle!.transform.localPosition);

        // The release must clear the axes, the stick's own value and the handle's position
        // together. A leftover axis would keep steering after the finger is gone.
        f.Release(c);
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector3.Zero, stick.handle.transform.localPosition);
    }

    [Fact]
    public void Hiding_a_held_joystick_releases_its_axes()
    {
        using var f = new UIFixture();
        var stick = UI.Joystick(f.Canvas, "Stick", Anchor.BottomLeft, new Vector2(200, 200), 100f);
        // 80 of the radius of 100 gives 0.8, confirming that the stick is held before it is
        // hidden.
        f.Press(UIFixture.Centre(stick) + new Vector2(80, 0));
        Assert.Equal(0.8f, f.Input.GetAxis("Horizontal"), 3);

        stick.gameObject.SetActive(false);
        // The pointer stays down at the same place, so only the hiding can have cleared the axis.
        // No release ever reaches the stick.
        f.Drag(UIFixture.Centre(stick) + new Vector2(80, 0));
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData("Vertical", 1f)]
    [InlineData("Vertical", -1f)]
    [InlineData("Horizontal", -1f)]
    public void A_pedal_holds_its_axis_until_let_go_even_if_the_finger_slides_off(string axis, float value)
    {
        using var f = new UIFixture();
        // The axis and its signed value are given to the pedal, so one widget type can drive
        // either direction of either axis.
        var pedal = UI.HoldButton(f.Canvas, "Pedal", null, Anchor.BottomRight, new Vector2(-120, 120), new Vector2(120, 160), Color.gray, axis, value);
        var c = UIFixture.Centre(pedal);

        f.Press(c);
        Assert.True(pedal.IsHeld);
        Assert.Equal(value, f.Input.GetAxis(axis));
        // The pedal is 120 wide, so 400 pixels to the left is well outside it. The press keeps its
        // hold on the pedal wherever the pointer goes.
        f.Drag(c + new Vector2(-400, 0));
        Assert.Equal(value, f.Input.GetAxis(axis));
        // The release also happens outside the pedal and must still reach it, or the axis would
        // stay on.
        f.Release(c + new Vector2(-400, 0));
        Assert.False(pedal.IsHeld);
        Assert.Equal(0f, f.Input.GetAxis(axis));
    }
}
