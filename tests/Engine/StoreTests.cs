/*
 * Checks KeyValueStore from its typed getters and setters down to the files it leaves on disk, and
 * the default folders given by DataPaths. The API tests use storages held in memory that count or
 * refuse writes, while the disk and recovery tests use FileStorage inside a TempFolder. A usual
 * disk test saves with one store and opens a second on the same folder, since loading happens in
 * the constructor and only a new store proves what reached the disk. The recovery tests damage the
 * files between those two steps and then look at the loaded values, the log and the file names.
 */
using System.Text;
using System.Text.Json;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time apart. This property hides the Path class
    /// inside the type, which is why the calls here spell out System.IO.Path.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "responder-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Lists files only, without subfolders, in ordinal order, so tests can compare the result
    /// directly with a literal array.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(n => System.IO.Path.GetFileName(n)).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    /// <summary>
    /// A folder that is already gone or still in use raises an IOException, which is swallowed so
    /// that cleaning up does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

public class StoreApiTests
{
    /// <summary>
    /// xunit creates the class anew for every test and theory row, so the log starts empty each
    /// time and counting its lines is meaningful.
    /// </summary>
    private readonly Log _log = new();

    [Fact]
    public void Values_are_kept_per_type_and_keys_of_one_type_are_invisible_to_the_others()
    {
        var s = KeyValueStore.InMemory(_log);
        s.SetString("k", "text");
        // The same key goes into three types; if they shared one table, the later calls would
        // replace the text.
        s.SetInt("k", 7);
        s.SetFloat("k", 2.5f);
        s.SetInt("onlyInt", 3);

        Assert.Equal("text", s.GetString("k"));
        Assert.Equal(7, s.GetInt("k"));
        Assert.Equal(2.5f, s.GetFloat("k"));

        // A key that exists only as an int counts as missing for the other getters, which return
        // the caller's default or else the empty value of their type.
        Assert.Equal("", s.GetString("onlyInt"));
        Assert.Equal("fallback", s.GetString("onlyInt", "fallback"));
        Assert.Equal(-1f, s.GetFloat("onlyInt", -1f));
        Assert.Equal(0, s.GetInt("missing"));
        Assert.Equal(42, s.GetInt("missing", 42));
        // HasKey does not ask for a type, so an int alone is enough to make it true.
        Assert.True(s.HasKey("onlyInt"));
        Assert.False(s.HasKey("missing"));
    }

    [Fact]
    public void DeleteKey_removes_the_key_from_every_type_and_DeleteAll_empties_the_store()
    {
        var s = KeyValueStore.InMemory(_log);
        s.SetString("a", "x"); s.SetInt("a", 1); s.SetFloat("a", 1f);
        s.SetInt("b", 2);

        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.Equal("", s.GetString("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(0f, s.GetFloat("a"));
        Assert.Equal(2, s.GetInt("b"));

        s.DeleteAll();
        Assert.False(s.HasKey("b"));
    }

    private sealed class CountingStorage : IStorage
    {
        public readonly MemoryStorage Inner = new();
        /// <summary>
        /// Counts calls that reach the storage, which is how the test tells a skipped write from a
        /// repeated one.
        /// </summary>
        public int Writes;
        public string ReadText(string name) => Inner.ReadText(name);
        public void WriteAtomic(string name, string text, string? backupName = null) { Writes++; Inner.WriteAtomic(name, text, backupName); }
        public void MoveAside(string name, string newName) => Inner.MoveAside(name, newName);
        public bool Exists(string name) => Inner.Exists(name);
    }

    [Fact]
    public void WriteBehind_writes_only_after_a_change()
    {
        var storage = new CountingStorage();
        var s = new KeyValueStore(storage, _log);

        // Nothing has changed since loading, so the storage must not be touched.
        s.WriteBehind();
        Assert.Equal(0, storage.Writes);

        s.SetInt("score", 10);
        Assert.True(s.IsDirty);
        s.WriteBehind();
        // The call before it cleared the dirty flag, so this one adds no write and the count stays
        // at 1.
        s.WriteBehind();
        Assert.Equal(1, storage.Writes);
        Assert.False(s.IsDirty);

        s.SetInt("score", 10); // same value: nothing to write
        s.DeleteKey("never-set");
        s.WriteBehind();
        Assert.Equal(1, storage.Writes);

        // Unlike deleting a key that was never set, removing an existing one is a change, and it
        // brings the count to 2.
        s.DeleteKey("score");
        s.WriteBehind();
        Assert.Equal(2, storage.Writes);
    }

    private sealed class FailingStorage : IStorage
    {
        /// <summary>
        /// Thrown by every write while it is set; setting it to null makes the storage work again.
        /// Reads are not affected.
        /// </summary>
        public Exception? Fail = new IOException("No space left on device", 28);
        public readonly MemoryStorage Inner = new();
        public string ReadText(string name) => Inner.ReadText(name);
        public void WriteAtomic(string name, string text, string? backupName = null)
        {
            // Throws before the inner storage is touched, so a failed write leaves nothing behind.
            if (Fail != null) throw Fail;
            Inner.WriteAtomic(name, text, backupName);
        }
        public void MoveAside(string name, string newName) => Inner.MoveAside(name, newName);
        public bool Exists(string name) => Inner.Exists(name);
    }

    /// <summary>
    /// Each row pairs what the storage throws with the reason the user should see. The number
    /// becomes the exception's HResult. The last row has no wording of its own, so its message is
    /// expected unchanged.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new IOException("No space left on device", 28), "the disk is full" },
        { new IOException("Disk quota exceeded", 122), "the disk is full" },
        { new IOException("Read-only file system", 30), "the disk is read-only" },
        { new UnauthorizedAccessException("Access to the path is denied."), "no permission to write the data folder" },
        { new IOException("Input/output error", 5), "Input/output error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_keeps_the_changes_pending_says_why_once_per_streak_until_a_write_works(Exception failure, string reason)
    {
        var storage = new FailingStorage { Fail = failure };
        var s = new KeyValueStore(storage, _log);
        Assert.Null(s.SaveProblem);
        s.SetString("name", "Ada");
        // Five calls stand for five frames of one streak of failures, which must produce a single
        // log line.
        for (int frame = 0; frame < 5; frame++) s.WriteBehind();

        Assert.True(s.IsDirty);
        Assert.Equal(reason, s.SaveProblem);
        Assert.Equal(reason, s.Unsaved);
        Assert.Equal(1, _log.Count("could not be written"));
        // The log carries the system's own message, while SaveProblem holds the short reason.
        Assert.Contains(failure.Message, _log.Snapshot().Single(l => l.Text.Contains("could not be written")).Text);

        storage.Fail = null;
        // No value has been set since the failure, so this write happens only because the store
        // stayed dirty.
        s.WriteBehind();
        Assert.False(s.IsDirty);
        Assert.Null(s.SaveProblem);
        Assert.Null(s.Unsaved);
        Assert.Contains("\"Ada\"", storage.Inner.ReadText(KeyValueStore.FileName));
    }
}

public class StoreDiskTests
{
    private readonly Log _log = new();

    /// <summary>
    /// These are values that a careless text form would lose: the smallest and largest floats,
    /// negative zero, and NaN and the infinities, which JSON numbers cannot express. 16777217 is
    /// one above 2 to the 24th, so the literal itself already rounds to 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 16777217f, 1e-38f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_the_disk_bit_for_bit(float value)
    {
        using var dir = new TempFolder();
        var a = new KeyValueStore(new FileStorage(dir.Path), _log);
        a.SetFloat("f", value);
        Assert.True(a.Save());

        var b = new KeyValueStore(new FileStorage(dir.Path), _log);
        // Comparing bits tells -0 from 0, which are equal as floats. The fallback of 99 would show
        // up if the key had not been loaded.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(b.GetFloat("f", 99f)));
        Assert.DoesNotContain(_log.Snapshot(), l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_new_store_on_the_same_folder_sees_what_was_saved_and_the_file_is_plain_json()
    {
        using var dir = new TempFolder();
        var a = new KeyValueStore(new FileStorage(dir.Path), _log);
        a.SetString("player", "Zoë ✓ \"quoted\"\nnext line");
        a.SetString("empty", "");
        a.SetInt("level", int.MinValue);
        a.SetInt("coins", int.MaxValue);
        a.SetFloat("volume", 0.7f);
        // Set and deleted before the save, so it must leave no trace in the file.
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        a.Save();

        var b = new KeyValueStore(new FileStorage(dir.Path), _log);
        Assert.Equal("Zoë ✓ \"quoted\"\nnext line", b.GetString("player"));
        // An empty text is a stored value and not the same as a missing key, though GetString
        // without a default returns "" for both.
        Assert.True(b.HasKey("empty"));
        Assert.Equal(int.MinValue, b.GetInt("level"));
        Assert.Equal(int.MaxValue, b.GetInt("coins"));
        Assert.Equal(0.7f, b.GetFloat("volume"));
        Assert.False(b.HasKey("gone"));
        Assert.False(b.IsDirty);

        var text = File.ReadAllText(dir.File("prefs.json"));
        Assert.Contains("Zoë ✓", text); // readable, not \u-escaped
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        // The first save had no earlier file to keep, so there is no backup, and no temp file may
        // remain.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    [Fact]
    public void A_file_written_by_another_program_loads_and_keeps_each_wrong_typed_value_aside_under_its_own_key()
    {
        using var dir = new TempFolder();
        // The sections mix good values with ones of the wrong type: 1.5 is not whole, 99999999999
        // is above the int limit of 2147483647, and "7" is text. A whole number such as 12 is
        // still a valid float. The name "bad.unreadable" is occupied on purpose.
        File.WriteAllText(dir.File("prefs.json"), """
            {
              "version": 3,
              "strings": { "name": "Bea", "GameData": 12, "bad": 12, "bad.unreadable": "taken" },
              "ints": { "level": 4, "fraction": 1.5, "huge": 99999999999, "text": "7" },
              "floats": { "speed": 12, "flag": true },
              "extra": [1, 2]
            }
            """);
        var s = new KeyValueStore(new FileStorage(dir.Path), _log);

        Assert.Equal("Bea", s.GetString("name"));
        Assert.Equal(4, s.GetInt("level"));
        Assert.Equal(12f, s.GetFloat("speed"));
        Assert.False(s.HasKey("GameData"));
        // Each rejected value is expected as its raw JSON text, so "7" keeps its quotes. "bad"
        // would go to "bad.unreadable", but that holds "taken", so it moves on to
        // "bad.unreadable.2".
        var kept = new Dictionary<string, string>
        {
            ["GameData.unreadable"] = "12", ["fraction.unreadable"] = "1.5", ["huge.unreadable"] = "99999999999",
            ["text.unreadable"] = "\"7\"", ["flag.unreadable"] = "true", ["bad.unreadable.2"] = "12",
        };
        foreach (var (key, raw) in kept)
        {
            // With null as the default, a value that was not kept cannot pass for an empty text.
            Assert.Equal(raw, s.GetString(key, null));
            Assert.Contains(_log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains($"kept as the text \"{key}\""));
        }
        Assert.Equal("taken", s.GetString("bad.unreadable"));
        Assert.DoesNotContain(_log.Snapshot(), l => l.Level == LogLevel.Error);

        // Kept on disk by the next save, and not kept twice by the load after it.
        s.WriteBehind();
        var again = new KeyValueStore(new FileStorage(dir.Path), new Log());
        foreach (var (key, raw) in kept) Assert.Equal(raw, again.GetString(key, null));
        Assert.False(again.IsDirty);
        // The backup proves that the write-behind really saved: keeping values aside counts as a
        // change, and the file from the other program became the backup.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    [Fact]
    public void A_missing_folder_is_an_empty_store_and_is_created_on_save()
    {
        using var dir = new TempFolder();
        // Neither "a" nor "b" exists, so the save has to create more than one level.
        var nested = Path.Combine(dir.Path, "a", "b");
        var s = new KeyValueStore(new FileStorage(nested), _log);
        Assert.False(s.HasKey("x"));
        // A first start without any data is normal and must not put anything in the log.
        Assert.Empty(_log.Snapshot());
        s.SetInt("x", 1);
        Assert.True(s.Save());
        Assert.True(File.Exists(Path.Combine(nested, "prefs.json")));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        using var dir = new TempFolder();
        var s = new KeyValueStore(new FileStorage(dir.Path), _log);
        s.SetInt("n", 1); s.Save();
        s.SetInt("n", 2); s.Save();

        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
        using var bak = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json.bak")));
        // The main file now holds 2, so finding 1 here shows that the backup is the save before
        // it.
        Assert.Equal(1, bak.RootElement.GetProperty("ints").GetProperty("n").GetInt32());
    }
}

public class StoreRecoveryTests
{
    private readonly Log _log = new();

    public enum Damage { Truncated, NotJson, Empty, TopLevelArray, SectionNotObject, BadUtf8 }

    /// <summary>
    /// Returns bytes and not text, because invalid UTF-8 could not be passed through a string. The
    /// top-level array and the section that is a number are valid JSON and are wrong only in their
    /// shape.
    /// </summary>
    private static byte[] Damaged(Damage d, string goodJson) => d switch
    {
        Damage.Truncated => Encoding.UTF8.GetBytes(goodJson[..(goodJson.Length / 2)]),
        Damage.NotJson => Encoding.UTF8.GetBytes("<html>oops</html>"),
        Damage.Empty => Array.Empty<byte>(),
        Damage.TopLevelArray => Encoding.UTF8.GetBytes("[1,2,3]"),
        Damage.SectionNotObject => Encoding.UTF8.GetBytes("{\"strings\":{},\"ints\":5}"),
        Damage.BadUtf8 => new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' },
        _ => throw new ArgumentOutOfRangeException(nameof(d)),
    };

    /// <summary>
    /// Six kinds of damage, each with and without a backup, make twelve rows. A new Damage value is
    /// picked up here by itself but needs its own arm in Damaged, which otherwise throws.
    /// </summary>
    public static TheoryData<Damage, bool> Cases()
    {
        var data = new TheoryData<Damage, bool>();
        foreach (var d in Enum.GetValues<Damage>()) { data.Add(d, true); data.Add(d, false); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unreadable_file_is_set_aside_and_the_backup_is_used_when_there_is_one(Damage damage, bool withBackup)
    {
        using var dir = new TempFolder();
        var first = new KeyValueStore(new FileStorage(dir.Path), new Log());
        first.SetInt("n", 1); first.SetString("who", "first"); first.Save();
        // The second save writes n = 2 and pushes n = 1 into the backup, so a recovered store must
        // show 1. In the other case only one save was made; File.Delete accepts a file that is not
        // there.
        if (withBackup) { first.SetInt("n", 2); first.Save(); }
        else File.Delete(dir.File("prefs.json.bak"));
        var bad = Damaged(damage, File.ReadAllText(dir.File("prefs.json")));
        File.WriteAllBytes(dir.File("prefs.json"), bad);

        var s = new KeyValueStore(new FileStorage(dir.Path), _log);

        // Single also fails if the damaged file was set aside twice. The rest of the name is made
        // by the store, so it is looked up by its prefix.
        var aside = dir.Names().Single(n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(dir.File(aside))); // kept as it was, for a human to look at
        var error = Assert.Single(_log.Snapshot(), l => l.Level == LogLevel.Error).Text;
        Assert.Contains(aside, error);
        if (withBackup)
        {
            Assert.Contains("loaded backup prefs.json.bak", error);
            Assert.Equal(1, s.GetInt("n"));
            Assert.Equal("first", s.GetString("who"));
            // The good file comes back at the next frame's write-behind; the backup stays.
            s.WriteBehind();
            var again = new KeyValueStore(new FileStorage(dir.Path), new Log());
            Assert.Equal(1, again.GetInt("n"));
            Assert.True(File.Exists(dir.File("prefs.json.bak")));
        }
        else
        {
            Assert.Contains("no backup", error);
            Assert.False(s.HasKey("n"));
            // The damaged file was moved and not copied, and starting empty does not write a new
            // one.
            Assert.False(File.Exists(dir.File("prefs.json")));
        }
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_set_aside_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), "{\"ints\":{\"n\":");
        File.WriteAllText(dir.File("prefs.json.bak"), "not json");

        var s = new KeyValueStore(new FileStorage(dir.Path), _log);

        Assert.False(s.HasKey("n"));
        var names = dir.Names();
        // Exactly the two files set aside remain, so the store did not write an empty prefs.json
        // in their place.
        Assert.Equal(2, names.Length);
        Assert.Contains(names, n => n.StartsWith("prefs.json.corrupt-"));
        Assert.Contains(names, n => n.StartsWith("prefs.json.bak.corrupt-"));
        // One error line has to cover both files.
        var error = Assert.Single(_log.Snapshot(), l => l.Level == LogLevel.Error).Text;
        Assert.Contains("unreadable too", error);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first_one_set_aside()
    {
        var storage = new MemoryStorage();
        storage.WriteAtomic("prefs.json", "garbage 1");
        // The constructor loads the file and sets it aside; the store itself is not needed. The
        // name is then free for the second piece of garbage.
        _ = new KeyValueStore(storage, _log);
        storage.WriteAtomic("prefs.json", "garbage 2");
        _ = new KeyValueStore(storage, _log);

        // Reads the contents of whatever was set aside, without relying on how the second name was
        // made different. If it had replaced the first, only one text would be left.
        var aside = storage.Names().Where(n => n.Contains("corrupt")).Select(storage.ReadText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "garbage 1", "garbage 2" }, aside);
    }
}

public class StorePathTests
{
    /// <summary>
    /// An empty, relative or unset variable falls back to the folder under the home directory; only
    /// an absolute path is used as given.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME", "/custom/data", "/custom/data/responder")]
    [InlineData("XDG_DATA_HOME", "", "~/.local/share/responder")]
    [InlineData("XDG_DATA_HOME", "relative/ignored", "~/.local/share/responder")]
    [InlineData("XDG_STATE_HOME", "/custom/state", "/custom/state/responder")]
    [InlineData("XDG_STATE_HOME", null, "~/.local/state/responder")]
    public void Directories_follow_the_xdg_variables(string variable, string? value, string expected)
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when the assertion fails.
        var old = Environment.GetEnvironmentVariable(variable);
        try
        {
            // A null value removes the variable, which is the unset case.
            Environment.SetEnvironmentVariable(variable, value);
            var actual = variable == "XDG_DATA_HOME" ? DataPaths.DefaultDataDirectory() : DataPaths.DefaultStateDirectory();
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The "~" is only a marker in the test data, replaced here by the home folder of
            // whoever runs the tests.
            Assert.Equal(expected.Replace("~", home), actual);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, old);
        }
    }
}
