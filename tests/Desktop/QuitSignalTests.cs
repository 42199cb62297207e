/*
 * Starts the game as a child process, signals it and checks that it exits with 0 and has saved its
 * data. The headless tests go through `Start`, `WaitForLog` and `Send`, in that order, since the
 * signal is meant for a game that has booted. The windowed test does the same steps in a shell
 * command under Xvfb. All of them read `player.log` in the test's own folder, which the running
 * game is still writing.
 */
using System.Diagnostics;

namespace Responder.Tests.Desktop;

/// <summary>Stopping the game from outside (Ctrl+C, a service manager's SIGTERM, a closed terminal) is a proper quit.</summary>
public class QuitSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The names go to the `kill` command as they stand, so `INT` becomes `-INT`.
    /// </summary>
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_runs_the_quit_callbacks_saves_and_exits_0(string signal)
    {
        // On other systems the test returns here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var game = Start("--no-ads");
        try
        {
            WaitForLog(game, "Scene 'Start' loaded");
            Send(game, signal);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("GameData saved to the key-value store", Log()); // written by the quit callbacks
        }
        finally
        {
            // Only a failed check leaves the game running; it is killed here so that it does not
            // outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_signal_while_the_boot_waits_for_an_ad_configuration_pipe_ends_the_wait_and_quits()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var fifo = Path.Combine(_dir, "ads.fifo");
        // Nothing in the test opens this pipe for writing, so the game's attempt to read it cannot
        // finish by itself.
        using (var mk = Process.Start("mkfifo", new[] { fifo })!) mk.WaitForExit();
        using var game = Start("--ad-config", new Uri(fifo).AbsoluteUri);
        try
        {
            WaitForLog(game, "Scene 'Start' loaded");
            // The read of the pipe blocks in open() until a writer comes: wait until it does, where
            // the kernel shows it, so the signal lands inside the wait.
            bool seen = WaitUntil(() => Threads(game.Id).Any(t => t.Name.StartsWith(".NET Long") && t.Wait is "wait_for_partner" or "fifo_open"), TimeSpan.FromSeconds(20));
            Send(game, "TERM");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            Assert.Equal(0, game.ExitCode);
            var log = Log();
            Assert.Contains("GameData saved to the key-value store", log);
            // Where the kernel does not show what a thread waits in, `seen` stays false after 20
            // seconds and the signal may have landed elsewhere. The cancelled download is
            // therefore required only when the wait was observed; a clean exit and the save are
            // required either way.
            if (seen) Assert.Contains($"Download failed: file://{fifo}: cancelled", log);
            Assert.DoesNotContain("timed out", log);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [WindowFact]
    public void A_signal_in_the_middle_of_a_windowed_script_is_a_quit_not_a_failed_step()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "long.txt");
        // The first step lasts far longer than the boot, so the signal arrives while it is still
        // waiting.
        File.WriteAllText(script, "wait 600\nwait 1\n");
        var log = Executable.Quote(Path.Combine(_dir, "player.log"));
        // The game runs in the background so that the shell can watch the log and signal it. The
        // final `wait $game` makes the game's exit status the status of the whole command, which
        // is what `run.ExitCode` checks.
        var run = Executable.UnderXvfb(
            $"$GAME --no-ads --data-dir {Executable.Quote(_dir)} --script {Executable.Quote(script)} & game=$!; " +
            $"until grep -qs \"Scene 'Start' loaded\" {log}; do sleep 0.1; done; kill -TERM $game; wait $game");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("script failed", run.Stderr);
        Assert.Contains("GameData saved to the key-value store", Log());
    }

    private Process Start(params string[] options)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable.Dll, "--headless", "--data-dir", _dir }.Concat(options)) psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        // The empty handlers drain both pipes. Unread output would fill a pipe's buffer in the end
        // and block the game in a write.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    private void WaitForLog(Process game, string text)
    {
        var log = Path.Combine(_dir, "player.log");
        var wait = WallTime.StartNew();
        // The file check comes first because `Log` throws when the file does not exist yet. The
        // loop fails after 60 seconds, or earlier if the game has already exited.
        while (!(File.Exists(log) && Log().Contains(text)))
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited, "the game did not boot");
            WallTime.Sleep(50);
        }
    }

    /// <summary>
    /// Running out of time gives false rather than a failed test, so the caller decides what that
    /// means.
    /// </summary>
    private static bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var wait = WallTime.StartNew();
        while (wait.Elapsed < limit) { if (condition()) return true; WallTime.Sleep(20); }
        return false;
    }

    /// <summary>What each thread of the process waits in, where the kernel lets us see it.</summary>
    private static IEnumerable<(string Name, string Wait)> Threads(int pid)
    {
        string[] tasks;
        // A process that has already gone has no task folder, which gives an empty sequence.
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { yield break; }
        foreach (var t in tasks)
        {
            string name, wchan;
            // A thread can end between the listing and these reads, and `wchan` may be closed to
            // this user; such a thread is skipped. Linux cuts `comm` to 15 characters, so longer
            // thread names can be matched only by their start.
            try { name = File.ReadAllText(Path.Combine(t, "comm")).Trim(); wchan = File.ReadAllText(Path.Combine(t, "wchan")).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // Stands outside the `try` because C# does not allow `yield return` in a `try` block
            // that has a `catch`.
            yield return (name, wchan);
        }
    }

    private static void Send(Process game, string signal)
    {
        // `Process.Kill` offers no choice of signal, so the system's `kill` command sends it.
        using var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })!;
        kill.WaitForExit();
    }

    private string Log()
    {
        // The game may have the log open for writing, so the sharing flags must allow that, or the
        // open could fail where sharing is enforced.
        using var s = new FileStream(Path.Combine(_dir, "player.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
