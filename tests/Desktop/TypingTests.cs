using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Input;
using Responder.Engine;
using Responder.Game;
using Responder.Tests.Engine;

namespace Responder.Tests.Desktop;

/// <summary>
/// The window's keyboard into a focused text field: what the window library queued at each of its
/// polls goes through the mapper and the engine's input into the field, as in the game's loop.
/// </summary>
[Collection("Engine")]
public sealed class TypingTests
{
    /// <summary>One poll of the window library: keys pressed, keys repeated while held, characters typed.</summary>
    private sealed class FakeQueues : IKeyQueues
    {
        public readonly Queue<int> Keys = new(), Chars = new();
        public readonly HashSet<KeyboardKey> Repeats = new();
        public int NextKey() => Keys.Count > 0 ? Keys.Dequeue() : 0;
        public int NextChar() => Chars.Count > 0 ? Chars.Dequeue() : 0;
        public bool Repeated(KeyboardKey key) => Repeats.Contains(key);
    }

    private sealed class NoKeysHeld : IKeyboard
    {
        public bool Down(KeyboardKey key) => false;
        public bool Pressed(KeyboardKey key) => false;
    }

    private static readonly Dictionary<string, KeyboardKey> Names = new()
    {
        ["BS"] = KeyboardKey.Backspace, ["DEL"] = KeyboardKey.Delete, ["L"] = KeyboardKey.Left, ["R"] = KeyboardKey.Right,
        ["HOME"] = KeyboardKey.Home, ["END"] = KeyboardKey.End, ["A"] = KeyboardKey.A, ["ENTER"] = KeyboardKey.Enter,
    };

    /// <summary>
    /// Plays <paramref name="frames"/> into the mapper: frames split by '/', the polls of one frame
    /// (the mid-frame sample, then the frame's own) by '|'; "[BS]" is a press of Backspace,
    /// "[BS+]" a repeat of it held down, anything else a typed character.
    /// </summary>
    private static void Play(UIFixture f, InputMapper mapper, KeyBindings bindings, string frames)
    {
        foreach (var frame in frames.Split('/'))
        {
            foreach (var poll in frame.Split('|'))
            {
                var q = new FakeQueues();
                for (int i = 0; i < poll.Length; i++)
                {
                    if (poll[i] != '[') { q.Chars.Enqueue(char.ConvertToUtf32(poll, i)); if (char.IsHighSurrogate(poll[i])) i++; continue; }
                    int end = poll.IndexOf(']', i);
                    string name = poll[(i + 1)..end];
                    if (name.EndsWith('+')) q.Repeats.Add(Names[name[..^1]]);
                    else q.Keys.Enqueue((int)Names[name]);
                    i = end;
                }
                mapper.TakeQueues(q);
            }
            mapper.FeedKeyboard(f.Input, bindings, f.UISys.TextInputActive, new NoKeysHeld());
            f.Host.Step();
        }
    }

    private static InputField Field(UIFixture f)
    {
        var field = UI.InputField(f.Canvas, "NameField", new Vector2(0, 100), new Vector2(400, 60), "Your name", _ => { }, characterLimit: 16);
        f.Tap(UIFixture.Centre(field));
        Assert.True(field.isFocused);
        return field;
    }

    [Theory]
    [InlineData("Alex 2", "Alex 2")]
    [InlineData("Zo\u00E9 \u00DF\U0001F692", "Zo\u00E9 \u00DF\U0001F692")]        // letters off the ASCII keys, and one beyond 16 bits
    [InlineData("Alexander/[BS][BS][BS][BS]", "Alexa")]                            // four quick taps inside one frame
    [InlineData("Alexander/[BS]/[BS+]/[BS+]|[BS+]", "Alexa")]                      // held: the press, then each repeat
    [InlineData("Alex/[L][L][BS]/[HOME][DEL]/[END]Z 2", "exZ 2")]                   // the caret keys reach the field
    [InlineData("ab|[BS]c", "ac")]                                                 // the mid-frame sample's first, in order
    [InlineData("Sam[BS]", "Sam")]                                                 // within one poll the editing key goes first
    public void What_the_window_queued_is_typed_into_the_focused_field_in_order(string frames, string expected)
    {
        using var f = new UIFixture();
        var field = Field(f);
        var mapper = new InputMapper();
        Play(f, mapper, new KeyBindings(f.Host.Runtime.Store), frames);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Keys_typed_into_a_field_never_drive_the_game_and_are_the_game_s_again_once_the_edit_ends()
    {
        using var f = new UIFixture();
        var field = Field(f);
        var mapper = new InputMapper();
        var bindings = new KeyBindings(f.Host.Runtime.Store);
        var watched = new[] { KeyCode.A, KeyCode.Backspace, KeyCode.LeftArrow, KeyCode.Home };
        var seen = new HashSet<KeyCode>();
        void Frame(string frames)
        {
            Play(f, mapper, bindings, frames);
            foreach (var k in watched) if (f.Input.GetKey(k) || f.Input.GetKeyDown(k)) seen.Add(k);
        }

        Frame("[A]a/[BS][L][HOME]");
        Assert.Empty(seen);
        Assert.Equal("", field.text);
        Frame("b[ENTER]");
        Assert.False(field.isFocused);
        Assert.Equal("b", field.text);

        Frame("[A][BS][L]x");
        Assert.Equal(new[] { KeyCode.A, KeyCode.Backspace, KeyCode.LeftArrow }, watched.Where(seen.Contains));
        Assert.Equal("b", field.text);
    }
}
