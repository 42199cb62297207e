/*
 * Plays the game as a separate process and checks that its clock moves only when a command asks
 * for time. `Child` owns the process: `Send` writes a command, `NextState` blocks until the next
 * state line, and `End` closes the input and returns the exit code. Output arrives on background
 * threads, through a blocking queue for standard output and a locked buffer for standard error.
 * Read `Stderr` after `End` when the whole text matters.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Responder.Tests.Desktop;

/// <summary>
/// <c>--script -</c> driven the way an outside program drives it: the executable as a child
/// process, commands written to its standard input, <c>state</c> lines read from its output.
/// </summary>
[Collection("Engine")]
public sealed class LiveScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-live-" + Guid.NewGuid().ToString("N"));
    /// <summary>Guard against a hung child; never an assertion about speed.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// A folder that was never created is covered as well, because `DirectoryNotFoundException` is
    /// an `IOException`.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private sealed class Child : IDisposable
    {
        private readonly Process _p;
        private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();
        private readonly System.Text.StringBuilder _stderr = new();

        public Child(params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            psi.ArgumentList.Add(Executable.Dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            _p = Process.Start(psi)!;
            // Null data marks the end of the stream. Completing the queue then lets a waiting
            // `NextState` fail at once instead of sitting out the limit.
            _p.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); else _lines.CompleteAdding(); };
            _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

        public void Send(string line) { _p.StandardInput.WriteLine(line); _p.StandardInput.Flush(); }

        /// <summary>The next <c>state</c> line's object.</summary>
        public JsonElement NextState()
        {
            // Log lines share this output because of `--log-stdout`, so lines without the prefix
            // are dropped. The limit applies to each line, not to the whole wait. `line[6..]` cuts
            // off the six characters of `state `.
            while (_lines.TryTake(out var line, Limit))
                if (line.StartsWith("state ")) return JsonDocument.Parse(line[6..]).RootElement;
            throw new Xunit.Sdk.XunitException("no state line came; stderr:\n" + Stderr);
        }

        public int End()
        {
            // Closing the input is what tells the child that the script is over.
            _p.StandardInput.Close();
            if (!_p.WaitForExit(Limit)) { _p.Kill(true); throw new Xunit.Sdk.XunitException("the run did not end with its input"); }
            // The timed wait can return before the redirected output has been delivered. This
            // second wait, without a limit, also waits for the end of both streams, so `Stderr` is
            // complete afterwards.
            _p.WaitForExit();
            return _p.ExitCode;
        }

        public void Dispose()
        {
            // Reached with the process still alive when an assertion fails before `End`; the whole
            // process tree is killed so that nothing outlives the test.
            if (!_p.HasExited) _p.Kill(true);
            _p.Dispose();
        }
    }

    [Fact]
    public void A_program_plays_in_lockstep_no_game_time_passes_while_it_thinks_and_a_bad_line_is_refused_not_fatal()
    {
        using var game = new Child("--headless", "--no-ads", "--level", "2", "--log-stdout", "--data-dir", _dir, "--script", "-");
        game.Send("wait-scene GamePlay 20");
        game.Send("report");
        var first = game.NextState();
        Assert.Equal("GamePlay", first.GetProperty("scene").GetString());
        double t0 = first.GetProperty("t").GetDouble();

        // The program "thinks": were the game running on, its clock would move meanwhile.
        WallTime.Sleep(700);
        game.Send("report");
        // Compared exactly, without a tolerance: a single frame run during the pause would change
        // `t`.
        Assert.Equal(t0, game.NextState().GetProperty("t").GetDouble());

        // This is the fourth line sent, hence `stdin:4` in the check at the end. It must cost no
        // game time: the next report is only the 0.5 of the `wait` ahead of `t0`.
        game.Send("fly away");
        game.Send("wait 0.5");
        game.Send("report");
        Assert.Equal(t0 + 0.5, game.NextState().GetProperty("t").GetDouble(), 3);

        // Into play: the same answers come however fast the program is, so it can steer.
        game.Send("wait 12");
        game.Send("set-axis Vertical 1");
        game.Send("wait 1");
        // No `wait` follows, so the report still shows the speed reached while the axis was
        // pushed.
        game.Send("set-axis Vertical 0");
        game.Send("report");
        var walking = game.NextState();
        Assert.Equal("foot", walking.GetProperty("mode").GetString());
        Assert.True(walking.GetProperty("speed").GetSingle() > 1f, walking.ToString());
        Assert.Single(walking.GetProperty("markers").EnumerateArray());

        // The refused line does not spoil the exit status.
        Assert.Equal(0, game.End());
        Assert.Contains("stdin:4: unknown command 'fly'", game.Stderr);
    }
}
