/*
 * Checks how raw key, pointer, gamepad, widget and script input turns into the values a frame
 * sees. Tests feed the host's input object between frames, and a step latches those changes, so a
 * reading reflects what was set before the last step. Most axis tests follow the keyboard ramp,
 * which at 60 frames a second climbs to full in 9 frames and returns to centre in 6. The Tap
 * helper records one reading a frame for them, and a second class checks which inputs count as
 * player activity.
 */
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
        // The release was held back for one frame, so a tap still gives a proper down frame
        // followed by an up frame.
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
        // Setting the pointer changes nothing until the step. After it the same press is seen both
        // as a touch and as mouse button 0.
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

    /// <summary>
    /// The columns are widget, gamepad, script override and result. Where the widget is null, the D
    /// key is held instead and gives 1. Strength goes by size without sign, so -0.8 from the widget
    /// beats 0.3 from the stick.
    /// </summary>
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
        // Null means no override, while 0 is a real one that holds the axis at the centre, as the
        // last row shows.
        input.SetAxisOverride("Horizontal", forced);
        host.Step(15); // past the keys' ramp
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        input.SetAxisOverride("Horizontal", null);
        input.SetKey(KeyCode.D, false);
        input.ClearVirtualAxis("Horizontal");
        // Ten frames are more than the six a full key deflection needs to return, so what remains
        // is the stick alone.
        host.Step(10);
        Assert.Equal(pad, Input.GetAxis("Horizontal"), 4);
    }

    /// <summary>Holds D for <paramref name="frames"/> frames (0: pressed and released between two frames) and returns the axis seen each frame.</summary>
    private static List<float> Tap(HeadlessHost host, KeyCode key, int frames, int after = 30)
    {
        var input = host.Runtime.Input;
        var seen = new List<float>();
        input.SetKey(key, true);
        // With 0 frames the release arrives before a step has seen the press, and the loop below
        // still runs once, because that tap is latched for one frame.
        if (frames == 0) input.SetKey(key, false);
        for (int f = 0; f < Math.Max(1, frames); f++) { host.Step(); seen.Add(Input.GetAxis("Horizontal")); }
        input.SetKey(key, false);
        for (int f = 0; f < after; f++) { host.Step(); seen.Add(Input.GetAxis("Horizontal")); }
        return seen;
    }

    /// <summary>
    /// The peak is the number of held frames over 9: 3/9 = 0.33, 6/9 = 0.67, and 1 from 9 frames
    /// on. A tap between frames counts as one, 1/9 = 0.11.
    /// </summary>
    [Theory]
    [InlineData(0, 0.11f)]  // a tap between two frames still counts, as one frame of the ramp
    [InlineData(3, 0.33f)]  // 0.05 s
    [InlineData(6, 0.67f)]  // 0.1 s
    [InlineData(9, 1f)]     // 0.15 s: full lock
    [InlineData(24, 1f)]
    public void A_steering_tap_ramps_with_its_length_and_comes_back_to_centre_without_crossing_it(int frames, float peak)
    {
        using var host = new HeadlessHost();
        host.Step();
        var seen = Tap(host, KeyCode.D, frames);
        Assert.Equal(peak, seen.Max(), 2);
        Assert.All(seen, v => Assert.True(v >= 0f, $"steered the wrong way: {v}"));
        // back at the centre 0.1 s after the key is let go
        int release = Math.Max(1, frames);
        // The last held reading is at release - 1, so this is the sixth frame after letting go.
        // Returning at 1/6 a frame, even full lock is at exactly 0 by then, and it must not
        // overshoot.
        Assert.Equal(0f, seen[release + 6 - 1]);
        Assert.All(seen.Skip(release + 6), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_other_key_brings_the_axis_back_through_centre_at_the_return_rate_then_ramps_up()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Step();
        input.SetKey(KeyCode.D, true);
        host.Step(20);
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.A, true);
        var seen = new List<float>();
        // From full right the first 6 frames lose 1/6 each, which reaches 0 at index 5. The next 9
        // gain 1/9 each the other way, which reaches -1 at index 14.
        for (int f = 0; f < 20; f++) { host.Step(); seen.Add(Input.GetAxis("Horizontal")); }
        Assert.Equal(1f - 10f / 60f, seen[0], 3);     // coming back at 1/0.1 s
        Assert.Equal(0f, seen[5], 2);                   // at the centre after 0.1 s
        Assert.Equal(-1f, seen[5 + 9], 3);             // full the other way 0.15 s later
        // The readings may never step back towards the right, which rules out a jump or wobble at
        // the centre.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1] + 1e-6f);
    }

    [Fact]
    public void Sticks_widgets_and_script_axes_are_read_as_they_are_and_a_ramp_is_set_per_axis()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Step();
        input.SetGamepadAxis("Horizontal", 0.8f);
        host.Step();
        Assert.Equal(0.8f, Input.GetAxis("Horizontal"), 4);
        input.SetGamepadAxis("Horizontal", 0f);
        input.SetAxisOverride("Horizontal", -0.6f);
        host.Step();
        Assert.Equal(-0.6f, Input.GetAxis("Horizontal"), 4);
        input.SetAxisOverride("Horizontal", null);

        // The throttle keys are all or nothing; the hose's rate is its own.
        input.SetKey(KeyCode.W, true);
        // One frame is enough for the full value here, so the steering ramp does not apply to this
        // axis.
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        input.SetKey(KeyCode.W, false);
        input.SetKeyRamp("Horizontal", KeyRamp.HoseAim);
        var seen = Tap(host, KeyCode.D, 12);
        // Twelve frames reach one half with this ramp, where the steering ramp would have been
        // full after nine.
        Assert.Equal(0.5f, seen.Max(), 2);
        // Null takes the ramp away altogether instead of bringing back the one the axis started
        // with: the key then gives 1 in its first frame.
        input.SetKeyRamp("Horizontal", null);
        input.SetKey(KeyCode.D, true);
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_steering_tap_while_driving_turns_the_truck_its_way_and_a_longer_tap_turns_it_further()
    {
        float Turned(int frames)
        {
            // A host of its own for each run starts the truck from the same state, so the turns
            // can be compared.
            using var host = new HeadlessHost();
            var truck = new GameObject("Truck").AddComponent<VehicleController>();
            // Two seconds at half throttle get the truck moving before the tap, and the override
            // keeps it driving during and after it.
            host.Runtime.Input.SetAxisOverride("Vertical", 0.5f);
            host.Run(2);
            float yaw0 = truck.transform.eulerAngles.Y;
            Tap(host, KeyCode.D, frames, after: 60);
            // The difference is taken as a signed angle, so a heading that passes from 359 to 1
            // degree counts as 2 and a turn the wrong way comes out negative.
            return MathX.DeltaAngle(yaw0, truck.transform.eulerAngles.Y);
        }
        float last = 0f;
        foreach (int frames in new[] { 0, 3, 6, 9, 18 })
        {
            float turned = Turned(frames);
            // Each turn must be 30 percent larger than the one before plus 0.02 degrees. With last
            // at 0, the shortest tap still has to turn the truck a little to the right.
            Assert.True(turned > last * 1.3f + 0.02f, $"a {frames}-frame tap turned {turned:0.00} degrees (the one before {last:0.00})");
            last = turned;
        }
    }
}

[Collection("Engine")]
public class InputActivityTests
{
    [Theory]
    [InlineData("none", false)]
    [InlineData("key", true)]
    [InlineData("pointer-move", true)]
    [InlineData("pointer-press", true)]
    [InlineData("typed", true)]
    [InlineData("stick", true)]
    [InlineData("stick-centred", false)]
    [InlineData("script-axis", true)]
    public void Any_input_of_the_player_counts_as_activity_and_a_quiet_frame_does_not(string what, bool active)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        // The pointer is placed beforehand because its first arrival could itself be taken for a
        // movement.
        input.SetPointer(new Vector2(10, 10), false);
        host.Step(2); // the pointer comes to its first place and stays there
        // "none" matches no case, so that run steps a frame with nothing new.
        switch (what)
        {
            case "key": input.SetKey(KeyCode.Space, true); break;
            case "pointer-move": input.SetPointer(new Vector2(11, 10), false); break;
            // The press is made at the resting position, so the button alone has to count, without
            // any movement.
            case "pointer-press": input.SetPointer(new Vector2(10, 10), true); break;
            case "typed": input.TypeText("a"); break;
            case "stick": input.SetGamepadAxis("Horizontal", 0.5f); break;
            case "stick-centred": input.SetGamepadAxis("Horizontal", 0f); break;
            case "script-axis": input.SetAxisOverride("Vertical", 1f); break;
        }
        // Activity is judged for the frame that takes in the change, so it is read after this
        // step.
        host.Step();
        Assert.Equal(active, input.anyActivity);
    }
}
