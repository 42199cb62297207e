using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, mouse and gamepad into the engine once a frame, before the frame
/// latches input. Only changes are passed on, so script input is not overwritten by an idle mouse
/// or keyboard. Every press counts, even one released before the next poll: Raylib keeps only the
/// key and button state at each poll, so presses come from its queue of pressed keys, and
/// <see cref="Sample"/> polls once more in the middle of a long frame for the mouse.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Window keys and the engine keys they stand for.</summary>
    public static readonly (KeyboardKey raylib, KeyCode engine)[] Keys = BuildKeys();

    private readonly bool[] _keyDown = new bool[Keys.Length];
    // Presses from Raylib's queue since the last Poll (by Raylib key code), and what a mid-frame
    // sample saw of the mouse, both handed over at the next Poll.
    private readonly bool[] _queued = new bool[QueuedKeyLimit];
    private const int QueuedKeyLimit = 512;
    private bool _sampledPress;
    // What the polls since the last Poll typed, in order: a character's code point, or an editing
    // key as its negated engine key code; handed to the focused field at the next Poll.
    private readonly List<int> _typing = new(16);
    /// <summary>The key each held window key was passed on as, so it is let go under the same name.</summary>
    private readonly KeyCode[] _sent = new KeyCode[Keys.Length];
    private int _bindingsVersion = -1;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _lastPointerDown;
    private float _lastPadX = float.NaN, _lastPadY = float.NaN;
    private readonly bool[] _padDown = new bool[PadButtons.Length];

    /// <summary>Pad buttons and the engine keys they stand for; Start is also Esc, so a pad can pause and go back.</summary>
    private static readonly (GamepadButton pad, KeyCode engine)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.JoystickButtonSouth), (GamepadButton.RightFaceRight, KeyCode.JoystickButtonEast),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButtonWest), (GamepadButton.RightFaceUp, KeyCode.JoystickButtonNorth),
        (GamepadButton.MiddleRight, KeyCode.JoystickStart), (GamepadButton.MiddleRight, KeyCode.Escape),
        (GamepadButton.MiddleLeft, KeyCode.JoystickSelect),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickLeftShoulder), (GamepadButton.RightTrigger1, KeyCode.JoystickRightShoulder),
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow), (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow), (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Keys that still reach the game while a text field has the keyboard: those that end or leave
    /// the edit, and the window's own. The keys that edit the text go to the field as typed keys.
    /// </summary>
    private static bool EditingKey(KeyCode k) => k is KeyCode.Return or KeyCode.Escape or KeyCode.Tab or >= KeyCode.F1 and <= KeyCode.F12;

    /// <summary>Keys that edit a focused field's text, each press and each repeat of a held key.</summary>
    internal static readonly (KeyboardKey raylib, KeyCode engine)[] TextKeys =
    {
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
    };

    /// <summary>Window pixels to the UI's letterboxed 1280×720 reference space.</summary>
    public static Vector2 ToReference(Vector2 windowPixel, int windowWidth, int windowHeight)
    {
        var (offset, scale) = UiRenderer.Letterbox(windowWidth, windowHeight);
        return (windowPixel - offset) / scale;
    }

    public void Poll(Runtime rt)
    {
        var input = rt.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        // pointer: the held left button is the one touch
        var pos = ToReference(Raylib.GetMousePosition(), w, h);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || _sampledPress;
        _sampledPress = false;
        TakeQueues(RaylibQueues.Instance);
        if (pressed && !down) { input.SetPointer(pos, true); input.SetPointer(pos, false); }
        else if (pressed || down != _lastPointerDown || pos != _lastPointer) input.SetPointer(pos, down);
        _lastPointer = pos; _lastPointerDown = down;

        FeedKeyboard(input, KeyBindings.Of(rt), rt.UI.TextInputActive, RaylibKeyboard.Instance);

        PollGamepad(input);
    }

    /// <summary>Passes on the keys and the typing the queues held since the last Poll, then forgets them.</summary>
    internal void FeedKeyboard(InputState input, KeyBindings bindings, bool typing, IKeyboard keyboard)
    {
        PollKeys(input, bindings, typing, keyboard);
        Array.Clear(_queued);
        HandOverTyping(input, typing);
    }

    /// <summary>
    /// Gives the focused field what was typed since the last Poll, in order: the characters, and
    /// the editing keys as typed keys. Without a focused field the editing keys are the game's and
    /// only the characters are passed on (nothing reads them then).
    /// </summary>
    private void HandOverTyping(InputState input, bool typing)
    {
        foreach (int t in _typing)
        {
            if (t < 0) { if (typing) input.TypeKey((KeyCode)(-t)); }
            else if (Printable(t)) input.TypeText(char.ConvertFromUtf32(t));
        }
        _typing.Clear();
    }

    /// <summary>A code point that is text: no control character, and one a string can hold.</summary>
    private static bool Printable(int cp) => cp >= 32 && cp != 127 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF);

    /// <summary>
    /// Empties the window library's queues as they stand after one of its polls: pressed keys (every
    /// press since that poll, however short), the editing keys' presses and repeats, and the typed
    /// characters. Each of its polls starts by emptying them, so each poll's are taken before the next.
    /// Within one poll the library keeps keys and characters apart; its editing keys are put first,
    /// the order of a correction typed quickly (Backspace, then the right letter).
    /// </summary>
    internal void TakeQueues(IKeyQueues queues)
    {
        for (int k = queues.NextKey(); k > 0; k = queues.NextKey())
        {
            if (k < QueuedKeyLimit) _queued[k] = true;
            foreach (var (rk, ek) in TextKeys) if ((int)rk == k) _typing.Add(-(int)ek);
        }
        foreach (var (rk, ek) in TextKeys) if (queues.Repeated(rk)) _typing.Add(-(int)ek);
        for (int cp = queues.NextChar(); cp > 0; cp = queues.NextChar()) _typing.Add(cp);
    }

    /// <summary>
    /// An extra poll in the middle of a long frame (a software renderer can take 50 ms and more): a
    /// click whose press and release both fall between two polls would otherwise never be seen.
    /// Each poll starts by emptying Raylib's queues of pressed keys and typed characters, so what
    /// this one queued is read at once and kept for the next <see cref="Poll"/>, in order.
    /// </summary>
    public void Sample()
    {
        Raylib.PollInputEvents();
        TakeQueues(RaylibQueues.Instance);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _sampledPress = true;
    }

    /// <summary>
    /// Feeds the keyboard into <paramref name="input"/>: edges only, and a press seen by the window
    /// counts even if released already. Each key reaches the game as the default key of the action
    /// the player bound it to; while an action waits for a new key, presses go to the bindings and
    /// not to the game. A change of bindings lets go of every key held, so none stays down under its old name.
    /// </summary>
    internal void PollKeys(InputState input, KeyBindings bindings, bool typing, IKeyboard keyboard)
    {
        if (bindings.Version != _bindingsVersion)
        {
            for (int i = 0; i < Keys.Length; i++)
                if (_sent[i] != KeyCode.None) { input.SetKey(_sent[i], false); _sent[i] = KeyCode.None; }
            _bindingsVersion = bindings.Version;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            var (rk, physical) = Keys[i];
            bool isDown = keyboard.Down(rk);
            bool wasPressed = keyboard.Pressed(rk) || (int)rk < QueuedKeyLimit && _queued[(int)rk];
            if (bindings.Capturing >= 0)
            {
                if (wasPressed || isDown && !_keyDown[i]) bindings.Offer(physical);
                if (_sent[i] != KeyCode.None && !isDown) { input.SetKey(_sent[i], false); _sent[i] = KeyCode.None; }
                _keyDown[i] = isDown;
                continue;
            }
            // typing keeps the physical keys: a text field gets what was written on the key
            var ek = typing ? physical : bindings.Translate(physical);
            bool allowed = ek != KeyCode.None && (!typing || EditingKey(ek));
            if ((wasPressed || isDown && !_keyDown[i]) && allowed) { input.SetKey(ek, true); _sent[i] = ek; }
            if (_keyDown[i] && !isDown || wasPressed && !isDown)
            {
                if (_sent[i] != KeyCode.None) input.SetKey(_sent[i], false);
                _sent[i] = KeyCode.None;
            }
            _keyDown[i] = isDown && (allowed || _keyDown[i]);
        }
    }

    private void PollGamepad(InputState input) => PollGamepad(input, RaylibPad.Instance);

    /// <summary>Feeds the first gamepad into <paramref name="input"/>; a pad that goes away lets go of everything it held.</summary>
    internal void PollGamepad(InputState input, IGamepad pad)
    {
        bool available = pad.Available;
        // An unplugged pad reports nothing more: without this, a stick held at the moment it went
        // would keep the vehicle driving.
        float x = available ? DeadZone(pad.Axis(GamepadAxis.LeftX)) : 0f;
        float y = available ? -DeadZone(pad.Axis(GamepadAxis.LeftY)) : 0f; // stick up is +1 on the engine's axis
        if (x != _lastPadX) { input.SetGamepadAxis("Horizontal", x); _lastPadX = x; }
        if (y != _lastPadY) { input.SetGamepadAxis("Vertical", y); _lastPadY = y; }
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var (b, k) = PadButtons[i];
            bool isDown = available && pad.Down(b);
            bool pressed = available && pad.Pressed(b);
            if (pressed || isDown && !_padDown[i]) input.SetKey(k, true);
            if (_padDown[i] && !isDown) input.SetKey(k, false);
            _padDown[i] = isDown;
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : Math.Clamp((v - MathF.Sign(v) * 0.15f) / 0.85f, -1f, 1f);
}

/// <summary>What the mapper reads of the keyboard.</summary>
internal interface IKeyboard
{
    bool Down(KeyboardKey key);
    bool Pressed(KeyboardKey key);
}

/// <summary>The keyboard as the window library sees it.</summary>
internal sealed class RaylibKeyboard : IKeyboard
{
    public static readonly RaylibKeyboard Instance = new();
    public bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
}

/// <summary>The window library's queues as they stand after its last poll.</summary>
internal interface IKeyQueues
{
    /// <summary>The next key pressed (a Raylib key code), 0 when none is left.</summary>
    int NextKey();
    /// <summary>The next character typed (a code point), 0 when none is left.</summary>
    int NextChar();
    /// <summary>The keyboard repeated <paramref name="key"/>, held down, since the last poll.</summary>
    bool Repeated(KeyboardKey key);
}

/// <summary>Raylib's queues.</summary>
internal sealed class RaylibQueues : IKeyQueues
{
    public static readonly RaylibQueues Instance = new();
    public int NextKey() => Raylib.GetKeyPressed();
    public int NextChar() => Raylib.GetCharPressed();
    public bool Repeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
}

/// <summary>What the mapper reads of the first gamepad.</summary>
internal interface IGamepad
{
    bool Available { get; }
    float Axis(GamepadAxis axis);
    bool Down(GamepadButton button);
    bool Pressed(GamepadButton button);
}

/// <summary>The first gamepad as the window library sees it.</summary>
internal sealed class RaylibPad : IGamepad
{
    public static readonly RaylibPad Instance = new();
    public bool Available => Raylib.IsGamepadAvailable(0);
    public float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public bool Down(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public bool Pressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
}
