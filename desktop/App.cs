using Responder.Desktop.Headless;
using Responder.Desktop.Options;
using Responder.Desktop.Scripting;

namespace Responder.Desktop;

/// <summary>The executable's entry: parse the command line, pick a host, run it.</summary>
public static class App
{
    /// <summary>Exit status when a window is wanted but there is no display.</summary>
    public const int NoDisplay = 2;
    /// <summary>Exit status of a run that ended (for any reason) with progress the store could not write.</summary>
    public const int Unsaved = 3;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The benchmark has options of its own; it takes over before the game's command line.
        if (args.Length > 0 && args[0] == "bench") return Bench.BenchCommand.Run(args[1..], stdout, stderr);
        var parsed = Options.CommandLine.Parse(args, stdout, stderr);
        switch (parsed.Kind)
        {
            case CommandKind.Help:
            case CommandKind.Error:
                return parsed.ExitCode;
        }
        var options = parsed.Options!; // every command but help and errors carries its options

        Script? script = null;
        if (options.ScriptPath == "-") script = new LiveScript(Console.In, stderr);
        else if (options.ScriptPath != null)
        {
            try { script = ScriptParser.ParseFile(options.ScriptPath); }
            catch (ScriptParseException e)
            {
                stderr.WriteLine($"{Path.GetFileName(options.ScriptPath)}:{e.Line}: {e.Message}");
                return Options.CommandLine.UsageError;
            }
            catch (IOException e)
            {
                stderr.WriteLine($"responder: cannot read script {options.ScriptPath}: {e.Message}");
                return Options.CommandLine.UsageError;
            }
        }

        if (DataFolders.Problem(options) is { } folder)
        {
            stderr.WriteLine($"responder: {folder}");
            stderr.WriteLine("  Fix that, or choose a folder the game can read and write with --data-dir DIR.");
            return Options.CommandLine.UsageError;
        }

        using var folderLock = DataFolderLock.Take(options.StoreDirectory, out var locked);
        if (folderLock == null)
        {
            stderr.WriteLine($"responder: {locked}");
            stderr.WriteLine("  Close the other game, or play this one on another folder with --data-dir DIR.");
            return Options.CommandLine.UsageError;
        }

        if (options.Headless)
        {
            var runner = new HeadlessRunner(options, stdout, stderr);
            return CheckSaved(runner.Run(script), runner.Store, options, stderr);
        }

        if (DisplayCheck.Problem() is { } display)
        {
            stderr.WriteLine($"responder: {display}");
            stderr.WriteLine("  Run without a window:  responder --headless [--script FILE]");
            stderr.WriteLine("  or under a virtual X server:  xvfb-run -a -s \"-screen 0 1280x720x24\" responder");
            if (OperatingSystem.IsLinux() && !OnPath("xvfb-run"))
                stderr.WriteLine("  (xvfb-run is not installed here; it comes with the xvfb package: apt-get install xvfb)");
            return NoDisplay;
        }
        int status;
        Responder.Engine.KeyValueStore? store;
        using (var host = new WindowHost(options, stdout, stderr))
        {
            status = host.Run(script);
            store = host.Store;
        } // the window's end runs the last save
        return CheckSaved(status, store, options, stderr);
    }

    /// <summary>
    /// A run that ends with progress the store could not write must not look like success: the
    /// reason goes to standard error and a clean end becomes <see cref="Unsaved"/>; a failed
    /// script step or a run that could not start keeps its own status.
    /// </summary>
    private static int CheckSaved(int status, Responder.Engine.KeyValueStore? store, LaunchOptions options, TextWriter stderr)
    {
        if (store?.Unsaved is not { } why) return status;
        stderr.WriteLine($"responder: progress could not be saved in {options.StoreDirectory}: {why}");
        return status == 0 ? Unsaved : status;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
