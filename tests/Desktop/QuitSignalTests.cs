using System.Diagnostics;

namespace Responder.Tests.Desktop;

/// <summary>Stopping the game from outside (Ctrl+C, a service manager's SIGTERM) is a proper quit.</summary>
public class QuitSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_runs_the_quit_callbacks_saves_and_exits_0(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable.Dll, "--headless", "--no-ads", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(_dir, "player.log");
            var wait = Stopwatch.StartNew();
            while (!(File.Exists(log) && Read(log).Contains("Scene 'Start' loaded")))
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited, "the game did not boot");
                Thread.Sleep(50);
            }
            using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })!) kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("GameData saved to the key-value store", Read(log)); // written by the quit callbacks
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static string Read(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
