using System.Globalization;
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A one-line text field. A click focuses it; a click elsewhere, Enter or Escape ends the edit
/// (<see cref="onEndEdit"/>). While focused it takes the frame's typed text (printable characters
/// only), Backspace and Delete, ←/→/Home/End for the caret; button hotkeys are off meanwhile.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    internal float _focusTime;

    /// <summary>Most characters kept, counted as a person sees them (an emoji is one); 0 = no limit.</summary>
    public int characterLimit = 24;
    /// <summary>When a typed character is refused because the fonts cannot draw it, with that character.</summary>
    public UIEvent<string> onCharacterRefused = new();
    // The first half of a character typed as a surrogate pair, waiting for its second half.
    private char _pendingHigh;
    /// <summary>Shown (enabled) while the text is empty.</summary>
    public Text? placeholder;
    /// <summary>Shows the text; its <see cref="Text.CaretIndex"/> tells the host where to draw the caret.</summary>
    public Text? textComponent;
    /// <summary>After every edit, with the new text.</summary>
    public UIEvent<string> onValueChanged = new();
    /// <summary>When editing ends (Enter, Escape, focus lost), with the text.</summary>
    public UIEvent<string> onEndEdit = new();

    public InputField() { onValueChanged._owner = this; onEndEdit._owner = this; onCharacterRefused._owner = this; }

    private protected override void OnCopied()
    {
        onValueChanged = onValueChanged.CopyFor(this);
        onEndEdit = onEndEdit.CopyFor(this);
        onCharacterRefused = onCharacterRefused.CopyFor(this);
    }

    public string text { get => _text; set => SetText(value, true); }
    public bool isFocused => IsFocused;

    /// <summary>Index of the caret in <see cref="text"/>, 0..length.</summary>
    public int caretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    /// <summary>Caret shown now: focused, blinking at 2 Hz on real time.</summary>
    public bool CaretVisible => IsFocused && (gameObject._runtime.Time.unscaledTime - _focusTime) % 1f < 0.5f;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field as a click would.</summary>
    public void ActivateInputField() => UI.Focus(this);
    /// <summary>Ends the edit (calls <see cref="onEndEdit"/> if it was focused).</summary>
    public void DeactivateInputField() { if (IsFocused) UI.Unfocus(true); }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        value = Cut(value, characterLimit);
        if (value == _text) return;
        _text = value;
        if (_caret > _text.Length) _caret = _text.Length;
        SyncVisuals();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>The first <paramref name="limit"/> characters as seen (never half of a pair or of a combined character).</summary>
    public static string Cut(string value, int limit)
    {
        if (limit <= 0 || value.Length <= limit) return value;
        var e = StringInfo.GetTextElementEnumerator(value);
        int kept = 0, end = 0;
        while (e.MoveNext())
        {
            if (kept++ == limit) break;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return value.Substring(0, end);
    }

    /// <summary>Characters of <paramref name="value"/> as a person counts them.</summary>
    public static int SeenLength(string value) => new StringInfo(value ?? "").LengthInTextElements;

    internal void Insert(char c)
    {
        string piece;
        if (char.IsHighSurrogate(c)) { _pendingHigh = c; return; }
        if (char.IsLowSurrogate(c))
        {
            if (_pendingHigh == default) return; // half a character on its own is nothing a person typed
            piece = new string(new[] { _pendingHigh, c });
            _pendingHigh = default;
        }
        else { _pendingHigh = default; piece = c.ToString(); }

        if (!UIText.CanDraw(char.ConvertToUtf32(piece, 0)))
        {
            onCharacterRefused.Invoke(piece);
            return;
        }
        string next = string.Concat(_text.AsSpan(0, _caret), piece, _text.AsSpan(_caret));
        if (characterLimit > 0 && SeenLength(next) > characterLimit) return;
        _text = next;
        _caret += piece.Length;
        SyncVisuals();
        onValueChanged.Invoke(_text);
    }

    // Where the character before / after the caret starts and ends, so editing never splits one.
    private int ElementStartBefore(int index)
    {
        int start = 0;
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext() && e.ElementIndex < index) start = e.ElementIndex;
        return start;
    }

    private int ElementEndAfter(int index)
    {
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext())
            if (e.ElementIndex >= index) return e.ElementIndex + ((string)e.Current).Length;
        return _text.Length;
    }

    internal void Backspace()
    {
        if (_caret == 0) return;
        int start = ElementStartBefore(_caret);
        _text = _text.Remove(start, _caret - start);
        _caret = start;
        SyncVisuals();
        onValueChanged.Invoke(_text);
    }

    internal void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        _text = _text.Remove(_caret, ElementEndAfter(_caret) - _caret);
        SyncVisuals();
        onValueChanged.Invoke(_text);
    }

    internal void CaretLeft() => _caret = _caret == 0 ? 0 : ElementStartBefore(_caret);
    internal void CaretRight() => _caret = _caret >= _text.Length ? _text.Length : ElementEndAfter(_caret);

    private protected override void OnPointerDown(Vector2 p) => UI.Focus(this);

    internal override void SyncVisuals()
    {
        if (textComponent != null)
        {
            textComponent.text = _text;
            textComponent.CaretIndex = CaretVisible ? _caret : -1;
        }
        if (placeholder != null)
        {
            bool show = _text.Length == 0;
            if (placeholder.enabled != show) placeholder.enabled = show;
        }
    }
}
