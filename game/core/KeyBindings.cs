using Responder.Engine;

namespace Responder.Game;

/// <summary>A key action the player can rebind: its store id, its label on the controls panel and the key it has by default.</summary>
public sealed record KeyAction(string Id, string Label, KeyCode Default);

/// <summary>
/// The player's keyboard bindings. The game itself reads the default keys (W, E, Space …); the
/// window's input mapper turns the key the player pressed into the default key of the action it is
/// bound to, so the game and scripts (which write default keys straight into the input) never see a
/// binding. Bindings are stored one int per changed action ("key_ID"); reset deletes them.
/// Esc keeps its fixed roles (pause, back, close an ad), and the arrows, Return and Tab stay with
/// moving and the menus' navigation; none of them can be given to an action.
/// </summary>
public sealed class KeyBindings
{
    public static readonly KeyAction[] Actions =
    {
        new("forward", "Forward / gas", KeyCode.W),
        new("back", "Back / brake", KeyCode.S),
        new("left", "Left", KeyCode.A),
        new("right", "Right", KeyCode.D),
        new("enter", "Get in / out, change", KeyCode.E),
        new("exit", "Get out", KeyCode.F),
        new("hose", "Hose / drive", KeyCode.Q),
        new("spray", "Water / handbrake", KeyCode.Space),
        new("doors", "Open / close doors", KeyCode.R),
        new("help", "Help", KeyCode.H),
        new("minimap", "Minimap", KeyCode.M),
        new("fullscreen", "Fullscreen", KeyCode.F11),
        new("screenshot", "Screenshot", KeyCode.F12),
    };

    public const string KeyPrefix = "key_";

    private readonly KeyValueStore _store;
    private readonly Log? _log;
    private readonly KeyCode[] _bound = new KeyCode[Actions.Length];
    /// <summary>Physical key → the key the game is told; built on every change, read per key per frame.</summary>
    private readonly Dictionary<KeyCode, KeyCode> _translate = new();

    /// <summary>Bumped on every change of a binding or of the capture, so the mapper lets go of keys it holds.</summary>
    public int Version { get; private set; }
    /// <summary>The action waiting for its new key, or -1.</summary>
    public int Capturing { get; private set; } = -1;
    /// <summary>The last one-line note for the player (refused key, new binding), or null.</summary>
    public string? Note { get; private set; }

    public KeyBindings(KeyValueStore store, Log? log = null)
    {
        _store = store; _log = log;
        Load();
    }

    // One per runtime: the panel and the window's mapper read the same bindings.
    private static KeyBindings? s_current;
    private static Runtime? s_owner;
    static KeyBindings() => Runtime.RegisterStaticReset(() => { s_current = null; s_owner = null; });

    /// <summary>The bindings of <paramref name="rt"/>, read from its store at first use.</summary>
    public static KeyBindings Of(Runtime rt)
    {
        if (s_current == null || !ReferenceEquals(s_owner, rt)) { s_current = new KeyBindings(rt.Store, rt.Log); s_owner = rt; }
        return s_current;
    }

    /// <summary>The key bound to action <paramref name="index"/> now.</summary>
    public KeyCode KeyOf(int index) => _bound[index];

    /// <summary>Why a key can never be bound, or null when it can.</summary>
    public static string? Reserved(KeyCode key) => key switch
    {
        KeyCode.Escape => "Esc is kept for pause and back",
        KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow => $"{Name(key)} is kept for moving and the menus",
        KeyCode.Return or KeyCode.Tab => $"{Name(key)} is kept for the menus",
        KeyCode.Backspace or KeyCode.Delete or KeyCode.Home or KeyCode.End => $"{Name(key)} is kept for typing",
        KeyCode.None => "that key cannot be bound",
        _ => null,
    };

    /// <summary>
    /// Binds <paramref name="key"/> to action <paramref name="index"/>. Returns null when done (or
    /// the action had that key already), else the one-line note saying why not; the note is also
    /// kept in <see cref="Note"/> and the log.
    /// </summary>
    public string? Bind(int index, KeyCode key)
    {
        var action = Actions[index];
        string? why = Reserved(key);
        if (why == null)
            for (int i = 0; i < _bound.Length; i++)
                if (i != index && _bound[i] == key) { why = $"{Name(key)} is already bound to {Actions[i].Label}"; break; }
        if (why != null)
        {
            Note = why;
            _log?.Info($"[keys] {action.Id}: {why}");
            return why;
        }
        Note = $"{action.Label}: {Name(key)}";
        if (_bound[index] == key) return null;
        _bound[index] = key;
        if (key == action.Default) _store.DeleteKey(KeyPrefix + action.Id);
        else _store.SetInt(KeyPrefix + action.Id, (int)key);
        _log?.Info($"[keys] {action.Id} bound to {Name(key)}");
        Rebuild();
        return null;
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetAll()
    {
        foreach (var a in Actions) _store.DeleteKey(KeyPrefix + a.Id);
        for (int i = 0; i < Actions.Length; i++) _bound[i] = Actions[i].Default;
        Capturing = -1;
        Note = "Keys reset to the defaults";
        _log?.Info("[keys] reset to the defaults");
        Rebuild();
    }

    /// <summary>Waits for the next key pressed, which <see cref="Offer"/> will bind to action <paramref name="index"/>.</summary>
    public void BeginCapture(int index)
    {
        Capturing = index;
        Note = $"Press a key for {Actions[index].Label} (Esc cancels)";
        Version++;
    }

    public void CancelCapture()
    {
        if (Capturing < 0) return;
        Capturing = -1;
        Note = null;
        Version++;
    }

    /// <summary>
    /// A key the player pressed while an action waits for one: Esc cancels, anything else is bound
    /// (or refused with a note, and the action keeps waiting). Returns whether a capture took it.
    /// </summary>
    public bool Offer(KeyCode key)
    {
        if (Capturing < 0) return false;
        if (key == KeyCode.Escape) { CancelCapture(); return true; }
        int index = Capturing;
        if (Bind(index, key) == null) { Capturing = -1; Version++; }
        return true;
    }

    /// <summary>What the game is told when the player presses <paramref name="physical"/>: the default key of the action bound to it, nothing for a default key given away, else the key itself.</summary>
    public KeyCode Translate(KeyCode physical) => _translate.TryGetValue(physical, out var k) ? k : physical;

    /// <summary>A key's short name for the panel and the notes.</summary>
    public static string Name(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Space => "Space",
        KeyCode.Escape => "Esc",
        KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Left Shift", KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl", KeyCode.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    private void Load()
    {
        var custom = new bool[Actions.Length];
        for (int i = 0; i < Actions.Length; i++)
        {
            var a = Actions[i];
            _bound[i] = a.Default;
            if (!_store.HasKey(KeyPrefix + a.Id)) continue;
            int raw = _store.GetInt(KeyPrefix + a.Id, (int)a.Default);
            var key = (KeyCode)raw;
            if (!Enum.IsDefined(key) || Reserved(key) != null)
            {
                _log?.Warning($"[keys] the stored key {raw} for {a.Id} cannot be used; {Name(a.Default)} is kept");
                continue;
            }
            _bound[i] = key;
            custom[i] = true;
        }
        // A stored file edited by hand (or from an older list of actions) may give one key to two
        // actions: the stored one goes back to its default, until no key is shared.
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < Actions.Length && !changed; i++)
                for (int j = 0; j < Actions.Length && !changed; j++)
                {
                    if (i == j || _bound[i] != _bound[j] || !custom[i]) continue;
                    _log?.Warning($"[keys] the stored key {Name(_bound[i])} for {Actions[i].Id} is also {Actions[j].Id}'s; {Name(Actions[i].Default)} is kept");
                    _bound[i] = Actions[i].Default;
                    custom[i] = false;
                    changed = true;
                }
        }
        Rebuild();
    }

    private void Rebuild()
    {
        _translate.Clear();
        // default keys given away reach the game as nothing …
        for (int i = 0; i < Actions.Length; i++)
            if (_bound[i] != Actions[i].Default) _translate[Actions[i].Default] = KeyCode.None;
        // … and a bound key reaches it as its action's default key
        for (int i = 0; i < Actions.Length; i++) _translate[_bound[i]] = Actions[i].Default;
        Version++;
    }
}
