/*
 * Drives the settings and controls panels through real button presses in a headless game, then
 * reads both the button labels and the stored values. AtMenu brings each test its own game with
 * the settings panel open, and Label reads a button's caption. Game frames are run between opening
 * a panel and using it, and key presses are handed straight to KeyBindings instead of coming from
 * a window.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class SettingsPanelTests
{
    private static GameFixture AtMenu()
    {
        var f = new GameFixture(new GameOptions { NoAds = true });
        f.Boot();
        f.RunUntilScene("MainMenu", 15);
        f.Run(1);
        // Pressed only when clickable, so the helper works whether or not this button stands
        // before the menu.
        if (f.Runtime.UI.FindClickableButton("nameBackButton") != null) { f.Press("nameBackButton"); f.Run(1); }
        f.Press("settingsbuttonclick");
        f.Run(1);
        return f;
    }

    private static string Label(GameFixture f, string button) => f.Find(button)!.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void The_display_buttons_step_through_their_choices_and_store_them()
    {
        using var f = AtMenu();
        Assert.Equal(("MAP: ON", "FPS: 60", "SCALE: AUTO"), (Label(f, "MinimapToggle"), Label(f, "FrameCapButton"), Label(f, "RenderScaleButton")));
        f.Press("MinimapToggle");
        // The fallback of 1 differs from the expected 0, so a value that was never stored fails
        // here.
        Assert.Equal(("MAP: OFF", 0), (Label(f, "MinimapToggle"), f.Store.GetInt(Minimap.PrefKey, 1)));
        var caps = new List<string>();
        // Starting at 60, five presses go through 120, 144, no cap and 30 back to 60, which proves
        // the list wraps round.
        for (int i = 0; i < 5; i++) { f.Press("FrameCapButton"); caps.Add(Label(f, "FrameCapButton")); }
        Assert.Equal(new[] { "FPS: 120", "FPS: 144", "FPS: NO CAP", "FPS: 30", "FPS: 60" }, caps);
        f.Press("FrameCapButton");
        Assert.Equal(120, DisplaySettings.FrameCap(f.Store));
        f.Press("RenderScaleButton");
        Assert.Equal(("SCALE: 50%", 0.5f), (Label(f, "RenderScaleButton"), DisplaySettings.RenderScale(f.Store)));
    }

    [Fact]
    public void The_controls_panel_rebinds_a_key_refuses_a_taken_one_with_a_note_and_resets()
    {
        using var f = AtMenu();
        f.Press("ControlsButtonClick");
        f.Run(1);
        var bindings = KeyBindings.Of(f.Runtime);
        int left = Array.FindIndex(KeyBindings.Actions, a => a.Id == "left");
        Assert.Equal("A", Label(f, "Bind_left"));

        f.Press("Bind_left");
        Assert.Equal(left, bindings.Capturing);
        Assert.Equal("press a key", Label(f, "Bind_left"));
        bindings.Offer(KeyCode.E); // what the window's mapper hands over
        f.Step();
        Assert.Equal("E is already bound to Get in / out, change", f.Find("KeyNote")!.GetComponent<Text>()!.text);
        // No second press of Bind_left is needed: the refused E leaves the capture waiting.
        bindings.Offer(KeyCode.J);
        f.Step();
        Assert.Equal(("J", -1), (Label(f, "Bind_left"), bindings.Capturing));
        Assert.Equal((int)KeyCode.J, f.Store.GetInt(KeyBindings.KeyPrefix + "left", 0));

        // closing the panel mid-wait leaves no wait behind to swallow the next key
        f.Press("Bind_right");
        f.Press("ControlsBackButton");
        f.Run(1);
        Assert.Equal(-1, bindings.Capturing);

        f.Press("ControlsButtonClick");
        f.Run(1);
        f.Press("ResetBindings");
        Assert.Equal("A", Label(f, "Bind_left"));
        Assert.False(f.Store.HasKey(KeyBindings.KeyPrefix + "left"));
    }
}
