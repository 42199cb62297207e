using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Responder.Engine;

/// <summary>
/// Small persistent settings store with separate string, int and float namespaces
/// (a key set as int is invisible to <see cref="GetString"/>). Held in memory, written
/// to <c>prefs.json</c> by <see cref="Save"/> or by <see cref="WriteBehind"/> at the end
/// of a frame. All members are thread-safe.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";

    private readonly object _gate = new();
    private readonly IStorage _storage;
    private readonly Log _log;
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _lastWriteFailed;
    /// <summary>Why nothing may be written (a store file that exists but cannot be read), or null.</summary>
    private string? _blocked;
    private string? _saveProblem;

    public KeyValueStore(IStorage storage, Log log)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Load();
    }

    /// <summary>
    /// Removes temp files that killed saves left in the folder. Only the process that holds the
    /// data folder's lock may call it: another writer's temp file may be in the middle of its save.
    /// </summary>
    public void RemoveLeftovers()
    {
        int n;
        lock (_gate) n = _storage.RemoveLeftovers(FileName) + _storage.RemoveLeftovers(BackupName);
        if (n > 0) _log.Info($"Removed {n} temporary file{(n == 1 ? "" : "s")} left by an interrupted save");
    }

    /// <summary>A store that never touches the disk.</summary>
    public static KeyValueStore InMemory(Log log) => new(new MemoryStorage(), log);

    /// <summary>Whether there are changes not yet written.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    /// <summary>
    /// Why the store cannot be saved now, in words for the player ("the disk is full"), or null
    /// while saving works. Set by a failed save (or a load that found a store file it cannot read)
    /// and cleared by the next save that works.
    /// </summary>
    public string? SaveProblem { get { lock (_gate) return _saveProblem; } }

    /// <summary>Null when everything set is on disk; otherwise why it is not.</summary>
    public string? Unsaved
    {
        get { lock (_gate) return _dirty ? _saveProblem ?? "changes not written yet" : null; }
    }

    // ---- strings ----

    public void SetString(string key, string value)
    {
        CheckKey(key);
        value ??= "";
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _strings[key] = value;
            _dirty = true;
        }
    }

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "")
    {
        CheckKey(key);
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    // ---- ints ----

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            _dirty = true;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    // ---- floats ----

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        lock (_gate)
        {
            // Bitwise comparison: NaN must count as unchanged, -0 as changed.
            if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            _floats[key] = value;
            _dirty = true;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        CheckKey(key);
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    // ---- keys ----

    /// <summary>True if the key exists in any of the three namespaces.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (_gate) return _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    /// <summary>Removes the key from every namespace.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            bool any = _strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key);
            if (any) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_strings.Count + _ints.Count + _floats.Count == 0) return;
            _strings.Clear(); _ints.Clear(); _floats.Clear();
            _dirty = true;
        }
    }

    private static void CheckKey(string key)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
    }

    // ---- persistence ----

    /// <summary>Writes now if anything changed. Returns false if the write failed (logged and kept in <see cref="SaveProblem"/>; the store stays dirty).</summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            if (_blocked != null)
            {
                if (!_lastWriteFailed) _log.Error($"Preferences are not written: {_blocked}, and writing would replace it");
                _lastWriteFailed = true;
                return false;
            }
            string json;
            try
            {
                json = Serialize();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                _log.Error($"Preferences could not be encoded: {e.Message}");
                _saveProblem = "the settings could not be encoded";
                return false;
            }
            try
            {
                _storage.WriteAtomic(FileName, json, BackupName);
                _dirty = false;
                if (_lastWriteFailed) _log.Info($"Preferences written to {FileName} again");
                _lastWriteFailed = false;
                _saveProblem = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saveProblem = Describe(e);
                // Write-behind retries every frame; say it once per failure streak.
                if (!_lastWriteFailed) _log.Error($"Preferences could not be written to {FileName}: {_saveProblem} ({e.Message}); will retry");
                _lastWriteFailed = true;
                return false;
            }
        }
    }

    private const int ENoSpc = 28, ERofs = 30, EDQuot = 122;

    /// <summary>A failed write in the player's words; the exception's own text goes to the log.</summary>
    private static string Describe(Exception e) => e switch
    {
        IOException { HResult: ENoSpc or EDQuot } => "the disk is full",
        IOException { HResult: ERofs } => "the disk is read-only",
        UnauthorizedAccessException => "no permission to write the data folder",
        _ => e.Message,
    };

    /// <summary>Called by the frame loop at the end of every frame: writes only when dirty.</summary>
    public void WriteBehind()
    {
        if (IsDirty) Save();
    }

    /// <summary>
    /// Replaces the in-memory contents with what is on disk (unsaved changes are dropped).
    /// A missing file gives the backup if it reads, else an empty store. A damaged file is renamed
    /// aside and the backup is used if it reads. A file that exists but cannot be read at all
    /// (permissions, a folder in its place) is left alone, and nothing is written until it can be
    /// read: writing would replace the player's progress with an empty store.
    /// </summary>
    public void Load()
    {
        lock (_gate)
        {
            _strings.Clear(); _ints.Clear(); _floats.Clear();
            _dirty = false;
            _blocked = null;
            _saveProblem = null;
            _lastWriteFailed = false;

            var main = TryRead(FileName, out var mainState, out var mainError);
            if (main != null) { Apply(main); return; }
            if (mainState == ReadState.Unreachable) { Block(FileName, mainError); return; }

            string? mainWhat = null;
            if (mainState == ReadState.Damaged)
            {
                var asideMain = SetAside(FileName);
                mainWhat = $"Preferences file {FileName} is unreadable ({mainError}); " +
                    (asideMain != null ? $"set aside as {asideMain}" : "could not be set aside");
            }

            var backup = TryRead(BackupName, out var backupState, out var backupError);
            if (backup != null)
            {
                Apply(backup);
                _dirty = true; // rewrite prefs.json from the backup at the next write-behind
                if (mainWhat != null) _log.Error($"{mainWhat}; loaded backup {BackupName} instead");
                else _log.Warning($"Preferences file {FileName} is missing; loaded backup {BackupName}, which becomes {FileName} again at the next save");
                return;
            }
            switch (backupState)
            {
                case ReadState.Absent:
                    if (mainWhat != null) _log.Error($"{mainWhat}; no backup {BackupName} found, starting empty");
                    return;
                case ReadState.Unreachable:
                    if (mainWhat != null) _log.Error(mainWhat);
                    Block(BackupName, backupError);
                    return;
                default:
                    var asideBackup = SetAside(BackupName);
                    var backupWhat = asideBackup != null ? $"set aside as {asideBackup}" : "could not be set aside";
                    _log.Error(mainWhat != null
                        ? $"{mainWhat}; backup {BackupName} is unreadable too ({backupError}), {backupWhat}; starting empty"
                        : $"Preferences file {FileName} is missing and its backup {BackupName} is unreadable ({backupError}), {backupWhat}; starting empty");
                    return;
            }
        }
    }

    private void Block(string name, string? error)
    {
        _blocked = $"{name} cannot be read";
        _saveProblem = _blocked;
        _log.Error($"Preferences file {name} cannot be read ({error}); it is left as it is, the game starts without it, and nothing is saved until it can be read");
    }

    private enum ReadState { Absent, Read, Damaged, Unreachable }

    private readonly record struct Misfit(string Section, string Key, string Raw, string Why);

    private sealed class Parsed
    {
        public readonly List<KeyValuePair<string, string>> Strings = new();
        public readonly List<KeyValuePair<string, int>> Ints = new();
        public readonly List<KeyValuePair<string, float>> Floats = new();
        public readonly List<Misfit> Misfits = new();
    }

    private void Apply(Parsed p)
    {
        foreach (var kv in p.Strings) _strings[kv.Key] = kv.Value;
        foreach (var kv in p.Ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in p.Floats) _floats[kv.Key] = kv.Value;
        // A value of the wrong type may still be someone's progress: keep its JSON as a text of
        // its own, so the next save cannot drop it.
        foreach (var m in p.Misfits)
        {
            var aside = AsideKey(m.Key, m.Raw);
            if (!_strings.ContainsKey(aside)) { _strings[aside] = m.Raw; _dirty = true; }
            _log.Warning($"{Log.Outside(m.Why)}; kept as the text \"{Log.Outside(aside)}\"");
        }
    }

    /// <summary>"KEY.unreadable", then ".2", ".3" …: the first key that is free or already holds this very text.</summary>
    private string AsideKey(string key, string raw)
    {
        for (int n = 1; ; n++)
        {
            var aside = n == 1 ? $"{key}.unreadable" : $"{key}.unreadable.{n}";
            if (_strings.TryGetValue(aside, out var held) && held == raw) return aside;
            if (!_strings.ContainsKey(aside) && !_ints.ContainsKey(aside) && !_floats.ContainsKey(aside)) return aside;
        }
    }

    /// <summary>The parsed file, or null with the reason in <paramref name="state"/> and <paramref name="error"/>.</summary>
    private Parsed? TryRead(string name, out ReadState state, out string? error)
    {
        error = null;
        string? text;
        try
        {
            text = _storage.ReadText(name);
        }
        catch (InvalidDataException e) { state = ReadState.Damaged; error = e.Message; return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not the content's fault: the file must stay where it is.
            state = ReadState.Unreachable; error = e.Message; return null;
        }
        if (text == null) { state = ReadState.Absent; return null; }
        state = ReadState.Damaged;
        try
        {
            var parsed = Parse(name, text);
            state = ReadState.Read;
            return parsed;
        }
        catch (JsonException e) { error = "not valid JSON: " + e.Message; }
        catch (InvalidDataException e) { error = e.Message; }
        return null;
    }

    private static Parsed Parse(string name, string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"top level is {Kind(root)}, expected an object");
        var p = new Parsed();
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("strings" or "ints" or "floats")) continue; // unknown members are someone else's
            if (section.Value.ValueKind == JsonValueKind.Null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{section.Name}\" is {Kind(section.Value)}, expected an object");
            foreach (var m in section.Value.EnumerateObject())
            {
                var v = m.Value;
                switch (section.Name)
                {
                    case "strings":
                        if (v.ValueKind == JsonValueKind.String) p.Strings.Add(new(m.Name, v.GetString()!));
                        else p.Misfits.Add(MisfitOf(name, section.Name, m.Name, v, "a string"));
                        break;
                    case "ints":
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) p.Ints.Add(new(m.Name, i));
                        else p.Misfits.Add(MisfitOf(name, section.Name, m.Name, v, "a 32-bit integer"));
                        break;
                    case "floats":
                        if (TryReadFloat(v, out var f)) p.Floats.Add(new(m.Name, f));
                        else p.Misfits.Add(MisfitOf(name, section.Name, m.Name, v, "a float"));
                        break;
                }
            }
        }
        return p;
    }

    private static Misfit MisfitOf(string file, string section, string key, JsonElement v, string expected) =>
        new(section, key, v.GetRawText(), Skip(file, section, key, v, expected));

    private static string Skip(string file, string section, string key, JsonElement v, string expected) =>
        $"Preferences file {file}: {section}.\"{key}\": {Kind(v)} {Preview(v)} is not {expected}";

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Preview(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    // JSON has no NaN or infinities; those are written as the strings .NET prints for them.
    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out f) && float.IsFinite(f);
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
            }
        }
        return false;
    }

    private string? SetAside(string name)
    {
#pragma warning disable RS0030 // a damaged file kept aside is named for the local time a person will look for
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        for (int n = 0; n < 100; n++)
        {
            var target = n == 0 ? $"{name}.corrupt-{stamp}" : $"{name}.corrupt-{stamp}-{n}";
            if (_storage.Exists(target)) continue;
            try
            {
                _storage.MoveAside(name, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_storage.Exists(target)) continue; // lost a race for the name
                _log.Error($"Preferences file {name} could not be renamed to {target}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep non-ASCII text readable for people who open the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("strings");
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("ints");
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                var f = kv.Value;
                if (float.IsFinite(f)) w.WriteNumber(kv.Key, f); // shortest text that reads back to the same bits
                else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
