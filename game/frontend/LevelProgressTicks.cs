using Responder.Engine;

namespace Responder.Game;

/// <summary>Shows a tick on every level card the record counts as completed.</summary>
public sealed class LevelProgressTicks : Component
{
    public GameData? Gdata;
    /// <summary>One tick per level; index 0 is level 1.</summary>
    public Image[] ticks = Array.Empty<Image>();

    public override void Start()
    {
        int done = Gdata?.LevelCompleted ?? 0;
        for (int i = 0; i < ticks.Length; i++)
            if (ticks[i] != null) ticks[i].gameObject.SetActive(i < done);
    }
}
