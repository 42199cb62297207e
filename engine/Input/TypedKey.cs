namespace Responder.Engine;

/// <summary>
/// An editing key (Backspace, Delete, ←/→, Home, End) pressed, or repeated by the keyboard while
/// held, for the focused text field; <see cref="at"/> is how much of the frame's typed text came
/// before it, so edits and characters apply in the order they were typed.
/// </summary>
public readonly record struct TypedKey(KeyCode key, int at);
