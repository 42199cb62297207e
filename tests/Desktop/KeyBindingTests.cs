/*
 * Drives `KeyBindings` and `InputMapper` with a fake keyboard and reads the result from the
 * headless host's input. A poll passes the held keys through the bindings, and the host is stepped
 * before `GetKey` is read. The game hears an action under its default key, whichever key is bound
 * to it. Bindings live in the host's store, so a second `KeyBindings` over the same store stands
 * for a later run.
 */
using Raylib_cs;
using Responder.Desktop.Input;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Desktop;

[Collection("Engine")]
public sealed class KeyBindingTests
{
    /// <summary>
    /// `Pressed` is constantly false, so whatever these tests see comes from `Down`, that is from
    /// the contents of `Held`.
    /// </summary>
    private sealed class FakeKeyboard : IKeyboard
    {
        public readonly HashSet<KeyboardKey> Held = new();
        public bool Down(KeyboardKey key) => Held.Contains(key);
        public bool Pressed(KeyboardKey key) => false;
    }

    /// <summary>
    /// Gives -1 for an id that is not in `Actions`, so a misspelt id shows up as a bad index later
    /// on.
    /// </summary>
    private static int Index(string id) => Array.FindIndex(KeyBindings.Actions, a => a.Id == id);

    /// <summary>Holds <paramref name="key"/> for a frame and returns the keys the game saw held, then lets go.</summary>
    private static HashSet<KeyCode> Press(HeadlessHost host, InputMapper mapper, KeyBindings bindings, FakeKeyboard kb, KeyboardKey key, params KeyCode[] watch)
    {
        // Each change to `Held` needs a poll and a step before the game sees it. The second pair
        // releases the key, so one call leaves nothing held for the next. The result holds only
        // keys listed in `watch`; another key going down would pass unnoticed.
        kb.Held.Add(key);
        mapper.PollKeys(host.Runtime.Input, bindings, false, kb);
        host.Step();
        var seen = watch.Where(k => host.Runtime.Input.GetKey(k)).ToHashSet();
        kb.Held.Remove(key);
        mapper.PollKeys(host.Runtime.Input, bindings, false, kb);
        host.Step();
        return seen;
    }

    [Fact]
    public void A_rebound_key_reaches_the_game_as_its_action_the_old_key_as_nothing_and_the_binding_is_stored()
    {
        using var host = new HeadlessHost();
        var store = host.Runtime.Store;
        var bindings = new KeyBindings(store);
        var mapper = new InputMapper();
        var kb = new FakeKeyboard();

        // `Bind` returns null when it accepts the key and the refusal note otherwise. The accepted
        // key is stored as its integer value under the prefix plus the action's id.
        Assert.Null(bindings.Bind(Index("left"), KeyCode.J));
        Assert.Equal((int)KeyCode.J, store.GetInt(KeyBindings.KeyPrefix + "left", 0));
        // J is now the key for `left`, whose default is A, so the game hears A and not J.
        Assert.Equal(new[] { KeyCode.A }, Press(host, mapper, bindings, kb, KeyboardKey.J, KeyCode.A, KeyCode.J));
        // A belongs to no action at this point, so holding it gives the game neither key.
        Assert.Empty(Press(host, mapper, bindings, kb, KeyboardKey.A, KeyCode.A, KeyCode.J));
        // the freed default can go to another action, which the game then hears under its own default
        Assert.Null(bindings.Bind(Index("help"), KeyCode.A));
        Assert.Equal(new[] { KeyCode.H }, Press(host, mapper, bindings, kb, KeyboardKey.A, KeyCode.A, KeyCode.H));

        var again = new KeyBindings(store); // the next run
        Assert.Equal(KeyCode.J, again.KeyOf(Index("left")));
        Assert.Equal(KeyCode.A, again.KeyOf(Index("help")));

        // The reset removes the stored entry instead of writing the default over it, and A
        // translates to itself again.
        again.ResetAll();
        Assert.All(KeyBindings.Actions.Select((a, i) => (a, i)), x => Assert.Equal(x.a.Default, again.KeyOf(x.i)));
        Assert.False(store.HasKey(KeyBindings.KeyPrefix + "left"));
        Assert.Equal(KeyCode.A, again.Translate(KeyCode.A));
    }

    /// <summary>
    /// The first two cases collide with another action's key; the other three are keys no action
    /// may take, each with its own reason in the note.
    /// </summary>
    [Theory]
    [InlineData("left", KeyCode.H, "H is already bound to Help")]
    [InlineData("spray", KeyCode.W, "W is already bound to Forward / gas")]
    [InlineData("left", KeyCode.Escape, "Esc is kept for pause and back")]
    [InlineData("forward", KeyCode.UpArrow, "Up is kept for moving and the menus")]
    [InlineData("enter", KeyCode.Return, "Return is kept for the menus")]
    public void A_key_taken_or_kept_is_refused_with_a_note_and_nothing_changes(string action, KeyCode key, string note)
    {
        using var host = new HeadlessHost();
        var bindings = new KeyBindings(host.Runtime.Store, host.Log);
        int i = Index(action);
        Assert.Equal(note, bindings.Bind(i, key));
        // One refusal is reported in three places with the same text: the return value, `Note` and
        // the log. The binding and the store stay as they were.
        Assert.Equal(note, bindings.Note);
        Assert.Equal(KeyBindings.Actions[i].Default, bindings.KeyOf(i));
        Assert.False(host.Runtime.Store.HasKey(KeyBindings.KeyPrefix + action));
        Assert.True(host.Log.Contains(note));
    }

    [Fact]
    public void While_an_action_waits_for_a_key_the_press_binds_it_and_never_reaches_the_game_and_Esc_cancels()
    {
        using var host = new HeadlessHost();
        var bindings = new KeyBindings(host.Runtime.Store);
        var mapper = new InputMapper();
        var kb = new FakeKeyboard();
        int spray = Index("spray");

        // a key held when the wait starts is let go, so the game is not left with it down
        kb.Held.Add(KeyboardKey.W);
        mapper.PollKeys(host.Runtime.Input, bindings, false, kb);
        host.Step();
        Assert.True(host.Runtime.Input.GetKey(KeyCode.W));
        bindings.BeginCapture(spray);
        mapper.PollKeys(host.Runtime.Input, bindings, false, kb);
        host.Step();
        Assert.False(host.Runtime.Input.GetKey(KeyCode.W));
        // There is no poll after clearing, so the next poll, inside `Press`, finds W up and H
        // down.
        kb.Held.Clear();

        Assert.Empty(Press(host, mapper, bindings, kb, KeyboardKey.H, KeyCode.H, KeyCode.Space)); // taken: refused, still waiting
        Assert.Equal(spray, bindings.Capturing);
        Assert.Equal("H is already bound to Help", bindings.Note);
        // K is free, so this press ends the wait, and `Capturing` goes back to -1. The press that
        // makes the binding is swallowed too: neither K nor Space reaches the game.
        Assert.Empty(Press(host, mapper, bindings, kb, KeyboardKey.K, KeyCode.K, KeyCode.Space));
        Assert.Equal(-1, bindings.Capturing);
        Assert.Equal(KeyCode.K, bindings.KeyOf(spray));

        // Escape ends the wait without touching the binding, so `spray` keeps K from the step
        // before, and the game does not see the Escape.
        bindings.BeginCapture(spray);
        Assert.Empty(Press(host, mapper, bindings, kb, KeyboardKey.Escape, KeyCode.Escape));
        Assert.Equal((-1, KeyCode.K), (bindings.Capturing, bindings.KeyOf(spray)));
    }

    [Theory]
    [InlineData((int)KeyCode.H, "is also help's")] // a hand-edited file giving Left the Help key
    [InlineData((int)KeyCode.Escape, "cannot be used")]
    [InlineData(99999, "cannot be used")]
    public void A_stored_binding_that_cannot_hold_is_warned_about_and_the_default_kept(int stored, string warning)
    {
        using var host = new HeadlessHost();
        // The value has to be in the store before `KeyBindings` is constructed, since the
        // constructor reads and checks it.
        host.Runtime.Store.SetInt(KeyBindings.KeyPrefix + "left", stored);
        var bindings = new KeyBindings(host.Runtime.Store, host.Log);
        // In the H case the clash is settled against the stored value: `left` falls back to A, and
        // `help` keeps H.
        Assert.Equal(KeyCode.A, bindings.KeyOf(Index("left")));
        Assert.Equal(KeyCode.H, bindings.KeyOf(Index("help")));
        Assert.True(host.Log.Contains(warning), string.Join("\n", host.Log.Snapshot().Select(l => l.Text)));
    }
}
