using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>
/// Kills a process that saves preferences in a loop, at random moments, and checks that
/// what it leaves behind always loads cleanly and is one whole save, never a mix.
/// </summary>
public class StoreCrashTests
{
    private static string WriterDll()
    {
        // Built by the tests project (ProjectReference without output) into its own bin folder:
        // tests/bin/<Configuration>/<tfm>/ → tests/StoreWriter/bin/<Configuration>/<tfm>/StoreWriter.dll
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var testsDir = here.Parent.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsDir, "StoreWriter", "bin", config, tfm, "StoreWriter.dll");
        Assert.True(File.Exists(dll), $"helper not built: {dll}");
        return dll;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
    }

    private static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)));

    [Fact]
    public void Killing_a_writer_at_any_moment_leaves_a_whole_file_that_loads_without_errors()
    {
        using var dir = new TempFolder();
        var dll = WriterDll();
        var host = DotnetHost();
        var rng = new Random(12345);
        var budget = WallTime.StartNew();
        int runs = 0, lastCounter = -1;

        while (runs < 30 && budget.Elapsed < TimeSpan.FromSeconds(15))
        {
            runs++;
            var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(dir.Path);
            using var child = Process.Start(psi)!;
            var output = new StringBuilder();
            var ready = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (output) output.AppendLine(e.Data);
                if (e.Data == "ready") ready.Set();
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            // Half the runs are killed from launch (may die before the first save), half once
            // the writer is saving, so the kill lands inside a write.
            bool waitForReady = runs % 2 == 0;
            if (waitForReady) Assert.True(ready.Wait(TimeSpan.FromSeconds(10)), "writer did not start");
            WallTime.Sleep(rng.Next(20, 301));
            Assert.False(child.HasExited, "writer exited on its own: " + output);
            child.Kill(); // SIGKILL: no finally blocks, no flushing
            child.WaitForExit();

            lock (output)
                Assert.DoesNotContain("LOG ", output.ToString()); // the writer's own load found nothing wrong

            var prefs = dir.File("prefs.json");
            if (!File.Exists(prefs))
            {
                Assert.Equal(-1, lastCounter); // once written, it never disappears
                continue;
            }
            try { using (JsonDocument.Parse(File.ReadAllText(prefs))) { } }
            catch (JsonException e) { Assert.Fail($"run {runs}: prefs.json left unparsable: {e.Message}"); }

            var log = new Log();
            var store = new KeyValueStore(new FileStorage(dir.Path), log);
            Assert.DoesNotContain(log.Snapshot(), l => l.Level != LogLevel.Info);
            var text = store.GetString("text");
            Assert.Equal(store.GetInt("length"), text.Length);
            Assert.Equal(store.GetString("hash"), Hash(text));
            var counter = store.GetInt("counter");
            Assert.True(counter >= lastCounter, $"went back from save {lastCounter} to {counter}");
            Assert.Equal(counter / 7f, store.GetFloat("fraction"));
            lastCounter = counter;
        }

        Assert.True(lastCounter >= 0, "the writer never completed a save");
        Assert.DoesNotContain(dir.Names(), n => n.Contains("corrupt"));
    }
}
