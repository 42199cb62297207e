using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// The input of the current frame. Hosts and scripts write the raw state at any time
/// (<see cref="SetKey"/>, <see cref="SetPointer"/>, <see cref="SetAxisOverride"/>, <see cref="TypeText"/>, <see cref="TypeKey"/>);
/// the frame latches it once, so every component sees the same input during a frame.
/// </summary>
public sealed class InputState
{
    private readonly Runtime _rt;
    private readonly object _gate = new();

    // raw, written by hosts
    private readonly HashSet<KeyCode> _rawKeys = new();
    private readonly HashSet<KeyCode> _rawPressedSinceLatch = new(); // taps shorter than a frame still count
    private Vector2 _rawPointer;
    private bool _rawPointerDown, _rawPointerPressedSinceLatch;
    // sized ahead: a table's first entry would otherwise allocate in the frame a stick is first used
    private readonly Dictionary<string, float> _overrides = new(8);
    private readonly Dictionary<string, float> _gamepad = new(8);
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<TypedKey> _rawTypedKeys = new(8), _typedKeys = new(8);

    // latched, read by the game
    private readonly HashSet<KeyCode> _held = new(8), _down = new(8), _up = new(8), _prev = new(8);
    private readonly Dictionary<string, float> _virtual = new(8); // on-screen joysticks, set during the frame
    private readonly Dictionary<string, float> _latchedAxes = new(8);
    private readonly Dictionary<string, float> _latchedOverrides = new(8); // kept apart so no key is built per read
    // Keys ramp the keyboard axes (0 "Horizontal", 1 "Vertical"); null reads them as all or nothing.
    private readonly KeyRamp?[] _ramps = { KeyRamp.Steering, null };
    private readonly float[] _ramped = new float[2];

    internal InputState(Runtime rt) { _rt = rt; }

    /// <summary>Pointer position in the 1280×720 reference space of the UI (origin top left).</summary>
    public Vector2 mousePosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    /// <summary>A held pointer counts as one touch.</summary>
    public int touchCount => pointerHeld ? 1 : 0;
    /// <summary>Text typed during this frame (for the focused text field).</summary>
    public string typedText { get; private set; } = "";
    /// <summary>Editing keys typed during this frame, every press and repeat, placed within <see cref="typedText"/>.</summary>
    public IReadOnlyList<TypedKey> typedKeys => _typedKeys;
    /// <summary>
    /// The player did something this frame: a key or the pointer held or let go, the pointer moved,
    /// text typed, a stick off centre or an axis forced by a script.
    /// </summary>
    public bool anyActivity { get; private set; }

    // ---- writers (hosts, scripts, tests) -------------------------------------------------

    public void SetKey(KeyCode key, bool down)
    {
        lock (_gate)
        {
            if (down) { _rawKeys.Add(key); _rawPressedSinceLatch.Add(key); }
            else _rawKeys.Remove(key);
        }
    }

    public void SetPointer(Vector2 referencePosition, bool down)
    {
        lock (_gate)
        {
            _rawPointer = referencePosition;
            if (down && !_rawPointerDown) _rawPointerPressedSinceLatch = true;
            _rawPointerDown = down;
        }
    }

    /// <summary>Forces an axis to a value until cleared with null (scripts, playthroughs).</summary>
    public void SetAxisOverride(string axis, float? value)
    {
        lock (_gate) { if (value.HasValue) _overrides[axis] = Math.Clamp(value.Value, -1f, 1f); else _overrides.Remove(axis); }
    }

    /// <summary>The gamepad's contribution to an axis.</summary>
    public void SetGamepadAxis(string axis, float value)
    {
        lock (_gate) _gamepad[axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// How the keys move <paramref name="axis"/> ("Horizontal" or "Vertical"; others have no keys);
    /// null makes them all or nothing. "Horizontal" ramps as <see cref="KeyRamp.Steering"/> until set.
    /// </summary>
    public void SetKeyRamp(string axis, KeyRamp? ramp)
    {
        int i = KeyAxis(axis);
        if (i < 0) return;
        _ramps[i] = ramp;
        if (ramp == null) _ramped[i] = 0f;
    }

    public KeyRamp? GetKeyRamp(string axis) { int i = KeyAxis(axis); return i < 0 ? null : _ramps[i]; }

    private static int KeyAxis(string axis) => axis == "Horizontal" ? 0 : axis == "Vertical" ? 1 : -1;

    public void TypeText(string text) { lock (_gate) _typed.Append(text); }

    /// <summary>
    /// An editing key for the focused text field, once per press and per repeat of a held key, in
    /// order with <see cref="TypeText"/>: a key's down state alone says nothing of three quick taps
    /// inside one frame, nor of Backspace held down.
    /// </summary>
    public void TypeKey(KeyCode key) { lock (_gate) _rawTypedKeys.Add(new TypedKey(key, _typed.Length)); }

    /// <summary>An on-screen control (a joystick widget) sets an axis for this frame and the next.</summary>
    public void SetVirtualAxis(string axis, float value) => _virtual[axis] = Math.Clamp(value, -1f, 1f);

    public void ClearVirtualAxis(string axis) => _virtual.Remove(axis);

    // ---- latch ---------------------------------------------------------------------------

    internal void Latch()
    {
        lock (_gate)
        {
            _prev.Clear(); _prev.UnionWith(_held);
            _held.Clear(); _held.UnionWith(_rawKeys); _held.UnionWith(_rawPressedSinceLatch);
            _down.Clear(); foreach (var k in _held) if (!_prev.Contains(k)) _down.Add(k);
            _up.Clear(); foreach (var k in _prev) if (!_held.Contains(k)) _up.Add(k);
            _rawPressedSinceLatch.Clear();

            bool wasHeld = pointerHeld;
            bool nowHeld = _rawPointerDown || _rawPointerPressedSinceLatch;
            // a press and release inside one frame: held this frame, released the next
            _rawPointerPressedSinceLatch = false;
            pointerHeld = nowHeld;
            pointerDown = nowHeld && !wasHeld;
            pointerUp = !nowHeld && wasHeld;
            bool moved = _rawPointer != mousePosition;
            mousePosition = _rawPointer;

            typedText = _typed.Length == 0 ? "" : _typed.ToString();
            _typed.Clear();
            _typedKeys.Clear(); _typedKeys.AddRange(_rawTypedKeys);
            _rawTypedKeys.Clear();

            float dt = _rt.Time.unscaledDeltaTime;
            for (int i = 0; i < 2; i++)
                if (_ramps[i] is KeyRamp ramp) _ramped[i] = ramp.Advance(_ramped[i], KeysOf(i), dt);

            _latchedAxes.Clear();
            foreach (var kv in _gamepad) _latchedAxes[kv.Key] = kv.Value;
            _latchedOverrides.Clear();
            foreach (var kv in _overrides) _latchedOverrides[kv.Key] = kv.Value;

            bool stick = _latchedOverrides.Count > 0;
            foreach (var kv in _latchedAxes) stick |= kv.Value != 0f;
            anyActivity = _held.Count > 0 || _up.Count > 0 || pointerHeld || pointerUp || moved || typedText.Length > 0 || _typedKeys.Count > 0 || stick;
        }
    }

    // ---- readers ---------------------------------------------------------------------------

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    /// <summary>
    /// A named axis in -1..1: "Horizontal" (A/D, ←/→) and "Vertical" (W/S, ↑/↓) from the keyboard
    /// (ramped, see <see cref="SetKeyRamp"/>), the gamepad and on-screen joysticks; the strongest
    /// source wins. A script override wins over all and is never ramped.
    /// </summary>
    public float GetAxis(string axis)
    {
        if (_latchedOverrides.TryGetValue(axis, out var forced)) return forced;
        float best = 0f;
        void Take(float v) { if (MathF.Abs(v) > MathF.Abs(best)) best = v; }
        int k = KeyAxis(axis);
        if (k >= 0) Take(_ramps[k] != null ? _ramped[k] : KeysOf(k));
        if (_latchedAxes.TryGetValue(axis, out var pad)) Take(pad);
        if (_virtual.TryGetValue(axis, out var v)) Take(v);
        return best;
    }

    public float GetAxisRaw(string axis) => GetAxis(axis);

    /// <summary>What the latched keys ask of keyboard axis <paramref name="i"/>: -1, 0 or 1.</summary>
    private float KeysOf(int i) => i == 0
        ? (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f)
        : (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);
}

/// <summary>Static facade over the running engine's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
    public static int touchCount => S.touchCount;
    public static Vector2 mousePosition => S.mousePosition;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
}
