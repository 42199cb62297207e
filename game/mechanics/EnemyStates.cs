namespace Responder.Game;

/// <summary>The rescued person's states.</summary>
public enum EnemyStates
{
    Idle = 0,
    Standing = 1,
    Run = 2,
}
