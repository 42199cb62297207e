using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public class InputTests
{
    [Fact]
    public void A_key_tapped_between_two_frames_is_down_for_one_frame_then_up()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.Space, false); // released before the frame saw it
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        host.Step();
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.True(input.GetKeyUp(KeyCode.Space));
        host.Step();
        Assert.False(input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void A_held_key_is_down_only_in_its_first_frame_and_input_changes_wait_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.SetKey(KeyCode.W, true);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.W));
        host.Step();
        Assert.False(input.GetKeyDown(KeyCode.W));
        Assert.True(input.GetKey(KeyCode.W));
        input.SetKey(KeyCode.W, false);
        Assert.True(input.GetKey(KeyCode.W)); // latched: the rest of this frame still sees it held
    }

    [Fact]
    public void A_held_pointer_is_one_touch_and_a_quick_tap_is_held_for_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Step();
        Assert.Equal(0, Input.touchCount);
        input.SetPointer(new Vector2(100, 200), true);
        host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(100, 200), Input.mousePosition);
        input.SetPointer(new Vector2(100, 200), false);
        host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.True(Input.GetMouseButtonUp(0));

        input.SetPointer(new Vector2(5, 5), true);
        input.SetPointer(new Vector2(5, 5), false);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Theory]
    [InlineData(null, 0.3f, null, 1f)]     // the key (D) is stronger than a light stick
    [InlineData(null, -0.6f, null, 1f)]
    [InlineData(-0.8f, 0.3f, null, -0.8f)] // no key: the joystick widget beats the gamepad
    [InlineData(null, 0.3f, 0.1f, 0.1f)]   // a script override wins over everything
    [InlineData(null, 0.3f, 0f, 0f)]
    public void The_strongest_source_drives_an_axis_unless_a_script_overrides_it(float? widget, float pad, float? forced, float expected)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.SetGamepadAxis("Horizontal", pad);
        if (widget.HasValue) input.SetVirtualAxis("Horizontal", widget.Value);
        else input.SetKey(KeyCode.D, true);
        input.SetAxisOverride("Horizontal", forced);
        host.Step();
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        input.SetAxisOverride("Horizontal", null);
        input.SetKey(KeyCode.D, false);
        input.ClearVirtualAxis("Horizontal");
        host.Step();
        Assert.Equal(pad, Input.GetAxis("Horizontal"), 4);
    }
}
