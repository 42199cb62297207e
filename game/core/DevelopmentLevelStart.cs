using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Development start straight into a level (the host's <c>--level N</c>): placed in the boot scene
/// only when asked for. The boot scene's long-lived objects are created and the progress is loaded
/// as in a normal start; one frame later the level opens instead of waiting for the boot screen.
/// </summary>
public sealed class DevelopmentLevelStart : Component
{
    /// <summary>The level to open, 1 to 10.</summary>
    public int Level = 1;

    public override void Start() => StartCoroutine(OpenLevel());

    private IEnumerator OpenLevel()
    {
        yield return null; // every boot component has run its Start (the load, the ad set-up)
        var manager = GameManager.instance;
        if (!Live.Is(manager))
        {
            Debug.LogError("Development start: no GameManager in the boot scene; staying on the boot screen");
            yield break;
        }
        int level = Math.Clamp(Level, 1, 10);
        if (level != Level) Debug.LogWarning($"Development start: level {Level} does not exist; opening level {level}");
        manager.LevelSelected = level;
        Debug.Log($"Development start: opening level {level}");
        manager.ChangeScene("GamePlay");
    }
}
