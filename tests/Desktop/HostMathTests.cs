using System.Numerics;
using Responder.Desktop.Audio;
using Responder.Desktop.Headless;
using Responder.Desktop.Input;
using Responder.Desktop.Rendering;
using Responder.Engine;

namespace Responder.Tests.Desktop;

public class HostMathTests
{
    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]   // the reference size: one to one
    [InlineData(2560, 1440, 2560, 1440, 1280, 720)] // twice as big
    [InlineData(1280, 1024, 0, 152, 0, 0)]        // taller: bars above and below
    [InlineData(1920, 720, 320, 0, 0, 0)]         // wider: bars left and right
    [InlineData(1920, 720, 100, 360, -220, 360)]  // a point on the left bar lies outside the UI
    public void Window_pixels_map_into_the_letterboxed_reference_space(int w, int h, float px, float py, float rx, float ry)
    {
        var r = InputMapper.ToReference(new Vector2(px, py), w, h);
        Assert.Equal(rx, r.X, 3);
        Assert.Equal(ry, r.Y, 3);
    }

    // A 1280x1024 window shows the reference space from y = -152 to 872; a 1920x720 one from x = -320 to 1600.
    [Theory]
    [InlineData(1280, 1024, 0, 0, 1280, 720, 0, -152, 1280, 1024)]       // a veil over everything covers the whole window
    [InlineData(1280, 1024, 0, 0, 1280, 90, 0, -152, 1280, 242)]         // a shade along the top reaches the window's top
    [InlineData(1280, 1024, 0, 600, 1280, 120, 0, 600, 1280, 272)]       // one along the bottom reaches its bottom
    [InlineData(1280, 1024, 0, 300, 1280, 40, 0, 300, 1280, 40)]         // a full-width band in the middle stays where it is
    [InlineData(1920, 720, 0, 0, 1280, 720, -320, 0, 1920, 720)]         // bars at the sides: the veil widens instead
    [InlineData(1920, 720, 0, 0, 200, 720, -320, 0, 520, 720)]           // a full-height strip on the left reaches the left edge
    public void Edge_to_edge_backdrops_bleed_to_the_edges_of_a_letterboxed_window(int w, int h, float x, float y, float rw, float rh,
        float ex, float ey, float ew, float eh)
    {
        var (offset, scale) = UiRenderer.Letterbox(w, h);
        var window = new UIRect(-offset.X / scale, -offset.Y / scale, w / scale, h / scale);
        var r = UiRenderer.BleedRect(new UIRect(x, y, rw, rh), window);
        Assert.NotNull(r);
        Assert.Equal((ex, ey, ew, eh), (r.Value.x, r.Value.y, r.Value.width, r.Value.height));
    }

    [Theory]
    [InlineData(40, 0, 1200, 90)]     // not quite the full width: a header plate, not a backdrop
    [InlineData(440, 200, 400, 300)]  // a panel in the middle
    [InlineData(-40, 680, 300, 120)]  // hangs over the bottom-left corner but spans neither way
    public void Widgets_that_do_not_span_the_reference_space_keep_their_rect(float x, float y, float rw, float rh)
    {
        var window = new UIRect(0, -152, 1280, 1024);
        Assert.Null(UiRenderer.BleedRect(new UIRect(x, y, rw, rh), window));
    }

    [Theory]
    [InlineData(new[] { 5.0 }, 5.0, 5.0)]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 2.0, 3.0)]
    [InlineData(new[] { 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 40.0 }, 1.0, 1.0)]
    [InlineData(new double[0], 0.0, 0.0)]
    public void Frame_statistics_are_the_median_and_the_95th_percentile(double[] ms, double median, double p95)
    {
        Assert.Equal((median, p95), FrameStats.Compute(ms));
    }

    [Theory]
    [InlineData("PULSE_SERVER=tcp:host", "", false, "", true)]
    [InlineData("XDG_RUNTIME_DIR=/run/user/1", "/run/user/1/pulse/native", false, "", true)]
    [InlineData("XDG_RUNTIME_DIR=/run/user/1", "/run/user/1/pipewire-0", false, "", true)]
    [InlineData("", "", true, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    [InlineData("", "", true, "--- no soundcards ---\n", false)]
    [InlineData("XDG_RUNTIME_DIR=/run/user/1", "", false, "", false)]
    public void Sound_is_tried_only_where_a_server_or_a_card_exists(string env, string file, bool proc, string cards, bool expected)
    {
        var vars = env.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [env.Split('=')[0]] = env.Split('=')[1] };
        bool result = SoundDevice.MayExist(k => vars.GetValueOrDefault(k), f => f == file, d => proc && d == "/proc/asound", () => cards);
        Assert.Equal(expected, result);
    }
}

[Collection("Engine")]
public sealed class GamepadMappingTests
{
    private sealed class FakePad : IGamepad
    {
        public bool Available { get; set; } = true;
        public float LeftX, LeftY;
        public readonly HashSet<Raylib_cs.GamepadButton> Held = new();
        public float Axis(Raylib_cs.GamepadAxis axis) => axis == Raylib_cs.GamepadAxis.LeftX ? LeftX : axis == Raylib_cs.GamepadAxis.LeftY ? LeftY : 0f;
        public bool Down(Raylib_cs.GamepadButton button) => Held.Contains(button);
        public bool Pressed(Raylib_cs.GamepadButton button) => false;
    }

    [Fact]
    public void The_left_stick_drives_the_axes_start_is_escape_and_an_unplugged_pad_lets_go_of_everything()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var mapper = new InputMapper();
        var pad = new FakePad { LeftX = 1f, LeftY = -1f };
        pad.Held.Add(Raylib_cs.GamepadButton.MiddleRight);
        mapper.PollGamepad(input, pad);
        host.Step();
        Assert.Equal((1f, 1f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical"))); // stick up is forward
        Assert.True(input.GetKey(KeyCode.Escape) && input.GetKey(KeyCode.JoystickStart));

        pad.Available = false; // unplugged with the stick pushed and Start held
        mapper.PollGamepad(input, pad);
        host.Step();
        Assert.Equal((0f, 0f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));
        Assert.False(input.GetKey(KeyCode.Escape) || input.GetKey(KeyCode.JoystickStart));
    }
}
