/*
 * Runs the game against a store it cannot open, read or write, then checks the exit status,
 * stderr, log and files left behind: 0 for a normal end, 2 for a store or data folder that cannot
 * be used, 3 for progress that could not be saved. Each test first puts the disk in its state,
 * then plays the game inside the test process through RunHeadless, or as a child process where
 * another user, a signal or a second game is involved. TmpfsFolder supplies a disk that can really
 * fill up. Tests that signal a game first poll its log until the Start scene has loaded.
 */
using System.Diagnostics;
using Responder.Desktop;
using Responder.Engine;
using Responder.Tests.Engine;

namespace Responder.Tests.Desktop;

/// <summary>A small tmpfs, to fill up for real; skipped, with the reason, where mounting is not allowed.</summary>
public sealed class TmpfsFolder : IDisposable
{
    /// <summary>
    /// This property hides the Path class inside TmpfsFolder, so path helpers here must be written
    /// as System.IO.Path.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "responder-tmpfs-" + Guid.NewGuid().ToString("N"));

    /// <summary>Null where a tmpfs can be mounted, else why not.</summary>
    public static string? Problem { get; } = Probe();

    /// <summary>
    /// Throws InvalidOperationException when the mount is refused; Probe relies on that type to
    /// turn a refusal into a skip reason.
    /// </summary>
    public TmpfsFolder()
    {
        Directory.CreateDirectory(Path);
        // One megabyte keeps Fill short: at most 256 chunks of 4096 bytes fit.
        var (status, err) = Sh("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", Path);
        if (status != 0) throw new InvalidOperationException("mount failed: " + err);
    }

    /// <summary>Writes a filler file until the disk says it is full.</summary>
    public void Fill()
    {
        // The filler stays behind after the stream closes, and that is what keeps the disk full
        // for the game. Anything the test needs on this disk has to be written before Fill is
        // called.
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var chunk = new byte[4096];
        // Flushing after each chunk leaves nothing in the stream's buffer, so the full disk is
        // reported inside this try, where the IOException is the expected way out of the endless
        // loop.
        try { while (true) { fs.Write(chunk); fs.Flush(); } }
        catch (IOException) { }
    }

    public void Dispose()
    {
        // Unmounting comes before the delete because a mount point cannot be removed while it is
        // in use. The -l option detaches the mount even if some process still has a file open on
        // it.
        Sh("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }

    /// <summary>
    /// Finds out by mounting and unmounting once for real. A refused mount arrives as
    /// InvalidOperationException and a mount tool that cannot be started as Win32Exception; other
    /// exceptions pass through. The static Problem property keeps the answer, so the attempt is
    /// made once per test process.
    /// </summary>
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is a Linux file system";
        try { using (new TmpfsFolder()) return null; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { return "cannot mount a tmpfs here (it needs root): " + e.Message.Trim(); }
    }

    /// <summary>
    /// Starts the tool directly, without a shell, so arguments need no quoting. Returns the exit
    /// status and stderr; stdout is read and dropped. A failing tool does not throw here, so
    /// callers that care must look at the status.
    /// </summary>
    public static (int, string) Sh(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err);
    }
}

/// <summary>
/// Skip is set while the attribute is constructed, so the first use of this attribute triggers the
/// trial mount in TmpfsFolder.
/// </summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute() { if (TmpfsFolder.Problem != null) Skip = TmpfsFolder.Problem; }
}

/// <summary>A Linux test that needs a tool on the PATH (and root, to act as another user); skipped, with the reason, elsewhere.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    /// <summary>
    /// The first condition that fails supplies the reason. Linux is checked first because Find
    /// splits PATH at colons, as Unix does.
    /// </summary>
    public ToolFactAttribute(string tool, bool asRoot = false)
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
        else if (Find(tool) == null) Skip = $"{tool} is not installed";
        else if (asRoot && Environment.UserName != "root") Skip = "needs root to run a child as another user";
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when PATH is unset, empty or has no such file.
    /// Only existence is checked, not the right to execute.
    /// </summary>
    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => System.IO.Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

/// <summary>
/// Whole runs in which the store cannot save, or nearly lost its file: what the player is told
/// (console, exit status, the strip's line in the log) and what stays on disk.
/// </summary>
[Collection("Engine")]
public class SaveFailureTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so no case sees another's
    /// files.
    /// </summary>
    private readonly TempFolder _dir = new();

    /// <summary>A stored record with progress: level 3 done, 700 coins.</summary>
    private const string Progress = """{"strings":{"GameData":"{\"LevelCompleted\":3,\"TotalScores\":700}"}}""";

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Plays a script in this process and returns the exit status with what the game wrote to its
    /// error writer; its normal output is dropped. The script file is rewritten on each call, so a
    /// test may call this more than once, even with the same data folder.
    /// </summary>
    private (int status, string stderr) RunHeadless(string dataDir, string script, params string[] extra)
    {
        var path = _dir.File("run.txt");
        File.WriteAllText(path, script);
        var o = new StringWriter(); var e = new StringWriter();
        var args = new[] { "--headless", "--no-ads", "--data-dir", dataDir, "--script", path }.Concat(extra).ToArray();
        return (App.Run(args, o, e), e.ToString());
    }

    /// <summary>
    /// Looks only in the folder itself, not in subfolders. The tests expect it to be empty after a
    /// run, so no temporary file may outlive a failed or a successful save.
    /// </summary>
    private static string[] TempFiles(string dir) => Directory.GetFiles(dir, "*.tmp");

    public enum Case { MainIsAFolder, MissingMainWholeBackup, WrongTypedEntries }

    [Theory]
    [InlineData(Case.MainIsAFolder)]
    [InlineData(Case.MissingMainWholeBackup)]
    [InlineData(Case.WrongTypedEntries)]
    public void Store_cases_show_the_player_what_happened_and_keep_what_is_on_disk(Case c)
    {
        var data = _dir.File("data");
        Directory.CreateDirectory(data);
        var main = Path.Combine(data, "prefs.json");
        // The state has to be on disk before the game starts, since the store is read during the
        // run. In the last case GameData is a number where text belongs and LevelReached is text
        // where a whole number belongs, while playerName is sound and must survive its neighbours.
        switch (c)
        {
            case Case.MainIsAFolder: Directory.CreateDirectory(main); break;
            case Case.MissingMainWholeBackup: File.WriteAllText(main + ".bak", Progress); break;
            case Case.WrongTypedEntries: File.WriteAllText(main, """{"strings":{"GameData":5,"playerName":"Ann"},"ints":{"LevelReached":"four"}}"""); break;
        }

        var (status, stderr) = RunHeadless(data, "wait-scene MainMenu 15\nquit\n");

        // A missing log reads as empty text, so the checks below fail with their own message
        // instead of a file error.
        var log = File.Exists(Path.Combine(data, "player.log")) ? File.ReadAllText(Path.Combine(data, "player.log")) : "";
        switch (c)
        {
            case Case.MainIsAFolder:
                Assert.True(status == 2, stderr);
                Assert.Contains($"cannot use the store file {main}: it is a folder", stderr);
                Assert.Contains("--data-dir", stderr);
                // The folder in the way must still be a folder: the game may not replace it with a
                // file of its own.
                Assert.True(Directory.Exists(main));
                break;
            case Case.MissingMainWholeBackup:
                Assert.True(status == 0, stderr);
                Assert.Contains("loaded backup prefs.json.bak", log);
                // Opening a new store on the same folder shows what the next run of the game would
                // load, not what the finished run had in memory.
                var restored = new KeyValueStore(new FileStorage(data), new Log()).GetString("GameData");
                Assert.Contains("\"LevelCompleted\":3", restored);
                Assert.Contains("\"TotalScores\":700", restored);
                // The quit's save made the restored file the backup: the progress is in both generations.
                File.Delete(main);
                Assert.Contains("\"TotalScores\":700", new KeyValueStore(new FileStorage(data), new Log()).GetString("GameData"));
                break;
            case Case.WrongTypedEntries:
                Assert.True(status == 0, stderr);
                var kept = new KeyValueStore(new FileStorage(data), new Log());
                // The misfit value is kept as its raw JSON, which is why the number 5 comes back
                // as 5, but the text four comes back with its quotation marks.
                Assert.Equal("5", kept.GetString("GameData.unreadable"));
                Assert.Equal("\"four\"", kept.GetString("LevelReached.unreadable"));
                Assert.Equal("Ann", kept.GetString("playerName"));
                Assert.Contains("kept as the text \"GameData.unreadable\"", log);
                break;
        }
        if (Directory.Exists(data)) Assert.Empty(TempFiles(data));
    }

    /// <summary>
    /// Root is needed twice: to give the folder away and to start the child under another user id.
    /// </summary>
    [ToolFact("setpriv", asRoot: true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_store_file_the_player_may_not_read_stops_the_run_with_status_2_and_is_left_alone()
    {
        var data = _dir.File("theirs");
        Directory.CreateDirectory(data);
        var main = Path.Combine(data, "prefs.json");
        File.WriteAllText(main, Progress);
        File.SetUnixFileMode(main, UnixFileMode.UserRead | UnixFileMode.UserWrite); // root's own, 0600
        // The folder belongs to nobody while the file in it stays root's, so the store file is
        // what the player is refused.
        TmpfsFolder.Sh("chown", "nobody", data);
        // This is rwxr-xr-x: without the right to enter the parent folder, the child could not
        // reach its data folder, and the test would meet a different error.
        File.SetUnixFileMode(_dir.Path, (UnixFileMode)0b111_101_101);

        var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // setpriv changes the ids but hands on the environment, so env replaces root's HOME with a
        // folder the child can use. Clearing the groups drops root's supplementary ones, which
        // could otherwise still grant access. /dev/null serves as an empty script.
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "env", "HOME=/tmp", "dotnet", Executable.Dll, "--headless", "--no-ads", "--data-dir", data, "--script", "/dev/null" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEnd();
        game.StandardOutput.ReadToEnd();
        game.WaitForExit();

        Assert.True(game.ExitCode == 2, stderr);
        // The tail is the start of .NET's own message for a refused file, so the test pins that
        // the cause is passed on to the player.
        Assert.Contains($"cannot use the store file {main}: Access to the path", stderr);
        Assert.Equal(Progress, File.ReadAllText(main));
        Assert.Empty(TempFiles(data));
    }

    [TmpfsTheory]
    [InlineData("quit")]
    [InlineData("end of script")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void On_a_full_disk_the_strip_says_so_and_the_run_exits_3_however_it_ends_keeping_the_old_file(string end)
    {
        using var disk = new TmpfsFolder();
        // The folder name matters for the signal runs: they get only disk.Path as XDG_DATA_HOME,
        // and the game looks for its own responder folder below it.
        var data = Path.Combine(disk.Path, "responder");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Progress);
        // Filling comes after the old record is written, or there would be no room for that
        // record.
        disk.Fill();
        var logDir = _dir.File("state");

        int status; string stderr;
        if (end is "quit" or "end of script")
        {
            // Entering a name is what must bring up the strip, within 2 seconds. The two scripted
            // cases then differ only in the last line: one quits, the other runs out of steps.
            var script = "wait-scene MainMenu 15\ntype NameField \"Sam\"\nclick GetName\n" +
                         "expect-log \"[store] Shown to the player: Progress cannot be saved: the disk is full\" 2\n" +
                         (end == "quit" ? "quit\n" : "");
            (status, stderr) = RunHeadless(data, script);
        }
        else (status, stderr) = SignalRun(disk.Path, logDir, end);

        Assert.True(status == 3, $"status {status}: {stderr}");
        Assert.Contains("progress could not be saved", stderr);
        Assert.Contains("the disk is full", stderr);
        // An exact match shows that the failed save neither cut short nor replaced the earlier
        // record.
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Empty(TempFiles(data));
    }

    /// <summary>The game under XDG folders (store on <paramref name="dataHome"/>, log beside the test), stopped by a signal once booted.</summary>
    private static (int, string) SignalRun(string dataHome, string stateHome, string signal)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable.Dll, "--headless", "--no-ads" }) psi.ArgumentList.Add(a);
        // With no --data-dir argument these variables decide where things go. The log is kept off
        // the full disk so that it can still be written and polled for the boot line.
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment["XDG_STATE_HOME"] = stateHome;
        using var game = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        // The handler ignores its data but is needed: reading stdout keeps the child from blocking
        // on a full pipe.
        game.OutputDataReceived += (_, _) => { };
        // Lines arrive on another thread, hence the lock around the builder. A null Data marks the
        // end of the stream and is no line.
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(stateHome, "responder", "player.log");
            var wait = Stopwatch.StartNew();
            // A signal sent before the game has booted would test something else, so this polls
            // every 50 ms, and gives up after 60 seconds or as soon as the game exits.
            while (!(File.Exists(log) && ReadShared(log).Contains("Scene 'Start' loaded")))
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited, "the game did not boot: " + stderr);
                Thread.Sleep(50);
            }
            using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })!) kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            // The wait with a timeout can return before the last stderr lines have been delivered;
            // the one without arguments also waits for the redirected output to end.
            game.WaitForExit();
            lock (stderr) return (game.ExitCode, stderr.ToString());
        }
        finally
        {
            // Reached with a live game only when something above threw; the child must not outlive
            // the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_which_folder_is_in_use_and_exits_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = _dir.File("shared");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable.Dll, "--headless", "--no-ads", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // With --data-dir the log lies in the data folder itself, unlike in SignalRun, where
            // it follows XDG_STATE_HOME.
            var log = Path.Combine(data, "player.log");
            var wait = Stopwatch.StartNew();
            while (!(File.Exists(log) && ReadShared(log).Contains("Scene 'Start' loaded")))
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited, "the first game did not boot");
                Thread.Sleep(50);
            }
            var logBefore = ReadShared(log);

            // The second game runs in the test process and the first in a child, so the folder
            // lock is tried across processes.
            var (status, stderr) = RunHeadless(data, "quit\n");

            Assert.True(status == 2, stderr);
            Assert.Contains($"the data folder {data} is in use by another running game", stderr);
            Assert.Contains("--data-dir", stderr);
            // A prefix is compared, not the whole text, because the first game is still running
            // and may add lines of its own.
            Assert.StartsWith(logBefore, ReadShared(log)); // the second game wrote nothing into the first one's log

            using (var kill = Process.Start("kill", new[] { "-TERM", first.Id.ToString() })!) kill.WaitForExit();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "the first game did not stop");
            // The same signal that ends a run with 3 on a full disk gives 0 here.
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
        // The lock goes with its game.
        Assert.Equal(0, RunHeadless(data, "quit\n").status);
    }

    /// <summary>
    /// The game may still have the log open for writing, so the sharing flags allow for a writer,
    /// and for the file being moved or deleted meanwhile.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
