using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Switches on the direction marker of its object the first time a condition of the level holds
/// (the hospital once a patient is aboard, the next call once the last one is done).
/// </summary>
public sealed class MarkerWhen : Component
{
    public System.Func<bool>? condition;
    private bool _done;

    public override void Update()
    {
        if (_done || condition == null || !condition()) return;
        _done = true;
        var dir = GetComponent<EnemyDirection>();
        if (dir != null) dir.enabled = true;
    }
}
