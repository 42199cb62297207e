/*
 * Puts a throwaway folder into a bad state, opens a KeyValueStore on it and checks what the store
 * reports and which files remain. The store loads in its constructor, so each folder has to be
 * arranged before the store under test is created. Several tests start from SavedTwice, where
 * prefs.json and its backup hold different values, so the value that loads tells which file was
 * read. DeniedStorage stands between store and disk to refuse one file and count writes. The last
 * test runs the StoreWriter helper under strace, and Syncs reads the order of system calls from
 * the trace file.
 */
using System.Diagnostics;
using System.Text.Json;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>
/// The store never loses progress without a word: files it cannot read are left alone and block
/// writing, the backup stands in for a missing file, failed saves leave no temp files, and two
/// writers never share a temp file.
/// </summary>
public class StoreSafetyTests
{
    /// <summary>
    /// Given only to the store under test; helper stores get a Log of their own, so the log
    /// assertions see no lines from preparing or re-reading the folder.
    /// </summary>
    private readonly Log _log = new();

    /// <summary>Real files, except that reading the named file is refused as for a user without the right.</summary>
    private sealed class DeniedStorage : IStorage
    {
        private readonly FileStorage _inner;
        /// <summary>
        /// Matched by exact name and only in ReadText. Exists still answers from the disk, so the
        /// store meets a file that is there but refuses to be read.
        /// </summary>
        private readonly string _denied;
        /// <summary>
        /// Goes up before the inner call, so a write that throws is counted as well.
        /// </summary>
        public int Writes;
        public DeniedStorage(string dir, string denied) { _inner = new FileStorage(dir); _denied = denied; }
        /// <summary>
        /// Throwing here works the same for whatever user runs the tests, while file permissions
        /// taken away on disk would not stop root.
        /// </summary>
        public string ReadText(string name) =>
            name == _denied ? throw new UnauthorizedAccessException($"Access to the path '{_inner.PathOf(name)}' is denied.") : _inner.ReadText(name);
        public void WriteAtomic(string name, string text, string? backupName = null) { Writes++; _inner.WriteAtomic(name, text, backupName); }
        public void MoveAside(string name, string newName) => _inner.MoveAside(name, newName);
        public bool Exists(string name) => _inner.Exists(name);
    }

    /// <summary>
    /// The first two leave the backup readable, so a store that fell back to it would show "first";
    /// the third removes the main file and makes the backup the unreadable one.
    /// </summary>
    public enum Unreachable { MainIsAFolder, MainDenied, MainMissingBackupDenied }

    /// <summary>A folder holding a saved store ("who" = "first" in the backup, "second" in the main file).</summary>
    private static TempFolder SavedTwice()
    {
        var dir = new TempFolder();
        var s = new KeyValueStore(new FileStorage(dir.Path), new Log());
        // This save finds no earlier file to keep; the next one turns it into the backup. The
        // caller owns the returned folder and must dispose it.
        s.SetString("who", "first"); s.Save();
        s.SetString("who", "second"); s.Save();
        return dir;
    }

    [Theory]
    [InlineData(Unreachable.MainIsAFolder, "prefs.json cannot be read")]
    [InlineData(Unreachable.MainDenied, "prefs.json cannot be read")]
    [InlineData(Unreachable.MainMissingBackupDenied, "prefs.json.bak cannot be read")]
    public void A_store_file_that_exists_but_cannot_be_read_is_never_overwritten_nor_replaced_by_the_backup(Unreachable how, string reason)
    {
        using var dir = SavedTwice();
        IStorage storage = new FileStorage(dir.Path);
        switch (how)
        {
            case Unreachable.MainIsAFolder:
                File.Delete(dir.File("prefs.json"));
                Directory.CreateDirectory(dir.File("prefs.json"));
                // The inner file appears in the listings taken before and after, so moving,
                // emptying or replacing the folder would show up as a difference.
                File.WriteAllText(Path.Combine(dir.File("prefs.json"), "inside.txt"), "mine");
                break;
            case Unreachable.MainDenied:
                storage = new DeniedStorage(dir.Path, "prefs.json");
                break;
            case Unreachable.MainMissingBackupDenied:
                File.Delete(dir.File("prefs.json"));
                storage = new DeniedStorage(dir.Path, "prefs.json.bak");
                break;
        }
        // Pairs each path with its content, and folders with a fixed marker because they have no
        // text to read. Sorting is needed since the file system promises no order.
        var before = Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order()
            .Select(p => (p, File.Exists(p) ? File.ReadAllText(p) : "<folder>")).ToArray();

        var s = new KeyValueStore(storage, _log);

        Assert.False(s.HasKey("who")); // the backup is not loaded in place of a file that is there
        Assert.Equal(reason, s.SaveProblem);
        Assert.Contains(_log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("it is left as it is"));
        // Makes the store dirty, so that Save and WriteBehind have something to write and their
        // refusal means something.
        s.SetString("who", "fresh");
        Assert.False(s.Save());
        s.WriteBehind();
        Assert.Equal(reason, s.Unsaved);
        // Zero means the store held back before it reached the storage at all. The folder case has
        // no counter and relies on the comparison below.
        if (storage is DeniedStorage denied) Assert.Equal(0, denied.Writes);
        var after = Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order()
            .Select(p => (p, File.Exists(p) ? File.ReadAllText(p) : "<folder>")).ToArray();
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_missing_main_file_with_a_whole_backup_loads_the_backup_which_later_saves_keep()
    {
        using var dir = SavedTwice();
        File.Delete(dir.File("prefs.json"));

        var s = new KeyValueStore(new FileStorage(dir.Path), _log);

        Assert.Equal("first", s.GetString("who"));
        Assert.Contains(_log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("is missing; loaded backup prefs.json.bak"));
        Assert.Null(s.SaveProblem);
        // Two saves: the first puts prefs.json back from the backup, the second makes that the backup.
        s.WriteBehind();
        // After this save prefs.json holds 5; the next one writes 6 and pushes the 5 into the
        // backup, which is what the last assertion reads once the main file is deleted.
        s.SetInt("coins", 5); s.Save();
        s.SetInt("coins", 6); s.Save();
        var backup = new KeyValueStore(new FileStorage(dir.Path), new Log());
        Assert.Equal("first", backup.GetString("who"));
        File.Delete(dir.File("prefs.json"));
        Assert.Equal(5, new KeyValueStore(new FileStorage(dir.Path), new Log()).GetInt("coins"));
    }

    [Fact]
    public void A_missing_main_file_with_a_damaged_backup_sets_the_backup_aside_and_starts_empty()
    {
        using var dir = new TempFolder();
        // The JSON stops right after a property name, so it cannot be parsed.
        File.WriteAllText(dir.File("prefs.json.bak"), "{\"strings\":");

        var s = new KeyValueStore(new FileStorage(dir.Path), _log);

        Assert.False(s.IsDirty);
        Assert.Contains(dir.Names(), n => n.StartsWith("prefs.json.bak.corrupt-", StringComparison.Ordinal));
        Assert.Contains(_log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("is missing and its backup"));
        // Once the damaged backup is moved out of the way saving is allowed again, unlike with a
        // file that could not be read.
        Assert.Null(s.SaveProblem);
    }

    [Fact]
    public void A_save_that_fails_half_way_leaves_no_temp_file_and_the_old_file_whole()
    {
        using var dir = SavedTwice();
        File.Delete(dir.File("prefs.json.bak"));
        Directory.CreateDirectory(dir.File("prefs.json.bak")); // the backup's rename fails after both temp files are written
        var main = File.ReadAllText(dir.File("prefs.json"));
        var s = new KeyValueStore(new FileStorage(dir.Path), _log);
        s.SetString("who", "third");

        Assert.False(s.Save());

        Assert.NotNull(s.SaveProblem);
        // Names lists files and not folders, so the folder made above is absent here, while a
        // forgotten temp file of either rename would appear.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
        Assert.Equal(main, File.ReadAllText(dir.File("prefs.json")));
    }

    [Fact]
    public void Leftover_temp_files_of_killed_saves_are_removed_and_nothing_else()
    {
        using var dir = new TempFolder();
        // Ours are the main or backup name followed by .tmp, or by two numbers joined with a dash
        // and then .tmp. The near misses below break that pattern: "notes" is no number pair,
        // "1-x" has a letter, and other.tmp belongs to neither file.
        string[] ours = { "prefs.json.tmp", "prefs.json.4242-7.tmp", "prefs.json.bak.tmp", "prefs.json.bak.17-1.tmp" };
        string[] theirs = { "prefs.json", "prefs.json.bak", "prefs.json.notes.tmp", "prefs.json.1-x.tmp", "other.tmp", "prefs.json.corrupt-20260101-000000" };
        foreach (var n in ours.Concat(theirs)) File.WriteAllText(dir.File(n), "{}");

        var s = new KeyValueStore(new FileStorage(dir.Path), _log);
        s.RemoveLeftovers();

        Assert.Equal(theirs.Order(StringComparer.Ordinal), dir.Names());
        Assert.Contains(_log.Snapshot(), l => l.Text.Contains("Removed 4 temporary files"));
    }

    [Fact]
    public void Two_writers_on_one_folder_never_share_a_temp_file()
    {
        using var dir = new TempFolder();
        var failures = new List<Exception>();
        // Each thread builds its own FileStorage, so the two share nothing but the folder. Both
        // are started before either is joined, otherwise the writes would not overlap.
        var writers = Enumerable.Range(0, 2).Select(w => new Thread(() =>
        {
            var storage = new FileStorage(dir.Path);
            try
            {
                for (int i = 0; i < 150; i++) storage.WriteAtomic("prefs.json", $"{{\"ints\":{{\"w{w}\":{i}}}}}", "prefs.json.bak");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { lock (failures) failures.Add(e); }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        Assert.Empty(failures);
        // Parsing throws if the two writers' texts were mixed or cut short.
        using (JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")))) { }
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    [Responder.Tests.Desktop.ToolFact("strace")]
    public void After_the_renames_of_a_save_the_folder_itself_is_synced()
    {
        var strace = Responder.Tests.Desktop.ToolFactAttribute.Find("strace")!;
        using var dir = new TempFolder();
        var trace = dir.File("trace.txt");
        var psi = new ProcessStartInfo(strace) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -f follows child processes and threads and puts the process id first on each line, and
        // -y prints the path next to each file descriptor, which Syncs needs to recognise the
        // folder.
        foreach (var a in new[] { "-f", "-y", "-e", "trace=rename,renameat,renameat2,fsync", "-o", trace, "dotnet", StoreWriterDll(), dir.File("store") })
            psi.ArgumentList.Add(a);
        using var tracer = Process.Start(psi)!;
        // The output is read and dropped, because a full pipe would block the process being
        // traced.
        tracer.OutputDataReceived += (_, _) => { };
        tracer.ErrorDataReceived += (_, _) => { };
        tracer.BeginOutputReadLine();
        tracer.BeginErrorReadLine();
        string[] lines = Array.Empty<string>();
        try
        {
            var wait = Stopwatch.StartNew();
            // Two saves (the second one also renames the backup) and the sync after each.
            while (Syncs(lines) < 2 && wait.Elapsed < TimeSpan.FromSeconds(60) && !tracer.HasExited)
            {
                Thread.Sleep(100);
                lines = ReadShared(trace);
            }
        }
        finally
        {
            // The writer saves on its main thread, whose id is its process id: end it, and strace ends with it.
            foreach (var pid in lines.Select(l => l.Split(' ')[0]).Where(p => int.TryParse(p, out _)).Distinct())
                try { Process.GetProcessById(int.Parse(pid)).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
            // strace normally ends with the process it traces; the time limit and the kill keep a
            // stuck one from outliving the test.
            if (!tracer.WaitForExit(TimeSpan.FromSeconds(20))) tracer.Kill();
        }
        Assert.True(Syncs(lines) >= 2, "no sync of the folder after a save's rename:\n" + string.Join("\n", lines.Take(40)));
    }

    /// <summary>Renames into prefs.json followed, before any other rename, by an fsync of the folder.</summary>
    private static int Syncs(string[] lines)
    {
        // A folder sync counts only if a rename is pending, and counting clears it: rename, sync,
        // sync gives 1, while rename, sync, rename, sync gives 2.
        int syncs = 0;
        bool renamed = false;
        foreach (var l in lines)
        {
            // The closing quote after prefs.json keeps out names that merely begin with it, such
            // as prefs.json.bak, and "= 0" keeps out failed calls.
            if (l.Contains("rename") && l.Contains("/prefs.json\"") && l.Contains("= 0")) renamed = true;
            else if (renamed && l.Contains("fsync(") && l.Contains("/store>)") && l.Contains("= 0")) { syncs++; renamed = false; }
        }
        return syncs;
    }

    private static string[] ReadShared(string path)
    {
        // strace may not have created the trace yet when the first poll comes.
        if (!File.Exists(path)) return Array.Empty<string>();
        // Sharing for writing is required because strace still has the file open. A last line
        // caught half written does no harm, as the next poll reads from the start again.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd().Split('\n');
    }

    private static string StoreWriterDll()
    {
        // The last folder name is the target framework and its parent the configuration, so the
        // helper is taken from the same kind of build as the tests.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Path.Combine(here.Parent!.Parent!.Parent!.FullName, "StoreWriter", "bin", here.Parent.Name, here.Name, "StoreWriter.dll");
        Assert.True(File.Exists(dll), $"helper not built: {dll}");
        return dll;
    }
}
