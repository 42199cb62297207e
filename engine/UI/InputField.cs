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

    /// <summary>Most characters kept (0 = no limit).</summary>
    public int characterLimit = 24;
    /// <summary>Shown (enabled) while the text is empty.</summary>
    public Text placeholder;
    /// <summary>Shows the text; its <see cref="Text.CaretIndex"/> tells the host where to draw the caret.</summary>
    public Text textComponent;
    /// <summary>After every edit, with the new text.</summary>
    public UIEvent<string> onValueChanged = new();
    /// <summary>When editing ends (Enter, Escape, focus lost), with the text.</summary>
    public UIEvent<string> onEndEdit = new();

    public InputField() { onValueChanged._owner = this; onEndEdit._owner = this; }

    private protected override void OnCopied()
    {
        onValueChanged = onValueChanged.CopyFor(this);
        onEndEdit = onEndEdit.CopyFor(this);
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
        if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, characterLimit);
        if (value == _text) return;
        _text = value;
        if (_caret > _text.Length) _caret = _text.Length;
        SyncVisuals();
        if (notify) onValueChanged.Invoke(_text);
    }

    internal void Insert(char c)
    {
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        _text = string.Concat(_text.AsSpan(0, _caret), new ReadOnlySpan<char>(in c), _text.AsSpan(_caret));
        _caret++;
        SyncVisuals();
        onValueChanged.Invoke(_text);
    }

    internal void Backspace()
    {
        if (_caret == 0) return;
        _text = _text.Remove(_caret - 1, 1);
        _caret--;
        SyncVisuals();
        onValueChanged.Invoke(_text);
    }

    internal void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        _text = _text.Remove(_caret, 1);
        SyncVisuals();
        onValueChanged.Invoke(_text);
    }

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
