/*
 * Turns the words typed after "bench" into a BenchOptions and runs the benchmark with it. Run
 * declares the options, attaches range checks to them, parses, and then takes one of three ways
 * out: help returns 0, any parse or range error returns 2 with nothing measured, and otherwise
 * BenchRun's own result is returned. Values are copied only after the error check, so the copying
 * code relies on the ranges already holding. Split serves both the check of --cases and the later
 * choice of cases, so the two read a list alike.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace Responder.Desktop.Bench;

/// <summary>
/// <c>responder bench</c>: one JSON object per case on standard output, a short table on standard
/// error. Cases that need a window say so and are skipped when there is no display.
/// </summary>
public static class BenchCommand
{
    /// <summary>Runs the benchmark with the arguments that follow the word "bench".</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Both "--level 3 9" and "--level 3 --level 9" give [3, 9], because one --level may take
        // several values.
        var levels = new Option<int[]>("--level") { Description = "Levels to measure (repeatable; default 3 and 9)", HelpName = "N", AllowMultipleArgumentsPerToken = true };
        // Nullable, so that an absent option reads as null and can be told from a number that was
        // typed. The default named in the description is only help text; the value used comes from
        // BenchOptions, so keep the two in step.
        var frames = new Option<int?>("--frames") { Description = "Measured logic frames per level (default 3000)", HelpName = "N" };
        var warmup = new Option<int?>("--warmup") { Description = "Logic frames run before measuring (default 300)", HelpName = "N" };
        var renderFrames = new Option<int?>("--render-frames") { Description = "Measured drawn frames per level (default 600)", HelpName = "N" };
        var width = new Option<int?>("--width") { Description = "Window width for the render case (default 1280)", HelpName = "PX" };
        var height = new Option<int?>("--height") { Description = "Window height for the render case (default 720)", HelpName = "PX" };
        var cases = new Option<string>("--cases") { Description = "Comma-separated cases: logic, render, build, playthrough, sweep, idle, route, handling (default all)", HelpName = "LIST" };
        var quick = new Option<bool>("--quick") { Description = "A few hundred frames: proves the benchmark works" };
        var jsonOnly = new Option<bool>("--json-only") { Description = "Only the JSON lines, no table" };
        var shotFrames = new Option<int[]>("--screenshot-frame") { Description = "Measured frame to picture instead of the one halfway (repeatable; with --screenshots)", HelpName = "N", AllowMultipleArgumentsPerToken = true };
        var renderStart = new Option<int?>("--render-start") { Description = "Frames of each level's play drawn before the render case measures (default 0: from the hand-over)", HelpName = "N" };
        var frameTrace = new Option<string>("--frame-trace") { Description = "Folder for one CSV line per measured frame of each render scene: the frame's time split and what happened in it (to find what the slow frames are)", HelpName = "DIR" };
        var shots = new Option<string>("--screenshots") { Description = "Folder for a PNG of one measured frame per level, drawn as the scene and as the baseline (to check a render change leaves the picture alone)", HelpName = "DIR" };

        // A null, meaning the option was not given, does not match "< 1" and passes; 0 is refused.
        foreach (var o in new[] { frames, warmup, renderFrames })
            o.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError($"{r.Option.Name} must be at least 1"); });
        levels.Validators.Add(r =>
        {
            foreach (var l in r.GetValueOrDefault<int[]>() ?? Array.Empty<int>())
                if (l is < 1 or > 10) r.AddError($"--level must be between 1 and 10 (got {l})");
        });
        // Zero is allowed here, unlike the frame counts above, since it means nothing is drawn
        // before measuring.
        renderStart.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--render-start must be 0 or more"); });
        shotFrames.Validators.Add(r =>
        {
            foreach (var f in r.GetValueOrDefault<int[]>() ?? Array.Empty<int>())
                if (f < 0) r.AddError($"--screenshot-frame must be 0 or more (got {f})");
        });
        // The bounds themselves pass: 320 and 8192 are accepted, 319 and 8193 are not.
        width.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 320 or > 8192) r.AddError("--width must be between 320 and 8192"); });
        height.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 200 or > 8192) r.AddError("--height must be between 200 and 8192"); });
        cases.Validators.Add(r =>
        {
            // The case names are spelled out here, in the message, in the option's description and
            // in the assignments to BenchOptions below; a new case has to be added to all of them.
            foreach (var c in Split(r.GetValueOrDefault<string>()))
                if (c is not ("logic" or "render" or "build" or "playthrough" or "sweep" or "idle" or "route" or "handling")) r.AddError($"--cases: unknown case '{c}' (known: logic, render, build, playthrough, sweep, idle, route, handling)");
        });

        // A sub-command of "responder", so the help's usage line reads as the command is typed.
        var bench = new Command("bench", "responder bench: logic, render, build, playthrough, size sweep and idle measurements");
        // An option left out of this list would not be recognised when parsing.
        foreach (var o in new Option[] { levels, frames, warmup, renderFrames, width, height, cases, quick, jsonOnly, shots, shotFrames, renderStart, frameTrace }) bench.Add(o);
        var root = new RootCommand { bench };
        // The caller has already taken off the word "bench", so it is put back for the parser to
        // select the sub-command.
        var parsed = root.Parse(new[] { "bench" }.Concat(args).ToArray());
        // Tested before the errors, so a request for help is answered with help. Only this branch
        // invokes the parsed action; a normal run just reads values from the result.
        if (parsed.Action is HelpAction)
        {
            parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return 0;
        }
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine($"responder bench: {e.Message}");
            stderr.WriteLine("Try 'responder bench --help' for the options.");
            return 2;
        }

        var o2 = new BenchOptions();
        // Must come before the copies below, so that explicit values win: "--quick --frames 50"
        // measures 50 logic frames.
        if (parsed.GetValue(quick)) o2.MakeQuick();
        if (parsed.GetValue(levels) is { Length: > 0 } ls) o2.Levels = ls;
        // An absent option keeps what BenchOptions already holds, be it its default or the value
        // set by MakeQuick.
        o2.LogicFrames = parsed.GetValue(frames) ?? o2.LogicFrames;
        o2.WarmupFrames = parsed.GetValue(warmup) ?? o2.WarmupFrames;
        o2.RenderFrames = parsed.GetValue(renderFrames) ?? o2.RenderFrames;
        o2.Width = parsed.GetValue(width) ?? o2.Width;
        o2.Height = parsed.GetValue(height) ?? o2.Height;
        o2.JsonOnly = parsed.GetValue(jsonOnly);
        o2.ScreenshotDirectory = parsed.GetValue(shots);
        o2.ScreenshotFrames = parsed.GetValue(shotFrames) ?? System.Array.Empty<int>();
        o2.RenderStartFrame = parsed.GetValue(renderStart) ?? 0;
        o2.FrameTraceDirectory = parsed.GetValue(frameTrace);
        // Without --cases the choice already in BenchOptions stands.
        if (parsed.GetValue(cases) is { } list)
        {
            // A given list replaces the whole choice: "logic,idle" turns those two on and the
            // other six off.
            var wanted = Split(list).ToHashSet();
            o2.Logic = wanted.Contains("logic");
            o2.Render = wanted.Contains("render");
            o2.Build = wanted.Contains("build");
            o2.Playthrough = wanted.Contains("playthrough");
            o2.Sweep = wanted.Contains("sweep");
            o2.Idle = wanted.Contains("idle");
            o2.Route = wanted.Contains("route");
            o2.Handling = wanted.Contains("handling");
        }
        return new BenchRun(o2, stdout, stderr).Run();
    }

    /// <summary>
    /// Null gives no names, blank entries are dropped and case is ignored: "Render, ,IDLE" gives
    /// "render" and "idle".
    /// </summary>
    private static IEnumerable<string> Split(string list) =>
        (list ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => s.ToLowerInvariant());
}
