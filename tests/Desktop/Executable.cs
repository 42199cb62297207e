using System.Diagnostics;

namespace Responder.Tests.Desktop;

/// <summary>
/// The real <c>responder</c> executable (built next to the tests) run as a child process, plainly
/// or under a virtual X display.
/// </summary>
internal static class Executable
{
    /// <summary>Guard against a hung child; never an assertion about speed.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "responder.dll");

    /// <summary>The screen every window test runs on.</summary>
    public const string Screen = "-screen 0 1280x720x24";

    public static string? XvfbRun { get; } = Find("xvfb-run");
    public static string? Xdotool { get; } = Find("xdotool");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>Runs <c>dotnet responder.dll args</c>, optionally with some environment variables removed.</summary>
    public static Result Run(IEnumerable<string> args, params string[] unset) =>
        Run(args, unset.ToDictionary(n => n, _ => (string?)null));

    /// <summary>Runs <c>dotnet responder.dll args</c> with environment variables set (a null value removes one).</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return Start(psi);
    }

    /// <summary>Runs a shell command line on a fresh virtual display; <c>$GAME</c> is the executable's command.</summary>
    public static Result UnderXvfb(string shellCommand, string? serverOptions = null)
    {
        var psi = new ProcessStartInfo(XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed"));
        var command = shellCommand.Replace("$GAME", $"dotnet {Quote(Dll)}");
        var server = serverOptions == null ? Screen : $"{Screen} {serverOptions}";
        // Our own authority file: xvfb-run's temporary folder of its own can fail to clean up when
        // another virtual display comes and goes at the same moment, and that turns a finished
        // run's status into the wrapper's.
        var auth = Path.Combine(Path.GetTempPath(), $"responder-xauth-{Guid.NewGuid():N}");
        File.WriteAllText(auth, "");
        foreach (var a in new[] { "-a", "-f", auth, "-s", server, "bash", "-c", command }) psi.ArgumentList.Add(a);
        // The software renderer would take every core; the tests running beside this one need some.
        psi.Environment["LP_NUM_THREADS"] = "2";
        try
        {
            // A display number taken by a server starting beside ours: the game never ran, so try again.
            var run = Start(psi);
            for (int retry = 0; retry < 2 && run.Stderr.Contains("Xvfb failed to start"); retry++) run = Start(psi);
            return run;
        }
        finally { File.Delete(auth); }
    }

    public static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private static Result Start(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result + $"\n(killed after {Limit.TotalMinutes} minutes)");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that needs a virtual X display; skipped, with the reason, only where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (Executable.XvfbRun == null) Skip = "xvfb-run is not installed (./test.sh installs it on Debian and Ubuntu)";
        else if (needsXdotool && Executable.Xdotool == null) Skip = "xdotool is not installed (./test.sh installs it on Debian and Ubuntu)";
    }
}
