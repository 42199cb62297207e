using System.Numerics;
using Responder.Desktop.Audio;
using Responder.Desktop.Headless;
using Responder.Desktop.Input;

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
