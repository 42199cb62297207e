using Responder.Engine;

namespace Responder.Game;

/// <summary>The objective panel's "tap to read it all" line: shown only while there is more to read.</summary>
public sealed class ObjectiveTapHint : Component
{
    public ObjectiveHandler? objective;
    public Text? hint;

    public override void LateUpdate()
    {
        if (hint == null || objective == null) return;
        bool show = !objective.TextComplete;
        if (hint.enabled != show) hint.enabled = show;
    }
}
