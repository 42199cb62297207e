using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Responder.Desktop.Options;

/// <summary>What the command line asks for.</summary>
public enum CommandKind
{
    /// <summary>Play (windowed or headless) with the parsed options.</summary>
    Play,
    /// <summary>Help was printed; exit with <see cref="ParsedCommand.ExitCode"/>.</summary>
    Help,
    /// <summary>A bad option or value; the message is on standard error.</summary>
    Error,
}

/// <summary>The outcome of parsing: what to do, the options, and the exit status for help and errors.</summary>
public sealed record ParsedCommand(CommandKind Kind, LaunchOptions Options, int ExitCode);

/// <summary>
/// The <c>responder</c> command line. Every option is validated here, so a bad value stops the
/// run with a clear message and status 2 before a window opens.
/// </summary>
public static class CommandLine
{
    /// <summary>Exit status for a bad command line or a script that does not parse.</summary>
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/>; help goes to <paramref name="stdout"/>, errors to <paramref name="stderr"/>.</summary>
    public static ParsedCommand Parse(string[] args, TextWriter stdout = null, TextWriter stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window (with --script: as fast as the CPU allows)" };
        var script = new Option<string>("--script") { Description = "Play a scenario script", HelpName = "FILE" };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the store and the log", HelpName = "DIR" };
        var adConfig = new Option<string>("--ad-config") { Description = "Address of the ad configuration document", HelpName = "URL" };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no ads" };
        var adsSim = new Option<string>("--ads-sim") { Description = "Simulated ad networks: fill=F,latency=S,seed=N", HelpName = "SETTINGS" };
        var level = new Option<int?>("--level") { Description = "Start level N directly (development; 1..10)", HelpName = "N" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var fps = new Option<int?>("--fps") { Description = "Cap the frame rate at N instead of vsync", HelpName = "N" };
        var msaa = new Option<bool>("--msaa") { Description = "4x multisampling (costly on software renderers)" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels", HelpName = "PX" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels", HelpName = "PX" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var logStdout = new Option<bool>("--log-stdout") { Description = "Mirror the log to standard output" };
        var fixture = new Option<bool>("--fixture") { Description = "Run the built-in test scene", Hidden = true };
        var measure = new Option<int>("--measure-frames") { Description = "Print median and p95 frame time after N frames, then quit", Hidden = true, HelpName = "N" };

        fps.Validators.Add(r => { var v = r.GetValueOrDefault<int?>(); if (v is < 1 or > 1000) r.AddError($"--fps must be between 1 and 1000 (got {v})"); });
        level.Validators.Add(r => { var v = r.GetValueOrDefault<int?>(); if (v is < 1 or > 10) r.AddError($"--level must be between 1 and 10 (got {v})"); });
        width.Validators.Add(r => { var v = r.GetValueOrDefault<int?>(); if (v is < 320 or > 16384) r.AddError($"--width must be between 320 and 16384 (got {v})"); });
        height.Validators.Add(r => { var v = r.GetValueOrDefault<int?>(); if (v is < 200 or > 16384) r.AddError($"--height must be between 200 and 16384 (got {v})"); });
        measure.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--measure-frames must be at least 1"); });
        adsSim.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (!TryParseAdsSim(text, out _, out var why)) r.AddError($"--ads-sim '{text}': {why}");
        });
        script.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path) || !File.Exists(path)) r.AddError($"--script: file not found: {path}");
        });
        adConfig.Validators.Add(r =>
        {
            var url = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https" or "file"))
                r.AddError($"--ad-config must be an http, https or file address (got '{url}')");
        });

        var root = new RootCommand("Responder: drive, rescue, put out fires. Benchmarks: responder bench --help");
        foreach (var o in new Option[] { headless, script, dataDir, adConfig, noAds, adsSim, level, mute, fps, msaa, width, height, fullscreen, logStdout, fixture, measure })
            root.Add(o);

        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return new ParsedCommand(CommandKind.Help, null, 0);
        }
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) stderr.WriteLine($"responder: {e.Message}");
            stderr.WriteLine("Try 'responder --help' for the options.");
            return new ParsedCommand(CommandKind.Error, null, UsageError);
        }

        var sim = result.GetValue(adsSim);
        var options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            ScriptPath = result.GetValue(script) is { } s ? Path.GetFullPath(s) : null,
            DataDir = result.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : null,
            AdConfigUrl = result.GetValue(adConfig),
            NoAds = result.GetValue(noAds),
            AdsSim = sim == null ? null : ParseAdsSimOrThrow(sim),
            Level = result.GetValue(level),
            Mute = result.GetValue(mute),
            Fps = result.GetValue(fps),
            Msaa = result.GetValue(msaa),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            LogStdout = result.GetValue(logStdout),
            Fixture = result.GetValue(fixture),
            MeasureFrames = result.GetValue(measure),
        };
        return new ParsedCommand(CommandKind.Play, options, 0);
    }

    private static AdsSimSettings ParseAdsSimOrThrow(string text) =>
        TryParseAdsSim(text, out var s, out var why) ? s : throw new FormatException(why);

    /// <summary>Reads <c>fill=F,latency=S,seed=N</c>; keys may come in any order and be left out.</summary>
    public static bool TryParseAdsSim(string text, out AdsSimSettings settings, out string error)
    {
        settings = null; error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "expected fill=F,latency=S,seed=N"; return false; }
        var s = AdsSimSettings.Default;
        var seen = new HashSet<string>();
        foreach (var part in text.Split(','))
        {
            var kv = part.Split('=', 2);
            if (kv.Length != 2 || kv[0].Trim().Length == 0) { error = $"'{part}' is not key=value"; return false; }
            var key = kv[0].Trim().ToLowerInvariant(); var value = kv[1].Trim();
            if (!seen.Add(key)) { error = $"'{key}' is given twice"; return false; }
            switch (key)
            {
                case "fill":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || f is < 0 or > 1) { error = $"fill must be a number from 0 to 1 (got '{value}')"; return false; }
                    s = s with { Fill = f }; break;
                case "latency":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var l) || l is < 0 or > 600 || double.IsNaN(l)) { error = $"latency must be seconds from 0 to 600 (got '{value}')"; return false; }
                    s = s with { Latency = l }; break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) { error = $"seed must be an integer (got '{value}')"; return false; }
                    s = s with { Seed = n }; break;
                default:
                    error = $"unknown key '{key}' (known: fill, latency, seed)"; return false;
            }
        }
        settings = s;
        return true;
    }
}
