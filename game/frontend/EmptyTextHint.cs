using Responder.Engine;

namespace Responder.Game;

/// <summary>Shows a hint object while a label is empty (the menu's name badge before a name is set).</summary>
public sealed class EmptyTextHint : Component
{
    public Text? watched;
    public GameObject? hint;

    public override void LateUpdate()
    {
        if (watched == null || hint == null) return;
        bool empty = string.IsNullOrEmpty(watched.text);
        if (hint.activeSelf != empty) hint.SetActive(empty);
    }
}
