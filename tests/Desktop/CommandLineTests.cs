/*
 * Checks how an argument list becomes a ParsedCommand. A good list gives Play with its Options
 * filled in, --help and --version give Help with status 0 and their text on stdout, and a bad one
 * gives Error with status 2 and a message on stderr. Most tests go through the Parse helper, while
 * the last two call the ad simulation parser and App.Run directly.
 */
using Responder.Desktop;
using Responder.Desktop.Options;

namespace Responder.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Fresh writers for each call, so the returned text comes from this one parse.
    /// </summary>
    private static (ParsedCommand parsed, string stdout, string stderr) Parse(params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        var parsed = CommandLine.Parse(args, o, e);
        return (parsed, o.ToString(), e.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        // GetTempFileName also creates the file, which matters because a script path that does not
        // exist is refused.
        var script = Path.GetTempFileName();
        try
        {
            var (p, _, err) = Parse("--headless", "--script", script, "--data-dir", "some/dir", "--ad-config", "http://127.0.0.1:9/ads.json",
                "--no-ads", "--ads-sim", "fill=0.5,seed=7", "--level", "4", "--mute", "--fps", "30", "--msaa",
                "--width", "800", "--height", "600", "--fullscreen");
            Assert.True(p.Kind == CommandKind.Play, err);
            var o = p.Options;
            Assert.True(o!.Headless && o.NoAds && o.Mute && o.Msaa && o.Fullscreen);
            // Both paths come back absolute, so a later change of working directory cannot
            // redirect them.
            Assert.Equal(Path.GetFullPath(script), o.ScriptPath);
            Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
            Assert.Equal("http://127.0.0.1:9/ads.json", o.AdConfigUrl);
            // The text gave no latency, so the default must fill it in beside the two values that
            // were set.
            Assert.Equal(new AdsSimSettings(0.5, AdsSimSettings.Default.Latency, 7), o.AdsSim);
            Assert.Equal((4, 30, 800, 600), (o.Level, o.Fps, o.Width, o.Height));
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void No_options_play_windowed_with_vsync_and_the_remembered_size()
    {
        var (p, _, _) = Parse();
        Assert.Equal(CommandKind.Play, p.Kind);
        Assert.False(p.Options!.Headless);
        // Null means the option was not given, which lets the caller fall back to vsync or a
        // stored size.
        Assert.Null(p.Options.Fps);
        Assert.Null(p.Options.Width);
        Assert.Null(p.Options.Level);
    }

    /// <summary>
    /// Zero stands for auto and null for an absent option, so code reading RenderScale has to keep
    /// the two apart. The shares used are exact in binary, so plain equality holds.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--render-scale", "auto" }, 0f)]
    [InlineData(new[] { "--render-scale", "0.5" }, 0.5f)]
    [InlineData(new[] { "--render-scale", "1" }, 1f)]
    [InlineData(new string[0], null)]
    public void The_render_scale_is_auto_or_a_share_of_the_window_and_absent_leaves_the_stored_one(string[] args, float? scale)
    {
        var (p, _, _) = Parse(args);
        Assert.Equal(CommandKind.Play, p.Kind);
        Assert.Equal(scale, p.Options!.RenderScale);
    }

    /// <summary>
    /// The third value is text the message must contain, which is not always the option's name. NaN
    /// has its own row because it compares false with everything, so a check for "below 0 or above
    /// 1" would let it through.
    /// </summary>
    [Theory]
    [InlineData("--level", "0", "--level")]
    [InlineData("--level", "11", "--level")]
    [InlineData("--level", "two", "--level")]
    [InlineData("--fps", "-1", "--fps")]
    [InlineData("--width", "100", "--width")]
    [InlineData("--height", "-5", "--height")]
    [InlineData("--script", "/no/such/script.txt", "file not found")]
    [InlineData("--script", "/", "--script: / is a folder, not a script file")]
    [InlineData("--data-dir", "", "--data-dir needs a folder")]
    [InlineData("--data-dir", " ", "--data-dir needs a folder")]
    [InlineData("--ad-config", "ftp://example.com/x", "--ad-config")]
    [InlineData("--ad-config", "not a url", "--ad-config")]
    [InlineData("--ads-sim", "fill=2", "fill")]
    [InlineData("--ads-sim", "fill=NaN", "fill")]
    [InlineData("--ads-sim", "latency=-1", "latency")]
    [InlineData("--ads-sim", "speed=3", "unknown key")]
    [InlineData("--ads-sim", "seed=1,seed=2", "twice")]
    [InlineData("--ads-sim", "fill", "key=value")]
    [InlineData("--render-scale", "2", "--render-scale")]
    [InlineData("--render-scale", "0.1", "--render-scale")]
    [InlineData("--render-scale", "big", "--render-scale")]
    [InlineData("--bogus", null, "--bogus")]
    public void A_bad_option_is_refused_with_a_message_naming_it_and_status_2(string option, string? value, string message)
    {
        // A null value means the option is passed alone, as with --bogus, and not followed by an
        // empty argument.
        var args = value == null ? new[] { option } : new[] { option, value };
        var (p, _, err) = Parse(args);
        Assert.Equal(CommandKind.Error, p.Kind);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(message, err);
        Assert.Contains("--help", err);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (p, stdout, _) = Parse("--help");
        Assert.Equal((CommandKind.Help, 0), (p.Kind, p.ExitCode));
        foreach (var o in new[] { "--headless", "--script", "--data-dir", "--ad-config", "--no-ads", "--ads-sim", "--level", "--mute", "--fps", "--msaa" })
            Assert.Contains(o, stdout);
        // The help text must leave this option out.
        Assert.DoesNotContain("--fixture", stdout);
    }

    [Fact]
    public void Version_prints_the_version_and_does_not_start_the_game()
    {
        var (p, stdout, stderr) = Parse("--version");
        // There is no separate kind for --version: Help covers both requests that print something
        // and end without a game.
        Assert.True(p.Kind == CommandKind.Help, $"--version went on to {p.Kind}: {stderr}");
        Assert.Equal(0, p.ExitCode);
        // Only the start is anchored, so anything may follow the first two numbers, such as a
        // patch number or a suffix.
        Assert.Matches(@"^\d+\.\d+", stdout);
    }

    /// <summary>
    /// Spaces around keys and values are ignored, and so is the case of a key. Keys left out become
    /// fill 1, latency 0.5 and seed 1: "latency=2,fill=0" names no seed and gets 1.
    /// </summary>
    [Theory]
    [InlineData("latency=2,fill=0", 0.0, 2.0, 1)]
    [InlineData(" seed = -3 ", 1.0, 0.5, -3)]
    [InlineData("FILL=0.25", 0.25, 0.5, 1)]
    public void Ads_sim_keys_come_in_any_order_and_default_when_left_out(string text, double fill, double latency, int seed)
    {
        Assert.True(CommandLine.TryParseAdsSim(text, out var s, out var why), why);
        Assert.Equal(new AdsSimSettings(fill, latency, seed), s);
    }

    [Fact]
    public void The_run_exits_2_on_a_bad_option_before_anything_starts()
    {
        var err = new StringWriter();
        // App.Run must hand the parser's status back as its own result, with the message on the
        // error writer it was given.
        Assert.Equal(2, App.Run(new[] { "--fps", "abc" }, new StringWriter(), err));
        Assert.Contains("--fps", err.ToString());
    }
}
