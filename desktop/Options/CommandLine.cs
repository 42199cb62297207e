/*
 * Turns the argument array into a ParsedCommand: options to play with, or an exit status once
 * help, a version or error messages have been written. Parse declares the options, hangs
 * validators on those whose text needs checking, lets System.CommandLine parse, and then tests the
 * outcome in a fixed order before it builds a LaunchOptions. Whole, ParseRenderScale and
 * TryParseAdsSim hold the rules for values; the last two run twice, once in a validator to reject
 * and once more to produce the value. No state is kept between calls, and LaunchOptions.Current is
 * not set here.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Diagnostics.CodeAnalysis;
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
public sealed record ParsedCommand(CommandKind Kind, LaunchOptions? Options, int ExitCode);

/// <summary>
/// The <c>responder</c> command line. Every option is validated here, so a bad value stops the
/// run with a clear message and status 2 before a window opens.
/// </summary>
public static class CommandLine
{
    /// <summary>Exit status for a bad command line or a script that does not parse.</summary>
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/>; help goes to <paramref name="stdout"/>, errors to <paramref name="stderr"/>.</summary>
    public static ParsedCommand Parse(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        // The console writers are looked up at call time, so a Console.SetOut made earlier is
        // respected.
        stdout ??= Console.Out;
        stderr ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window (with --script: as fast as the CPU allows)" };
        var script = new Option<string>("--script") { Description = "Play a scenario script (- reads it live from standard input)", HelpName = "FILE" };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the store and the log", HelpName = "DIR" };
        var adConfig = new Option<string>("--ad-config") { Description = "Address of the ad configuration document", HelpName = "URL" };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no ads" };
        var adsSim = new Option<string>("--ads-sim") { Description = "Simulated ad networks: fill=F,latency=S,seed=N", HelpName = "SETTINGS" };
        var level = Whole("--level", "Start level N directly (development; 1..10)", "N", 1, 10);
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        // Zero is inside the range on purpose: it reaches LaunchOptions.Fps as 0 (no cap), which
        // differs from null (option absent, vsync).
        var fps = Whole("--fps", "Cap the frame rate at N (default: the display's rate; 0: no cap)", "N", 0, 1000);
        var msaa = new Option<bool>("--msaa") { Description = "4x multisampling (costly on software renderers)" };
        var width = Whole("--width", "Window width in pixels", "PX", 320, 16384);
        var height = Whole("--height", "Window height in pixels", "PX", 200, 16384);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var logStdout = new Option<bool>("--log-stdout") { Description = "Mirror the log to standard output" };
        var fixture = new Option<bool>("--fixture") { Description = "Run the built-in test scene", Hidden = true };
        // Kept as text because 'auto' is not a number; ParseRenderScale converts it when the
        // options are built.
        var renderScale = new Option<string>("--render-scale") { Description = "Draw the 3D view at this share of the window (0.25 to 1) or 'auto' (about 1280x720 worth of pixels at most); wins over the stored setting", HelpName = "S" };
        var measure = Whole("--measure-frames", "Print median and p95 frame time after N frames, then quit", "N", 1, 1_000_000);
        measure.Hidden = true;

        // Validators run inside root.Parse, and only for an option that was given. What they add
        // lands in result.Errors, so a bad value is reported along with the others rather than
        // thrown.
        adsSim.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (!TryParseAdsSim(text, out _, out var why)) r.AddError($"--ads-sim '{text}': {why}");
        });
        // The folder test comes first because File.Exists is false for a folder, which would
        // otherwise be reported as a missing file.
        script.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // "-" is the live script on standard input.
            if (path != "-" && !string.IsNullOrWhiteSpace(path) && Directory.Exists(path)) r.AddError($"--script: {path} is a folder, not a script file");
            else if (path != "-" && (string.IsNullOrWhiteSpace(path) || !File.Exists(path))) r.AddError($"--script: file not found: {path}");
        });
        renderScale.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (ParseRenderScale(text) == null) r.AddError($"--render-scale must be 'auto' or a number from 0.25 to 1 (got '{text}')");
        });
        dataDir.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // Path.GetFullPath throws on a blank path or one with a NUL character, so both are
            // refused before the options are built.
            if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) r.AddError($"--data-dir needs a folder path (got '{path}')");
        });
        adConfig.Validators.Add(r =>
        {
            var url = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https" or "file"))
                r.AddError($"--ad-config must be an http, https or file address (got '{url}')");
        });

        var root = new RootCommand("Responder: drive, rescue, put out fires. Benchmarks: responder bench --help");
        foreach (var o in new Option[] { headless, script, dataDir, adConfig, noAds, adsSim, level, mute, fps, renderScale, msaa, width, height, fullscreen, logStdout, fixture, measure })
            root.Add(o);

        var result = root.Parse(args);
        // Help is tested ahead of the errors, so a request for help is answered with status 0
        // instead of a complaint about another option.
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return new ParsedCommand(CommandKind.Help, null, 0);
        }
        // This must come before the general Action test below: on a parse error the library
        // supplies an action of its own, which would print in its format and return its status
        // instead of UsageError.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) stderr.WriteLine($"responder: {e.Message}");
            stderr.WriteLine("Try 'responder --help' for the options.");
            return new ParsedCommand(CommandKind.Error, null, UsageError);
        }
        if (result.Action != null)
        {
            // --version: the parser's own answer; the game must not start behind it.
            int code = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            // Kind Help here means only that the answer is printed and the caller should exit with
            // this code.
            return new ParsedCommand(CommandKind.Help, null, code);
        }

        var sim = result.GetValue(adsSim);
        // An absent option yields null, or false for a switch. Paths are made absolute now, so a
        // later change of working folder cannot redirect them; "-" is left alone because
        // GetFullPath would turn it into a file name.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            ScriptPath = result.GetValue(script) is { } s ? (s == "-" ? s : Path.GetFullPath(s)) : null,
            DataDir = result.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : null,
            AdConfigUrl = result.GetValue(adConfig),
            NoAds = result.GetValue(noAds),
            AdsSim = sim == null ? null : ParseAdsSimOrThrow(sim),
            Level = result.GetValue(level),
            Mute = result.GetValue(mute),
            Fps = result.GetValue(fps),
            RenderScale = result.GetValue(renderScale) is { } rs ? ParseRenderScale(rs) : null,
            Msaa = result.GetValue(msaa),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            LogStdout = result.GetValue(logStdout),
            Fixture = result.GetValue(fixture),
            MeasureFrames = result.GetValue(measure) ?? 0,
        };
        return new ParsedCommand(CommandKind.Play, options, 0);
    }

    /// <summary>"auto" (0) or a share of the window from 0.25 to 1; null for anything else.</summary>
    internal static float? ParseRenderScale(string text)
    {
        // Zero comes only from 'auto'; a typed 0 falls below 0.25 and gives null.
        if (string.Equals(text?.Trim(), "auto", StringComparison.OrdinalIgnoreCase)) return 0f;
        // NaN parses as a float but fails both comparisons, so it is rejected too. The invariant
        // culture keeps 0.5 valid where the decimal sign is a comma.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0.25f && v <= 1f) return v;
        return null;
    }

    /// <summary>A whole-number option checked against its range, with a message a person can act on.</summary>
    private static Option<int?> Whole(string name, string description, string helpName, int min, int max) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Digits too large for an int fail here as well, so 99999999999 gets this message
                // and not the range one; 60.5 is refused likewise.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                {
                    r.AddError($"{name} expects a whole number from {min} to {max} (got '{text}')");
                    return null;
                }
                // Both ends are allowed: --level 10 passes and --level 11 is an error. The null
                // returned is never read as "not given", since the added error stops Parse first.
                if (v < min || v > max) { r.AddError($"{name} must be between {min} and {max} (got {v})"); return null; }
                return v;
            },
        };

    /// <summary>
    /// Parse calls this only after the validator accepted the same text, so the exception marks a
    /// broken assumption, not a user's mistake.
    /// </summary>
    private static AdsSimSettings ParseAdsSimOrThrow(string text) =>
        TryParseAdsSim(text, out var s, out var why) ? s : throw new FormatException(why);

    /// <summary>Reads <c>fill=F,latency=S,seed=N</c>; keys may come in any order and be left out.</summary>
    public static bool TryParseAdsSim(string? text, [NotNullWhen(true)] out AdsSimSettings? settings, [NotNullWhen(false)] out string? error)
    {
        settings = null; error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "expected fill=F,latency=S,seed=N"; return false; }
        // Each "with" below makes a copy, so the shared Default stays unchanged. For example,
        // latency=2 gives fill 1.0, latency 2, seed 1.
        var s = AdsSimSettings.Default;
        var seen = new HashSet<string>();
        foreach (var part in text.Split(','))
        {
            // Splits at the first '=' only. A trailing comma leaves an empty part, which has no
            // '=' and is rejected.
            var kv = part.Split('=', 2);
            if (kv.Length != 2 || kv[0].Trim().Length == 0) { error = $"'{part}' is not key=value"; return false; }
            var key = kv[0].Trim().ToLowerInvariant(); var value = kv[1].Trim();
            // Keys are compared after trimming and lowering, so "Fill=1,fill=0" counts as a
            // repeat.
            if (!seen.Add(key)) { error = $"'{key}' is given twice"; return false; }
            switch (key)
            {
                case "fill":
                    // NaN needs its own test because it is neither below 0 nor above 1; infinity
                    // is caught by the range.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || double.IsNaN(f) || f is < 0 or > 1) { error = $"fill must be a number from 0 to 1 (got '{value}')"; return false; }
                    s = s with { Fill = f }; break;
                case "latency":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var l) || l is < 0 or > 600 || double.IsNaN(l)) { error = $"latency must be seconds from 0 to 600 (got '{value}')"; return false; }
                    s = s with { Latency = l }; break;
                case "seed":
                    // Negative seeds are accepted; a value outside the int range is an error.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) { error = $"seed must be an integer (got '{value}')"; return false; }
                    s = s with { Seed = n }; break;
                default:
                    error = $"unknown key '{key}' (known: fill, latency, seed)"; return false;
            }
        }
        // Assigned only after all parts have passed, so a failure leaves settings null, as the
        // NotNullWhen attributes promise.
        settings = s;
        return true;
    }
}
