using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The controls panel of the settings: one key button per action ("Bind_ID"), a note line and a
/// reset. Pressing a key button makes that action wait for the next key (the window's mapper
/// hands it over); pressing it again, or Esc, cancels. The buttons show the bindings as they are.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>The label of each action's key button, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public Text?[] KeyTexts = System.Array.Empty<Text?>();
    public Text? Note;
    private int _shownVersion = -1;
    private string? _shownNote;

    private static KeyBindings Bindings => KeyBindings.Of(Runtime.Current);

    /// <summary>Makes action <paramref name="index"/> wait for its new key, or stops it waiting.</summary>
    public void Bind(int index)
    {
        var b = Bindings;
        if (b.Capturing == index) b.CancelCapture();
        else b.BeginCapture(index);
        FrontEnd.Click();
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetBindings()
    {
        Bindings.ResetAll();
        FrontEnd.Click();
    }

    // a panel closed while a key was awaited leaves no capture behind to swallow the next key
    public override void OnDisable() => Bindings.CancelCapture();

    public override void Update()
    {
        var b = Bindings;
        if (b.Version == _shownVersion && ReferenceEquals(b.Note, _shownNote)) return;
        _shownVersion = b.Version;
        _shownNote = b.Note;
        for (int i = 0; i < KeyTexts.Length && i < KeyBindings.Actions.Length; i++)
        {
            var t = KeyTexts[i];
            if (t != null) t.text = b.Capturing == i ? "press a key" : KeyBindings.Name(b.KeyOf(i));
        }
        if (Note != null) Note.text = b.Note ?? "Click a key to change it. Esc stays pause and back.";
    }
}
