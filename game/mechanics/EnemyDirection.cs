using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The direction indicator of a level's target. Disabled in the scene; the level controller
/// enables it when play begins. The on-screen pointer itself comes with the mechanics work.
/// </summary>
public class EnemyDirection : Component
{
}
